using System.Numerics;
using Gunline.Platform.Tween;

namespace Gunline.Platform.Animation;

/// <summary>
/// A recoil: on <see cref="Trigger"/> the target slides back along its own local −z by
/// <see cref="Distance"/> and returns. The kick lasts <see cref="Duration"/> divided by the float
/// <see cref="SpeedParameter"/>, read when the kick starts, so a gun that fires faster kicks faster;
/// with a speed of 1 / cooldown it fills one cooldown. A speed that is not set (0) or not positive
/// plays at speed 1. A new trigger during a kick starts it again from the rest position.
/// </summary>
public sealed class KickMotion : AnimatorMotion
{
    public string Trigger = "Recoil";
    /// <summary>Float parameter that speeds the kick up; null plays at speed 1.</summary>
    public string? SpeedParameter = "RecoilSpeed";
    public float Distance = 0.1f;
    /// <summary>Length of one kick at speed 1, in seconds.</summary>
    public float Duration = 1f;
    /// <summary>Share of the kick spent moving back; the rest is the return.</summary>
    public float BackFraction = 0.25f;

    Vector3 _rest;
    bool _playing;
    float _time, _length;

    public bool IsPlaying => _playing;

    public override bool Resting => !_playing;
    public override bool ReactsTo(string name) => name == Trigger;

    public override void Update(Animator animator, float dt)
    {
        var target = TargetOf(animator);
        if (animator.ConsumeTrigger(Trigger))
        {
            if (!_playing) _rest = target.LocalPosition;
            _playing = true;
            _time = 0f;
            float speed = SpeedParameter is null ? 1f : animator.GetFloat(SpeedParameter);
            if (!(speed > 0f) || float.IsInfinity(speed)) speed = 1f;
            _length = Duration / speed;
        }
        if (!_playing) return;

        _time += dt;
        float f = _length > 0f ? _time / _length : 1f;
        if (f >= 1f)
        {
            target.LocalPosition = _rest;
            _playing = false;
            return;
        }
        float back = Math.Clamp(BackFraction, 0f, 1f);
        float amount = f < back
            ? Easing.Evaluate(Ease.OutQuad, f / back)
            : 1f - Easing.Evaluate(Ease.InOutQuad, (f - back) / (1f - back));
        var backward = Vector3.Transform(-Vector3.UnitZ, target.LocalRotation);
        target.LocalPosition = _rest + backward * (Distance * amount);
    }

    protected override void ResetPlay()
    {
        _playing = false;
        _time = _length = 0f;
    }
}
