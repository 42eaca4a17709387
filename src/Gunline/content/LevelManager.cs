using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Scene;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Content;

/// <summary>
/// Hands the level table's numbers to the scene: when the level is created it finds the active
/// buff/nerf gates, bullet gate rows and enemies, orders each kind along the track (+z), and gives
/// the n-th gate and the n-th enemy entry n of the current row. It lives in content because it
/// reads the track's gates, the logistics' rows and the rig's enemies.
/// </summary>
public sealed class LevelManager : Component
{
    public GameData data = null!;
    public List<GateNormal> AllGateNormals = new();
    public List<BulletsGateController> AllBulletGateControllers = new();
    public List<Enemy> AllEnemies = new();

    // Built last by the level loader, so every gate and enemy of the scene is already live.
    protected internal override void Awake()
    {
        FindAll();
        SetAllValues();
    }

    public void FindNormalGatesInLevel() => FindInLevel(AllGateNormals);

    public void FindBulletGatesInLevel() => FindInLevel(AllBulletGateControllers);

    public void FindEnemiesInLevel() => FindInLevel(AllEnemies);

    public void FindAll()
    {
        FindNormalGatesInLevel();
        FindBulletGatesInLevel();
        FindEnemiesInLevel();
    }

    /// <summary>
    /// Gate values, then enemy values. A missing row or a short list ends the set-up where it
    /// fails, with one log line: what follows keeps the values the scene gave it. A scene without
    /// gates or enemies reads nothing for that kind.
    /// </summary>
    public void SetAllValues()
    {
        if (!SetGateValues()) return;
        SetEnemyValues();
    }

    bool SetGateValues()
    {
        if (AllGateNormals.Count == 0) return true;
        if (CurrentRow() is not { } row) return false;
        for (int i = 0; i < AllGateNormals.Count; i++)
        {
            if (i >= row.GateNormalValues.Count)
            {
                Fail($"has {row.GateNormalValues.Count} gate values for {AllGateNormals.Count} gates");
                return false;
            }
            var v = row.GateNormalValues[i];
            AllGateNormals[i].SetGateValues(v.Type, v.Count, v.Stack);
        }
        return true;
    }

    void SetEnemyValues()
    {
        if (AllEnemies.Count == 0 || CurrentRow() is not { } row) return;
        for (int i = 0; i < AllEnemies.Count; i++)
        {
            if (i >= row.EnemyHitCount.Count)
            {
                Fail($"has {row.EnemyHitCount.Count} hit counts for {AllEnemies.Count} enemies");
                return;
            }
            AllEnemies[i].SetValues(row.EnemyHitCount[i]);
        }
    }

    Levels? CurrentRow()
    {
        int level = data.LevelCount;
        if (level >= 0 && level < data.levels.Count) return data.levels[level];
        Fail($"is missing ({data.levels.Count} rows)");
        return null;
    }

    void Fail(string problem) =>
        Platform.Debug.LogError($"LevelManager: row {data.LevelCount} of the level table {problem}; the rest keep their placed values");

    void FindInLevel<T>(List<T> list) where T : Component
    {
        var found = new List<T>();
        GameObject.Scene?.FindActive(found);
        list.Clear();
        list.AddRange(found);
        // A stable sort: objects at the same depth keep the order the scene search gave them.
        var sorted = list.OrderBy(c => c.Transform.Position.Z).ToList();
        list.Clear();
        list.AddRange(sorted);
    }
}
