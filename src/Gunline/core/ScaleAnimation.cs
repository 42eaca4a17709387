/*
 * Pulses an object's scale with one endless tween. Start records the local scale, checks the
 * settings, works out a single target size and hands it to the tween. Nothing runs per frame here,
 * so changing the fields after Start does not alter a running pulse.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Core;

public enum ScaleDirection
{
    ScaleUp = 0,
    ScaleDown = 1,
}

public enum ScaleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
    All = 3,
}

/// <summary>Endless idle pulse between the starting size and that size grown or shrunk by ScaleFactor.</summary>
public sealed class ScaleAnimation : Component
{
    public ScaleDirection ScaleDirection = ScaleDirection.ScaleUp;
    public ScaleAxis ScaleAxis = ScaleAxis.All;
    public Ease Ease = Ease.Linear;
    public float Duration = 1f;
    public float ScaleFactor = 1.1f;
    public float Delay;
    Vector3 originalScale;

    public Vector3 OriginalScale => originalScale;

    protected internal override void Start()
    {
        // Stored before the checks, so OriginalScale holds the starting size even when no tween
        // starts.
        originalScale = Transform.LocalScale;
        if (!DecorativeTween.EaseUsable(Ease, this)) return;
        if (ScaleFactor == 0f || !float.IsFinite(ScaleFactor))
        {
            // Shrinking by 0 would divide by zero; a factor of 0 is outside the designer range.
            Debug.LogError($"ScaleAnimation on '{Name}': ScaleFactor must be a finite number other than 0; no animation started.");
            return;
        }
        bool grow;
        switch (ScaleDirection)
        {
            case ScaleDirection.ScaleUp: grow = true; break;
            case ScaleDirection.ScaleDown: grow = false; break;
            default: return;
        }
        // Axes not chosen keep their starting size: (2, 2, 2) grown on X by 1.1 gives (2.2, 2, 2).
        var target = originalScale;
        switch (ScaleAxis)
        {
            case ScaleAxis.X: target.X = Resize(target.X, grow); break;
            case ScaleAxis.Y: target.Y = Resize(target.Y, grow); break;
            case ScaleAxis.Z: target.Z = Resize(target.Z, grow); break;
            case ScaleAxis.All: target = new Vector3(Resize(target.X, grow), Resize(target.Y, grow), Resize(target.Z, grow)); break;
            default: return;
        }
        Transform.DoScale(target, Duration).SetEase(Ease).SetDelay(Delay).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Shrinking divides, so 1 with a factor of 1.25 becomes 0.8. A factor between 0 and 1 reverses
    /// both directions: ScaleUp by 0.5 halves the size.
    /// </summary>
    float Resize(float size, bool grow) => grow ? size * ScaleFactor : size / ScaleFactor;
}
