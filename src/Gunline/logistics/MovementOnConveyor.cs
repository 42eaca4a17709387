using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Logistics;

/// <summary>
/// A battery's ride: on its own OnJumpToConveyor it hops onto the belt, then moves along the
/// track and spins about its axis until its own OnUnloadTheBattery. Every battery hears every
/// battery's events and picks out its own.
/// </summary>
public sealed class MovementOnConveyor : Component
{
    public const float JumpPower = 1f;
    public const float JumpDuration = 0.5f;
    /// <summary>Degrees per second about the battery's own z axis while it rides.</summary>
    public const float SpinSpeed = 150f;
    public static readonly Vector3 DefaultConveyorXYValues = new(-3.6f, 1.2f, 0f);

    public GameData data = null!;
    public bool _canMoveOnConveyor;
    public bool _hasLoadedToBattery;
    public Vector3 ConveyorXYValues = DefaultConveyorXYValues;

    Action<object>? _onJump, _onUnload;
    Action? _landed;

    public bool CanMove => _canMoveOnConveyor && !_hasLoadedToBattery;

    protected internal override void OnEnable()
    {
        // Made here, not with the component: a template copy starts without delegates.
        _onJump ??= OnJumpToConveyor;
        _onUnload ??= OnUnloadTheBattery;
        EventManager.AddHandler(GameEvent.OnJumpToConveyor, _onJump);
        EventManager.AddHandler(GameEvent.OnUnloadTheBattery, _onUnload);
    }

    protected internal override void OnDisable()
    {
        if (_onJump is not null) EventManager.RemoveHandler(GameEvent.OnJumpToConveyor, _onJump);
        if (_onUnload is not null) EventManager.RemoveHandler(GameEvent.OnUnloadTheBattery, _onUnload);
    }

    void OnJumpToConveyor(object payload)
    {
        if (ReferenceEquals(payload, GameObject)) JumpToConveyor();
    }

    void OnUnloadTheBattery(object payload)
    {
        if (ReferenceEquals(payload, GameObject)) UnloadTheBattery();
    }

    public void UnloadTheBattery() => _hasLoadedToBattery = true;

    public void JumpToConveyor()
    {
        var target = new Vector3(ConveyorXYValues.X, ConveyorXYValues.Y, Transform.Position.Z + ConveyorXYValues.Z);
        _landed ??= Landed;
        Transform.DoJump(target, JumpPower, 1, JumpDuration).SetEase(Ease.Linear).OnComplete(_landed);
    }

    void Landed() => _canMoveOnConveyor = true;

    protected internal override void Update()
    {
        MoveOnConveyor();
        RotateOnConveyor();
    }

    protected internal override bool Resting => !CanMove;

    public void MoveOnConveyor()
    {
        if (!CanMove) return;
        var p = Transform.Position;
        p.Z += data.movementVariables.conveyorSpeed * Engine.Time.DeltaTime;
        Transform.Position = p;
    }

    public void RotateOnConveyor()
    {
        if (!CanMove) return;
        Transform.LocalRotation *= MathEx.Euler(0f, 0f, SpinSpeed * Engine.Time.DeltaTime);
    }
}
