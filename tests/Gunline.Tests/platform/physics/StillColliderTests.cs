/*
 * Each test first steps long enough for its colliders to settle, then changes something and reads
 * the fixture's contact log, whose entries have the form "receiver>other". One contact between two
 * objects with a single recorder each gives two entries, one from either side. The changes cover
 * position, parent, size, trigger flag, enabled state and layer, so a new property that affects
 * contacts deserves a case here. Clearing the log does not end an overlap: entries after a clear
 * stand for new starts only.
 */
using System.Numerics;
using Gunline.Platform.Physics;

namespace Gunline.Tests.Platform.Physics;

/// <summary>
/// Colliders that stop moving leave the per-step sweep; whatever changes them brings them back,
/// so contacts come out as they would from one sweep over every collider.
/// </summary>
public class StillColliderTests
{
    const int Settle = 15;   // steps for a collider to count as still

    [Theory]
    [InlineData("move")]
    [InlineData("move the parent")]
    [InlineData("grow")]
    [InlineData("turn into a trigger")]
    public void A_still_collider_that_changes_meets_what_is_where_it_now_is(string how)
    {
        var f = new PhysicsFixture();
        // In the trigger case the gate starts solid, like the rig. Two solids make no contact, so
        // the later switch of the flag is the only thing that can cause one.
        var gate = f.Box("gate", new Vector3(0, 0, 10), Vector3.One, trigger: how != "turn into a trigger");
        var parent = new Gunline.Platform.Scene.GameObject("parent");
        if (how == "move the parent") gate.Transform.SetParent(parent.Transform);
        var rig = f.Sphere("rig", new Vector3(0, 0, 0), 0.4f, trigger: false);
        f.Step(Settle);
        // Guards the setup: if the gate were not yet still, the changes below would prove nothing
        // about waking it.
        Assert.True(gate.Still);

        switch (how)
        {
            // Every change brings the gate over the rig, whose radius is 0.4. At z = 0.5 a unit
            // cube spans 0 to 1, moving the parent by -9.5 takes the gate from 10 to the same
            // place, and a depth of 30 around z = 10 spans -5 to 25.
            case "move": gate.Transform.Position = new Vector3(0, 0, 0.5f); break;
            case "move the parent": parent.Transform.Position = new Vector3(0, 0, -9.5f); break;
            case "grow": gate.Size = new Vector3(1, 1, 30); break;
            // Here the gate settles a second time while already overlapping the rig, so the flag
            // has to wake it without any movement.
            case "turn into a trigger": gate.Transform.Position = new Vector3(0, 0, 0.5f); f.Step(Settle); Assert.Empty(f.Log); gate.IsTrigger = true; break;
        }
        f.Step();
        Assert.Equal(new[] { "gate>rig", "rig>gate" }, f.Log.Order());
        f.Step(Settle);
        Assert.Equal(2, f.Log.Count);   // once, however long they overlap, still or not
    }

    [Fact]
    public void Moving_colliders_meet_still_ones_all_along_the_road_and_two_still_ones_overlapping_meet_once()
    {
        var f = new PhysicsFixture();
        // Even gates stand in the left lane and odd ones in the right. The integer division gives
        // both gates of a pair the same z, so each lane holds 100 gates from z = 5 to 104.
        for (int i = 0; i < 200; i++) f.Box($"g{i}", new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0, 5 + i / 2), new Vector3(1, 1, 0.2f));
        f.Box("a", new Vector3(10, 0, 0), Vector3.One);
        f.Box("b", new Vector3(10.5f, 0, 0), Vector3.One);
        var left = f.Sphere("left", new Vector3(-1.5f, 0, 0), 0.3f, trigger: false);
        f.Step(Settle);
        Assert.Equal(new[] { "a>b", "b>a" }, f.Log.Order());
        f.Log.Clear();
        left.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 25f);   // 0.5 a step: every gate of its lane
        // 220 steps of 0.5 make 110 units, enough to clear the last gate at 104.
        f.Step(220);
        Assert.Equal(100, f.Log.Count(l => l.StartsWith("left>", StringComparison.Ordinal)));
        // Cutting six characters, "left>g", leaves the gate's number. An even number means the
        // gate belongs to the sphere's own lane.
        Assert.All(f.Log.Where(l => l.StartsWith("left>", StringComparison.Ordinal)), l => Assert.True(int.Parse(l[6..]) % 2 == 0, l));
        Assert.DoesNotContain(f.Log, l => l is "a>b" or "b>a");
    }

    [Fact]
    public void A_still_collider_that_leaves_and_comes_back_or_changes_layer_is_met_afresh()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", new Vector3(0, 0, 0.5f), Vector3.One);
        var rig = f.Sphere("rig", Vector3.Zero, 0.4f, trigger: false, layer: 3);
        f.Step(Settle);
        Assert.Equal(2, f.Log.Count);
        f.Log.Clear();

        gate.Enabled = false;
        // One step passes without the gate, so its pair with the rig is dropped and its return
        // counts as a new start.
        f.Step();
        gate.Enabled = true;
        f.Step();
        Assert.Equal(2, f.Log.Count);

        f.Step(Settle);
        // The layer changes while the gate is disabled, so on its return it must be filed under
        // layer 5. The count stays at the two entries from the earlier return.
        f.World.IgnoreLayerCollision(3, 5);
        gate.Enabled = false;
        f.Step();
        gate.GameObject.Layer = 5;
        gate.Enabled = true;
        f.Step(Settle);
        Assert.Equal(2, f.Log.Count);   // the layers ignore each other now
        // Ignoring a layer pair affects contacts only: a query still finds the gate under its new
        // layer, and no longer under layer 0.
        Assert.Same(gate, Assert.Single(f.World.OverlapSphere(Vector3.Zero, 1f, 1 << 5)));
        Assert.Empty(f.World.OverlapSphere(Vector3.Zero, 1f, 1 << 0));
    }
}
