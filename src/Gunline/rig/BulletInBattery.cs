using System.Numerics;
using Gunline.Platform.Tween;

namespace Gunline.Rig;

/// <summary>
/// One bullet model inside a battery. It shows when a fired bullet loads the battery: it slides
/// into its slot from the front and takes the look of the gun the rig shows at that moment.
/// </summary>
public sealed class BulletInBattery : BulletAbstract
{
    public const float SlideDistance = 1f;
    public const float SlideDuration = 0.75f;

    protected internal override void OnEnable()
    {
        var slot = Transform.LocalPosition;
        Transform.LocalPosition = slot + new Vector3(0f, 0f, SlideDistance);
        Transform.DoLocalMove(slot, SlideDuration).SetEase(Ease.OutExpo);
        SetBulletMaterial();
    }
}
