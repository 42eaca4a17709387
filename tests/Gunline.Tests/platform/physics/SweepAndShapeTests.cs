using System.Numerics;
using Gunline.Platform.Numerics;
using Gunline.Platform.Physics;

namespace Gunline.Tests.Platform.Physics;

public class SweepAndShapeTests
{
    // A thin bullet (0.04 deep) at 13 units/s covers 0.26 per 0.02 s step. With the bullet at
    // z = 0.26k at the steps, a 0.1-deep trigger centred at 0.9 or 1.17 lies wholly between two of them.
    [Theory]
    [InlineData(0.9f, 0f, false, false, 1)]
    [InlineData(1.17f, 0f, false, false, 1)]
    [InlineData(1.17f, 0f, false, true, 1)]   // moved in the frame loop, as a tween moves it
    [InlineData(2.5f, 0f, true, false, 1)]    // sphere target
    [InlineData(0.9f, 0.25f, false, false, 0)] // passes beside it
    public void A_13_units_per_second_bullet_does_not_pass_through_a_thin_trigger(float targetZ, float sideOffset, bool sphereTarget, bool frameLoop, int expected)
    {
        var f = new PhysicsFixture();
        var bullet = f.Box("bullet", new Vector3(sideOffset, 0, 0), new Vector3(0.1f, 0.1f, 0.04f));
        var mover = bullet.GameObject.AddComponent<Mover>();
        mover.Velocity = new Vector3(0, 0, 13f);
        mover.InFrameLoop = frameLoop;
        if (sphereTarget) f.Sphere("target", new Vector3(0, 0, targetZ), 0.05f, trigger: false);
        else f.Box("target", new Vector3(0, 0, targetZ), new Vector3(0.2f, 0.2f, 0.1f), trigger: false);

        f.Step(30); // 7.8 units: well past the target
        Assert.Equal(expected, f.Log.Count(e => e == "bullet>target"));
        Assert.Equal(expected, f.Log.Count(e => e == "target>bullet"));
    }

    [Fact]
    public void A_fast_sphere_passing_a_box_corner_just_outside_it_makes_no_contact()
    {
        var f = new PhysicsFixture();
        // Inside the box grown by the radius on each axis, but 0.057 from the corner edge: no touch.
        var ball = f.Sphere("ball", new Vector3(0.14f, 0.14f, -1f), 0.05f);
        ball.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 40f);
        f.Box("box", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.1f), trigger: false);
        f.Step(5);
        Assert.Empty(f.Log);

        var close = f.Sphere("close", new Vector3(0.13f, 0.13f, -1f), 0.05f);
        close.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 40f);
        f.Step(5);
        Assert.Equal(new[] { "box>close", "close>box" }, f.Log.Order());
    }

    // A box 2 x 2 x 2 turned 45° about y is the square |x| + |z| <= 1.414; (1.2, 0, 0.3) lies within its
    // world-aligned bounds but outside the box, (1.3, 0, 0) inside it though beyond the unturned box.
    [Theory]
    [InlineData(45f, 1f, 1.2f, 0.3f, false)]
    [InlineData(45f, 1f, 1.3f, 0f, true)]
    [InlineData(0f, 1f, 1.3f, 0f, false)]
    [InlineData(45f, 2f, 2.4f, 0.6f, false)] // the same, scaled by the parent
    [InlineData(45f, 2f, 2.6f, 0f, true)]
    public void Turned_and_scaled_boxes_are_oriented_boxes(float yaw, float scale, float x, float z, bool inside)
    {
        var f = new PhysicsFixture();
        var parent = new Gunline.Platform.Scene.GameObject("parent");
        parent.Transform.LocalScale = new Vector3(scale);
        var box = f.Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        var probe = new Vector3(x, 0, z);

        var (min, max) = box.WorldBounds;
        if (yaw != 0f) Assert.True(probe.X < max.X && probe.Z < max.Z && probe.Z > min.Z);

        Assert.Equal(inside, f.World.OverlapSphere(probe, 0.01f, Layers.Everything).Length == 1);
        f.Sphere("point", probe, 0.01f);
        f.Step();
        Assert.Equal(inside, f.Log.Contains("point>box"));

        var down = new Ray(probe + new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.Equal(inside, f.World.Raycast(down, out var hit, 100f, Layers.MaskOf(Layers.Default)) && hit.Collider == box);
    }
}
