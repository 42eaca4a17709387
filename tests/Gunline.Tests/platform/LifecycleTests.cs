/*
 * Checks the life of components and the services that run with it: callback order, destruction,
 * copying of templates, timed calls and coroutines, scene changes, scene search, seeded random
 * numbers and SDK notifications. Tests build a small scene, step the host by frames or seconds,
 * and compare a log of calls or counters with the exact sequence expected. The expected frame
 * numbers depend on frames of 1/60 s and a fixed step of 0.02 s, so a change to either timing
 * changes the lists.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Writes each callback it receives into a list owned by the test. Several probes may share one
    /// list, and the Id prefix then tells them apart.
    /// </summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// Null until the test sets it, which has to happen before Awake runs and adds its first
        /// entry. This is why even tests that ignore the log hand over a list.
        /// </summary>
        public List<string> Calls = null!;
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    static (Engine, HeadlessHost) NewEngine(Action<Scene> build)
    {
        var world = new TestWorld(build);
        return (world.Engine, world.Host);
    }

    [Fact]
    public void Frame_runs_callbacks_in_engine_order_and_fields_are_set_before_awake()
    {
        var calls = new List<string>();
        var (engine, host) = NewEngine(scene =>
        {
            var go = new GameObject("a");
            var p = go.AddComponent<Probe>();
            p.Calls = calls; // set after AddComponent, as a designer field: Awake must still see it
            p.Id = "a";
        });
        // Awake and OnEnable have already run when the world is built, before any frame. Start
        // waits for the first step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, calls);
        calls.Clear();
        host.Step(); // 1/60 s: no fixed step fits yet
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, calls);
        calls.Clear();
        host.Step(); // 2/60 s > 0.02 s: one fixed step
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_waits_for_frame_end()
    {
        var calls = new List<string>();
        GameObject parent = null!, child = null!;
        var (engine, host) = NewEngine(scene =>
        {
            parent = new GameObject("p");
            child = new GameObject("c");
            child.Transform.SetParent(parent.Transform);
            var p = child.AddComponent<Probe>(); p.Calls = calls; p.Id = "c";
        });
        // Uses up the first frame, so Start is out of the way and the next step has enough time
        // gathered for a fixed step.
        host.Step();
        calls.Clear();
        parent.SetActive(false);
        // Deactivation calls OnDisable at once, without waiting for a frame.
        Assert.Equal(new[] { "c.OnDisable" }, calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched; only its state in the hierarchy follows the parent.
        // That is what lets it come back when the parent is switched on again.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", calls[^1]);
        calls.Clear();

        // Destroy only marks the object. The child still gets the whole of the next frame, and
        // OnDisable and OnDestroy come after its LateUpdate.
        Component.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, calls);
        Assert.Empty(engine.SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Instantiate_copies_tree_names_clone_and_redirects_inner_references()
    {
        var (engine, host) = NewEngine(_ => { });
        // A detached object belongs to no scene, so its components get no callbacks; the Awakes
        // count of 0 at the end relies on this.
        var template = GameObject.CreateDetached("PRE_Thing");
        var inner = GameObject.CreateDetached("Inner");
        inner.Transform.SetParent(template.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<RefHolder>();
        holder.Target = inner.Transform;
        holder.Items = new List<GameObject> { inner };
        engine.Templates.Register("PRE_Thing", template);

        var copy = Component.Instantiate(engine.Templates.Load("PRE_Thing")!, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("PRE_Thing(Clone)", copy.Name);
        var copyHolder = copy.GetComponent<RefHolder>()!;
        Assert.NotSame(inner.Transform, copyHolder.Target);
        // A reference to something inside the template must point to the matching object inside
        // the copy. Otherwise a copy would move or change the template's child.
        Assert.Same(copy.Transform.GetChild(0), copyHolder.Target);
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyHolder.Items[0]);
        Assert.NotSame(holder.Seen, copyHolder.Seen);
        // Collections are copied, but the comparer inside the set is passed on as the same object,
        // so the copy compares strings by the same rule.
        Assert.Same(holder.Seen.Comparer, copyHolder.Seen.Comparer);
        // The copy's root is at (5, 0, 0) and the child keeps its local offset of (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyHolder.Target!.Position);
        Assert.Equal(1, copyHolder.Awakes);
        Assert.Equal(0, holder.Awakes); // templates never run
    }

    /// <summary>
    /// Holds one field of each reference kind that copying has to handle: a transform, a list of
    /// objects and a set with its own comparer. Elsewhere it serves as a plain component to hang a
    /// timer on.
    /// </summary>
    sealed class RefHolder : Component
    {
        public Transform? Target;
        public List<GameObject> Items = new();
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase);
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Repeating_call_runs_after_first_delay_then_every_period_and_stops_with_owner()
    {
        var (engine, host) = NewEngine(_ => { });
        var go = new GameObject("timer");
        var c = go.AddComponent<RefHolder>();
        int calls = 0;
        // Due at 0.1, 0.3 and 0.5 s, which gives counts of 0 after 0.08 s, 1 after 0.1 s and 3
        // after 0.5 s.
        c.InvokeRepeating(() => calls++, 0.1f, 0.2f);
        host.RunSeconds(0.08f);
        Assert.Equal(0, calls);
        host.RunSeconds(0.02f);
        Assert.Equal(1, calls);
        host.RunSeconds(0.4f);
        Assert.Equal(3, calls);
        Component.Destroy(go);
        // Long enough for about five more calls if the timer had outlived its owner.
        host.RunSeconds(1f);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Scene_load_disables_old_components_before_building_new_scene()
    {
        var calls = new List<string>();
        using var world = new TestWorld(_ => { var p = new GameObject("a").AddComponent<Probe>(); p.Calls = calls; p.Id = "a"; }, sceneName: "a");
        var (engine, host) = (world.Engine, world.Host);
        engine.SceneManager.Register(1, "b", _ => { calls.Add("build b"); var p = new GameObject("b").AddComponent<Probe>(); p.Calls = calls; p.Id = "b"; });
        host.Step();
        calls.Clear();
        // The load only takes effect at the end of the next step. The old scene first finishes its
        // frame, is then disabled and destroyed, and only after that is the new one built. The new
        // probe's Start is left for the following frame.
        engine.SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "build b", "b.Awake", "b.OnEnable" }, calls);
    }

    sealed class Stepper : Component
    {
        public Action<Stepper>? OnUpdate;
        public int Frame => (int)Engine.Time.FrameCount;
        /// <summary>
        /// Clears the field before the call, so the action runs once and may set a new one for the
        /// next frame without having it wiped.
        /// </summary>
        protected internal override void Update() { var a = OnUpdate; OnUpdate = null; a?.Invoke(this); }
    }

    [Fact]
    public void Calls_and_routines_started_mid_frame_count_their_time_from_that_frame()
    {
        var (engine, host) = NewEngine(_ => { });
        var s = new GameObject("s").AddComponent<Stepper>();
        var log = new List<string>();
        System.Collections.IEnumerator Routine()
        {
            log.Add($"step0 {s.Frame}");
            yield return null;
            log.Add($"step1 {s.Frame}");
            yield return new Gunline.Platform.Time.WaitForSeconds(0.1f);
            log.Add($"step2 {s.Frame}");
        }
        s.OnUpdate = c =>
        {
            // Three frames of 1/60 s, counted from frame 1 in which the call is made.
            c.Invoke(() => log.Add($"invoke {c.Frame}"), 0.05f);
            c.StartCoroutine(Routine());
        };
        host.Step(12);
        // Started in frame 1: a yielded null waits for frame 2, 0.1 s runs to frame 8, 0.05 s to frame 4.
        Assert.Equal(new[] { "step0 1", "step1 2", "invoke 4", "step2 8" }, log);
        // A routine that has run to its end is no longer counted as running.
        Assert.Equal(0, engine.Scheduler.RunningRoutines);
    }

    [Fact]
    public void Routines_stop_with_their_object_deactivated_repeating_calls_only_when_it_is_destroyed_and_a_routine_can_wait_for_another()
    {
        var (engine, host) = NewEngine(_ => { });
        var go = new GameObject("r");
        var s = go.AddComponent<Stepper>();
        int ticks = 0, repeats = 0;
        bool innerDone = false, outerDone = false;
        System.Collections.IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        System.Collections.IEnumerator Inner() { yield return new Gunline.Platform.Time.WaitForSeconds(0.05f); innerDone = true; }
        // Copies innerDone at the moment it resumes, so outerDone is true only if the inner
        // routine had finished before the outer one went on.
        System.Collections.IEnumerator Outer() { yield return s.StartCoroutine(Inner()); outerDone = innerDone; }
        s.StartCoroutine(Ticker());
        s.StartCoroutine(Outer());
        s.InvokeRepeating(() => repeats++, 0f, 1f / 60f);
        host.Step(5);
        Assert.True(outerDone);
        // Starting a routine runs it up to its first yield at once, which gives one tick, and the
        // five frames add one each.
        Assert.Equal(6, ticks);
        go.SetActive(false);
        host.Step(3);
        Assert.Equal(6, ticks);
        // Scheduled at time 0 with no delay: the first frame owes the calls due at 0 and at 1/60.
        Assert.Equal(9, repeats);
        Component.Destroy(go);
        host.Step(3);
        Assert.Equal(10, repeats); // the frame that destroys still ran its calls
        // The repeating call is dropped with its owner, so nothing is left waiting in the
        // scheduler.
        Assert.Equal(0, engine.Scheduler.PendingCalls);
    }

    [Fact]
    public void Destroy_immediate_runs_disable_and_destroy_at_once_and_a_destroyed_component_leaves_its_object()
    {
        var calls = new List<string>();
        GameObject parent = null!, child = null!;
        Probe onParent = null!;
        var (engine, host) = NewEngine(_ =>
        {
            parent = new GameObject("p");
            child = new GameObject("c");
            child.Transform.SetParent(parent.Transform);
            var p = child.AddComponent<Probe>(); p.Calls = calls; p.Id = "c";
            onParent = parent.AddComponent<Probe>(); onParent.Calls = calls; onParent.Id = "p";
        });
        calls.Clear();
        // Destroys the component only. It stays alive until the frame ends, and its object lives
        // on without it.
        Component.Destroy(onParent);
        Assert.True(onParent.Alive());
        host.Step();
        Assert.False(onParent.Alive());
        Assert.True(parent.Alive());
        Assert.Null(parent.GetComponent<Probe>());
        // Each phase finishes for both objects before the next begins. The parent's probe comes
        // first although it was added after the child's.
        Assert.Equal(new[] { "p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "p.OnDestroy" }, calls);

        calls.Clear();
        var childTransform = child.Transform;
        Assert.True(childTransform.Alive());
        Component.DestroyImmediate(child);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, calls);
        Assert.False(child.Alive());
        Assert.False(childTransform.Alive());
        // Alive can be called on a null reference and answers false, so callers need no null check
        // of their own.
        Assert.False(((Transform?)null).Alive());
        Assert.Equal(0, parent.Transform.ChildCount);
        // One more frame shows that the callbacks are not repeated for an object already
        // destroyed.
        host.Step();
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, calls);
    }

    [Fact]
    public void Scene_search_walks_roots_in_creation_order_depth_first_and_skips_inactive_or_disabled()
    {
        var (engine, _) = NewEngine(_ =>
        {
            var a = new GameObject("a"); a.AddComponent<Probe>().Calls = new();
            var a1 = new GameObject("a1"); a1.Transform.SetParent(a.Transform); a1.AddComponent<Probe>().Calls = new();
            // Switched off as an object, whereas the probe on b is disabled as a component. The
            // search has to skip both.
            var off = new GameObject("off"); off.Transform.SetParent(a.Transform); off.AddComponent<Probe>().Calls = new(); off.SetActive(false);
            var b = new GameObject("b"); var pb = b.AddComponent<Probe>(); pb.Calls = new(); pb.Enabled = false;
            var c = new GameObject("c"); c.AddComponent<Probe>().Calls = new();
        });
        var found = new List<Probe>();
        engine.SceneManager.ActiveScene.FindActive(found);
        Assert.Equal(new[] { "a", "a1", "c" }, found.Select(p => p.Name));
        Assert.Equal("a", engine.SceneManager.ActiveScene.FindFirstActive<Probe>()!.Name);
        Assert.Null(engine.SceneManager.ActiveScene.FindFirstActive<RefHolder>());
        // Looking up by name, unlike the search by type, also finds an inactive object.
        Assert.NotNull(engine.SceneManager.ActiveScene.Find("off"));
    }

    [Fact]
    public void Seeded_random_repeats_and_integer_ranges_are_half_open()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Both generators must make the same calls in the same order, integer then float, or
            // their sequences would drift apart.
            int x = a.Range(1, 4);
            Assert.Equal(x, b.Range(1, 4));
            seen.Add(x);
            float f = a.Range(0.5f, 1.5f);
            Assert.Equal(f, b.Range(0.5f, 1.5f));
            Assert.InRange(f, 0.5f, 1.5f);
        }
        // 4 never appears because the upper bound is excluded for integers.
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        // An empty range gives back its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Sdk_reports_ready_once_a_frame_after_initialisation_and_logs_level_notifications()
    {
        var (engine, host) = NewEngine(_ => { });
        var sdk = engine.Sdk;
        int ready = 0, late = 0;
        sdk.RegisterReadyCallback(() => ready++);
        host.Step();
        Assert.Equal(0, ready); // nothing before initialisation
        sdk.Initialise();
        // The second call must not produce a second notice; the count is still 1 after the next
        // frame.
        sdk.Initialise();
        Assert.Equal(0, ready);
        host.Step();
        Assert.Equal(1, ready);
        // Registering after the SDK is ready still brings one call, and the three steps show that
        // neither callback repeats.
        sdk.RegisterReadyCallback(() => late++);
        host.Step(3);
        Assert.Equal((1, 1), (ready, late));

        sdk.LevelStarted(4);
        sdk.LevelCompleted(4);
        Assert.Equal(new[] { "level started 4", "level completed 4" }, sdk.Notifications);
        Assert.Equal(new[] { "sdk: level started 4", "sdk: level completed 4" }, engine.Log.Lines);
    }
}
