using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Track;

namespace Gunline.Rig;

/// <summary>
/// The rig's contact dispatcher: what the rig runs into is handled by the other collider's tag.
/// Knock-backs move the root of the rig's tree, which carries its forward movement.
/// </summary>
public sealed class HandTrigger : Component
{
    /// <summary>Where the hand is: of a row of gates met at once, the one on the hand's side is taken.</summary>
    public Transform? hand;

    protected internal override void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject;
        switch (other.Tag)
        {
            case TagHolder.TAG_GateNormal:
                var gate = target.GetComponent<GateNormal>();
                if (gate is null) break;
                (hand is null ? gate : gate.NearestInRow(hand.Position.X)).TouchTheGate();
                break;
            case TagHolder.TAG_BulletGate:
                var bulletGate = target.GetComponent<GateBullet>();
                if (bulletGate is null) break;
                (hand is null ? bulletGate : bulletGate.NearestInRow(hand.Position.X)).TouchTheGate();
                break;
            case TagHolder.TAG_ObstacleSpike:
                target.GetComponent<SpikeObstacle>()?.TouchTheObstacle(Transform.Root);
                break;
            case TagHolder.TAG_Enemy:
                target.GetComponent<Enemy>()?.TouchTheEnemy(Transform.Root);
                break;
            case TagHolder.TAG_ObstacleBullet:
                var bullet = target.GetComponent<Bullet>();
                // A bullet that already ended on another hit this frame is gone in all but name.
                if (bullet is null || bullet.IsSpent) break;
                bullet.AddYear(-1);
                bullet.HitAndDestroy();
                break;
            case TagHolder.TAG_FinalStand:
                target.GetComponent<FinalStand>()?.TouchTheObstacle(Transform.Root);
                break;
            case TagHolder.TAG_Money:
                var money = target.GetComponent<Money>();
                if (money is null) break;
                money.GiveMoney();
                Destroy(target);
                break;
            case TagHolder.TAG_FinishWall:
                target.GetComponent<FinishWall>()?.TouchTheObstacle(Transform.Root);
                break;
            case TagHolder.TAG_ObstacleGateWall:
                target.GetComponent<ObstacleGateWall>()?.TouchTheObstacle(Transform.Root);
                break;
            case TagHolder.TAG_FinishLine:
                EventManager.Broadcast(GameEvent.OnFinishLine);
                EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.FinishLine);
                break;
        }
    }
}
