/*
 * Tests contact geometry on two levels. The first class goes through a stepped world: fast movers
 * must touch what they cross between two steps, and turned or scaled boxes must act as oriented
 * boxes in contacts, overlaps and raycasts alike. The second class calls the swept box test
 * directly with random boxes and compares it with a slow reference written out here, first without
 * motion and then along a path. Random seeds are fixed, so a failing case number leads back to the
 * same boxes on the next run.
 */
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
        // In the sphere case the target spans 2.45 to 2.55, while the bullet spans 2.32 to 2.36 at
        // one step and 2.58 to 2.62 at the next, so only the sweep can find it. With a side offset
        // of 0.25 the bullet's edge is at 0.2 and the target's at 0.1, which leaves a gap of 0.1.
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
    public void A_long_move_sweeps_through_what_lies_between_unless_the_motion_is_reset()
    {
        var f = new PhysicsFixture();
        var item = f.Box("item", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        f.Box("between", new Vector3(0, 0, 10), new Vector3(1, 1, 0.1f), trigger: false);
        // Gives the item a known position to sweep from before it is moved.
        f.Step();
        item.Transform.Position = new Vector3(0, 0, 20);
        // Drops the path from 0 to 20, so the next step treats the item as if it had been at 20
        // already. The way back has no reset and therefore crosses the box at z = 10.
        item.ResetMotion();
        f.Step();
        Assert.Empty(f.Log);
        item.Transform.Position = Vector3.Zero;
        f.Step();
        Assert.Equal(2, f.Log.Count);
    }

    [Fact]
    public void A_fast_sphere_passing_a_box_corner_just_outside_it_makes_no_contact()
    {
        var f = new PhysicsFixture();
        // Inside the box grown by the radius on each axis, but 0.057 from the corner edge: no touch.
        var ball = f.Sphere("ball", new Vector3(0.14f, 0.14f, -1f), 0.05f);
        // At 40 units/s a step covers 0.8, taking z from -1 to -0.2 and then 0.6. The ball is
        // clear of the box at both of those ends, so the result rests on the swept test alone.
        ball.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 40f);
        f.Box("box", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.1f), trigger: false);
        f.Step(5);
        Assert.Empty(f.Log);

        // 0.03 beyond the corner on both axes is √(2 · 0.03²) ≈ 0.042, less than the radius of
        // 0.05, so this one touches. The first ball is at z = 3 by now and out of the way.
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
        // Keeps the local values, so the box takes on the parent's scale. At scale 2 the turned
        // square becomes |x| + |z| <= 2.83, which leaves (2.4, 0.6) with its sum of 3 outside and
        // 2.6 inside.
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        var probe = new Vector3(x, 0, z);

        var (min, max) = box.WorldBounds;
        // Makes sure that a turned case really tests orientation: the probe lies within the
        // world-aligned bounds, so a check of bounds alone would give the wrong answer for the
        // outside cases.
        if (yaw != 0f) Assert.True(probe.X < max.X && probe.Z < max.Z && probe.Z > min.Z);

        // Must come before the point sphere is added, which would itself be found at the probe and
        // spoil the count of one.
        Assert.Equal(inside, f.World.OverlapSphere(probe, 0.01f, Layers.Everything).Length == 1);
        f.Sphere("point", probe, 0.01f);
        f.Step();
        Assert.Equal(inside, f.Log.Contains("point>box"));

        var down = new Ray(probe + new Vector3(0, 5, 0), -Vector3.UnitY);
        // When the probe is outside the box, the ray can still hit the small sphere just added
        // there, so a hit alone is not enough. Inside, the top of the box is met first, at y = 1
        // or 2 depending on the scale.
        Assert.Equal(inside, f.World.Raycast(down, out var hit, 100f, Layers.MaskOf(Layers.Default)) && hit.Collider == box);
    }
}

