using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Gunline.Platform.Scene;

/// <summary>
/// Template store and instantiation. Templates are detached object trees built in code and kept
/// under string keys ("PRE_GunsPack", ...). Instantiate copies a tree, its components and their
/// fields; references that point inside the copied tree are redirected to the copies, lists and
/// arrays are copied, and everything else is shared, as designer data is.
/// </summary>
public sealed class Templates
{
    public const string CloneSuffix = "(Clone)";

    readonly Dictionary<string, GameObject> _byKey = new();

    public void Register(string key, GameObject template)
    {
        if (template.Scene is not null) throw new InvalidOperationException($"Template '{key}' must be a detached object.");
        _byKey[key] = template;
    }

    /// <summary>The template stored under <paramref name="key"/>, or null when there is none.</summary>
    public GameObject? Load(string key) => _byKey.TryGetValue(key, out var t) ? t : null;

    public IEnumerable<string> Keys => _byKey.Keys;

    public static GameObject Instantiate(GameObject template)
    {
        var copy = Clone(template);
        Place(copy, template.Transform.LocalPosition, template.Transform.LocalRotation, null);
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Transform parent)
    {
        var copy = Clone(template);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        Attach(copy, parent);
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Clone(template);
        Place(copy, position, rotation, parent);
        return copy;
    }

    static void Place(GameObject copy, Vector3 position, Quaternion rotation, Transform? parent)
    {
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: true);
        Attach(copy, parent);
    }

    // The copy is built detached so that no lifecycle call sees half-copied fields.
    static void Attach(GameObject copy, Transform? parent)
    {
        if (parent is null)
        {
            var scene = Engine.CurrentOrNull?.SceneManager.ActiveScene
                ?? throw new InvalidOperationException("Instantiate needs a running engine.");
            scene.AddRoot(copy);
            copy.RefreshActivation();
        }
        else if (parent.GameObject.Scene is null)
        {
            copy.RefreshActivation();
        }
    }

    static GameObject Clone(GameObject template)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{template.Name}'.");
        var map = new CloneMap();
        var copy = CloneTree(template, null, map);
        copy.Name = template.Name + CloneSuffix;
        foreach (var clone in map.Clones)
        {
            RemapFields(clone, map);
            clone.OnCloned(map);
        }
        return copy;
    }

    static GameObject CloneTree(GameObject source, Transform? parent, CloneMap map)
    {
        var go = GameObject.CreateDetached(source.Name);
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        if (!source.ActiveSelf) go.SetActive(false);
        var st = source.Transform;
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotation = st.LocalRotation;
        go.Transform.LocalScale = st.LocalScale;
        map.Objects[source] = go;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            clone.ResetForClone();
            map.Clones.Add(clone);
            map.ComponentMap[c] = clone;
            go.AttachClonedComponent(clone);
        }
        foreach (var child in st.Children) CloneTree(child.GameObject, go.Transform, map);
        return go;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    });

    static void RemapFields(Component clone, CloneMap map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            if (value is null) continue;
            object? mapped = value switch
            {
                Delegate => null,
                GameObject or Transform or Component => map.Map(value),
                Array arr => CopyArray(arr, map),
                IList list when value.GetType().IsGenericType => CopyList(list, map),
                // A copy must never share a mutable set or table with its template.
                _ when IsCopyableCollection(value.GetType()) => Activator.CreateInstance(value.GetType(), value, value.GetType().GetProperty("Comparer")!.GetValue(value)),
                _ => value,
            };
            if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
        }
    }

    static bool IsCopyableCollection(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(Dictionary<,>) || t.GetGenericTypeDefinition() == typeof(HashSet<>));

    static Array CopyArray(Array arr, CloneMap map)
    {
        var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
        for (int i = 0; i < arr.Length; i++) copy.SetValue(map.Map(arr.GetValue(i)), i);
        return copy;
    }

    static IList CopyList(IList list, CloneMap map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list) copy.Add(map.Map(item));
        return copy;
    }
}

/// <summary>From originals to their copies during one instantiation.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<GameObject, GameObject> Objects = new();
    internal readonly Dictionary<Component, Component> ComponentMap = new();
    internal readonly List<Component> Clones = new();

    /// <summary>The copy of an object, transform or component inside the copied tree; anything else unchanged.</summary>
    public object? Map(object? value) => value switch
    {
        GameObject go => Objects.TryGetValue(go, out var c) ? c : go,
        Transform t => Objects.TryGetValue(t.GameObject, out var c) ? c.Transform : t,
        Component comp => ComponentMap.TryGetValue(comp, out var c) ? c : comp,
        _ => value,
    };

    [return: NotNullIfNotNull(nameof(value))]
    public T? MapRef<T>(T? value) where T : class => (T?)Map(value);
}
