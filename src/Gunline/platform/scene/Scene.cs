namespace Gunline.Platform.Scene;

/// <summary>
/// One loaded scene: its top-level objects, in creation order. Objects made while the scene is
/// being built get their lifecycle calls only once the builder has finished, so every builder
/// sets fields first, as a designer would.
///
/// A root that leaves frees its slot at once (found through a stored index); the list closes its
/// gaps in one pass the next time it is read, so many objects leaving in a frame cost one walk.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();
    readonly Dictionary<GameObject, int> _slots = new(ReferenceEqualityComparer.Instance);
    int _gaps;

    internal Scene(Engine engine, int buildIndex, string name)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Name = name;
    }

    public Engine Engine { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => Roots;

    List<GameObject> Roots
    {
        get
        {
            if (_gaps > 0) CloseGaps();
            return _roots;
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (go.Scene != this) go.SetSceneRecursive(this);
        if (_slots.ContainsKey(go)) return;
        // Removals leave gaps that only a reader closes; a scene nobody lists would grow for ever.
        if (_gaps > 0 && _gaps * 2 >= _roots.Count) CloseGaps();
        _slots.Add(go, _roots.Count);
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_slots.Remove(go, out int slot)) return;
        _roots[slot] = null!;
        _gaps++;
    }

    void CloseGaps()
    {
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var go = _roots[i];
            if (go is null) continue;
            if (kept != i) { _roots[kept] = go; _slots[go] = kept; }
            kept++;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _gaps = 0;
    }

    /// <summary>Active, enabled components of type T in hierarchy order (roots in creation order, depth first).</summary>
    public void FindActive<T>(List<T> results) where T : class
    {
        foreach (var root in Roots) Collect(root, results);
    }

    static void Collect<T>(GameObject go, List<T> results) where T : class
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Live) results.Add(t);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) Collect(tr.GetChild(i).GameObject, results);
    }

    /// <summary>The first of <see cref="FindActive{T}"/>, without building the list.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var root in Roots)
        {
            var hit = First<T>(root);
            if (hit is not null) return hit;
        }
        return null;
    }

    static T? First<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy) return null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Live) return t;
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var hit = First<T>(tr.GetChild(i).GameObject);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first object with this name anywhere in the scene, active or not.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in Roots)
        {
            if (root.Name == name) return root;
            var hit = root.Transform.FindDeep(name);
            if (hit is not null) return hit.GameObject;
        }
        return null;
    }

    /// <summary>Makes the built scene live: Awake and OnEnable run down every hierarchy.</summary>
    internal void Activate()
    {
        IsLoaded = true;
        foreach (var root in Roots.ToArray()) root.RefreshActivation();
    }
}
