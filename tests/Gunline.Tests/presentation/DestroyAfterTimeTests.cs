/*
 * Checks that a pooled copy carrying DestroyAfterTime returns to its pool once the frame times
 * since its activation add up to its lifetime. Timed builds the template, ObjectPool hands out
 * copies, and stepping the host at 0.125 seconds a frame moves the count on. With a lifetime of
 * 0.5 a copy must survive three frames and go back on the fourth.
 */
using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Tests.Track;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class DestroyAfterTimeTests : IDisposable
{
    // Frame times that add up exactly in binary, so the frame of the return is exact.
    readonly TrackScene _scene = TrackScene.Create(frameTime: 0.125f);

    public void Dispose() => _scene.Dispose();

    static GameObject Timed(float lifetime)
    {
        // The name matters: the tests look the pool up as "Spark".
        var template = GameObject.CreateDetached("Spark");
        template.AddComponent<DestroyAfterTime>()._timeToDespawn = lifetime;
        return template;
    }

    [Fact]
    public void A_copy_goes_back_on_the_first_frame_its_summed_frame_times_reach_the_lifetime()
    {
        _scene.Host.Step();
        var template = Timed(0.5f);
        var copy = ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity);

        _scene.Host.Step(3);
        Assert.True(copy.ActiveSelf);
        _scene.Host.Step();
        Assert.False(copy.ActiveSelf);
        Assert.Equal(new[] { copy }, _scene.PoolOf("Spark")!.InactiveObjects);

        // Each activation starts the count afresh.
        Assert.Same(copy, ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity));
        _scene.Host.Step(3);
        Assert.True(copy.ActiveSelf);
        _scene.Host.Step();
        Assert.False(copy.ActiveSelf);
    }

    sealed class PhysicsStepSpawner : Component
    {
        public GameObject Template = null!;
        public GameObject? Spawned;
        protected internal override void FixedUpdate() =>
            Spawned ??= ObjectPool.SpawnObjects(Template, Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void A_copy_activated_inside_a_physics_step_still_waits_for_the_next_frames()
    {
        var spawner = new GameObject("Spawner").AddComponent<PhysicsStepSpawner>();
        spawner.Template = Timed(0.5f);
        _scene.Host.Step();
        var copy = spawner.Spawned!;

        // The frame that ran the physics step must not count: if it did, the third step here would
        // already make 4 x 0.125 = 0.5.
        _scene.Host.Step(3);
        Assert.True(copy.ActiveSelf);
        _scene.Host.Step();
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_copy_returned_early_is_not_returned_a_second_time()
    {
        _scene.Host.Step();
        var copy = ObjectPool.SpawnObjects(Timed(0.5f), Vector3.Zero, Quaternion.Identity);
        _scene.Host.Step();
        ObjectPool.ReturnObjectToPool(copy);

        // Ten frames are 1.25 seconds, well past the lifetime, so a second return of the copy
        // would show up as another entry or a logged warning.
        _scene.Host.Step(10);

        Assert.Single(_scene.PoolOf("Spark")!.InactiveObjects);
        Assert.DoesNotContain(_scene.Engine.Log.Lines, l => l.StartsWith(ObjectPool.WarningPrefix, StringComparison.Ordinal));
    }
}
