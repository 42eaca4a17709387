using System.Collections;
using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Time;

namespace Gunline.Platform.Scene;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls, per component:
/// Awake once when its object is first active in a loaded scene; OnEnable each time it becomes
/// enabled and active; Start once before its first FixedUpdate or Update; then FixedUpdate,
/// Update and LateUpdate in the frame order of <see cref="Engine.Step"/>; OnDisable when it stops
/// being enabled and active; OnDestroy when it or its object is destroyed. Fields are set by the
/// scene or template builder before Awake runs, as a designer would set them.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;

    internal bool Awoken, Started, Live, Queued;
    /// <summary>Out of the per-frame calls: its track object sleeps far from the rig (<see cref="Dormancy"/>).</summary>
    internal bool Dormant;
    internal ComponentHooks Hooks = null!;
    /// <summary>
    /// The engine's call lists (fixed, update, late) that call this component, and those that hold
    /// it already: a look-up on the component, not in a set. Kept when recycled, since a list may
    /// still hold a destroyed copy until its next walk.
    /// </summary>
    [KeepWhenRecycled] internal ComponentLists.Slots CallSlots;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The engine that runs this component's scene; the thread's current engine for detached objects.</summary>
    public Engine Engine => GameObject.Engine;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// True while FixedUpdate, Update and LateUpdate would change nothing until something touches
    /// the object (a contact, a new tween, a component enabled): only then may a track object far
    /// from the rig sleep (<see cref="Dormancy"/>). A component with none of the three is not asked.
    /// </summary>
    protected internal virtual bool Resting => false;
    /// <summary>Called once when a trigger contact between this object's collider and <paramref name="other"/> begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Engine-side enable work (registration with physics, rendering, ...) that must not depend on overrides calling base.</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    /// <summary>Deep-copies internal state after a member-wise clone; references are remapped through <paramref name="map"/>.</summary>
    internal virtual void OnCloned(CloneMap map) { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        Awoken = Started = Live = Queued = Dormant = false;
        CallSlots = default;
        IsDestroyed = false;
        GameObject = null!;
        Owned = null;
    }

    /// <summary>The collections this copy's fields were given by the engine, by field; see <see cref="Templates"/>.</summary>
    [KeepWhenRecycled] internal object?[]? Owned;

    /// <summary>Starts a new life as a copy of <paramref name="template"/> on <paramref name="owner"/>: its fields, lifecycle and identity.</summary>
    internal void Recycle(Component template, GameObject owner, bool firstLife)
    {
        RecyclePlan.For(GetType()).CopyFields(template, this);
        Awoken = Started = Live = Queued = Dormant = false;
        IsDestroyed = false;
        GameObject = owner;
        if (!firstLife) NewLife();
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // Repeating calls and waiting routines belong to the component and end with it.
    public void InvokeRepeating(Action call, float firstDelay, float period) => Engine.Scheduler.InvokeRepeating(this, call, firstDelay, period);
    /// <summary>Repeats the parameterless method of this component named <paramref name="methodName"/>.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float period) => InvokeRepeating(Scheduler.Bind(this, methodName), firstDelay, period);
    public void Invoke(Action call, float delay) => Engine.Scheduler.Invoke(this, call, delay);
    public void CancelInvoke() => Engine.Scheduler.CancelInvokes(this);
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine routine) => Engine.Scheduler.StopCoroutine(routine);
    public void StopAllCoroutines() => Engine.Scheduler.StopCoroutines(this);

    public static void Destroy(EngineObject obj) => SceneGraph.Destroy(obj);
    public static void DestroyImmediate(EngineObject obj) => SceneGraph.DestroyImmediate(obj);

    public static GameObject Instantiate(GameObject template) => Templates.Instantiate(template);
    public static GameObject Instantiate(GameObject template, Transform parent) => Templates.Instantiate(template, parent);
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);
}
