/*
 * Moves the hand towards a target point that the gun-choosing code sets, or towards its resting
 * point when there is none. Update glides the position and blends the grip; LateUpdate then
 * parents the hand to the target and refreshes the year label. The target point is the one piece
 * of state behind all of this: whether the hand holds a gun is worked out from it at each read.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Rig;

/// <summary>
/// The visible hand: glides to the gun it holds (or its resting point), rides along as the gun's
/// child, closes its fingers once it is there, and shows the gun's age in whole years.
/// </summary>
public sealed class Hand : Component
{
    public const string HoldingStateParameter = "holdingState";
    public const float GlideRate = 30f;
    public const float GripRate = 8f;
    public const float GripDistance = 0.05f;

    static readonly Vector3 YearBoxPlayPosition = new(0f, -0.3f, -0.224f);
    static readonly Vector3 YearBoxPlayEuler = new(30f, 0f, 0f);
    const float YearBoxTweenTime = 0.3f;

    public GameData data = null!;
    public Transform? HandTargetPoint;
    public Transform HandDefaultPoint = null!;
    public Transform TRA_YearBox = null!;
    public WorldText TMP_YearBox = null!;
    public Animator? anim;

    public bool _isHolding => HandTargetPoint.Alive();

    protected internal override void OnEnable() => EventManager.AddHandler(GameEvent.OnStart, OnStart);

    protected internal override void OnDisable() => EventManager.RemoveHandler(GameEvent.OnStart, OnStart);

    protected internal override void Start() => anim = GetComponent<Animator>();

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        var goal = _isHolding ? HandTargetPoint : HandDefaultPoint;
        // Covers a share of the remaining gap each frame: at 0.02 s that is 0.6 of it, and from
        // 1/30 s upwards the clamp gives 1, so the hand lands on the goal without overshooting.
        if (goal.Alive())
            Transform.Position = Vector3.Lerp(Transform.Position, goal.Position, MathEx.Clamp01(dt * GlideRate));

        if (anim is null) return;
        float current = anim.GetFloat(HoldingStateParameter);
        // Measured after this frame's glide, so the fingers start closing in the frame the hand
        // arrives and open again once the target is lost or out of reach.
        float target = _isHolding && Vector3.Distance(Transform.Position, HandTargetPoint!.Position) < GripDistance ? 1f : 0f;
        // Eases rather than snaps: with 0.02 s frames the value goes from 0 to 0.16, then to about
        // 0.294.
        anim.SetFloat(HoldingStateParameter, current + (target - current) * MathEx.Clamp01(dt * GripRate));
    }

    protected internal override void LateUpdate()
    {
        SetHandParent();
        // Parenting keeps the world rotation, so it is cleared here to line the hand up with the
        // hold point; a hand at the top level keeps the rotation it has.
        if (Transform.Parent is not null) Transform.LocalRotation = Quaternion.Identity;
        WriteYearLabel();
    }

    /// <summary>Child of the hold point while holding, else at the top level; the world placement stays.</summary>
    public void SetHandParent() =>
        Transform.SetParent(_isHolding ? HandTargetPoint : null, worldPositionStays: true);

    public void SetTargetPoint(Transform target) => HandTargetPoint = target;

    public void ResetTargetPoint() => HandTargetPoint = null;

    public void OnStart()
    {
        if (!TRA_YearBox.Alive()) return;
        TRA_YearBox.DoLocalMove(YearBoxPlayPosition, YearBoxTweenTime).SetEase(Ease.Linear);
        TRA_YearBox.DoLocalRotate(YearBoxPlayEuler, YearBoxTweenTime, RotateMode.Fast).SetEase(Ease.Linear);
    }

    void WriteYearLabel()
    {
        // Read from the upgrade record every frame, so a changed year shows without any event.
        string text = NumberText.Of(data.upgradeVariables.ShownYear);
        if (TMP_YearBox.Alive()) TMP_YearBox.Text = text;
    }
}
