using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Track;

namespace Gunline.Logistics;

/// <summary>
/// A bullet gate: the loader drops gate bullets into it (newest at the load point, older ones
/// stacked above) and a green wall grows with them. Taken by the rig, it switches its row off and
/// gives years, months or days by how many it holds, then lets its bullets shrink and fall.
/// </summary>
public sealed class GateBullet : GateAbstract
{
    public const float StackStep = 0.4f;
    public const float SettleDuration = 0.35f;
    /// <summary>Height scale of the green wall per gate bullet.</summary>
    public const float WallStep = 0.2f;
    public const float WallEaseRate = 5f;
    public const float FallDuration = 0.5f;

    public List<GameObject> BulletsInGate = new();
    public int GateCapacity;
    public Transform BulletLoadPoint = null!;
    public Transform GreenWall = null!;

    BulletsGateController? _controller;

    BulletsGateController? Controller => _controller.Alive() ? _controller : _controller = GetComponentInParent<BulletsGateController>();

    /// <summary>Counts every bullet it was given, also those already fallen from a taken gate.</summary>
    public bool IsFull => BulletsInGate.Count >= GateCapacity;

    public int GetBulletCountInTheGate() => BulletsInGate.Count;

    protected internal override void Start() => CheckGateTexts();

    protected internal override void Update() => CheckGreenWallHeight();

    // The green wall stands at its height: the next ease would write the same scale.
    protected internal override bool Resting
    {
        get
        {
            if (GreenWall is null) return true;
            var s = GreenWall.LocalScale;
            float t = MathEx.Clamp01(Engine.Time.DeltaTime * WallEaseRate);
            return s.X == 1f && s.Z == 1f && s.Y + (BulletsInGate.Count * WallStep - s.Y) * t == s.Y;
        }
    }

    public void SetGateValues(int value)
    {
        GateAmount = value;
        CheckGateTexts();
    }

    public void LoadBullet(ref GameObject bullet)
    {
        ReorganizeBullets();
        BulletsInGate.Add(bullet);
        var at = BulletLoadPoint is null ? Transform.Position : BulletLoadPoint.Position;
        bullet.Transform.DoMove(at, SettleDuration).SetEase(Ease.OutBack);
    }

    void ReorganizeBullets()
    {
        for (int i = 0; i < BulletsInGate.Count; i++)
        {
            var bullet = BulletsInGate[i];
            // A taken gate's bullets fell and were destroyed; they stay on the list but must not be moved.
            if (!bullet.Alive()) continue;
            var t = bullet.Transform;
            var p = t.Position;
            t.DoMove(new Vector3(p.X, p.Y + StackStep, p.Z), SettleDuration);
        }
    }

    public void CheckGreenWallHeight()
    {
        if (GreenWall is null) return;
        float y = GreenWall.LocalScale.Y;
        float t = MathEx.Clamp01(Engine.Time.DeltaTime * WallEaseRate);
        GreenWall.LocalScale = new Vector3(1f, y + (BulletsInGate.Count * WallStep - y) * t, 1f);
    }

    public override void TouchTheGate()
    {
        Controller?.MakePassiveAllGates();
        BulletGateBuff(BulletsInGate.Count);
        GateTouchAnimation();
        FallTheBulletsInGate();
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.GateTaken(BulletsInGate.Count is >= 1 and <= 5 && gateType <= GateType.Day));
    }

    void FallTheBulletsInGate()
    {
        for (int i = 0; i < BulletsInGate.Count; i++)
        {
            var bullet = BulletsInGate[i];
            if (!bullet.Alive()) continue;
            var t = bullet.Transform;
            // A bullet still settling would fight the fall for its position.
            t.DoKill();
            var p = t.Position;
            t.DoScale(0f, FallDuration).SetEase(Ease.InBack);
            t.DoMove(new Vector3(p.X, 0f, p.Z), FallDuration).SetEase(Ease.InBack).OnComplete(() => Destroy(bullet));
        }
    }
}
