using Gunline.Platform.Rendering;

namespace Gunline.Rig;

/// <summary>The full material set of the bullet's mesh for one gun model.</summary>
public sealed class BulletMaterial
{
    public Material[] materials = Array.Empty<Material>();
}
