using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Physics;

/// <summary>Kept shapes and the chosen sweep axis must never hide a contact: what moved or was resized is seen at the next step.</summary>
public class CachedShapeTests
{
    [Theory]
    [InlineData("size")]
    [InlineData("centre")]
    [InlineData("parent")]
    [InlineData("radius")]
    public void A_collider_changed_without_moving_its_own_transform_meets_what_it_now_reaches(string change)
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("holder");
        var box = f.Box("box", new Vector3(0, 0, 0), Vector3.One);
        var ball = f.Sphere("ball", new Vector3(3, 0, 0), 0.5f, trigger: false);
        box.Transform.SetParent(parent.Transform);
        f.Step(3);
        Assert.Empty(f.Log);

        switch (change)
        {
            case "size": box.Size = new Vector3(5, 1, 1); break;
            case "centre": box.Center = new Vector3(2.5f, 0, 0); break;
            case "parent": parent.Transform.Position = new Vector3(2.5f, 0, 0); break;
            case "radius": ball.Radius = 2.6f; break;
        }
        // Moving the holder sweeps the box there; the rest grow in place.
        f.Step();
        Assert.Equal(new[] { "ball>box", "box>ball" }, f.Log.Order());
    }

    [Fact]
    public void Side_by_side_lanes_and_a_change_of_sweep_axis_find_every_pair_once()
    {
        using var f = new PhysicsFixture();
        // Twenty lanes across x at the same z: along z every box shares every range.
        for (int lane = 0; lane < 20; lane++)
        {
            f.Box($"gate{lane}", new Vector3(lane * 3, 0, 10), new Vector3(1, 1, 0.2f));
            f.Sphere($"shot{lane}", new Vector3(lane * 3, 0, 9), 0.2f, trigger: false).GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 10);
        }
        f.Step(15);
        var expected = Enumerable.Range(0, 20).SelectMany(l => new[] { $"gate{l}>shot{l}", $"shot{l}>gate{l}" }).Order().ToArray();
        Assert.Equal(expected, f.Log.Order().ToArray());

        // Lined up along z instead: the best axis changes, and nothing meets anything again.
        f.Log.Clear();
        var all = f.Scene.RootObjects.Where(g => g.Name.StartsWith("gate") || g.Name.StartsWith("shot")).ToList();
        foreach (var go in all)
        {
            var mover = go.GetComponent<Mover>();
            if (mover is not null) mover.Velocity = Vector3.Zero;
        }
        for (int i = 0; i < all.Count; i++) all[i].Transform.Position = new Vector3(0, 40, i * 5f);
        f.Step(3);
        Assert.Empty(f.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sweep_looks_at_pairs_in_proportion_to_the_colliders_when_rows_spread_across(bool finishFarDown)
    {
        // Rows of guns and targets across x, as on a wide rig; a finish far down z is the kind of
        // lone object that makes z look spread out though every row shares its z range.
        int Tests(int lanes)
        {
            using var f = new PhysicsFixture();
            for (int lane = 0; lane < lanes; lane++)
            {
                f.Box($"target{lane}", new Vector3(lane * 0.5f, 0, 8), new Vector3(0.4f, 1, 0.4f));
                f.Box($"gun{lane}", new Vector3(lane * 0.5f, 0, 0), new Vector3(0.4f, 0.4f, 0.6f));
                f.Sphere($"shot{lane}", new Vector3(lane * 0.5f, 0, 1 + lane % 6), 0.1f, trigger: false);
            }
            if (finishFarDown) f.Box("finish", new Vector3(0, 0, 100), new Vector3(lanes * 0.5f, 2, 1));
            f.Step(3);
            return f.World.PairTests;
        }
        int few = Tests(40), many = Tests(160);
        // Four times the colliders: about four times the tests, where a sweep down z would make sixteen.
        Assert.True(many <= 5 * few, $"{few} tests for 40 lanes, {many} for 160");
    }
}
