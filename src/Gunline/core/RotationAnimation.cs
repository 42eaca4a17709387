/*
 * Starts one endless local rotation tween when the component starts, provided the ease passes the
 * check in DecorativeTween.
 */
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Core;

public enum RotationDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>Endless idle turn about one local axis, Distance degrees per cycle.</summary>
public sealed class RotationAnimation : Component
{
    public RotationDirection RotationDirection = RotationDirection.Y;
    public RotateMode RotateMode = RotateMode.FastBeyond360;
    public Ease Ease = Ease.Linear;
    public LoopType LoopType = LoopType.Restart;
    public float Distance = 360f;
    public float Duration = 1f;
    public float Delay;

    protected internal override void Start()
    {
        if (!DecorativeTween.EaseUsable(Ease, this)) return;
        var angles = Transform.LocalEulerAngles;
        // Only the chosen axis gets Distance added; the other two keep their starting angles as
        // end values. The sum is not wrapped here: a start of 30 with Distance 360 gives an end
        // angle of 390.
        switch (RotationDirection)
        {
            case RotationDirection.X: angles.X += Distance; break;
            case RotationDirection.Y: angles.Y += Distance; break;
            case RotationDirection.Z: angles.Z += Distance; break;
            default: return;
        }
        Transform.DoLocalRotate(angles, Duration, RotateMode).SetEase(Ease).SetDelay(Delay).SetLoops(-1, LoopType);
    }
}
