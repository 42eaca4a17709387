using System.Numerics;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Presentation;
using Gunline.Presentation.ParticleFactoryStatic;
using Gunline.Track;

namespace Gunline.Rig;

/// <summary>
/// One bullet: flies straight to its end point in a given time and goes back to the pool there,
/// or acts on the first target it touches, by the target's tag, and ends in a hit effect.
/// </summary>
public sealed class Bullet : BulletAbstract
{
    /// <summary>Collider depth across the track of a bullet flying forward (player's) and backward (enemy's).</summary>
    public const float ForwardDepth = 0.03979588f;
    public const float BackwardDepth = 0.5f;

    static readonly Vector3 HitOffset = new(0f, 0f, -0.5f);
    static readonly Vector3 BackwardEuler = new(0f, -90f, 0f);
    const float WallHitInset = 0.028f;

    // Made with the template, so each copy gets its own rebound one and a recycled shot keeps it.
    readonly Action _returnToPool;
    bool _spent;

    public Bullet() => _returnToPool = ReturnToPool;

    /// <summary>True once the bullet has ended on a hit; it acts on nothing more before it is gone.</summary>
    public bool IsSpent => _spent;

    protected internal override void OnEnable()
    {
        _spent = false;
        SetBulletMaterial();
    }

    public void Shoot(Vector3 endPosition, float speed)
    {
        var box = GetComponent<BoxCollider>();
        float depth = ForwardDepth;
        if (Transform.Position.Z - endPosition.Z > 0f)
        {
            Transform.EulerAngles = BackwardEuler;
            depth = BackwardDepth;
        }
        if (box is not null)
        {
            var size = box.Size;
            box.Size = new Vector3(size.X, size.Y, depth);
        }

        Transform.DoMove(endPosition, speed, snapping: false).SetEase(Ease.Linear).OnComplete(_returnToPool);
    }

    void ReturnToPool() => ObjectPool.ReturnObjectToPool(GameObject);

    public void HitAndDestroy()
    {
        if (_spent) return;
        _spent = true;
        ParticleFactory.SpawnParticle(ParticleType.Hit, Transform.Position + HitOffset, null, 0);
        Destroy(GameObject);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Destruction waits for the end of the frame; a bullet that has hit must not hit again meanwhile.
        if (_spent) return;
        var target = other.GameObject;
        switch (other.Tag)
        {
            case TagHolder.TAG_GateNormal:
                target.GetComponent<GateNormal>()?.ShootToGate();
                HitAndDestroy();
                break;
            case TagHolder.TAG_Battery:
                target.GetComponent<BatteryController>()?.LoadBattery();
                HitAndDestroy();
                break;
            case TagHolder.TAG_Enemy:
            case TagHolder.TAG_FinalStand:
                target.GetComponent<IHittable>()?.TakeHit();
                HitAndDestroy();
                break;
            case TagHolder.TAG_BulletGate:
                HitAndDestroy();
                break;
            case TagHolder.TAG_ObstacleGateWall:
                var p = Transform.Position;
                var wall = target.Transform;
                ParticleFactory.SpawnParticle(ParticleType.GateWallHit, new Vector3(p.X, p.Y, wall.Position.Z - WallHitInset), wall, 0);
                HitAndDestroy();
                target.GetComponent<ObstacleGateWall>()?.HitTheWall();
                break;
        }
        if (_spent) HitFlash.On(target);
    }
}
