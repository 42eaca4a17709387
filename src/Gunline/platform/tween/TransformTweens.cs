using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Tween;

/// <summary>
/// Tween starters on transforms; every one starts from the current value, eases OutQuad unless told
/// otherwise. World moves and jumps write the world position, the others the local values; a
/// one-axis move leaves the other two axes to whatever else moves the object. Snapping rounds the
/// written coordinates to whole units. Scale is always the local scale.
/// </summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration, bool snapping = false) => Vector(t, Tween.Kind.Move, end, duration, snapping);
    public static Tween DoMoveX(this Transform t, float end, float duration, bool snapping = false) => Axis(t, Tween.Kind.MoveAxis, 0, end, duration, snapping);
    public static Tween DoMoveY(this Transform t, float end, float duration, bool snapping = false) => Axis(t, Tween.Kind.MoveAxis, 1, end, duration, snapping);
    public static Tween DoMoveZ(this Transform t, float end, float duration, bool snapping = false) => Axis(t, Tween.Kind.MoveAxis, 2, end, duration, snapping);
    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) => Vector(t, Tween.Kind.LocalMove, end, duration, snapping);
    public static Tween DoLocalMoveX(this Transform t, float end, float duration, bool snapping = false) => Axis(t, Tween.Kind.LocalMoveAxis, 0, end, duration, snapping);
    public static Tween DoLocalMoveY(this Transform t, float end, float duration, bool snapping = false) => Axis(t, Tween.Kind.LocalMoveAxis, 1, end, duration, snapping);
    public static Tween DoLocalMoveZ(this Transform t, float end, float duration, bool snapping = false) => Axis(t, Tween.Kind.LocalMoveAxis, 2, end, duration, snapping);

    /// <summary>
    /// Moves to <paramref name="end"/> along <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.
    /// The ease shapes the progress toward the end point; the arcs follow the plain elapsed
    /// fraction, so every hop takes the same time and the last one lands on the end.
    /// </summary>
    public static Tween DoJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration, bool snapping = false)
    {
        var tween = Start(t, Tween.Kind.Jump, duration);
        tween.SetJump(end, jumpPower, numJumps, snapping);
        return tween;
    }

    /// <summary>Turns the world rotation to <paramref name="endEuler"/> (degrees); in the axis-add modes the angles are added instead.</summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) => Rotation(t, Tween.Kind.Rotate, endEuler, duration, mode);
    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) => Rotation(t, Tween.Kind.LocalRotate, endEuler, duration, mode);

    public static Tween DoScale(this Transform t, Vector3 end, float duration) => Vector(t, Tween.Kind.Scale, end, duration, false);
    public static Tween DoScale(this Transform t, float end, float duration) => Vector(t, Tween.Kind.Scale, new Vector3(end), duration, false);

    /// <summary>Stops this transform's tweens without completing them (with <paramref name="complete"/>, completing them).</summary>
    public static int DoKill(this Transform t, bool complete = false) => TweenEngine.For(t).Kill(t, complete);

    static Tween Start(Transform t, Tween.Kind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return TweenEngine.For(t).Rent(kind, t, t, duration);
    }

    static Tween Vector(Transform t, Tween.Kind kind, Vector3 end, float duration, bool snapping)
    {
        var tween = Start(t, kind, duration);
        tween.SetVectorEnd(end, snapping);
        return tween;
    }

    static Tween Axis(Transform t, Tween.Kind kind, int axis, float end, float duration, bool snapping)
    {
        var tween = Start(t, kind, duration);
        tween.SetAxis(axis, end, snapping);
        return tween;
    }

    static Tween Rotation(Transform t, Tween.Kind kind, Vector3 endEuler, float duration, RotateMode mode)
    {
        var tween = Start(t, kind, duration);
        tween.SetRotation(endEuler, mode);
        return tween;
    }
}
