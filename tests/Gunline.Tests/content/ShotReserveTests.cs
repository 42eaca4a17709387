using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Content;

/// <summary>A level built with its spare shots and effects plays on without allocating once its shots and hits have grown to their steady number.</summary>
[Collection("GameStatics")]
public sealed class ShotReserveTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-reserve-" + Guid.NewGuid().ToString("N"));
    GunlineGame? _game;

    public void Dispose()
    {
        _game?.Stop();
        ObjectPool.ResetPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // A still rig of three packs facing six enemies that do not die and fire back.
    const string Level = """
        {"name": "reserve", "objects": [
          {"kind": "gameManager"}, {"kind": "pool"}, {"kind": "tapArea"}, {"kind": "settings"}, {"kind": "cameras"}, {"kind": "audio"}, {"kind": "yearSlider"},
          {"kind": "track", "values": {"length": 60, "width": 4}},
          {"kind": "rig", "values": {"packsCount": 3, "minHorizontalValue": -0.5, "maxHorizontalValue": 0.5}},
          {"kind": "enemy", "position": [-0.5, 0, 6], "values": {"hitCount": 9999, "shootCooldown": 0.8}},
          {"kind": "enemy", "position": [0, 0, 6], "values": {"hitCount": 9999, "shootCooldown": 0.85}},
          {"kind": "enemy", "position": [0.5, 0, 6], "values": {"hitCount": 9999, "shootCooldown": 0.9}},
          {"kind": "enemy", "position": [-0.5, 0, 7], "values": {"hitCount": 9999, "shootCooldown": 0.95}},
          {"kind": "enemy", "position": [0, 0, 7], "values": {"hitCount": 9999, "shootCooldown": 1.0}},
          {"kind": "enemy", "position": [0.5, 0, 7], "values": {"hitCount": 9999, "shootCooldown": 1.05}},
          {"kind": "finishLine", "position": [0, 0, 50]}
        ]}
        """;

    [Fact]
    public void Steady_firing_and_hitting_allocates_nothing_after_the_shots_in_the_air_have_grown()
    {
        ObjectPool.ResetPools();
        _game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir, Seed = 1 });
        var engine = _game.Engine;
        var file = LevelFile.Parse("reserve.json", Level);
        Assert.Empty(file.Errors);
        engine.SceneManager.Register(1, "reserve", scene => LevelLoader.Build(_game.Registry, file, new LevelBuildContext(engine, scene, _game.Data)));
        var host = new HeadlessHost(engine);
        _game.StartLevel = 1;
        _game.Start();
        host.Step();
        var scene = engine.SceneManager.ActiveScene;
        _game.Data.movementVariables.speed = 0f;
        _game.Data.upgradeVariables.AddedFireRate = 1000f;
        scene.FindFirstActive<HandGunController>()!.radius = 3f;
        EventManager.Broadcast(GameEvent.OnStart);
        // Ten seconds: the packs rise, the guns take their models, and shots, hits and floating years reach their steady number.
        host.Step(600);
        var enemies = new List<Enemy>();
        scene.FindActive(enemies);
        int hitsBefore = enemies.Sum(e => e.HitCount);
        int yearsBefore = _game.Data.upgradeVariables.Years;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(900);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // It was play: the enemies were hit and their shots took years off.
        Assert.True(hitsBefore - enemies.Sum(e => e.HitCount) > 500, $"{hitsBefore - enemies.Sum(e => e.HitCount)} hits");
        Assert.True(_game.Data.upgradeVariables.Years < yearsBefore, "no enemy shot reached the rig");
    }
}
