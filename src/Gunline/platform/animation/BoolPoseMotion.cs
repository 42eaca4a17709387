using Gunline.Platform.Tween;

namespace Gunline.Platform.Animation;

/// <summary>
/// A bool parameter picks one of two poses: the target eases to <see cref="On"/> while it is true
/// and to <see cref="Off"/> while it is false, taking <see cref="Duration"/> for a full change, and
/// holds there. On its first frame the target takes the pose of the current value at once.
/// </summary>
public sealed class BoolPoseMotion : AnimatorMotion
{
    public string Parameter = "";
    public MotionPose Off = new();
    public MotionPose On = new();
    public float Duration = 0.25f;
    public Ease Ease = Ease.OutQuad;
    public PoseChannels Channels = PoseChannels.All;

    bool _initialised;
    float _progress, _goal;

    /// <summary>0 at the off pose, 1 at the on pose.</summary>
    public float Progress => _progress;

    // Holding its pose: only a new value of the bool moves it, and setting one wakes the animator.
    public override bool Resting => _initialised && _progress == _goal;
    public override bool ReactsTo(string name) => false;

    public override void Update(Animator animator, float dt)
    {
        float goal = animator.GetBool(Parameter) ? 1f : 0f;
        _goal = goal;
        if (_initialised && _progress == goal) return;
        if (!_initialised)
        {
            _initialised = true;
            _progress = goal;
        }
        else
        {
            float step = Duration > 0f ? dt / Duration : 1f;
            _progress = goal > _progress ? MathF.Min(goal, _progress + step) : MathF.Max(goal, _progress - step);
        }
        MotionPose.Lerp(Off, On, Easing.Evaluate(Ease, _progress)).ApplyTo(TargetOf(animator), Channels);
    }

    protected override void ResetPlay()
    {
        _initialised = false;
        _progress = 0f;
    }
}
