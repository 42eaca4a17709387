using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Tween;

/// <summary>Tween starters on transforms; every one starts from the current value, eases OutQuad unless told otherwise.</summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoMoveX(this Transform t, float end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoMoveY(this Transform t, float end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoMoveZ(this Transform t, float end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoLocalMoveX(this Transform t, float end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoLocalMoveY(this Transform t, float end, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoLocalMoveZ(this Transform t, float end, float duration, bool snapping = false) => throw new NotImplementedException();
    /// <summary>Moves to <paramref name="end"/> along <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tween DoJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration, bool snapping = false) => throw new NotImplementedException();
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) => throw new NotImplementedException();
    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) => throw new NotImplementedException();
    public static Tween DoScale(this Transform t, Vector3 end, float duration) => throw new NotImplementedException();
    public static Tween DoScale(this Transform t, float end, float duration) => throw new NotImplementedException();
    /// <summary>Stops this transform's tweens without completing them (with <paramref name="complete"/>, completing them).</summary>
    public static int DoKill(this Transform t, bool complete = false) => throw new NotImplementedException();
}
