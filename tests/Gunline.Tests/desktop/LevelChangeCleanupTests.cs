using Gunline.Desktop.Hosting;

namespace Gunline.Tests.Desktop;

[Collection("GameStatics")]
public sealed class LevelChangeCleanupTests
{
    /// <summary>A full collection is far too slow for every frame: one after each level load, none between, and the frames' buffers released with it.</summary>
    [Fact]
    public void It_cleans_up_once_after_each_scene_load_and_not_on_the_frames_between()
    {
        using var world = TestWorld.Unloaded();
        int released = 0;
        var cleanup = new LevelChangeCleanup(world.Engine, () => released++);
        Assert.False(cleanup.AfterFrame());
        var made = new List<WeakReference>();
        for (int load = 0; load < 2; load++)
        {
            world.Load(scene => made.Add(new WeakReference(new Gunline.Platform.Scene.GameObject("level object"))), $"level{load}");
            world.Step(3);
            Assert.True(cleanup.AfterFrame());
            Assert.False(cleanup.AfterFrame());
            // The frames' buffers go with each clean-up, and only then.
            Assert.Equal(load + 1, released);
            Assert.True(cleanup.LastMilliseconds >= 0);
        }
        // The first level's objects are gone once the second level has been cleaned up after.
        Assert.False(made[0].IsAlive);
    }
}
