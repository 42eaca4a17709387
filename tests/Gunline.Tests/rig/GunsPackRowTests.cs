/*
 * Checks the two parts that set up and move the guns: the controller that fills a row with packs,
 * and the movement that carries the rig along z. The row tests register a plain template and
 * configure the controller while the scene is built, then run one frame before looking at the
 * packs. The movement tests raise game events between frames and compare positions, since those
 * events decide whether a frame moves the rig.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public class GunsPackRowTests
{
    static GameObject PlainPackTemplate() => GameObject.CreateDetached("Pack");

    /// <summary>
    /// With n packs the gap is the width divided by n - 1: five packs between -2 and 2 stand 4 / 4
    /// = 1 apart. A single pack has no gap to divide by and takes the middle. Zero or negative
    /// counts make no packs.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { -2f, 0f, 2f })]
    [InlineData(2, 0, new[] { -2f, 2f })]
    [InlineData(5, 0, new[] { -2f, -1f, 0f, 1f, 2f })]
    [InlineData(0, 0, new float[0])]
    [InlineData(-1, 0, new float[0])]
    // A lone pack sits halfway between the bounds.
    [InlineData(1, 0, new[] { 0f })]
    // Packs the designer placed come first and are spread with the made ones.
    [InlineData(2, 1, new[] { -2f, 0f, 2f })]
    public void Packs_are_spread_evenly_between_the_bounds(int packsCount, int designerPlaced, float[] expectedX)
    {
        GunsPackController controller = null!;
        var placed = new List<GameObject>();
        using var rig = new RigFixture(f =>
        {
            f.Engine.Templates.Register("PRE_GunsPack", PlainPackTemplate());
            var go = new GameObject("Controller");
            // Off the origin, so that the local positions checked below differ from world
            // positions.
            go.Transform.Position = new Vector3(0f, 0f, 5f);
            controller = go.AddComponent<GunsPackController>();
            controller.PacksCount = packsCount;
            for (int i = 0; i < designerPlaced; i++)
            {
                // Starts well off the row on all three axes, so the test fails if a placed pack
                // keeps any of its own position.
                var p = ModelParts.Child(go, "Placed" + i, new Vector3(9f, 3f, 3f));
                placed.Add(p);
                controller.AllGunsPacks.Add(p);
            }
        });
        rig.Host.Step();

        Assert.Equal(expectedX.Length, controller.AllGunsPacks.Count);
        for (int i = 0; i < placed.Count; i++) Assert.Same(placed[i], controller.AllGunsPacks[i]);
        for (int i = 0; i < expectedX.Length; i++)
        {
            var pack = controller.AllGunsPacks[i].Transform;
            Assert.Same(controller.Transform, pack.Parent);
            Assert.Equal(new Vector3(expectedX[i], 0f, 0f), pack.LocalPosition);
        }
    }

    [Fact]
    public void Made_packs_are_copies_of_the_template_with_its_rotation_and_scale()
    {
        var template = PlainPackTemplate();
        template.Transform.LocalRotation = MathEx.Euler(0f, 30f, 0f);
        template.Transform.LocalScale = new Vector3(2f);
        GunsPackController controller = null!;
        using var rig = new RigFixture(f =>
        {
            f.Engine.Templates.Register("PRE_GunsPack", template);
            controller = new GameObject("Controller").AddComponent<GunsPackController>();
            controller.PacksCount = 2;
        });
        rig.Host.Step();

        foreach (var pack in controller.AllGunsPacks)
        {
            Assert.Equal("Pack(Clone)", pack.Name);
            Assert.Equal(new Vector3(2f), pack.Transform.LocalScale);
            // The dot product of two unit quaternions nears 1 when they describe the same
            // rotation; exact equality would trip over rounding.
            Assert.True(Quaternion.Dot(template.Transform.LocalRotation, pack.Transform.LocalRotation) > 0.9999f);
        }
    }
}

[Collection("GameStatics")]
public class GunsPackMovementTests
{
    [Fact]
    public void Rig_waits_for_the_tap_advances_each_frame_holds_while_bouncing_and_stops_at_the_finish()
    {
        GunsPackMovement movement = null!;
        using var rig = new RigFixture(f =>
        {
            var root = new GameObject("Rig");
            root.Transform.Position = new Vector3(1f, 0f, 2f);
            movement = root.AddComponent<GunsPackMovement>();
        });
        var t = movement.Transform;
        // Distance covered in one frame: the fixture's speed of 3.25 units per second at the
        // default 60 frames per second, about 0.054.
        float step = 3.25f / 60f;

        rig.Host.Step(10);
        Assert.Equal(2f, t.Position.Z);

        rig.StartLevel();
        rig.Host.Step(6);
        Assert.Equal(2f + 6 * step, t.Position.Z, 4);
        Assert.Equal(1f, t.Position.X);

        EventManager.Broadcast(GameEvent.OnBounceBackStart);
        float held = t.Position.Z;
        rig.Host.Step(5);
        Assert.Equal(held, t.Position.Z);

        // A second bounce that starts before the first ends is still ended by the first end event.
        EventManager.Broadcast(GameEvent.OnBounceBackStart);
        EventManager.Broadcast(GameEvent.OnBounceBackEnd);
        rig.Host.Step();
        // One step, not six: the five frames spent holding are not made up afterwards.
        Assert.Equal(held + step, t.Position.Z, 4);

        EventManager.Broadcast(GameEvent.OnFinish);
        float finished = t.Position.Z;
        rig.Host.Step(10);
        Assert.Equal(finished, t.Position.Z);
    }

    [Fact]
    public void Rig_without_a_data_asset_stands_still()
    {
        GunsPackMovement movement = null!;
        using var rig = new RigFixture(f => movement = new GameObject("Rig").AddComponent<GunsPackMovement>());
        rig.Host.Step();
        rig.StartLevel();
        // Taken away after the start event, so it is the moving frames that meet the missing data;
        // the rig must then stay at 0 instead of throwing.
        rig.Manager.data = null!;
        rig.Host.Step(3);
        Assert.Equal(0f, movement.Transform.Position.Z);
        Assert.Equal(0f, movement.speed);
    }
}
