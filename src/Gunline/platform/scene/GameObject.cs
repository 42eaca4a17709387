namespace Gunline.Platform.Scene;

/// <summary>
/// A scene object: a name, a tag, a layer, a transform and components. An object belongs to a
/// loaded <see cref="Scene"/> (and then receives lifecycle calls) or is detached, as templates
/// and objects under construction are.
///
/// The scene model: <see cref="Transform"/> places the object under its parent;
/// <see cref="Component"/> is a piece of behaviour with the lifecycle of <see cref="Engine.Step"/>;
/// <see cref="SceneManager"/> builds scenes by build index and swaps them at the end of a frame;
/// <see cref="Templates"/> keeps detached trees under keys and copies them. Destruction
/// (<see cref="SceneGraph"/>) is deferred to the end of the frame or immediate; a destroyed
/// object stays a valid reference, so code asks <c>Alive()</c> rather than comparing with null.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> _components = new();
    string _name;
    bool _activeSelf = true;
    bool _activeInHierarchy = true;

    /// <summary>A new object at the top level of the current engine's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current.SceneManager.ActiveScene) { }

    internal GameObject(string name, Scene? scene)
    {
        _name = name;
        Transform = new Transform(this);
        if (scene is not null) scene.AddRoot(this);
    }

    /// <summary>A detached object: no scene, no lifecycle until it is placed in one.</summary>
    public static GameObject CreateDetached(string name) => new(name, null);

    public override string Name { get => _name; set => _name = value; }
    public string Tag { get; set; } = Untagged;
    int _layer;

    /// <summary>The object's layer; its registered colliders move to the physics world's list for the new one.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            foreach (var c in _components)
                if (c is Physics.Collider collider) collider.LayerChanged();
        }
    }
    public Transform Transform { get; }

    // Mirrored on the transform, which the per-frame checks of tweens and renderers already have in hand.
    private protected override void DestroyedChanged(bool destroyed) => Transform.ObjectDestroyed = destroyed;
    public Scene? Scene { get; internal set; }
    /// <summary>The engine that runs this object's scene; the thread's current engine for a detached object.</summary>
    public Engine Engine => Scene?.Engine ?? Engine.Current;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller, settings and all; lifecycle starts at once when the object is live.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.GameObject = this;
        component.Hooks = ComponentHooks.For(component.GetType());
        _components.Add(component);
        RefreshComponent(component);
        return component;
    }

    /// <summary>
    /// On a template: its destroyed copies may be made new again for later instantiations instead
    /// of built afresh. Set it only where no code keeps a copy past its death, since the reference
    /// then stands for the new life (<see cref="EngineObject.Life"/> tells them apart).
    /// </summary>
    public bool RecycleCopies { get; set; }

    /// <summary>The template this object was copied from, when it is the top of a copy that may be recycled.</summary>
    internal GameObject? RecycleTemplate;

    /// <summary>A copy made ahead of need that has never lived: taken, it starts its first life, not a new one.</summary>
    internal bool IsSpare;

    /// <summary>On a track object's root: what lets it sleep while far from the rig.</summary>
    internal Dormancy.Entry? SleepEntry;

    /// <summary>Starts a new life (or a spare's first) as a copy of <paramref name="source"/>, detached, keeping its first <paramref name="components"/> components.</summary>
    internal void Revive(GameObject source, int components, bool firstLife)
    {
        IsDestroyed = false;
        if (!firstLife) NewLife();
        Scene = null;
        RecycleTemplate = null;
        _name = source.Name;
        Tag = source.Tag;
        Layer = source.Layer;
        _activeSelf = source.ActiveSelf;
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (_components.Count > components) _components.RemoveRange(components, _components.Count - components);
    }

    internal void AttachClonedComponent(Component clone)
    {
        clone.GameObject = this;
        _components.Add(clone);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first, parents before children.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
    }

    internal void RemoveComponentForDestroy(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        if (Transform.Parent is null)
        {
            // Back at the top level of whatever scene it was in.
            Scene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
            if (parentScene != Scene) SetSceneRecursive(parentScene);
        }
        RefreshActivation();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes activeInHierarchy below this object and runs the lifecycle transitions it causes.</summary>
    internal void RefreshActivation()
    {
        if (IsDestroyed) return;
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        HierarchyWalk.Components(this, static c => c.GameObject.RefreshComponent(c));
        HierarchyWalk.Children(this, static t => t.GameObject.RefreshActivation());
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed || c.GameObject != this) return;
        var scene = Scene;
        bool inScene = scene is not null && scene.IsLoaded && _activeInHierarchy;
        if (inScene && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || !_activeInHierarchy) return;
        }
        bool live = inScene && c.Enabled;
        if (live == c.Live) return;
        var engine = Engine;
        // A sleeping track object wakes before anything of it changes.
        engine.Dormancy.Touched(this);
        c.Live = live;
        if (live)
        {
            engine.Lists.Register(c);
            c.EngineEnable();
            c.OnEnable();
        }
        else
        {
            engine.Lists.Unregister(c);
            if (!_activeInHierarchy || IsDestroyed) engine.Scheduler.StopCoroutines(c);
            c.EngineDisable();
            c.OnDisable();
        }
    }
}
