using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Gunline.Platform.Scene;

/// <summary>
/// Marks a buffer field the engine keeps when a destroyed copy is made new again, so a
/// component's own caches (matrices, particles) are not reallocated every life; the component's
/// <c>OnCloned</c> resets what they hold.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeepWhenRecycledAttribute : Attribute { }

/// <summary>
/// Destroyed copies of templates, kept by the engine for the next instantiation of the same
/// template so that shots, hits and floating numbers cost no allocation, and spares made ahead
/// of need (<see cref="Templates.Reserve"/>). Only the templates that ask for it
/// (<see cref="GameObject.RecycleCopies"/>) get their destroyed copies back. Only a whole copy
/// destroyed while active in a loaded scene, still shaped as its template, is kept; an inactive
/// one may sit in a holder's list (a pool) that must keep seeing it dead.
/// </summary>
internal sealed class RecycleBin
{
    /// <summary>More than this many idle copies of one template (or its reserve, when larger) are left to the collector.</summary>
    const int MaxPerTemplate = 256;

    readonly Dictionary<GameObject, Stack<GameObject>> _ready = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, int> _reserved = new(ReferenceEqualityComparer.Instance);
    // Filed this frame: tweens, calls and routines of the old life may still point at them.
    readonly List<GameObject> _filed = new();
    readonly Engine _engine;

    internal RecycleBin(Engine engine) => _engine = engine;

    internal int IdleCount { get { int n = _filed.Count; foreach (var s in _ready.Values) n += s.Count; return n; } }

    internal void File(GameObject root)
    {
        if (root.RecycleTemplate is { IsDestroyed: false, RecycleCopies: true } template && SameShape(root, template)) _filed.Add(root);
    }

    /// <summary>Idle copies of <paramref name="template"/> ready now, spares included.</summary>
    internal int ReadyCount(GameObject template)
    {
        if (_filed.Count > 0) Settle();
        return _ready.TryGetValue(template, out var idle) ? idle.Count : 0;
    }

    /// <summary>Files a spare: a copy made ahead of need, which has never lived.</summary>
    internal void AddSpare(GameObject template, GameObject spare, int reserve)
    {
        if (!_ready.TryGetValue(template, out var idle)) _ready[template] = idle = new Stack<GameObject>();
        int before = _reserved.GetValueOrDefault(template);
        if (reserve > before)
        {
            _reserved[template] = reserve;
            // Every spare may be in play and end in the same frame.
            _spares += reserve - before;
            idle.EnsureCapacity(reserve);
            _filed.EnsureCapacity(_spares);
            _engine.MakeRoomForDestroys(_spares);
            CountParts(template, out int colliders, out int bodies);
            _spareColliders += (reserve - before) * colliders;
            _spareBodies += (reserve - before) * bodies;
        }
        spare.IsSpare = true;
        idle.Push(spare);
    }

    int _spares, _spareColliders, _spareBodies;

    /// <summary>Once the scene has registered its own colliders: room in physics for every spare in play at once.</summary>
    internal void MakeRoomInPlay() => _engine.Physics.MakeRoom(_spareColliders, _spareBodies);

    static void CountParts(GameObject go, out int colliders, out int bodies)
    {
        colliders = bodies = 0;
        foreach (var c in go.Components)
        {
            if (c is Physics.Collider) colliders++;
            else if (c is Physics.Rigidbody) bodies++;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CountParts(t.GetChild(i).GameObject, out int cc, out int bb);
            colliders += cc;
            bodies += bb;
        }
    }

    internal GameObject? Take(GameObject template)
    {
        if (_filed.Count > 0) Settle();
        if (!_ready.TryGetValue(template, out var idle)) return null;
        // The template may have changed since: a copy that no longer matches it is left to the collector.
        while (idle.Count > 0)
        {
            var copy = idle.Pop();
            if (SameShape(copy, template)) return copy;
        }
        return null;
    }

    internal void Clear()
    {
        _filed.Clear();
        _ready.Clear();
        _reserved.Clear();
        _spares = _spareColliders = _spareBodies = 0;
    }

    void Settle()
    {
        _engine.Tweens.KillGone();
        _engine.Scheduler.DropGone();
        foreach (var root in _filed)
        {
            var template = root.RecycleTemplate!;
            if (!_ready.TryGetValue(template, out var idle)) _ready[template] = idle = new Stack<GameObject>();
            if (idle.Count < Math.Max(MaxPerTemplate, _reserved.GetValueOrDefault(template))) idle.Push(root);
        }
        _filed.Clear();
    }

    // Components the copy gained later come after the template's, so they can simply be dropped;
    // a lost component or child makes the copy unfit.
    static bool SameShape(GameObject copy, GameObject template)
    {
        var mine = copy.Components;
        var theirs = template.Components;
        int j = 0;
        for (int i = 0; i < theirs.Count; i++)
        {
            var c = theirs[i];
            if (c.IsDestroyed) continue;
            if (j >= mine.Count || mine[j].GetType() != c.GetType()) return false;
            j++;
        }
        var ct = copy.Transform;
        var tt = template.Transform;
        if (ct.ChildCount != tt.ChildCount) return false;
        for (int i = 0; i < tt.ChildCount; i++)
            if (!SameShape(ct.GetChild(i).GameObject, tt.GetChild(i).GameObject)) return false;
        return true;
    }
}

