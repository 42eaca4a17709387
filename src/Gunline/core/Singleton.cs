using System.Runtime.CompilerServices;
using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Core;

/// <summary>
/// Base of the single-instance managers. <see cref="Instance"/> caches, per engine, the first
/// active T found in that engine's running scene; a cached instance destroyed with its scene
/// counts as empty, so the next call finds the new scene's one. Nothing is created or destroyed
/// here. Two engines, on one thread or two, each see their own manager.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    sealed class Slot { public T? Instance; }

    // Keyed weakly: an engine no longer used takes its cached manager with it.
    static readonly ConditionalWeakTable<Engine, Slot> PerEngine = new();

    public static T? Instance
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null) return null;
            var slot = PerEngine.GetOrCreateValue(engine);
            // Read once: the slot may be refilled between two reads of it.
            var cached = slot.Instance;
            if (!cached.Alive() || cached.GameObject.Scene?.Engine != engine)
                slot.Instance = cached = engine.SceneManager.ActiveScene.FindFirstActive<T>();
            return cached;
        }
    }
}
