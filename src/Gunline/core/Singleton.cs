using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Core;

/// <summary>
/// Base of the single-instance managers. <see cref="Instance"/> caches the first active T found
/// in the running scene; a cached instance destroyed with its scene counts as empty, so the next
/// call finds the new scene's one. Nothing is created or destroyed here.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? instance;

    public static T? Instance
    {
        get
        {
            if (!instance.Alive() || instance.GameObject.Scene?.Engine != Engine.CurrentOrNull)
                instance = Engine.CurrentOrNull?.SceneManager.ActiveScene.FindFirstActive<T>();
            return instance;
        }
    }
}
