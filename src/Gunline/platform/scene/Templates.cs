using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gunline.Platform.Scene;

/// <summary>
/// Template store and instantiation. Templates are detached object trees built in code and kept
/// under string keys ("PRE_GunsPack", ...). Instantiate copies a tree, its components and their
/// fields; references that point inside the copied tree are redirected to the copies, lists,
/// arrays, sets and tables are copied, and everything else is shared, as designer data is.
/// Delegates follow one rule wherever they sit: one bound to an object of the copied tree is
/// rebound to its copy, any other is dropped, so a copy never acts on its template's objects.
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

    /// <summary>
    /// Makes copies of <paramref name="template"/> until the running engine holds
    /// <paramref name="count"/> idle ones for it, so that play does not make them: a level built
    /// with enough of them makes no new copy when the number in play reaches a new high. A spare is
    /// made new from the template as it is when it is taken, and is then what a fresh copy would be,
    /// its first life included; only a template marked <see cref="GameObject.RecycleCopies"/> gets
    /// its destroyed copies back as well. Spares last as long as the scene.
    /// </summary>
    public static void Reserve(GameObject template, int count)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot reserve copies of destroyed object '{template.Name}'.");
        var bin = Engine.Current.Recycled;
        for (int n = bin.ReadyCount(template); n < count; n++) bin.AddSpare(template, Clone(template, reuse: false), count);
    }

    static GameObject Clone(GameObject template, bool reuse = true)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{template.Name}'.");
        // The map lives only through this call, so one is kept for the next; a hook that
        // instantiates meanwhile gets a map of its own.
        var map = _spareMap ?? new CloneMap();
        _spareMap = null;
        try
        {
            var old = reuse ? Engine.CurrentOrNull?.Recycled.Take(template) : null;
            map.Recycling = old is not null;
            if (old is not null)
            {
                map.FirstLife = old.IsSpare;
                old.IsSpare = false;
            }
            var copy = old is null ? CloneTree(template, null, map) : RefillTree(template, old, map);
            copy.Name = CloneName(template);
            copy.RecycleTemplate = template.RecycleCopies ? template : null;
            for (int i = 0; i < map.Clones.Count; i++)
            {
                var clone = map.Clones[i];
                if (map.Recycling) RefillFields(clone, map.Sources[i], map);
                RemapFields(clone, map);
                if (!map.Recycling) NoteOwned(clone);
                clone.OnCloned(map);
            }
            return copy;
        }
        finally
        {
            map.Clear();
            _spareMap = map;
        }
    }

    [ThreadStatic] static CloneMap? _spareMap;
    static readonly ConditionalWeakTable<GameObject, string[]> CloneNames = new();

    /// <summary>The template's name and the seven characters "(Clone)", made once per name rather than per copy.</summary>
    static string CloneName(GameObject template)
    {
        if (CloneNames.TryGetValue(template, out var kept) && string.Equals(kept[0], template.Name, StringComparison.Ordinal)) return kept[1];
        var name = template.Name + CloneSuffix;
        CloneNames.AddOrUpdate(template, new[] { template.Name, name });
        return name;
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
        map.AddCopy(go);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            clone.ResetForClone();
            map.Clones.Add(clone);
            map.Sources.Add(c);
            map.ComponentMap[c] = clone;
            go.AttachClonedComponent(clone);
        }
        foreach (var child in st.Children) CloneTree(child.GameObject, go.Transform, map);
        return go;
    }

    // A destroyed copy made new: the template's state copied onto the objects it already has,
    // with the lists and delegates of its last life refilled rather than made again.
    static GameObject RefillTree(GameObject source, GameObject go, CloneMap map)
    {
        var components = source.Components;
        var live = 0;
        for (int i = 0; i < components.Count; i++) if (!components[i].IsDestroyed) live++;
        go.Revive(source, live, map.FirstLife);
        var st = source.Transform;
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotation = st.LocalRotation;
        go.Transform.LocalScale = st.LocalScale;
        map.Objects[source] = go;
        map.AddCopy(go);
        int j = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var clone = go.Components[j++];
            clone.Recycle(c, go, map.FirstLife);
            map.Clones.Add(clone);
            map.Sources.Add(c);
            map.ComponentMap[c] = clone;
        }
        for (int i = 0; i < st.ChildCount; i++) RefillTree(st.GetChild(i).GameObject, go.Transform.GetChild(i).GameObject, map);
        return go;
    }

    // A collection the engine gave the copy is refilled in place only while the field still holds
    // it: the field may since point at a list some other object owns. One it has let go of is taken
    // back only when it still holds what the template's does, so nothing anyone sees changes.
    static void RefillFields(Component clone, Component template, CloneMap map)
    {
        var plan = RecyclePlan.For(clone.GetType());
        var owned = clone.Owned;
        for (int k = 0; k < plan.Refilled.Length; k++)
        {
            var f = plan.Refilled[k];
            var current = f.GetValue(clone);
            var theirs = f.GetValue(template);
            var mine = owned?[k];
            object? value;
            if (theirs is null) value = null;
            else if (theirs is Delegate d) value = current is Delegate m && map.IsRebinding(d, m) ? m : map.Map(d);
            else if (mine is not null && ReferenceEquals(mine, current) && Refill(plan, k, mine, theirs, map)) value = mine;
            else if (mine is Array kept && theirs is Array source && RecyclePlan.SameItems(kept, source, map)) value = kept;
            else
            {
                value = theirs switch
                {
                    Array arr => CopyArray(arr, map),
                    IList list when theirs.GetType().IsGenericType => CopyList(list, map),
                    IDictionary table when IsGeneric(theirs, typeof(Dictionary<,>)) => CopyTable(table, map),
                    _ => theirs,
                };
                if (owned is not null) owned[k] = value;
            }
            if (!ReferenceEquals(value, current)) f.SetValue(clone, value);
        }
    }

    static bool Refill(RecyclePlan plan, int k, object mine, object theirs, CloneMap map)
    {
        if (mine is Array a) return theirs is Array b && RecyclePlan.RefillArray(a, b, map);
        return mine.GetType() == theirs.GetType() && plan.Refill[k] is { } refill && refill(mine, theirs, map);
    }

    // Remembers which collections a fresh copy owns, for the day it is recycled.
    static void NoteOwned(Component clone)
    {
        var plan = RecyclePlan.For(clone.GetType());
        if (plan.Refilled.Length == 0) return;
        var owned = new object?[plan.Refilled.Length];
        for (int k = 0; k < owned.Length; k++)
        {
            var value = plan.Refilled[k].GetValue(clone);
            owned[k] = value is Delegate ? null : value;
        }
        clone.Owned = owned;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // Fields the shallow copy may have left pointing into the template. Plain values (numbers,
    // vectors, flags) are copied as they are by the shallow copy already; reading them here would
    // only box each one, so every instantiation would allocate for nothing.
    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (HoldsReferences(f.FieldType) && (!f.IsInitOnly || !f.FieldType.IsValueType)) fields.Add(f);
        return fields.ToArray();
    });

    static bool HoldsReferences(Type type) => RecyclePlan.HoldsReferences(type);

    static readonly ConcurrentDictionary<Type, FieldInfo[]> RemapCache = new();

    // After a refill the lists and delegates are settled already; the rest is remapped as for a fresh copy.
    static FieldInfo[] RemappedAfterRefill(Type type) => RemapCache.GetOrAdd(type, static t =>
    {
        var refilled = RecyclePlan.For(t).Refilled;
        return FieldsOf(t).Where(f => Array.IndexOf(refilled, f) < 0 && !f.IsDefined(typeof(KeepWhenRecycledAttribute))).ToArray();
    });

    static void RemapFields(Component clone, CloneMap map)
    {
        foreach (var f in map.Recycling ? RemappedAfterRefill(clone.GetType()) : FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            if (value is null) continue;
            object? mapped = value switch
            {
                Delegate or GameObject or Transform or Component => map.Map(value),
                Array arr => CopyArray(arr, map),
                IList list when value.GetType().IsGenericType => CopyList(list, map),
                // A copy must never share a mutable set or table with its template.
                IDictionary table when IsGeneric(value, typeof(Dictionary<,>)) => CopyTable(table, map),
                _ when IsGeneric(value, typeof(HashSet<>)) => CopySet(value, map),
                _ => value,
            };
            if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
        }
    }

    static bool IsGeneric(object value, Type definition)
    {
        var t = value.GetType();
        return t.IsGenericType && t.GetGenericTypeDefinition() == definition;
    }

    static object? Comparer(object collection) => collection.GetType().GetProperty("Comparer")!.GetValue(collection);

    static Array CopyArray(Array arr, CloneMap map)
    {
        var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
        for (int i = 0; i < arr.Length; i++) copy.SetValue(map.Map(arr.GetValue(i)), i);
        return copy;
    }

    static IList CopyList(IList list, CloneMap map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list)
        {
            var mapped = map.Map(item);
            if (mapped is not null || item is null) copy.Add(mapped);
        }
        return copy;
    }

    // An entry whose key or delegate value is dropped goes with it.
    static IDictionary CopyTable(IDictionary table, CloneMap map)
    {
        var copy = (IDictionary)Activator.CreateInstance(table.GetType(), Comparer(table))!;
        foreach (DictionaryEntry e in table)
        {
            var key = map.Map(e.Key);
            var value = map.Map(e.Value);
            if (key is null || (value is null && e.Value is not null)) continue;
            copy[key] = value;
        }
        return copy;
    }

    static object CopySet(object set, CloneMap map)
    {
        var copy = Activator.CreateInstance(set.GetType(), Comparer(set))!;
        var add = set.GetType().GetMethod("Add")!;
        var item = new object?[1];
        foreach (var e in (IEnumerable)set)
        {
            item[0] = map.Map(e);
            if (item[0] is not null || e is null) add.Invoke(copy, item);
        }
        return copy;
    }
}

