/*
 * Destroy only queues an object with its engine, while DestroyImmediate tears it down within the
 * call. For a GameObject, one pass down the tree disables components and a second runs OnDestroy
 * and sets the destroyed flags, so OnDisable comes before OnDestroy across the tree. The root then
 * leaves its parent or scene.
 */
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
            GameObject go => go.Engine,
            Component c => c.Engine,
            _ => Engine.Current,
        };
        engine.MarkForDestroy(obj);
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                var scene = go.Scene;
                // Read before teardown, while the hooks have not yet run. SceneManager clears
                // IsLoaded before it destroys roots, so an unloading scene keeps no copies.
                bool keep = go.RecycleTemplate is not null && go.ActiveSelf && scene is { IsLoaded: true };
                DisableTree(go);
                DestroyTree(go);
                var parent = go.Transform.Parent;
                if (parent is not null) parent.DetachChildForDestroy(go.Transform);
                else scene?.RemoveRoot(go);
                // Filed last, once the tree is marked destroyed and detached.
                if (keep) scene!.Engine.Recycled.File(go);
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
        HierarchyWalk.Components(go, Disable);
        HierarchyWalk.Children(go, static t => DisableTree(t.GameObject));
    }

    static void Disable(Component c)
    {
        if (!c.Live) return;
        // Cleared before the hooks, so a nested Disable of this component returns at the check
        // above.
        c.Live = false;
        var engine = c.Engine;
        engine.Lists.Unregister(c);
        engine.Scheduler.StopCoroutines(c);
        c.EngineDisable();
        c.OnDisable();
    }

    static void DestroyTree(GameObject go)
    {
        HierarchyWalk.Components(go, DestroyComponent);
        HierarchyWalk.Children(go, static t => DestroyTree(t.GameObject));
        go.IsDestroyed = true;
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never awoke gets no OnDestroy, yet is still marked destroyed.
        if (c.Awoken) c.OnDestroy();
        c.IsDestroyed = true;
    }
}
