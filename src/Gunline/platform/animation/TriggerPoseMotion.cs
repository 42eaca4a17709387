using Gunline.Platform.Tween;

namespace Gunline.Platform.Animation;

/// <summary>
/// A short keyed move played on <see cref="Trigger"/>: from <see cref="Rest"/> to
/// <see cref="Peak"/> and back (the peak reached at <see cref="PeakAt"/> of the time), or to the
/// peak and staying there when <see cref="HoldAtPeak"/> is set. At the end it raises
/// <see cref="EndEvent"/> through <see cref="Animator.RaiseEvent"/>, if one is named. A new
/// trigger during a play starts it again from the rest pose; the interrupted play raises nothing.
/// </summary>
public sealed class TriggerPoseMotion : AnimatorMotion
{
    public string Trigger = "";
    public MotionPose Rest = new();
    public MotionPose Peak = new();
    public float Duration = 0.3f;
    public float PeakAt = 0.5f;
    public bool HoldAtPeak;
    public Ease Ease = Ease.InOutSine;
    public PoseChannels Channels = PoseChannels.All;
    public string? EndEvent;

    bool _playing;
    float _time;

    public bool IsPlaying => _playing;

    public override bool Resting => !_playing;
    public override bool ReactsTo(string name) => name == Trigger;

    public override void Update(Animator animator, float dt)
    {
        if (animator.ConsumeTrigger(Trigger))
        {
            _playing = true;
            _time = 0f;
        }
        if (!_playing) return;

        var target = TargetOf(animator);
        _time += dt;
        float f = Duration > 0f ? _time / Duration : 1f;
        if (f >= 1f)
        {
            (HoldAtPeak ? Peak : Rest).ApplyTo(target, Channels);
            _playing = false;
            if (!string.IsNullOrEmpty(EndEvent)) animator.RaiseEvent(EndEvent);
            return;
        }
        float w;
        if (HoldAtPeak) w = Easing.Evaluate(Ease, f);
        else if (f < PeakAt) w = Easing.Evaluate(Ease, f / PeakAt);
        else w = Easing.Evaluate(Ease, 1f - (f - PeakAt) / (1f - PeakAt));
        MotionPose.Lerp(Rest, Peak, w).ApplyTo(target, Channels);
    }

    protected override void ResetPlay()
    {
        _playing = false;
        _time = 0f;
    }
}
