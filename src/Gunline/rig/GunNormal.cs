using Gunline.Core;

namespace Gunline.Rig;

/// <summary>The standard gun: fires by itself, once per cooldown, while it is active and the level runs.</summary>
public sealed class GunNormal : GunAbstract
{
    public override void Shoot()
    {
        // The frame that finishes the countdown does not fire; the next one may.
        if (!ShootTimer()) return;
        if (!_gunActive) return;
        var manager = GameManager.Instance;
        if (manager is null || manager._isGameFinished || !manager._isGameStarted) return;
        base.Shoot();
        Recoil();
    }
}
