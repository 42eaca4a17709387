/*
 * Reflects over a component type to find which lifecycle methods it overrides, and caches the
 * result by type, so its components share one instance whose flags must stay unchanged.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gunline.Platform.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so the frame loop visits only those.</summary>
internal sealed class ComponentHooks
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool FixedUpdate, Update, LateUpdate, Start;

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t => new ComponentHooks
    {
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        Update = Overrides(t, nameof(Component.Update)),
        LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
        Start = Overrides(t, nameof(Component.Start)),
    });

    static bool Overrides(Type t, string name)
    {
        // Matching the empty parameter list keeps overloads from making the lookup ambiguous.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a `new` method hiding
        // Component's is its own base definition, so it gives false.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
