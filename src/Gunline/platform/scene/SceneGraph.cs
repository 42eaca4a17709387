using System.Buffers;

namespace Gunline.Platform.Scene;

/// <summary>Destruction of objects and components: deferred to the end of the frame, or immediate.</summary>
public static class SceneGraph
{
    /// <summary>Marks the object for destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        var engine = obj switch
        {
            GameObject go => go.Scene?.Engine,
            Component c => c.GameObject.Scene?.Engine,
            _ => null,
        } ?? Engine.Current;
        if (engine is null) { DestroyImmediate(obj); return; }
        engine.MarkForDestroy(obj);
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DisableTree(go);
                DestroyTree(go);
                var parent = go.Transform.Parent;
                if (parent is not null) parent.DetachChildForDestroy(go.Transform);
                else go.Scene?.RemoveRoot(go);
                break;
            case Component c:
                Disable(c);
                if (c.Awoken) c.OnDestroy();
                c.IsDestroyed = true;
                c.GameObject.RemoveComponentForDestroy(c);
                break;
        }
    }

    static void DisableTree(GameObject go)
    {
        ForEachComponent(go, Disable);
        ForEachChild(go, DisableTree);
    }

    // Callbacks may change the lists being walked; pooled snapshots keep destruction allocation-free.
    static void ForEachComponent(GameObject go, Action<Component> action)
    {
        var list = go.Components;
        int n = list.Count;
        if (n == 0) return;
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = list[i];
        try { for (int i = 0; i < n; i++) action(snapshot[i]); }
        finally { Array.Clear(snapshot, 0, n); ArrayPool<Component>.Shared.Return(snapshot); }
    }

    static void ForEachChild(GameObject go, Action<GameObject> action)
    {
        var t = go.Transform;
        int n = t.ChildCount;
        if (n == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = t.GetChild(i);
        try { for (int i = 0; i < n; i++) action(snapshot[i].GameObject); }
        finally { Array.Clear(snapshot, 0, n); ArrayPool<Transform>.Shared.Return(snapshot); }
    }

    static void Disable(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        var engine = c.GameObject.Scene?.Engine ?? Engine.Current;
        engine.Lists.Unregister(c);
        engine.Scheduler.StopCoroutines(c);
        c.EngineDisable();
        c.OnDisable();
    }

    static void DestroyTree(GameObject go)
    {
        ForEachComponent(go, DestroyComponent);
        ForEachChild(go, DestroyTree);
        go.IsDestroyed = true;
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) c.OnDestroy();
        c.IsDestroyed = true;
    }
}
