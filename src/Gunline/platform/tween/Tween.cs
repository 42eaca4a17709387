using System.Numerics;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Tween;

/// <summary>
/// One running tween. Settings chain (SetEase, SetDelay, SetLoops, OnComplete) and apply from the
/// next tick. A tween is a function of its elapsed time; completion fires exactly once. Tween
/// objects are recycled after they end: do not keep one past its completion. Code that needs to
/// stop a tween later keeps its <see cref="Handle"/>, which goes stale safely.
///
/// Timing: the tween's clock starts with the first tick after it was made, which advances it by
/// that whole frame. The start value is read when the delay has run out, just before the first
/// value is written, so a delayed tween starts from wherever its target is at that moment.
/// </summary>
public sealed class Tween
{
    internal enum Kind : byte { Float, Move, LocalMove, MoveAxis, LocalMoveAxis, Jump, Rotate, LocalRotate, Scale }

    readonly TweenEngine _owner;

    internal Kind Type;
    internal Transform? TargetTransform;
    // The target's two kinds that can go away, sorted out once when the tween is set up rather than by a type test every frame.
    EngineObject? _targetObject;
    Transform? _targetAsTransform;
    Func<float>? _getter;
    Action<float>? _setter;
    Action? _onComplete;

    Vector3 _start, _end, _change;
    Quaternion _startRotation;
    int _axis;
    bool _snapping;
    float _jumpPower;
    int _numJumps;
    RotateMode _rotateMode;

    Ease _ease;
    float _delay;
    int _loops;
    LoopType _loopType;

    double _elapsed;
    bool _started;

    /// <summary>Its target's track object sleeps (<see cref="Dormancy"/>): the tween waits out of the tick.</summary>
    internal bool Dormant;
    /// <summary>The engine's tween clock when it went to sleep, and its place among the sleeping tweens.</summary>
    internal double SleptAt;
    internal int DormantIndex = -1;

    /// <summary>Repeats without end: it never completes, so sleeping changes only where it stands meanwhile.</summary>
    internal bool Endless => _loops < 0;

    /// <summary>Wakes a tween that slept for <paramref name="seconds"/>: a tween is a function of its elapsed time.</summary>
    internal void CatchUp(double seconds) => _elapsed += seconds;

    internal Tween(TweenEngine owner) => _owner = owner;

