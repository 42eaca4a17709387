using System.Diagnostics.CodeAnalysis;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

static class TransformRefs
{
    /// <summary>True for a transform whose object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Transform? t) => t is not null && !t.GameObject.IsDestroyed;
}
