/*
 * Runs the whole game on an inline level 300 long and checks that objects far ahead sleep, that a
 * shot wakes the one it hits, and that it falls asleep again. The constructor starts the game and
 * steps three frames, so each test begins with sleeping already decided. Tests pick enemies by
 * their order along the road.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Rig.AmmoFactoryStatic;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public sealed class TrackSleepTests : IDisposable
{
    /// <summary>
    /// The enemies at z 30 and z 150 lie on either side of the awake distance: the first must be
    /// awake at the start and the second asleep.
    /// </summary>
    const string Level = """
    {
      "name": "level10",
      "objects": [
        {"kind": "track", "position": [0, 0, 0], "values": {"length": 300, "width": 6}},
        {"kind": "decor", "values": {"spacing": 7, "seed": 53}},
        {"kind": "enemy", "position": [0, 0, 30]},
        {"kind": "money", "position": [0, 0, 60]},
        {"kind": "enemy", "position": [0, 0, 150]},
        {"kind": "money", "position": [0, 0, 160]},
        {"kind": "finishLine", "position": [0, 0, 280]}
      ]
    }
    """;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-sleep-" + Guid.NewGuid().ToString("N"));
    readonly GunlineGame _game;
    readonly HeadlessHost _host;

    public TrackSleepTests()
    {
        // Static game state is reset before the game is created and again after it stops, so
        // nothing carries over between tests.
        TestWorld.ResetGameState();
        var files = ShippedData.LevelFiles();
        // Takes the place of shipped level 10 in the file table, so StartLevel must be 10 for this
        // text to be played.
        files[10] = LevelFile.Parse("level10.json", Level);
        _game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir }, files);
        _host = new HeadlessHost(_game.Engine);
        _game.StartLevel = 10;
        _game.Start();
        _host.Step(3);
    }

    public void Dispose()
    {
        _game.Stop();
        TestWorld.ResetGameState();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    Engine Engine => _game.Engine;

    /// <summary>
    /// Sleeping enemies are found too, so sleep is not the same as being inactive. After sorting by
    /// z, index 0 is the enemy at 30 and index 1 the one at 150.
    /// </summary>
    List<Enemy> Enemies()
    {
        var found = new List<Enemy>();
        Engine.SceneManager.ActiveScene.FindActive(found);
        return found.OrderBy(e => e.Transform.Position.Z).ToList();
    }

    [Fact]
    public void The_level_lets_what_lies_past_the_draw_distance_sleep_and_keeps_the_rig_and_the_near_track_awake()
    {
        var dormancy = Engine.Dormancy;
        var rig = Engine.SceneManager.ActiveScene.FindFirstActive<GunsPackController>()!;
        var (near, far) = (Enemies()[0], Enemies()[1]);
        Assert.True(dormancy.Managed > 2);
        Assert.False(dormancy.IsAsleep(rig.GameObject));
        Assert.False(dormancy.IsAsleep(near.GameObject));
        Assert.True(dormancy.IsAsleep(far.GameObject));
        // The scenery sleeps piece by piece: the far half of the road's, not the road.
        Assert.True(dormancy.Sleeping > 2);
        // The distance in force must be the level loader's own constant.
        Assert.Equal(LevelLoader.AwakeAhead, dormancy.Ahead);
    }

    [Fact]
    public void A_shot_reaching_a_sleeping_enemy_hits_it_and_the_enemy_reacts_as_an_awake_one_would()
    {
        var far = Enemies()[1];
        Assert.True(Engine.Dormancy.IsAsleep(far.GameObject));
        int hits = far.HitCount;
        // With more than one hit left, a single shot cannot finish the enemy, so its reaction and
        // its return to sleep can be observed.
        Assert.True(hits > 1);
        var at = far.Transform.Position;

        // The shot starts 20 before the enemy and aims 10 past it at the same x, so its path
        // crosses the enemy: from z 130 to z 160.
        AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, new Vector3(at.X, 1f, at.Z - 20f), new Vector3(at.X, 1f, at.Z + 10f), 0.5f, "Untagged");
        bool hit = false;
        // Stops on the first frame in which the count drops, so the checks below see the enemy
        // right after the hit, while it still flashes. Sixty frames without a hit is a failure.
        for (int i = 0; i < 60 && !hit; i++)
        {
            _host.Step();
            hit = far.HitCount < hits;
        }
        Assert.True(hit, "the shot went through the sleeping enemy");
        Assert.Equal(hits - 1, far.HitCount);
        Assert.False(Engine.Dormancy.IsAsleep(far.GameObject));
        Assert.True(far.GetComponent<HitFlash>() is { IsFlashing: true });

        // The flash ends on its own (its Update runs), and then the enemy sleeps again.
        _host.RunSeconds(1f);
        Assert.False(far.GetComponent<HitFlash>()!.IsFlashing);
        Assert.True(Engine.Dormancy.IsAsleep(far.GameObject));
    }
}
