/*
 * Checks that disposing a TestWorld destroys its scene's components and empties the process-wide
 * pools and bus, even when a component leaves its handler registered.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Presentation;

namespace Gunline.Tests;

[Collection("GameStatics")]
public class TestWorldTests
{
    /// <summary>Adds a bus handler on wake and, like a careless component, never takes it off.</summary>
    sealed class Leaky : Component
    {
        public bool Destroyed;
        protected internal override void Awake() => EventManager.AddHandler(GameEvent.OnStart, Hear);
        /// <summary>
        /// Leaves the handler registered on purpose, so only the bus reset in TestWorld.Dispose can
        /// bring the count back to 0.
        /// </summary>
        protected internal override void OnDestroy() => Destroyed = true;
        void Hear() { }
    }

    [Fact]
    public void Disposing_unloads_the_scene_and_forgets_pools_and_bus_handlers()
    {
        Leaky leaky = null!;
        var world = new TestWorld(_ => leaky = new GameObject("leaky").AddComponent<Leaky>(), options: new() { Seed = 42 });
        Assert.Equal(42, world.Seed);
        var template = GameObject.CreateDetached("PRE_Thing");
        ObjectPool.SpawnObjects(template, Vector3.Zero, Quaternion.Identity, PoolType.None);
        // Shows the pools hold something first; otherwise the empty check after disposal would
        // prove nothing.
        Assert.NotEmpty(ObjectPool.ObjectPools);
        // Exactly 1, since the TestWorld constructor clears earlier handlers before Awake adds
        // this one.
        Assert.Equal(1, EventManager.HandlerCount(GameEvent.OnStart));

        world.Dispose();

        Assert.True(leaky.Destroyed);
        Assert.Empty(world.Scene.RootObjects);
        Assert.Empty(ObjectPool.ObjectPools);
        Assert.Equal(0, EventManager.HandlerCount(GameEvent.OnStart));
    }
}
