/*
 * Checks what a physics world answers when asked directly: raycasts, sphere overlaps and layer
 * names. The ray tests share one row of colliders along +z, built by a helper, and vary mask,
 * range and start point against it. The overlap tests set out their own colliders at known
 * distances and compare the overload that fills a buffer with the one that returns an array. No
 * test here steps the world, so a query has to see colliders as they stand at the moment of the
 * call. The last test defines layer names in two worlds to show that they do not share them.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Physics;

namespace Gunline.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +z from the origin the front surfaces lie at 4.5 (sphere, 5 - 0.5), 9 (gunA, 10 - half
    /// its depth of 2) and 15 - √0.5 ≈ 14.29 (gunB, turned so that an edge faces the ray). The
    /// expected distances below come from these, so moving a collider means working them out again.
    /// </summary>
    static PhysicsFixture Line(out SphereCollider near, out BoxCollider gunA, out BoxCollider gunB)
    {
        var f = new PhysicsFixture();
        near = f.Sphere("near", new Vector3(0, 0, 5), 0.5f);
        gunA = f.Box("gunA", new Vector3(0, 0, 10), new Vector3(1, 1, 2), trigger: false, layer: GameLayers.Gun);
        gunB = f.Box("gunB", new Vector3(0, 0, 15), Vector3.One, layer: GameLayers.Gun);
        gunB.Transform.Rotation = MathEx.Euler(0, 45, 0);
        return f;
    }

    [Theory]
    [InlineData(Layers.Everything, 1000f, "near", 4.5f)]
    [InlineData(1 << GameLayers.Gun, 1000f, "gunA", 9f)]
    [InlineData((1 << GameLayers.Gun) | (1 << GameLayers.Track), 1000f, "gunA", 9f)]
    [InlineData(1 << GameLayers.Track, 1000f, null, 0f)]
    [InlineData(1 << GameLayers.Gun, 8.9f, null, 0f)]
    public void Raycast_returns_the_nearest_hit_on_the_mask_within_range(int mask, float range, string? expected, float distance)
    {
        var f = Line(out _, out _, out _);
        // The direction has length 2 on purpose: the expected 4.5 and 9 are world units, so the
        // world must normalise the direction instead of returning a multiple of it. The 8.9 case
        // stops just short of gunA's face at 9 and must miss.
        bool hit = f.World.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), out var h, range, mask);
        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 4);
    }

    [Fact]
    public void Raycast_sees_current_transforms_skips_disabled_colliders_and_ignores_the_one_it_starts_in()
    {
        var f = Line(out var near, out var gunA, out var gunB);
        // With gunA out of the way the next gun in line is gunB, so a hit on gunB proves the
        // disabled collider was skipped.
        gunA.Enabled = false;
        var gunMask = Layers.MaskOf(GameLayers.Gun);
        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, 1000f, gunMask));
        Assert.Same(gunB, h.Collider);
        Assert.Equal(15f - MathF.Sqrt(0.5f), h.Distance, 4); // the turned cube's edge faces the ray

        gunB.Transform.Position = new Vector3(0, 0, 30); // no step in between
        Assert.True(f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out h, 1000f, gunMask));
        Assert.Equal(30f - MathF.Sqrt(0.5f), h.Distance, 4);

        // Starts at the centre of the near sphere with no mask given. That sphere must not be
        // reported, and with gunA still disabled the ray goes on to gunB at z = 30.
        Assert.True(f.World.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out h, 1000f));
        Assert.Same(gunB, h.Collider);
        // A zero direction can't be normalised and counts as a miss, not an error.
        Assert.False(f.World.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _, 1000f));
        Assert.False(f.World.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 1000f));
        _ = near;
    }

    // Inner sphere 0.5 and outer 8 around the hand: a gun 0.4 away is in both, one 5 away only in the outer.
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(8f, 2)]
    [InlineData(0.05f, 0)]
    public void OverlapSphere_counts_colliders_on_the_mask_that_touch_it(float radius, int expected)
    {
        var f = new PhysicsFixture();
        var hand = new Vector3(1, 2, 3);
        // The extra 0.05 is half the box's width, so its nearest face is exactly 0.4 from the
        // hand. In the same way the sphere below comes within 5 and the far box within 9, just
        // beyond the outer radius of 8.
        f.Box("close", hand + new Vector3(0.4f + 0.05f, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), layer: GameLayers.Gun);
        f.Sphere("mid", hand + new Vector3(0, 0, 5f + 0.05f), 0.05f, layer: GameLayers.Gun);
        f.Box("far", hand + new Vector3(0, -9f - 0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f), layer: GameLayers.Gun);
        f.Box("bullet", hand, Vector3.One); // Default layer, right at the centre
        var results = new Collider[8];

        Assert.Equal(expected, f.World.OverlapSphere(hand, radius, results, Layers.MaskOf(GameLayers.Gun)));
        Assert.Equal(expected, f.World.OverlapSphere(hand, radius, Layers.MaskOf(GameLayers.Gun)).Length);
        // Without a mask the box on the Default layer counts too, hence one more than the gun
        // count, even at radius 0.05 where no gun is reached.
        Assert.Equal(expected + 1, f.World.OverlapSphere(hand, radius, results));
    }

    [Fact]
    public void OverlapSphere_fills_no_more_than_the_buffer_holds()
    {
        var f = new PhysicsFixture();
        // The boxes sit at x = 0 to 0.4, well within radius 2, so five match while the buffer has
        // room for three. The count returned is the number written, and the array overload shows
        // that the other two were there.
        for (int i = 0; i < 5; i++) f.Box("g" + i, new Vector3(i * 0.1f, 0, 0), new Vector3(0.1f, 0.1f, 0.1f), layer: GameLayers.Gun);
        var results = new Collider[3];
        Assert.Equal(3, f.World.OverlapSphere(Vector3.Zero, 2f, results, Layers.MaskOf(GameLayers.Gun)));
        Assert.All(results, c => Assert.NotNull(c));
        Assert.Equal(5, f.World.OverlapSphere(Vector3.Zero, 2f, Layers.MaskOf(GameLayers.Gun)).Length);
        // A negative radius finds nothing, while a missing buffer is an error by the caller.
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, -1f, results));
        Assert.Throws<ArgumentNullException>(() => f.World.OverlapSphere(Vector3.Zero, 1f, (Collider[])null!));
    }

    [Fact]
    public void Each_world_keeps_its_own_layer_names()
    {
        using var f = new PhysicsFixture();
        var names = f.World.LayerNames;
        Assert.Equal(0, names.NameToLayer("Default"));
        Assert.Equal(5, names.NameToLayer("UI"));
        Assert.Equal(-1, names.NameToLayer("Gun"));
        GameLayers.Name(f.World);
        GameLayers.Name(f.World); // again: no change
        // Gun is layer 8 and Track layer 9. An unknown name adds no bit to the mask and does not
        // throw.
        Assert.Equal((1 << 8) | (1 << 9), names.GetMask("Gun", "Track", "NoSuchLayer"));

        names.Define(31, "PhysicsTestLayer");
        Assert.Equal(31, names.NameToLayer("PhysicsTestLayer"));
        Assert.Equal("PhysicsTestLayer", names.LayerToName(31));
        // Neither side of a definition may be taken over: layer Gun already has another name, and
        // the name Gun already belongs to another layer.
        Assert.Throws<InvalidOperationException>(() => names.Define(GameLayers.Gun, "Other"));
        Assert.Throws<InvalidOperationException>(() => names.Define(21, "Gun"));
        Assert.Throws<ArgumentOutOfRangeException>(() => names.Define(32, "Far"));
        Assert.Throws<ArgumentException>(() => names.Define(22, " "));
        // C# takes an int shift count modulo 32, so a bare 1 << 40 equals 1 << 8 and would be
        // found in Everything. Layers outside 0 to 31 need a range check.
        Assert.False(Layers.InMask(40, Layers.Everything));

        // Another engine's world starts from the built-in names only.
        using var other = new PhysicsFixture();
        Assert.Null(other.World.LayerNames.LayerToName(31));
        Assert.Equal(0, other.World.LayerNames.GetMask("Gun"));
        // Gives the same layer number a different name in the second world. The first must still
        // answer with its own.
        other.World.LayerNames.Define(31, "Elsewhere");
        Assert.Equal("PhysicsTestLayer", names.LayerToName(31));
    }
}
