using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Scene;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Content.Tools;

/// <summary>
/// A built-in player for demos, smoke runs and screenshots. Before each frame it sets the
/// pointer: one tap to start, then it holds the gun of the pack that lines up with the nearest
/// enemy or standing wall ahead. It writes one summary line per level, a couple of seconds after
/// the finish line, and then moves on to the next level the way the continue button does,
/// without touching the save file.
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    const float AfterFinishLine = 2f;
    const float GiveUpAfter = 180f;
    const float LookAhead = 16f;

    readonly GunlineGame _game;
    readonly int _levels;
    readonly Action<string> _report;
    readonly List<Enemy> _enemies = new();
    readonly List<ObstacleGateWall> _walls = new();
    readonly Action _onFinishLine;
    Scene? _scene;
    int _enemiesAtStart, _wallsAtStart, _played;
    float _startedAt = -1f, _finishLineAt = -1f;
    bool _tapped;

    public AutoPlayer(GunlineGame game, int levels, Action<string> report)
    {
        _game = game;
        _levels = Math.Max(1, levels);
        _report = report;
        _onFinishLine = OnFinishLine;
        EventManager.AddHandler(GameEvent.OnFinishLine, _onFinishLine);
    }

    /// <summary>True once the asked number of levels has been played.</summary>
    public bool Done => _played >= _levels;

    Engine Engine => _game.Engine;
    float Now => Engine.Time.Time;

    /// <summary>Sets the pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        var gm = GameManager.Instance;
        var pointer = Engine.Pointer;
        if (gm is null || Done) { pointer.Release(); return; }
        if (_scene != Engine.SceneManager.ActiveScene) BeginLevel();

        if (!gm._isGameStarted)
        {
            // Press for one frame, low on the screen, clear of the widgets at the top.
            if (!_tapped) { pointer.Press(new Vector2(pointer.ScreenWidth * 0.5f, pointer.ScreenHeight * 0.8f)); _tapped = true; }
            else pointer.Release();
            return;
        }
        if (_startedAt < 0f) _startedAt = Now;

        if ((_finishLineAt >= 0f && Now - _finishLineAt >= AfterFinishLine) || Now - _startedAt >= GiveUpAfter || gm._isGameFinished)
        {
            EndLevel();
            return;
        }

        if (AimPoint() is Vector2 aim) pointer.Press(aim);
        else pointer.Release();
    }

    void OnFinishLine()
    {
        if (_finishLineAt < 0f) _finishLineAt = Now;
    }

    void BeginLevel()
    {
        _scene = Engine.SceneManager.ActiveScene;
        _startedAt = _finishLineAt = -1f;
        _tapped = false;
        _enemies.Clear();
        _walls.Clear();
        _scene.FindActive(_enemies);
        _scene.FindActive(_walls);
        _enemiesAtStart = _enemies.Count;
        _wallsAtStart = _walls.Count;
    }

    void EndLevel()
    {
        var data = _game.Data;
        int enemiesDown = 0;
        foreach (var e in _enemies) if (e.IsOutOfHit()) enemiesDown++;
        int wallsDown = 0;
        foreach (var w in _walls) if (!w.Alive()) wallsDown++;
        string reached = _finishLineAt >= 0f
            ? string.Create(CultureInfo.InvariantCulture, $"finish line after {_finishLineAt - _startedAt:0.0} s")
            : "no finish line";
        _report(string.Create(CultureInfo.InvariantCulture,
            $"level {data.UILevelCount}: {reached}, year {data.upgradeVariables.ShownYear}, enemies {enemiesDown}/{_enemiesAtStart}, walls {wallsDown}/{_wallsAtStart}, money {data.TotalMoney:0}"));
        _played++;
        Engine.Pointer.Release();
        if (Done) return;

        int next = data.LevelCount + 1;
        // After the last level the table starts again at its third row.
        if (!Engine.SceneManager.HasScene(next)) next = 3;
        if (!Engine.SceneManager.HasScene(next)) next = 1;
        data.LevelCount = next;
        data.UILevelCount++;
        Engine.SceneManager.LoadScene(next);
    }

    /// <summary>Screen point of the gun to hold: the pack lined up with the nearest target ahead, else the middle one.</summary>
    Vector2? AimPoint()
    {
        var controller = GunsPackController.Instance;
        var camera = Engine.Rendering.MainCamera;
        if (controller is null || camera is null || controller.AllGunsPacks.Count == 0) return null;

        float rigZ = controller.Transform.Position.Z;
        float? targetX = null, bestZ = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (!e.Alive() || e.IsOutOfHit()) continue;
            Consider(e.Transform.Position);
        }
        foreach (var w in _walls)
        {
            if (!w.Alive() || w.health <= 0f) continue;
            Consider(w.Transform.Position);
        }

        var packs = controller.AllGunsPacks;
        GameObject pack = packs[packs.Count / 2];
        if (targetX is float x)
        {
            float best = float.MaxValue;
            foreach (var p in packs)
            {
                float d = MathF.Abs(p.Transform.Position.X - x);
                if (d < best) { best = d; pack = p; }
            }
        }
        var gun = pack.GetComponentInChildren<GunAbstract>();
        if (gun is null) return null;
        var screen = camera.WorldToScreenPoint(gun.GetHandHoldPoint().Position);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;

        void Consider(Vector3 p)
        {
            float dz = p.Z - rigZ;
            if (dz < 0f || dz > LookAhead || dz >= bestZ) return;
            bestZ = dz;
            targetX = p.X;
        }
    }

    public void Dispose() => EventManager.RemoveHandler(GameEvent.OnFinishLine, _onFinishLine);
}