/// <summary>From originals to their copies during one instantiation.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<GameObject, GameObject> Objects = new();
    internal readonly Dictionary<Component, Component> ComponentMap = new();
    internal readonly List<Component> Clones = new();

    /// <summary>True while a destroyed copy is being made new rather than a new copy built.</summary>
    internal bool Recycling;

    /// <summary>True while the copy being made new is a spare that has never lived.</summary>
    internal bool FirstLife;

    /// <summary>The template component of each entry of <see cref="Clones"/>, in the same order.</summary>
    internal readonly List<Component> Sources = new();

    /// <summary>True when <paramref name="mine"/>, a delegate of the copy's last life, is what mapping <paramref name="theirs"/> would build.</summary>
    internal bool IsRebinding(Delegate theirs, Delegate mine)
    {
        if (!theirs.HasSingleTarget || !mine.HasSingleTarget || mine.GetType() != theirs.GetType()) return false;
        var target = CopyOf(theirs.Target);
        return target is not null && ReferenceEquals(target, mine.Target) && mine.Method == theirs.Method;
    }

    /// <summary>
    /// The copy of an object, transform or component inside the copied tree; anything else
    /// unchanged. A delegate is rebound to the copy of its target when that target lies inside the
    /// tree, and null otherwise. Mapping a copy again gives the copy, so hooks may map what the
    /// field copier already mapped.
    /// </summary>
    public object? Map(object? value) => value switch
    {
        Delegate d => MapDelegate(d),
        GameObject go => Objects.TryGetValue(go, out var c) ? c : go,
        Transform t => Objects.TryGetValue(t.GameObject, out var c) ? c.Transform : t,
        Component comp => ComponentMap.TryGetValue(comp, out var c) ? c : comp,
        _ => value,
    };

    [return: NotNullIfNotNull(nameof(value))]
    public T? MapRef<T>(T? value) where T : class => (T?)Map(value);

    /// <summary>A new list of the delegates that survive <see cref="Map"/>, rebound to the copies.</summary>
    public List<T> MapDelegates<T>(List<T> delegates) where T : Delegate
    {
        var copy = new List<T>(delegates.Count);
        foreach (var d in delegates)
            if (MapDelegate(d) is T mapped) copy.Add(mapped);
        return copy;
    }

    Delegate? MapDelegate(Delegate d)
    {
        if (!d.HasSingleTarget)
        {
            var calls = d.GetInvocationList();
            Delegate? combined = null;
            foreach (var call in calls) combined = Delegate.Combine(combined, MapDelegate(call));
            return combined;
        }
        var target = CopyOf(d.Target);
        if (target is null) return null;
        if (ReferenceEquals(target, d.Target)) return d;
        var bound = Delegate.CreateDelegate(d.GetType(), target, d.Method);
        // The runtime builds a delegate's method object at its first look and keeps it; looked up
        // now, while copying allocates anyway, recycling the copy later compares without allocating.
        _ = bound.Method;
        return bound;
    }

    // The copy standing for a delegate target, or null when the target is outside the copied tree.
    object? CopyOf(object? target)
    {
        switch (target)
        {
            case GameObject go:
                if (Objects.TryGetValue(go, out var goCopy)) return goCopy;
                return IsCopy(go) ? go : null;
            case Transform t:
                if (Objects.TryGetValue(t.GameObject, out var tCopy)) return tCopy.Transform;
                return IsCopy(t.GameObject) ? t : null;
            case Component comp:
                if (ComponentMap.TryGetValue(comp, out var cCopy)) return cCopy;
                return comp.GameObject is { } owner && IsCopy(owner) ? comp : null;
            default:
                return null;
        }
    }

    bool IsCopy(GameObject go) => _copies.Contains(go);

    readonly HashSet<GameObject> _copies = new();
    internal void AddCopy(GameObject copy) => _copies.Add(copy);

    internal void Clear()
    {
        Objects.Clear();
        ComponentMap.Clear();
        Clones.Clear();
        Sources.Clear();
        _copies.Clear();
        Recycling = FirstLife = false;
    }
}
