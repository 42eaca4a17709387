using System.Diagnostics.CodeAnalysis;

namespace Gunline.Platform.Scene;

/// <summary>
/// Base of everything that can be destroyed by the engine. A destroyed object stays a valid
/// C# reference; game code asks <see cref="EngineObjectExtensions.Alive(EngineObject)"/> instead of comparing to null.
/// </summary>
public abstract class EngineObject
{
    bool _destroyed;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            DestroyedChanged(value);
        }
    }

    private protected virtual void DestroyedChanged(bool destroyed) { }

    [KeepWhenRecycled] int _life;

    /// <summary>
    /// Which life of this object it is in: the engine may make a destroyed copy of a template new
    /// again for the next instantiation, and then this number grows. Code that keeps a reference
    /// past the object's death keeps the number beside it and compares.
    /// </summary>
    public int Life => _life;

    internal void NewLife() => _life++;
    public abstract string Name { get; set; }
    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>A transform lives and dies with its object, so it is alive while that object is.</summary>
    public static bool Alive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.ObjectDestroyed;
}
