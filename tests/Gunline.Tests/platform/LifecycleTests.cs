using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform;

public class LifecycleTests
{
    sealed class Probe : Component
    {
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
        var engine = new Engine().MakeCurrent();
        engine.SceneManager.Register(0, "test", build);
        engine.SceneManager.LoadSceneNow(0);
        return (engine, new HeadlessHost(engine));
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
        host.Step();
        calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", calls[^1]);
        calls.Clear();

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
        Assert.Same(copy.Transform.GetChild(0), copyHolder.Target);
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyHolder.Items[0]);
        Assert.Equal(new Vector3(5, 1, 0), copyHolder.Target!.Position);
        Assert.Equal(1, copyHolder.Awakes);
        Assert.Equal(0, holder.Awakes); // templates never run
    }

    sealed class RefHolder : Component
    {
        public Transform? Target;
        public List<GameObject> Items = new();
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
        c.InvokeRepeating(() => calls++, 0.1f, 0.2f);
        host.RunSeconds(0.08f);
        Assert.Equal(0, calls);
        host.RunSeconds(0.02f);
        Assert.Equal(1, calls);
        host.RunSeconds(0.4f);
        Assert.Equal(3, calls);
        Component.Destroy(go);
        host.RunSeconds(1f);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Scene_load_disables_old_components_before_building_new_scene()
    {
        var calls = new List<string>();
        var engine = new Engine().MakeCurrent();
        engine.SceneManager.Register(0, "a", _ => { var p = new GameObject("a").AddComponent<Probe>(); p.Calls = calls; p.Id = "a"; });
        engine.SceneManager.Register(1, "b", _ => { calls.Add("build b"); var p = new GameObject("b").AddComponent<Probe>(); p.Calls = calls; p.Id = "b"; });
        engine.SceneManager.LoadSceneNow(0);
        var host = new HeadlessHost(engine);
        host.Step();
        calls.Clear();
        engine.SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "build b", "b.Awake", "b.OnEnable" }, calls);
    }
}
