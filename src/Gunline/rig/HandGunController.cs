using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>
/// Marks the guns inside a small sphere around the hand as active and those in a sphere sixteen
/// times as wide as inactive; guns farther out keep their flag.
/// </summary>
public sealed class HandGunController : Component
{
    public const float OuterSphereFactor = 16f;
    const int QueryCapacity = 64;

    public Collider[] gunsInHand = new Collider[QueryCapacity];
    public Collider[] allGuns = new Collider[QueryCapacity];
    public Transform SpherePoint = null!;
    public float radius;
    public int GunLayerMask;

    int _inHandCount, _allCount;

    protected internal override void FixedUpdate() => GunActivationCheckZone();

    public void GunActivationCheckZone()
    {
        if (!SpherePoint.Alive()) return;
        var centre = SpherePoint.Position;
        var physics = Engine.Physics;
        _inHandCount = physics.OverlapSphere(centre, radius, gunsInHand, GunLayerMask);
        _allCount = physics.OverlapSphere(centre, radius * OuterSphereFactor, allGuns, GunLayerMask);
        for (int i = 0; i < _allCount; i++)
        {
            var collider = allGuns[i];
            var gun = collider.GameObject.GetComponent<GunNormal>();
            if (gun is null) continue;
            gun._gunActive = InHand(collider);
        }
    }

    bool InHand(Collider collider)
    {
        for (int i = 0; i < _inHandCount; i++)
            if (ReferenceEquals(gunsInHand[i], collider)) return true;
        return false;
    }
}
