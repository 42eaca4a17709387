using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Track;

namespace Gunline.Rig;

/// <summary>
/// Base of the player's and the batteries' bullets: the look follows the gun model the rig shows.
/// It is an obstacle so that an enemy's bullet reaching the rig can take a year off.
/// </summary>
public abstract class BulletAbstract : ObstacleAbstract
{
    public List<BulletMaterial> BulletMaterials = new();

    MeshRenderer? _rend;

    public MeshRenderer? rend => _rend.Alive() ? _rend : _rend = GetComponent<MeshRenderer>();

    public virtual void SetBulletMaterial()
    {
        var r = rend;
        if (r is null || BulletMaterials.Count == 0) return;
        // The index follows the age thresholds, which may outnumber the looks: show the nearest.
        r.Materials = BulletMaterials[Math.Clamp(data.CurrentGunIndex, 0, BulletMaterials.Count - 1)].materials;
    }
}
