/*
 * Tests when a contact is reported and to whom. Colliders are placed in a fixture, the world is
 * stepped, and the recorders on both objects write "receiver>other" lines into a shared log. A
 * contact is announced when an overlap starts and stays silent while it lasts; it can be announced
 * again once the pair has been dropped by separation or because a collider left the world. The
 * remaining tests cover pairs that must not meet, changes made from inside a callback, and size
 * changes without movement.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Physics;

public class TriggerContactTests
{
    [Fact]
    public void Contact_is_delivered_once_per_overlap_start_to_every_live_component_of_both_objects()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", new Vector3(0, 0, 5), Vector3.One);
        var rig = f.Sphere("rig", new Vector3(0, 0, 0), 0.5f, trigger: false);
        // The rig now has three recorders, one of them disabled. A start therefore logs three
        // lines: one from the gate and two from the live recorders on the rig.
        var second = rig.GameObject.AddComponent<Recorder>();
        second.Log = f.Log;
        var disabledOne = rig.GameObject.AddComponent<Recorder>();
        disabledOne.Log = f.Log;
        disabledOne.Enabled = false;

        f.Step();
        Assert.Empty(f.Log);

        // The gate spans z = 4.5 to 5.5, so the rig's centre is now just inside it. At the start
        // the rig reached only to 0.5.
        rig.Transform.Position = new Vector3(0, 0, 4.6f);
        f.Step();
        Assert.Equal(new[] { "gate>rig", "rig>gate", "rig>gate" }, f.Log.Order());

        f.Log.Clear();
        rig.Transform.Position = new Vector3(0.2f, 0, 5f); // still inside
        f.Step(5);
        Assert.Empty(f.Log);

        rig.Transform.Position = new Vector3(0, 0, 20);
        // The second step is what ends the pair: it finds neither an overlap nor a path through
        // the gate, so the return below counts as a new start.
        f.Step(2); // the first step still sweeps out of the gate
        Assert.Empty(f.Log);
        rig.Transform.Position = new Vector3(0, 0, 5);
        f.Step();
        Assert.Equal(3, f.Log.Count);
    }

    [Fact]
    public void Two_solid_colliders_and_an_objects_own_colliders_make_no_contact()
    {
        var f = new PhysicsFixture();
        f.Box("a", Vector3.Zero, Vector3.One, trigger: false);
        f.Box("b", new Vector3(0.5f, 0, 0), Vector3.One, trigger: false);
        var self = f.Box("self", new Vector3(5, 0, 0), Vector3.One);
        // The sphere surrounds the box on the same object, and that box is a trigger. Only the
        // shared object keeps the two from making contact.
        self.GameObject.AddComponent<SphereCollider>().Radius = 1f;
        f.Step(2);
        Assert.Empty(f.Log);
    }

    [Theory]
    [InlineData("disable", true)]
    [InlineData("deactivate", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy", false)]
    public void A_collider_that_leaves_drops_its_pairs_and_comes_back_as_a_new_start(string how, bool canReturn)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4));
        var parent = new GameObject("holder");
        var item = f.Box("item", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The parent is there for the case that deactivates it: the item must leave the world
        // although its own active flag has not changed.
        item.Transform.SetParent(parent.Transform);
        f.Step();
        Assert.Equal(new[] { "item>zone", "zone>item" }, f.Log.Order());
        Assert.Equal(2, f.World.ColliderCount);

        f.Log.Clear();
        Action leave = how switch
        {
            "disable" => () => item.Enabled = false,
            "deactivate" => () => item.GameObject.SetActive(false),
            "deactivate parent" => () => parent.SetActive(false),
            _ => () => Component.Destroy(item.GameObject),
        };
        leave();
        f.Step(2);
        Assert.Empty(f.Log);
        Assert.Equal(1, f.World.ColliderCount);
        Assert.DoesNotContain(item, f.World.OverlapSphere(new Vector3(0.5f, 0, 0), 0.1f, Layers.Everything));
        // A destroyed object can't be brought back, so that case ends here.
        if (!canReturn) return;

        // Undoes all three ways of leaving. For a given case only one of these lines changes
        // anything.
        item.Enabled = true;
        item.GameObject.SetActive(true);
        parent.SetActive(true);
        f.Step();
        Assert.Equal(new[] { "item>zone", "zone>item" }, f.Log.Order());
    }

    [Fact]
    public void Leaving_and_coming_back_between_two_steps_still_counts_as_a_new_start()
    {
        var f = new PhysicsFixture();
        f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4));
        var item = f.Box("item", Vector3.Zero, Vector3.One);
        f.Step();
        f.Log.Clear();
        // The step that follows sees the same overlap in the same place as before. The pair must
        // be dropped when the item leaves, as comparing overlaps from step to step would not show
        // that it was gone.
        item.GameObject.SetActive(false); // what a pool does between two uses
        item.GameObject.SetActive(true);
        f.Step();
        Assert.Equal(2, f.Log.Count);
    }

    [Fact]
    public void Callbacks_may_deactivate_others_and_spawn_colliders_during_dispatch()
    {
        var f = new PhysicsFixture();
        var killer = f.Box("killer", Vector3.Zero, new Vector3(1, 1, 2));
        // The killer spans z = -1 to 1 and touches both small boxes, which are too far apart to
        // touch each other. The test relies on the first box's contact being dispatched ahead of
        // the second's.
        var first = f.Box("first", new Vector3(0, 0, -0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        var second = f.Box("second", new Vector3(0, 0, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        BoxCollider? spawned = null;
        first.GetComponent<Recorder>()!.OnEnter = _ =>
        {
            // Keeps a later contact from running the body again, which would spawn another box.
            if (spawned is not null) return;
            second.GameObject.SetActive(false);
            Component.DestroyImmediate(first.GameObject);
            spawned = f.Box("spawned", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        };

        f.Step();
        Assert.DoesNotContain(f.Log, e => e.Contains("second"));
        Assert.Contains("first>killer", f.Log);
        // The destroyed side still hears of the contact it was part of; nothing more.
        Assert.Contains("killer>first", f.Log);
        // The spawned box lies inside the killer but arrived after this step's pairs were found,
        // so its contact waits for the next step.
        Assert.DoesNotContain(f.Log, e => e.Contains("spawned"));

        f.Log.Clear();
        f.Step();
        Assert.Equal(new[] { "killer>spawned", "spawned>killer" }, f.Log.Order());
    }

    [Fact]
    public void Ignored_layer_pairs_make_no_contact_until_restored()
    {
        var f = new PhysicsFixture();
        f.World.IgnoreLayerCollision(GameLayers.Gun, GameLayers.Track);
        f.Box("gun", Vector3.Zero, Vector3.One, layer: GameLayers.Gun);
        var track = f.Box("track", Vector3.Zero, Vector3.One, layer: GameLayers.Track);
        f.Step();
        Assert.Empty(f.Log);
        Assert.True(f.World.GetIgnoreLayerCollision(GameLayers.Track, GameLayers.Gun));

        // Restores the pair with the layers the other way round, since the setting holds for both
        // orders. An overlap that was ignored has not been announced yet, so the next step reports
        // it as a start.
        f.World.IgnoreLayerCollision(GameLayers.Track, GameLayers.Gun, ignore: false);
        f.Step();
        Assert.Equal(2, f.Log.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_size_change_takes_effect_at_the_next_step()
    {
        var f = new PhysicsFixture();
        var grow = f.Box("grow", Vector3.Zero, new Vector3(1, 1, 1));
        f.Box("far", new Vector3(0, 0, 2), new Vector3(0.2f, 0.2f, 0.2f));
        f.Step();
        Assert.Empty(f.Log);
        // The box grows from z = ±0.5 to ±2 and reaches the far one, whose near face is at 1.9.
        // Its transform does not change, so the new size alone has to bring the contact.
        grow.Size = new Vector3(1, 1, 4);
        f.Step();
        Assert.Equal(2, f.Log.Count);
    }
}
