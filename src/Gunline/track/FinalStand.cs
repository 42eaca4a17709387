using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Track;

/// <summary>
/// A stand of the finish area: shows the hits it can still take, sinks out of the way at zero,
/// and ends the level when the rig runs into it while it stands.
/// </summary>
public sealed class FinalStand : ObstacleAbstract, IHittable
{
    public const string HitTrigger = "_hit";
    public const float SunkHeight = -2.75f;
    public const float SinkDuration = 0.5f;

    public int INT_StandCount;
    public WorldText TMP_StandCount = null!;

    protected internal override void Start() => TextUpdate();

    public void SetStandProperties(int standCount)
    {
        INT_StandCount = standCount;
        TextUpdate();
    }

    public void SetStandCount(int amount) => INT_StandCount = amount;

    public void TakeHit()
    {
        INT_StandCount--;
        TextUpdate();
        GetComponent<Animator>()?.SetTrigger(HitTrigger);
        EventManager.Broadcast(GameEvent.OnPlaySound, INT_StandCount <= 0 ? SoundKeys.StandDown : SoundKeys.StandHit);
        if (INT_StandCount <= 0) OutOfHit();
    }

    public void OutOfHit()
    {
        var coll = GetComponent<Collider>();
        if (coll is not null) coll.Enabled = false;
        LevelEarnings.Instance?.Defeated(this, MoneySource.Stand);
        // Hidden at once, not when the sink ends: the count is over the picture, so a "0" would
        // ride down through the floor, and stay there if anything stopped the sink before its end.
        HideCount();
        Transform.DoMoveY(SunkHeight, SinkDuration).SetEase(Ease.OutQuint);
    }

    void HideCount()
    {
        if (TMP_StandCount is not null) TMP_StandCount.Enabled = false;
    }

    public bool IsOutOfHit() => INT_StandCount <= 0;

    public void TouchTheObstacle(Transform bouncingObject) => FinishWall.RunInto(this, bouncingObject);

    void TextUpdate()
    {
        if (TMP_StandCount is not null) TMP_StandCount.Text = NumberText.Of(INT_StandCount);
    }
}
