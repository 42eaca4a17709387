/*
 * Checks the order in which a scene lists its root objects, and how many updates a component gets
 * when it is switched off and on between frames. Both tests build objects in a fresh TestWorld.
 * The second reads its result from a static list of object names, so it clears that list before
 * stepping.
 */
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform;

public class SceneRootsTests
{
    sealed class Ticker : Component
    {
        public static readonly List<string> Calls = new();
        protected internal override void Update() => Calls.Add(Name);
    }

    [Fact]
    public void Roots_stay_in_creation_order_through_removals_re_rooting_and_a_return()
    {
        using var world = new TestWorld();
        var scene = world.Scene;
        var made = Enumerable.Range(0, 6).Select(i => new GameObject("r" + i)).ToList();

        SceneGraph.DestroyImmediate(made[1]);
        made[3].Transform.SetParent(made[0].Transform); // no longer a root
        SceneGraph.DestroyImmediate(made[4]);
        var late = new GameObject("late");
        Assert.Equal(new[] { "r0", "r2", "r5", "late" }, scene.RootObjects.Select(g => g.Name));

        // Order follows when an object became a root, not when it was created, so r3 lands behind
        // "late".
        made[3].Transform.SetParent(null); // a root again, now the newest
        Assert.Equal(new[] { "r0", "r2", "r5", "late", "r3" }, scene.RootObjects.Select(g => g.Name));
        Assert.Same(made[3], scene.Find("r3"));
        Assert.Null(scene.Find("r4"));
    }

    [Fact]
    public void Components_that_leave_and_come_back_in_one_frame_are_called_once_per_frame()
    {
        using var world = new TestWorld();
        Ticker.Calls.Clear();
        var a = new GameObject("a").AddComponent<Ticker>();
        var b = new GameObject("b").AddComponent<Ticker>();
        world.Step();
        b.Enabled = false;
        b.Enabled = true;
        a.Enabled = false;
        world.Step();
        // The first step adds "a" and "b"; the second adds only "b", once, because a is off.
        Assert.Equal(new[] { "a", "b", "b" }, Ticker.Calls);
    }
}
