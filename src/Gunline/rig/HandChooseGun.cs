using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>
/// Turns the held pointer into a gun choice for the hand, re-aims the hand after a model change,
/// and brings the hand back when it was switched off together with a gun.
/// </summary>
public sealed class HandChooseGun : Singleton<HandChooseGun>
{
    public const float HoldThreshold = 0.1f;
    public const float RayLength = 1000f;
    public const float ActivationCheckPeriod = 0.1f;

    public GameObject? OBJ_Hand;
    public Hand hand = null!;
    public int GunLayerMask;
    public float holdTimer;

    protected internal override void OnEnable() => EventManager.AddHandler(GameEvent.OnStart, OnStart);

    protected internal override void OnDisable() => EventManager.RemoveHandler(GameEvent.OnStart, OnStart);

    protected internal override void Start() =>
        InvokeRepeating(nameof(CheckHandActivation), ActivationCheckPeriod, ActivationCheckPeriod);

    protected internal override void FixedUpdate() => SendRayToDetectTarget();

    /// <summary>One physics step's work: keep the hold timer, and aim when the pointer has been held long enough.</summary>
    public void SendRayToDetectTarget()
    {
        var pointer = Engine.Pointer;
        if (pointer.Held) holdTimer += Engine.Time.DeltaTime;
        else holdTimer = 0f;

        if (!(holdTimer > HoldThreshold) || !pointer.Held) return;
        var manager = GameManager.Instance;
        if (manager is null || !manager._isGameStarted || manager._isGameFinished) return;
        SendRayOnMousePosition();
    }

    public void SendRayOnMousePosition()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        AimAt(camera.ScreenPointToRay(Engine.Pointer.Position));
    }

    /// <summary>Aims through a point just ahead of the hand, which after a model change is the new model of the same pack.</summary>
    public void SendRayThroughToHand()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null || !hand.Alive()) return;
        var origin = camera.Transform.Position;
        var direction = hand.Transform.Position + Vector3.UnitZ - origin;
        if (direction.LengthSquared() == 0f) return;
        AimAt(new Ray(origin, Vector3.Normalize(direction)));
    }

    public void CheckHandActivation()
    {
        if (!hand.Alive() || hand.GameObject.ActiveInHierarchy) return;
        hand.Transform.SetParent(null, worldPositionStays: true);
        hand.GameObject.SetActive(true);
    }

    public void OnStart() => SendRayOnMousePosition();

    void AimAt(Ray ray)
    {
        if (!Engine.Physics.Raycast(ray, out var hit, RayLength, GunLayerMask)) return;
        var gun = hit.Collider.GameObject.GetComponent<IGun>();
        if (gun is null) return;
        hand.HandTargetPoint = gun.GetHandHoldPoint();
    }
}
