using System.Numerics;
using Gunline.Platform.Animation;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// Slides a screen panel between two anchored positions on a bool parameter: at <see cref="Off"/>
/// while it is false, easing to <see cref="On"/> while it is true. Screen elements are placed by
/// their rect, not their transform, which is why the pose motions do not serve here.
/// </summary>
public sealed class PanelSlideMotion : AnimatorMotion
{
    public string Parameter = UIManager.PanelActiveParameter;
    public Vector2 Off;
    public Vector2 On;
    public float Duration = 0.35f;
    public Ease Ease = Ease.OutBack;

    float _progress = -1f;

    public override void Update(Animator animator, float dt)
    {
        float goal = animator.GetBool(Parameter) ? 1f : 0f;
        if (_progress == goal) return;
        // The first frame takes the current pose at once: a panel never slides in at scene start.
        if (_progress < 0f || Duration <= 0f) _progress = goal;
        else _progress = goal > _progress ? MathF.Min(goal, _progress + dt / Duration) : MathF.Max(goal, _progress - dt / Duration);
        if (TargetOf(animator).GameObject.GetComponent<UiRect>() is { } rect)
            rect.AnchoredPosition = Vector2.Lerp(Off, On, Easing.Evaluate(Ease, _progress));
    }

    protected override void ResetPlay() => _progress = -1f;
}
