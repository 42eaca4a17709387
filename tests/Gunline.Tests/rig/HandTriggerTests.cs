/*
 * Checks what touching things on the track does to the rig: obstacles bounce it back and cost a
 * year, enemy bullets cost a year, and the finish line raises an event. Most tests pass a collider
 * straight to OnTriggerEnter, so they need no real overlap and can repeat a contact at will. The
 * last one drives the rig through the obstacles instead. The game data's year count, event
 * counters and the rig's z position show the outcome.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Rig;
using Gunline.Rig.AmmoFactoryStatic;
using Gunline.Tests.Track;
using Gunline.Track;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public sealed class HandTriggerTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();
    readonly RigStandIn _rig;

    /// <summary>
    /// Field initialisers run before this body, so the scene already exists when the rig is placed
    /// in it. The test framework creates a new instance for each test case, which gives each its
    /// own scene and rig.
    /// </summary>
    public HandTriggerTests() => _rig = new RigStandIn(new Vector3(0f, 0f, -40f));

    public void Dispose() => _scene.Dispose();

    int Years => _scene.Data.upgradeVariables.Years;

    [Theory]
    [InlineData(TrackContent.SpikeKey)]
    [InlineData(TrackContent.WallKey)]
    [InlineData(TrackContent.EnemyKey)]
    public void Spikes_walls_and_enemies_bounce_the_rig_root_back_and_cost_a_year(string key)
    {
        var obstacle = _scene.Spawn(key, new Vector3(0f, 0f, -38f));
        using var starts = new EventCounter(GameEvent.OnBounceBackStart);
        using var ends = new EventCounter(GameEvent.OnBounceBackEnd);

        _rig.Trigger.OnTriggerEnter(obstacle.GetComponent<Collider>()!);
        _scene.Host.RunSeconds(0.5f);

        Assert.Equal(1, starts.Count);
        Assert.Equal(1, ends.Count);
        // The bounce carries the rig 3 units back from its start at -40, and half a second is
        // enough for it to end.
        Assert.Equal(-43f, _rig.Z, 4);
        Assert.Equal(-1, Years);
    }

    [Fact]
    public void An_enemy_bullet_costs_one_year_and_ends_in_a_hit_while_a_players_bullet_does_nothing()
    {
        AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, new Vector3(0f, 1f, -30f), new Vector3(0f, 1f, -38f), 5f, "ObstacleBullet");
        AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, new Vector3(1f, 1f, -39f), new Vector3(1f, 1f, -20f), 5f, "Untagged");
        var bullets = _scene.Find("Bullet(Clone)");
        var enemyBullet = bullets.Single(b => b.CompareTag("ObstacleBullet"));
        var playerBullet = bullets.Single(b => b.CompareTag("Untagged"));

        _rig.Trigger.OnTriggerEnter(playerBullet.GetComponent<Collider>()!);
        _rig.Trigger.OnTriggerEnter(enemyBullet.GetComponent<Collider>()!);
        // The same bullet again before a frame has run: it must still cost one year and leave one
        // hit particle.
        _rig.Trigger.OnTriggerEnter(enemyBullet.GetComponent<Collider>()!);
        _scene.Host.Step();

        Assert.Equal(-1, Years);
        Assert.False(enemyBullet.Alive());
        Assert.True(playerBullet.Alive());
        Assert.Single(_scene.Find("HitParticle(Clone)"));
        Assert.Equal(-40f, _rig.Z);
    }

    [Fact]
    public void Every_contact_with_the_finish_line_raises_the_event_again()
    {
        using var finishLine = new EventCounter(GameEvent.OnFinishLine);
        var line = _scene.Spawn(TrackContent.FinishLineKey, new Vector3(0f, 0f, -39f)).GetComponent<Collider>()!;

        _rig.Trigger.OnTriggerEnter(line);
        _rig.Trigger.OnTriggerEnter(line);

        Assert.Equal(2, finishLine.Count);
        Assert.Equal(0, Years);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Battery")]
    [InlineData("BatteryInBand")]
    [InlineData("Gun")]
    [InlineData("obstaclespike")]
    public void Other_tags_are_ignored(string tag)
    {
        var spike = _scene.Spawn(TrackContent.SpikeKey, new Vector3(0f, 0f, -38f));
        // It remains a complete spike apart from its tag, which shows that the tag decides the
        // reaction, not the components.
        spike.Tag = tag;
        using var starts = new EventCounter(GameEvent.OnBounceBackStart);

        _rig.Trigger.OnTriggerEnter(spike.GetComponent<Collider>()!);

        Assert.Equal(0, starts.Count);
        Assert.Equal(0, Years);
        Assert.True(spike.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Driving_through_a_spike_twice_bounces_once_and_driving_into_a_standing_wall_again_shuts_its_gate()
    {
        var spike = _scene.Spawn(TrackContent.SpikeKey, new Vector3(0f, 0f, -35f));
        var wall = _scene.Spawn<ObstacleGateWall>(TrackContent.WallKey, new Vector3(0f, 0f, -28f));
        var gate = new GameObject("Gate").AddComponent<BoxCollider>();
        wall.gateCollider = gate;
        using var starts = new EventCounter(GameEvent.OnBounceBackStart);

        _scene.Drive(_rig.Root.Transform, 8f);

        // One bounce from the spike and one from the wall. The spike's collider is off after the
        // first contact, so the rig passes it on the way back up the track. The wall still stands
        // on the second contact, which shuts the gate instead of bouncing again, and the rig ends
        // beyond -28.
        Assert.Equal(2, starts.Count);
        Assert.Equal(-2, Years);
        Assert.False(spike.GetComponent<Collider>()!.Enabled);
        Assert.True(wall.isTouchThePlayer);
        Assert.False(gate.Enabled);
        Assert.True(_rig.Z > -28f);
    }
}