    public object? Target { get; internal set; }
    public float Duration { get; internal set; }
    public bool IsActive { get; internal set; }
    /// <summary>Changes every time this object ends, so handles taken before that go stale.</summary>
    public int Version { get; private set; }
    public TweenHandle Handle => new(this, Version);
    public float Delay => _delay;
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    /// <summary>Seconds since the first tick, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    public Tween SetEase(Ease ease)
    {
        if (!Easing.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        if (IsActive) _ease = ease == Ease.Unset ? Ease.OutQuad : ease;
        return this;
    }

    /// <summary>Seconds to wait before the first cycle; ignored once the tween has started moving.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive && !_started) _delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    /// <summary>Number of cycles; -1 repeats without end.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (!IsActive) return this;
        _loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        _loopType = loopType;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (IsActive) _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || TargetGone()) { End(false); return; }
        if (!_started) Begin();
        int cycle = _loops > 0 ? _loops - 1 : CurrentCycle();
        Apply(cycle, 1f);
        if (IsActive) End(true);
    }

    // ---- set-up, called by the starters ----

    internal void Init(Kind type, object target, Transform? transform, float duration)
    {
        Type = type;
        Target = target;
        TargetTransform = transform;
        _targetObject = target as EngineObject;
        _targetAsTransform = target as Transform;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        _ease = Ease.OutQuad;
        _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _elapsed = 0;
        _started = false;
        _snapping = false;
        _axis = 0;
        _jumpPower = 0f;
        _numJumps = 1;
        _rotateMode = RotateMode.Fast;
        IsActive = true;
    }

    internal void SetVectorEnd(Vector3 end, bool snapping) { _end = end; _snapping = snapping; }
    internal void SetAxis(int axis, float end, bool snapping) { _axis = axis; _end = new Vector3(end); _snapping = snapping; }
    internal void SetJump(Vector3 end, float power, int jumps, bool snapping)
    {
        _end = end;
        _jumpPower = power;
        _numJumps = jumps < 1 ? 1 : jumps;
        _snapping = snapping;
    }
    internal void SetRotation(Vector3 endEuler, RotateMode mode) { _end = endEuler; _rotateMode = mode; }
    internal void SetFloat(Func<float> getter, Action<float> setter, float end)
    {
        _getter = getter;
        _setter = setter;
        _end = new Vector3(end);
    }

    // ---- running ----

    // A transform tween's target is its transform, so these two cases cover every tween.
    internal bool TargetGone() => _targetObject is { IsDestroyed: true } || _targetAsTransform is { } t && !t.Alive();

    internal void Advance(float dt)
    {
        if (TargetGone()) { End(false); return; }
        _elapsed += dt;
        if (!_started)
        {
            if (_elapsed < _delay) return;
            Begin();
        }

        double run = _elapsed - _delay;
        double length = Duration;
        if (length <= 0)
        {
            // Nothing to spread over time: land on the end at once (an endless one stays there).
            Apply(_loops > 0 ? _loops - 1 : 0, 1f);
            if (_loops > 0 && IsActive) End(true);
            return;
        }
        if (_loops > 0 && run >= length * _loops)
        {
            Apply(_loops - 1, 1f);
            if (IsActive) End(true);
            return;
        }
        int cycle = (int)Math.Floor(run / length);
        float fraction = (float)((run - cycle * length) / length);
        Apply(cycle, fraction);
    }

    int CurrentCycle()
    {
        if (!_started || Duration <= 0f) return 0;
        return (int)Math.Floor((_elapsed - _delay) / Duration);
    }

    void Begin()
    {
        _started = true;
        var t = TargetTransform;
        switch (Type)
        {
            case Kind.Float:
                _start = new Vector3(_getter!());
                break;
            case Kind.Move:
            case Kind.Jump:
                _start = t!.Position;
                break;
            case Kind.LocalMove:
                _start = t!.LocalPosition;
                break;
            case Kind.MoveAxis:
                _start = new Vector3(Component(t!.Position, _axis));
                break;
            case Kind.LocalMoveAxis:
                _start = new Vector3(Component(t!.LocalPosition, _axis));
                break;
            case Kind.Scale:
                _start = t!.LocalScale;
                break;
            case Kind.Rotate:
            case Kind.LocalRotate:
                _startRotation = Type == Kind.Rotate ? t!.Rotation : t!.LocalRotation;
                _start = MathEx.ToEuler(_startRotation);
                break;
        }
        _change = Type is Kind.Rotate or Kind.LocalRotate ? RotationChange() : _end - _start;
    }

    Vector3 RotationChange()
    {
        switch (_rotateMode)
        {
            case RotateMode.Fast:
                return new Vector3(
                    MathEx.DeltaAngle(_start.X, _end.X),
                    MathEx.DeltaAngle(_start.Y, _end.Y),
                    MathEx.DeltaAngle(_start.Z, _end.Z));
            case RotateMode.FastBeyond360:
                return _end - _start;
            default:
                return _end; // axis-add: the end is the amount to add
        }
    }

    /// <summary>Writes the value for <paramref name="fraction"/> of cycle <paramref name="cycle"/>.</summary>
    void Apply(int cycle, float fraction)
    {
        bool backwards = _loopType == LoopType.Yoyo && (cycle & 1) == 1;
        float f = backwards ? 1f - fraction : fraction;
        float progress = Easing.Evaluate(_ease, f);
        if (_loopType == LoopType.Incremental) progress += cycle;
        var t = TargetTransform;

        switch (Type)
        {
            case Kind.Float:
                _setter!(_start.X + _change.X * progress);
                break;
            case Kind.Move:
                t!.Position = Snap(_start + _change * progress);
                break;
            case Kind.LocalMove:
                t!.LocalPosition = Snap(_start + _change * progress);
                break;
            case Kind.MoveAxis:
                t!.Position = WithComponent(t.Position, _axis, Snap(_start.X + _change.X * progress));
                break;
            case Kind.LocalMoveAxis:
                t!.LocalPosition = WithComponent(t.LocalPosition, _axis, Snap(_start.X + _change.X * progress));
                break;
            case Kind.Scale:
                t!.LocalScale = _start + _change * progress;
                break;
            case Kind.Jump:
                {
                    float hop = f * _numJumps;
                    hop -= MathF.Floor(hop);
                    var p = _start + _change * progress;
                    p.Y += _jumpPower * 4f * hop * (1f - hop);
                    t!.Position = Snap(p);
                    break;
                }
            case Kind.Rotate:
            case Kind.LocalRotate:
                ApplyRotation(t!, progress);
                break;
        }
    }

    void ApplyRotation(Transform t, float progress)
    {
        bool local = Type == Kind.LocalRotate;
        switch (_rotateMode)
        {
            case RotateMode.WorldAxisAdd:
                {
                    var add = MathEx.Euler(_change * progress);
                    if (!local) t.Rotation = add * _startRotation;
                    else
                    {
                        // World axes seen from the parent, so the turn is about world axes.
                        var parent = t.Parent?.Rotation ?? Quaternion.Identity;
                        t.LocalRotation = Quaternion.Inverse(parent) * add * parent * _startRotation;
                    }
                    break;
                }
            case RotateMode.LocalAxisAdd:
                {
                    var r = _startRotation * MathEx.Euler(_change * progress);
                    if (local) t.LocalRotation = r; else t.Rotation = r;
                    break;
                }
            default:
                {
                    var r = MathEx.Euler(_start + _change * progress);
                    if (local) t.LocalRotation = r; else t.Rotation = r;
                    break;
                }
        }
    }

    Vector3 Snap(Vector3 v) => _snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
    float Snap(float v) => _snapping ? MathF.Round(v) : v;

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>Ends this run: nothing of it is kept, so the object can be handed out again.</summary>
    void End(bool complete)
    {
        var callback = complete ? _onComplete : null;
        IsActive = false;
        Version++;
        Target = null;
        TargetTransform = null;
        _targetObject = null;
        _targetAsTransform = null;
        _getter = null;
        _setter = null;
        _onComplete = null;
        _owner.OnEnded(this);
        callback?.Invoke();
    }
}

/// <summary>A reference to one run of a tween that stays safe after the tween object is reused.</summary>
public readonly struct TweenHandle
{
    readonly Tween? _tween;
    readonly int _version;

    internal TweenHandle(Tween tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    public bool IsActive => _tween is not null && _tween.Version == _version && _tween.IsActive;

    /// <summary>The tween of this run while it runs; null once it has ended.</summary>
    internal Tween? Running => IsActive ? _tween : null;

    /// <summary>Kills the run this handle was taken from; does nothing once that run has ended.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) _tween!.Kill(complete);
    }
}
