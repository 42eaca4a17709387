using Gunline.Platform.Numerics;
using Gunline.Platform.Tween;

namespace Gunline.Platform.Animation;

/// <summary>
/// A float parameter (0..1, clamped) blends the target between <see cref="From"/> (0) and
/// <see cref="To"/> (1). The target is written only when the blend value changes, so other code
/// may move it while the parameter rests.
/// </summary>
public sealed class BlendPoseMotion : AnimatorMotion
{
    public string Parameter = "holdingState";
    public MotionPose From = new();
    public MotionPose To = new();
    public PoseChannels Channels = PoseChannels.All;
    /// <summary>Shapes the blend; Linear keeps the pose proportional to the parameter.</summary>
    public Ease Ease = Ease.Linear;

    float _applied = float.NaN;

    public override void Update(Animator animator, float dt)
    {
        float w = MathEx.Clamp01(animator.GetFloat(Parameter));
        if (w == _applied) return;
        _applied = w;
        MotionPose.Lerp(From, To, Easing.Evaluate(Ease, w)).ApplyTo(TargetOf(animator), Channels);
    }

    protected override void ResetPlay() => _applied = float.NaN;
}