/// <summary>
/// Compares the engine's box test with the separating axis theorem: two boxes are apart exactly
/// when their projections leave a gap on one of the face normals or edge cross products.
/// </summary>
public class BoxPairReferenceTests
{
    // Largest gap between the two boxes' projections over the 15 axes, by plain vector math; overlap iff <= 0.
    static float Gap(in WorldShape a, in WorldShape b, Vector3 offset)
    {
        // Three face normals from each box and nine cross products of their edges make 15. Fewer
        // are used when edges run parallel, so the loop below runs to n and not to 15.
        Span<Vector3> axes = stackalloc Vector3[15];
        Vector3[] ua = { a.AxisX, a.AxisY, a.AxisZ }, ub = { b.AxisX, b.AxisY, b.AxisZ };
        int n = 0;
        foreach (var u in ua) axes[n++] = u;
        foreach (var u in ub) axes[n++] = u;
        // Parallel edges have a cross product of about zero, which can't be normalised to a usable
        // axis. Skipping it loses nothing, as the face normals cover that case.
        foreach (var u in ua) foreach (var v in ub) { var c = Vector3.Cross(u, v); if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c); }
        float gap = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            // Half the box's length as seen along the axis. For half extents of 1 and a turn of
            // 45° about y, the x axis gets 0.707 + 0.707 = 1.414.
            float ra = a.Extents.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Extents.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Extents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
            float rb = b.Extents.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Extents.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Extents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
            // The largest value decides, because a single axis with a gap is enough to keep the
            // boxes apart. A negative result means that they overlap on all axes tested.
            gap = MathF.Max(gap, MathF.Abs(Vector3.Dot(offset, l)) - ra - rb);
        }
        return gap;
    }

    static WorldShape RandomBox(Random rng, bool turned)
    {
        // Unturned boxes still get a random quarter turn about y. Their axes stay parallel to the
        // world axes while x and z may swap places, which is the case the short cut has to handle.
        var rot = turned
            ? Quaternion.Normalize(new Quaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f))
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * rng.Next(4));
        var size = new Vector3(0.1f + (float)rng.NextDouble() * 2, 0.1f + (float)rng.NextDouble() * 2, 0.05f + (float)rng.NextDouble() * 2);
        // Built at the origin, since the distance between two boxes is passed separately as an
        // offset.
        return WorldShape.Box(Matrix4x4.CreateFromQuaternion(rot), Vector3.Zero, size);
    }

    /// <summary>
    /// The spread is the full width: 3 gives components from -1.5 to 1.5.
    /// </summary>
    static Vector3 RandomOffset(Random rng, float spread) =>
        new(((float)rng.NextDouble() - 0.5f) * spread, ((float)rng.NextDouble() - 0.5f) * spread, ((float)rng.NextDouble() - 0.5f) * spread);

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // turned alike: the short cut that skips the edge axes
    public void Still_boxes_agree_with_the_plain_reference(bool turned)
    {
        var rng = new Random(5);
        int overlaps = 0, checkedCases = 0;
        for (int i = 0; i < 3000; i++)
        {
            var a = RandomBox(rng, turned);
            var b = RandomBox(rng, turned);
            var offset = RandomOffset(rng, 3f);
            float gap = Gap(a, b, offset);
            // Boxes that barely touch or barely miss are left out, as rounding could tip the two
            // methods to different answers.
            if (MathF.Abs(gap) < 1e-3f) continue;
            checkedCases++;
            if (gap < 0) overlaps++;
            Assert.True(gap < 0 == Geometry.SweptOverlap(a, b, offset, Vector3.Zero), $"case {i}: gap {gap}");
        }
        Assert.InRange(overlaps, checkedCases / 8, checkedCases * 7 / 8); // both outcomes well represented
    }

    [Fact]
    public void Moving_boxes_agree_with_a_finely_sampled_reference()
    {
        var rng = new Random(9);
        const int Samples = 1000;
        for (int i = 0; i < 600; i++)
        {
            var a = RandomBox(rng, turned: true);
            var b = RandomBox(rng, turned: true);
            var start = RandomOffset(rng, 6f);
            var motion = RandomOffset(rng, 8f);
            float minGap = float.PositiveInfinity;
            // Takes both ends of the path, 0 and 1, and keeps the smallest gap met on the way.
            for (int k = 0; k <= Samples; k++) minGap = MathF.Min(minGap, Gap(a, b, start + motion * (k / (float)Samples)));
            bool swept = Geometry.SweptOverlap(a, b, start, motion);
            // One sample with a clear overlap is proof of contact, so the swept test must report
            // it.
            if (minGap < -1e-4f) Assert.True(swept, $"case {i}: missed, gap {minGap}");
            // The reverse needs more room, since a brief touch can fall between two samples. The
            // gap changes by no more than the distance moved, so a true contact leaves a sample
            // within one sample step, at most about 0.007 here.
            if (swept) Assert.True(minGap <= motion.Length() / Samples + 1e-4f, $"case {i}: false contact, gap {minGap}");
        }
    }
}
