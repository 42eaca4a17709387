/*
 * Follows bullets from full batteries through the loader into the gate row. A battery rides the
 * belt into the loader and adds its five bullets to BulletCountInLoader. Each load motion takes
 * three off that count and makes one gate bullet, and motions go on while the count is above zero
 * and a gate has room. The loader and row point at each other, so the constructor builds the row
 * first, then the loader, then sets the row's spawn point.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Animation;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Tests.Track;

namespace Gunline.Tests.Logistics;

[Collection("GameStatics")]
public sealed class BulletLoaderTests : IDisposable
{
    readonly TrackScene _scene = LogisticsScene.Create();
    readonly BulletsGateController _row;
    readonly BulletLoader _loader;

    public BulletLoaderTests()
    {
        // A fast belt gets the batteries into the loader well within the seconds each test runs.
        _scene.Data.movementVariables.conveyorSpeed = 20f;
        _row = _scene.Row(new Vector3(0f, 0f, 40f));
        _loader = _scene.Loader(_row, new Vector3(-3.6f, 0f, 36f));
        _row.BulletSpawnPoint = _loader.Transform.Find("BulletSpawnPoint")!;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Nothing needs to send the battery off afterwards: the load that fills it also puts it on the
    /// belt.
    /// </summary>
    BatteryController FullBattery(Vector3 at)
    {
        var battery = _scene.Battery(at);
        while (!battery.CheckBatteryFull()) battery.LoadBattery();
        return battery;
    }

    int GateBullets() => _row.BulletGates.Sum(g => g.GetBulletCountInTheGate());

    [Fact]
    public void Two_full_batteries_riding_in_together_make_four_gate_bullets_one_per_load_motion()
    {
        var a = FullBattery(new Vector3(-2f, 0.9f, 20f));
        var b = FullBattery(new Vector3(-1f, 0.9f, 20f));
        // The count as each battery is taken over and as each load starts.
        var counts = new List<int>();
        var made = new List<int>();
        // Reads both numbers at the same moment, so the two lists line up entry by entry. The
        // payload is ignored, since the order of events is what matters.
        void Record(object _)
        {
            counts.Add(_loader.BulletCountInLoader);
            made.Add(GateBullets());
        }
        Action<object> record = Record;
        EventManager.AddHandler(GameEvent.OnUnloadTheBattery, record);
        using var sounds = new PayloadRecorder(GameEvent.OnPlaySound);
        EventManager.AddHandler(GameEvent.OnPlaySound, record);
        // The handlers come off in the finally block even when the run throws, since EventManager
        // is static and would keep calling them.
        try { _scene.Host.RunSeconds(10f); }
        finally
        {
            EventManager.RemoveHandler(GameEvent.OnUnloadTheBattery, record);
            EventManager.RemoveHandler(GameEvent.OnPlaySound, record);
        }

        // Two batteries bring the count to 5 and then 10, and each load start takes three: 7, 4,
        // 1, -2. A single bullet left is still enough to start the last load, which is why the
        // count ends below zero.
        Assert.Equal("5,10,7,4,1,-2", string.Join(",", counts));
        // A gate bullet appears after its motion has started but before the next one does, so each
        // load start sees only the bullets of the earlier loads. The fourth comes after the last
        // entry.
        Assert.Equal("0,0,0,1,2,3", string.Join(",", made));
        Assert.Equal(4, _row.BulletGates[0].GetBulletCountInTheGate());
        Assert.Equal(4, _scene.Find("GateBullet(Clone)").Count);
        Assert.Equal(4, sounds.Count(BulletLoader.SoundBulletGateLoad));
        Assert.Equal(4, _loader.GetComponent<Animator>()!.TriggerCount(BulletLoader.LoadTrigger));
        // Both batteries stopped riding and went onto the stack.
        var stack = _loader.BulletStackPoint.Position;
        foreach (var battery in new[] { a, b })
        {
            Assert.True(battery.GetComponent<MovementOnConveyor>()!._hasLoadedToBattery);
            Assert.True(Vector3.Distance(stack, battery.Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void Newest_gate_bullet_settles_at_the_load_point_and_older_ones_stack_above_it()
    {
        var gate = _row.BulletGates[0];
        for (int i = 0; i < 3; i++)
        {
            _row.SendBulletToSelectedGate(_loader);
            // Gives each bullet time to settle, and the older ones time to move up, before the
            // next is sent.
            _scene.Host.RunSeconds(0.4f);
        }

        var load = gate.BulletLoadPoint.Position;
        for (int i = 0; i < 3; i++)
        {
            var p = gate.BulletsInGate[i].Transform.Position;
            // Bullet 2 is the newest and sits at the load point; bullet 0 is the oldest and sits
            // (2 - 0) = 2 steps above it.
            Assert.True(Vector3.Distance(load + new Vector3(0f, (2 - i) * GateBullet.StackStep, 0f), p) < 1e-3f, $"bullet {i} at {p}");
            Assert.Equal(BulletsGateController.SpawnRotation, gate.BulletsInGate[i].Transform.Rotation);
        }
        _scene.Host.RunSeconds(3f);
        Assert.Equal(0.6f, gate.GreenWall.LocalScale.Y, 3);
    }

    [Fact]
    public void Full_gates_are_skipped_and_with_every_gate_full_loads_stop_and_the_count_stays()
    {
        foreach (var gate in _row.BulletGates) gate.GateCapacity = 1;
        // With one place per gate, two bullets fill day and month and leave year as the next
        // choice.
        for (int i = 0; i < 2; i++) _row.SendBulletToSelectedGate(_loader);
        Assert.Equal(new[] { 1, 1, 0 }, _row.BulletGates.Select(g => g.GetBulletCountInTheGate()));
        Assert.Same(_row.BulletGates[2], _row.SelectAvailableGate());

        _row.SendBulletToSelectedGate(_loader);
        Assert.Null(_row.SelectAvailableGate());
        // Seven would be plenty to start a load, so only the lack of a free gate can hold it back.
        _loader.BulletCountInLoader = 7;
        _scene.Host.RunSeconds(2f);

        Assert.Equal(7, _loader.BulletCountInLoader);
        Assert.False(_loader._isInLoadingProcess);
        // Sending to a full row makes no bullet: the scene keeps the three that fill the gates.
        _row.SendBulletToSelectedGate(_loader);
        Assert.Equal(3, _scene.Find("GateBullet(Clone)").Count);
    }

    [Fact]
    public void A_battery_that_hops_out_of_the_loader_and_back_is_counted_once()
    {
        var battery = FullBattery(new Vector3(-3.6f, 1.2f, 33f));
        _scene.Host.RunSeconds(0.8f);
        Assert.True(battery.GetComponent<MovementOnConveyor>()!._hasLoadedToBattery);
        // The moment of the check may fall inside a load, so the sum has three parts: what the
        // loader holds, three for each gate bullet made, and three for a load that has taken its
        // share but not yet made its bullet. Together they must be the five brought in.
        Assert.Equal(5, _loader.BulletCountInLoader + 3 * GateBullets() + (_loader._isInLoadingProcess ? 3 : 0));

        // Dragged out and back in, as a high hop would.
        battery.Transform.DoKill();
        // At height 8 the battery is out of the loader, and the step makes that departure
        // register. Moving it back then counts as a fresh entry, the case under test.
        battery.Transform.Position = new Vector3(-3.6f, 8f, 36f);
        _scene.Host.Step();
        battery.Transform.Position = new Vector3(-3.6f, 1.2f, 36f);
        _scene.Host.RunSeconds(3f);

        Assert.Equal(2, GateBullets());
        // Five bullets allow two loads, 5 to 2 to -1. A second count of the same battery would
        // have given more gate bullets.
        Assert.Equal(-1, _loader.BulletCountInLoader);
    }
}
