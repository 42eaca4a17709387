using System.Buffers;

namespace Gunline.Platform.Scene;

/// <summary>
/// Visits an object's components or children over a pooled snapshot: the callbacks may add or
/// remove either while they run, and activating or destroying pooled objects allocates nothing.
/// </summary>
internal static class HierarchyWalk
{
    public static void Components(GameObject go, Action<Component> action) => Each(go.Components, action);

    public static void Children(GameObject go, Action<Transform> action) => Each(go.Transform.Children, action);

    static void Each<T>(IReadOnlyList<T> list, Action<T> action)
    {
        int n = list.Count;
        if (n == 0) return;
        if (n == 1) { action(list[0]); return; }
        var snapshot = ArrayPool<T>.Shared.Rent(n);
        for (int i = 0; i < n; i++) snapshot[i] = list[i];
        try { for (int i = 0; i < n; i++) action(snapshot[i]); }
        finally { Array.Clear(snapshot, 0, n); ArrayPool<T>.Shared.Return(snapshot); }
    }
}
