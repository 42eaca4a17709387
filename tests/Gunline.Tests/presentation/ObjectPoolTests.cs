/*
 * Pins down the contract of ObjectPool: spawning takes a returned copy from the pool that bears
 * the template's name, or makes a new one when none is waiting, and returning deactivates a copy
 * and queues it. The tests spawn, return and spawn again, then compare references to tell reuse
 * from creation. Parents matter too, since a new copy is placed under a holder or given parent
 * while a reused one keeps the parent it had. The pools are static, so the class shares the
 * GameStatics collection, whose tests xUnit does not run in parallel, and each test has its own
 * TrackScene.
 */
using System.Numerics;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Tests.Track;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class ObjectPoolTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    static GameObject Template(string name) => GameObject.CreateDetached(name);

    [Fact]
    public void Returned_copies_are_handed_out_again_in_return_order_at_the_new_placement()
    {
        var template = Template("Crate");
        var a = ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity);
        var b = ObjectPool.SpawnObjects(template, Vector3.One, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal("Crate(Clone)", a.Name);

        // Returned in the opposite order to their creation, so that the order of return can be
        // told from the order of spawning.
        ObjectPool.ReturnObjectToPool(b);
        ObjectPool.ReturnObjectToPool(a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(new[] { b, a }, _scene.PoolOf("Crate")!.InactiveObjects);

        var turn = MathEx.Euler(0f, 90f, 0f);
        var first = ObjectPool.SpawnObjects(template, new Vector3(3f, 0f, 7f), turn);
        Assert.Same(b, first);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0f, 7f), first.Transform.Position);
        // The dot product of two unit quaternions is 1 for the same rotation, so this allows for
        // rounding where exact equality might fail.
        Assert.True(Quaternion.Dot(turn, first.Transform.Rotation) > 0.9999f);
        Assert.Same(a, ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity));

        // Both returned copies are out again, so the queue is empty and a third object has to be
        // made, still in the same pool.
        var fresh = ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.Single(ObjectPool.ObjectPools);
    }

    [Fact]
    public void Templates_with_the_same_name_share_one_pool()
    {
        var one = Template("Twin");
        var other = Template("Twin");
        // The templates differ in tag, yet a request for the second hands out a copy made from the
        // first: the name alone picks the pool. Templates that differ must therefore not share a
        // name.
        other.Tag = "Other";
        var copy = ObjectPool.SpawnObjects(one, Vector3.Zero, Quaternion.Identity);
        ObjectPool.ReturnObjectToPool(copy);

        Assert.Same(copy, ObjectPool.SpawnObjects(other, Vector3.Zero, Quaternion.Identity));
        Assert.Single(ObjectPool.ObjectPools);
    }

    /// <summary>
    /// A copy finds its pool through its name, which ends in the seven characters "(Clone)".
    /// "Renamed" is exactly as long as that suffix and "abc" is shorter, so both lengths must end
    /// in the warning and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("Renamed")]
    [InlineData("abc")]
    public void A_copy_whose_name_matches_no_pool_is_left_active_with_a_warning(string newName)
    {
        var copy = ObjectPool.SpawnObjects(Template("Crate"), Vector3.Zero, Quaternion.Identity);
        copy.Name = newName;

        ObjectPool.ReturnObjectToPool(copy);

        Assert.True(copy.ActiveSelf);
        Assert.Empty(_scene.PoolOf("Crate")!.InactiveObjects);
        Assert.Equal("There is something wrong about pool! " + newName, _scene.Engine.Log.Lines[^1]);
    }

    /// <summary>
    /// With None the copy stays a root object of the scene; the other two types hang it under a
    /// holder, which itself sits under "Pooled Objects".
    /// </summary>
    [Theory]
    [InlineData(PoolType.None, null)]
    [InlineData(PoolType.Sceneitem, "Sceneitems")]
    [InlineData(PoolType.ParticleSystem, "Particle Effects")]
    public void A_new_copy_goes_under_the_holder_of_its_pool_type_keeping_its_world_place(PoolType type, string? holder)
    {
        var root = _scene.Pool.PoolHolder!;
        Assert.Equal("Pooled Objects", root.Name);
        Assert.Equal(new[] { "Particle Effects", "Sceneitems" }, root.Transform.Children.Select(c => c.Name));

        var copy = ObjectPool.SpawnObjects(Template("Crate"), new Vector3(1f, 2f, 3f), Quaternion.Identity, type);

        Assert.Equal(holder, copy.Transform.Parent?.Name);
        if (holder is not null) Assert.Same(root.Transform, copy.Transform.Parent!.Parent);
        else Assert.Contains(copy, _scene.Scene.RootObjects);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
    }

    [Fact]
    public void A_reused_copy_keeps_the_parent_it_was_returned_with()
    {
        var template = Template("Crate");
        var parent = new GameObject("Carrier");
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        var copy = ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity);
        copy.Transform.SetParent(parent.Transform);
        ObjectPool.ReturnObjectToPool(copy);

        // The pool type asks for the Sceneitems holder, but it applies to new copies alone. The
        // position is a world position: under the carrier at z 10 the copy ends at z 12, not 22.
        var again = ObjectPool.SpawnObjects(template, new Vector3(0f, 0f, 12f), Quaternion.Identity, PoolType.Sceneitem);

        Assert.Same(copy, again);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 12f), again.Transform.Position);
    }

    [Fact]
    public void Spawning_under_a_parent_places_new_copies_there_and_leaves_reused_ones_where_they_are()
    {
        var template = Template("Crate");
        template.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);

        // This overload takes no position: the template's local (0, 1, 0) under a parent at (5, 0,
        // 0) gives (5, 1, 0) in the world.
        var copy = ObjectPool.SpawnObjects(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5f, 1f, 0f), copy.Transform.Position);

        // Detached and moved before its return, so that any re-parenting or re-placing on reuse
        // would show. A caller of this overload has to place a reused copy itself.
        copy.Transform.SetParent(null);
        copy.Transform.Position = new Vector3(-4f, 0f, 0f);
        ObjectPool.ReturnObjectToPool(copy);
        var again = ObjectPool.SpawnObjects(template, parent.Transform);

        Assert.Same(copy, again);
        Assert.True(again.ActiveSelf);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(-4f, 0f, 0f), again.Transform.Position);
    }

    [Fact]
    public void A_destroyed_pooled_copy_is_skipped_and_the_next_live_one_reused()
    {
        var template = Template("Crate");
        var a = ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity);
        var b = ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.ReturnObjectToPool(a);
        ObjectPool.ReturnObjectToPool(b);
        // Destroyed while it waits at the head of the queue, so the next spawn meets the dead copy
        // first.
        Component.DestroyImmediate(a);

        Assert.Same(b, ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity));
        // Empty means that the dead copy was dropped from the queue as well, not just passed over.
        Assert.Empty(_scene.PoolOf("Crate")!.InactiveObjects);
    }
}
