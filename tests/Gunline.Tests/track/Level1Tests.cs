using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Physics;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Tests.Track;

[Collection("GameStatics")]
public sealed class Level1Tests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-level1-" + Guid.NewGuid().ToString("N"));

    public Level1Tests() => ObjectPool.ResetPools();

    public void Dispose()
    {
        ObjectPool.ResetPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_first_level_with_a_wall_builds_its_track_objects_cleanly_with_the_guarded_gate_linked()
    {
        var game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir });
        var host = new HeadlessHost(game.Engine);
        game.StartLevel = 3;
        game.Start();
        host.Step();
        var scene = game.Engine.SceneManager.ActiveScene;
        Assert.Equal(3, scene.BuildIndex);

        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.StartsWith("level3.json", StringComparison.Ordinal) || l.StartsWith("LevelManager", StringComparison.Ordinal));
        var found = new List<Enemy>();
        scene.FindActive(found);
        Assert.Equal(game.Data.levels[3].EnemyHitCount[0], Assert.Single(found).HitCount);
        var walls = new List<ObstacleGateWall>();
        scene.FindActive(walls);
        Assert.Single(walls);
        var guarded = Assert.Single(walls, w => w.gateCollider is not null);
        var guardedGate = guarded.gateCollider!.GetComponent<GateNormal>();
        Assert.NotNull(guardedGate);
        Assert.Equal(GateType.Year, guardedGate.gateType);
        Assert.False(guarded.gateCollider.Enabled);
        var gates = new List<GateNormal>();
        scene.FindActive(gates);
        Assert.Equal(8, gates.Count);
        var money = new List<Money>();
        scene.FindActive(money);
        Assert.NotEmpty(money);
        var finish = new List<FinishStandsController>();
        scene.FindActive(finish);
        Assert.Equal(6, Assert.Single(finish).AllStands.Count);
        Assert.NotNull(scene.FindFirstActive<FinishWall>());
        Assert.NotNull(scene.Find(ObjectPool.PoolHolderName));
        Assert.NotNull(scene.Find("FinishLine(Clone)")?.GetComponent<BoxCollider>());
        Assert.Same(game.Data.allSO.ammoSO.NormalAmmo, game.Engine.Templates.Load(EffectsContent.BulletKey));
    }
}
