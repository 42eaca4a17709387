using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Track;

/// <summary>
/// Lays out the finish area from its designer values: stands in rows of three (middle, left,
/// right) along the track on a run of floor platforms, the first row at 2 hits and every later
/// row r at r × the score step. Its commands run while the level is built; at run time it does nothing.
/// </summary>
public sealed class FinishStandsController : Component
{
    public const string StandKey = "PRE_FinalStand";
    public const string PlatformKey = "PRE_Platform";
    public const float StandHeight = 0.15f;
    public const float PlatformLength = 5.67165f;
    public const int FirstRowCount = 2;
    const float StandsPerPlatform = 2.5f;

    public List<GameObject> AllStands = new();
    public List<GameObject> AllPlatforms = new();
    public int HowManyStand;
    public int StandScoreIncreaseAmount;
    public float xOffSet;
    public float zOffSet;

    /// <summary>Appends the stands and platforms (it does not clear first), lays them out and scores them.</summary>
    public void SpawnStandsAndPlatforms()
    {
        var stand = Load(StandKey);
        for (int i = 0; i < HowManyStand; i++) AllStands.Add(Instantiate(stand, Transform));
        var platform = Load(PlatformKey);
        for (int i = 0; i < HowManyStand / StandsPerPlatform; i++) AllPlatforms.Add(Instantiate(platform, Transform));
        ReorganizeStandsAndPlatformsa();
        SetStandScore();
    }

    public void ResetStandsAndPlatforms()
    {
        foreach (var s in AllStands) DestroyImmediate(s);
        AllStands.Clear();
        foreach (var p in AllPlatforms) DestroyImmediate(p);
        AllPlatforms.Clear();
    }

    public void ReorganizeStandsAndPlatformsa()
    {
        for (int i = 0; i < AllStands.Count; i++)
        {
            float x = (i % 3) switch { 1 => -xOffSet, 2 => xOffSet, _ => 0f };
            AllStands[i].Transform.LocalPosition = new Vector3(x, StandHeight, i / 3 * zOffSet);
        }
        for (int i = 0; i < AllPlatforms.Count; i++)
            AllPlatforms[i].Transform.LocalPosition = new Vector3(0f, 0f, i * PlatformLength);
    }

    /// <summary>Counts only; each stand shows its count before its first frame.</summary>
    public void SetStandScore()
    {
        for (int i = 0; i < AllStands.Count; i++)
        {
            var stand = AllStands[i].GetComponent<FinalStand>()
                ?? throw new InvalidOperationException($"finish: '{AllStands[i].Name}' carries no stand");
            stand.SetStandCount(i < 3 ? FirstRowCount : StandScoreIncreaseAmount * (i / 3));
        }
    }

    GameObject Load(string key) => Engine.Templates.Load(key)
        ?? throw new InvalidOperationException($"finish: template '{key}' is not registered");
}
