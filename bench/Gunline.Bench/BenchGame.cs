using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;
using Gunline.Rig;
using SceneT = Gunline.Platform.Scene.Scene;

namespace Gunline.Bench;

/// <summary>
/// The game on a throw-away data folder, started and stepped into <see cref="Level"/>: what every
/// game benchmark measures. An optional level file replaces the shipped level played before the start.
/// </summary>
public sealed class BenchGame : IDisposable
{
    /// <summary>The first shipped level holding every kind of track object: gates, spikes, a guarded wall, enemies, batteries on a belt, a bullet gate row.</summary>
    public const int Level = 6;

    readonly string _dir = Path.Combine(Path.GetTempPath(), $"gunline-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <param name="adjust">Changes the parsed level file before it is built: how a bench goes past a value's range.</param>
    public BenchGame(string? level1Json = null, int level = Level, Action<LevelFile>? adjust = null)
    {
        ObjectPool.ResetPools();
        Game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir, Seed = 1 });
        if (level1Json is not null)
        {
            var file = LevelFile.Parse("bench.json", level1Json);
            if (file.Errors.Count > 0) throw new InvalidOperationException(string.Join("; ", file.Errors));
            adjust?.Invoke(file);
            Engine.SceneManager.Register(level, file.Name ?? "bench",
                scene => LevelLoader.Build(Game.Registry, file, new LevelBuildContext(Engine, scene, Game.Data)));
        }
        Host = new HeadlessHost(Engine);
        Game.StartLevel = level;
        Game.Start();
        Host.Step();
        if (Scene.BuildIndex != level) throw new InvalidOperationException($"expected level {level}, got scene {Scene.BuildIndex}");
    }

    public GunlineGame Game { get; }
    public Engine Engine => Game.Engine;
    public HeadlessHost Host { get; }
    public SceneT Scene => Engine.SceneManager.ActiveScene;

    /// <summary>Every gun at the lowest cooldown, the hand's zone over the whole row, the level running.</summary>
    public void FireEverything(float zoneRadius)
    {
        Game.Data.upgradeVariables.AddedFireRate = 1000f;
        var zone = Find<HandGunController>() ?? throw new InvalidOperationException("the level has no hand zone");
        zone.radius = zoneRadius;
        EventManager.Broadcast(GameEvent.OnStart);
    }

    public T? Find<T>() where T : class => Scene.FindFirstActive<T>();

    public void Dispose()
    {
        Game.Stop();
        ObjectPool.ResetPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
