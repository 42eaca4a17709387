/*
 * Starts one endless tween on the object's local position when the component starts, and holds the
 * ease check that RotationAnimation shares. The axis picks the tween; easing, delay and looping
 * are then set on it in one place.
 */
using Gunline.Platform;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Core;

public enum HoverDirection
{
    Vertical = 0,
    Horizontal = 1,
    Forward = 2,
}

/// <summary>Endless idle travel along one local axis: 2 × HoverDistance from where the object stands.</summary>
public sealed class HoverAnimation : Component
{
    public HoverDirection HoverDirection = HoverDirection.Vertical;
    public Ease Ease = Ease.Linear;
    public float Duration = 1f;
    public float HoverDistance = 100f;
    public float Delay;
    public LoopType LoopType = LoopType.Restart;

    protected internal override void Start()
    {
        if (!DecorativeTween.EaseUsable(Ease, this)) return;
        var t = Transform;
        var local = t.LocalPosition;
        Tween tween;
        switch (HoverDirection)
        {
            // The end point is absolute, built from the position read once above: from Y 50 with
            // HoverDistance 100, the tween heads for 250.
            case HoverDirection.Vertical: tween = t.DoLocalMoveY(local.Y + 2f * HoverDistance, Duration); break;
            case HoverDirection.Horizontal: tween = t.DoLocalMoveX(local.X + 2f * HoverDistance, Duration); break;
            case HoverDirection.Forward: tween = t.DoLocalMoveZ(local.Z + 2f * HoverDistance, Duration); break;
            // A direction outside the enum starts nothing and, unlike an unknown ease, logs
            // nothing.
            default: return;
        }
        tween.SetEase(Ease).SetDelay(Delay).SetLoops(-1, LoopType);
    }
}

static class DecorativeTween
{
    /// <summary>An ease outside the set is designer data that cannot play: say so once and start nothing.</summary>
    internal static bool EaseUsable(Ease ease, Component owner)
    {
        // Both callers return on false before they create a tween.
        if (Easing.IsDefined(ease)) return true;
        Debug.LogError($"{owner.GetType().Name} on '{owner.Name}': unknown ease {(int)ease}; no animation started.");
        return false;
    }
}
