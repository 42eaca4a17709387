/*
 * Checks that Singleton<T>.Instance answers for the engine current on the calling thread. Game
 * makes an engine current and loads a scene that adds a Probe, and the tests compare that Probe
 * with what Instance returns. They do so with engines taking turns on one thread, with one engine
 * on each of two threads, and with no engine at all.
 */
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Core;

/// <summary>A manager is found per engine: two games side by side never see each other's.</summary>
public sealed class SingletonTests
{
    sealed class Probe : Singleton<Probe> { }

    /// <summary>
    /// The engine is made current before the scene loads because new GameObject is not told which
    /// engine it belongs to. LoadSceneNow runs the registered callback before it returns, so probe
    /// is set by then; a later reload builds a new Probe, but the returned tuple keeps the first.
    /// </summary>
    static (Engine Engine, Probe Probe) Game()
    {
        var engine = new Engine().MakeCurrent();
        Probe probe = null!;
        engine.SceneManager.Register(0, "singleton", _ => probe = new GameObject("Probe").AddComponent<Probe>());
        engine.SceneManager.LoadSceneNow(0);
        return (engine, probe);
    }

    [Fact]
    public void Engines_taking_turns_on_one_thread_each_find_their_own_manager()
    {
        var one = Game();
        var two = Game();
        for (int turn = 0; turn < 3; turn++)
        {
            one.Engine.MakeCurrent();
            Assert.Same(one.Probe, Probe.Instance);
            two.Engine.MakeCurrent();
            Assert.Same(two.Probe, Probe.Instance);
        }
        // A new scene's manager replaces the one destroyed with the old scene.
        var before = two.Probe;
        two.Engine.SceneManager.LoadSceneNow(0);
        Assert.NotSame(before, Probe.Instance);
        Assert.Same(two.Engine, Probe.Instance!.GameObject.Scene!.Engine);
    }

    [Fact]
    public void Engines_on_two_threads_at_once_each_find_their_own_manager()
    {
        // Holds each thread until both have built their engines, so the 20,000 reads overlap.
        using var start = new Barrier(2);
        int wrong = 0;
        // Mismatches are counted and asserted after the joins, because an exception on a plain
        // thread would end the test process instead of failing the test.
        void Play()
        {
            var (_, mine) = Game();
            start.SignalAndWait();
            for (int i = 0; i < 20_000; i++)
                if (!ReferenceEquals(Probe.Instance, mine)) Interlocked.Increment(ref wrong);
        }
        var threads = new[] { new Thread(Play), new Thread(Play) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Without_an_engine_there_is_no_manager()
    {
        // Starts as something other than null, so the final check also proves that the thread did
        // its read.
        object? seen = "not read";
        // A new thread has no current engine, whereas the test's own thread may still have one
        // from an earlier test.
        var thread = new Thread(() => seen = Probe.Instance);
        thread.Start();
        thread.Join();
        Assert.Null(seen);
    }
}