/// <summary>
/// Per component type: a compiled copy of every field from a template's component onto a
/// recycled one, so a new life starts as a member-wise copy would without reflection or boxing.
/// Delegate and collection fields are left out of it: the recycler refills those in place.
/// </summary>
internal sealed class RecyclePlan
{
    static readonly ConcurrentDictionary<Type, RecyclePlan> Plans = new();

    internal readonly Action<Component, Component> CopyFields;
    /// <summary>Delegate fields and fields of a list or array type.</summary>
    internal readonly FieldInfo[] Refilled;
    internal readonly Func<object, object, CloneMap, bool>?[] Refill;

    RecyclePlan(Type type)
    {
        var copied = new List<FieldInfo>();
        var refilled = new List<FieldInfo>();
        for (var ty = type; ty is not null && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeepWhenRecycledAttribute))) continue;
                if (IsRefilled(f.FieldType)) refilled.Add(f);
                else copied.Add(f);
            }
        CopyFields = Compile(type, copied);
        Refilled = refilled.ToArray();
        Refill = refilled.Select(f => IsCollection(f.FieldType) ? ListRefill(f.FieldType) : null).ToArray();
    }

    internal static RecyclePlan For(Type type) => Plans.GetOrAdd(type, static t => new RecyclePlan(t));

    static bool IsRefilled(Type t) => typeof(Delegate).IsAssignableFrom(t) || t.IsArray || IsCollection(t);

    static bool IsCollection(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>));

    static Action<Component, Component> Compile(Type type, List<FieldInfo> fields)
    {
        var method = new DynamicMethod("Recycle_" + type.Name, null, new[] { typeof(Component), typeof(Component) }, typeof(RecyclePlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    }

    static Func<object, object, CloneMap, bool> ListRefill(Type type) =>
        typeof(RecyclePlan).GetMethod(type.GetGenericTypeDefinition() == typeof(List<>) ? nameof(RefillList) : nameof(RefillTable), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type.GetGenericArguments())
            .CreateDelegate<Func<object, object, CloneMap, bool>>();

    // An entry whose key or delegate value is dropped goes with it, as in a fresh copy.
    static bool RefillTable<TKey, TValue>(object target, object source, CloneMap map) where TKey : notnull
    {
        var dst = (Dictionary<TKey, TValue>)target;
        var src = (Dictionary<TKey, TValue>)source;
        if (!ReferenceEquals(dst.Comparer, src.Comparer)) return false;
        dst.Clear();
        foreach (var (k, v) in src)
        {
            object? key = typeof(TKey).IsValueType ? null : map.Map(k);
            object? value = typeof(TValue).IsValueType ? null : map.Map(v);
            if (!typeof(TKey).IsValueType && key is null) continue;
            if (!typeof(TValue).IsValueType && value is null && v is not null) continue;
            dst[typeof(TKey).IsValueType ? k : (TKey)key!] = typeof(TValue).IsValueType ? v : (TValue)value!;
        }
        return true;
    }

    // Same rule as a fresh copy: items inside the copied tree are mapped, a dropped delegate goes.
    static bool RefillList<T>(object target, object source, CloneMap map)
    {
        var dst = (List<T>)target;
        var src = (List<T>)source;
        dst.Clear();
        if (typeof(T).IsValueType) { dst.AddRange(src); return true; }
        foreach (var item in src)
        {
            var mapped = map.Map(item);
            if (mapped is not null || item is null) dst.Add((T)mapped!);
        }
        return true;
    }

    /// <summary>Refills an array the copy already owns when it has the template's length; false otherwise.</summary>
    internal static bool RefillArray(Array target, Array source, CloneMap map)
    {
        if (target.GetType() != source.GetType() || target.Length != source.Length) return false;
        if (source is object?[] items && !source.GetType().GetElementType()!.IsValueType)
        {
            var dst = (object?[])target;
            for (int i = 0; i < items.Length; i++) dst[i] = map.Map(items[i]);
        }
        else Array.Copy(source, target, source.Length);
        return true;
    }

    /// <summary>True when <paramref name="kept"/> holds what a copy of <paramref name="source"/> would.</summary>
    internal static bool SameItems(Array kept, Array source, CloneMap map)
    {
        if (kept.GetType() != source.GetType() || kept.Length != source.Length) return false;
        if (source is not object?[] items || source.GetType().GetElementType()!.IsValueType) return false;
        var mine = (object?[])kept;
        for (int i = 0; i < items.Length; i++)
            if (!ReferenceEquals(mine[i], map.Map(items[i]))) return false;
        return true;
    }

    internal static bool HoldsReferences(Type type) =>
        !type.IsValueType || (bool)ContainsReferences.MakeGenericMethod(type).Invoke(null, null)!;

    static readonly MethodInfo ContainsReferences = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;
}
