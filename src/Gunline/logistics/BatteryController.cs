using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;

namespace Gunline.Logistics;

/// <summary>
/// A battery beside the track. Every bullet that flies in shows the next bullet model, turns the
/// drum a notch (as fast as the guns fire) and counts up; full, or touched by the gun while it
/// holds something, it retags itself for the loader and leaves for the conveyor.
/// </summary>
public sealed class BatteryController : Component, IBattery
{
    public const string SoundLoadBattery = "SoundLoadBattery";
    public const float StackJumpPower = 2f;
    public const float StackJumpDuration = 1f;

    public GameData data = null!;
    public List<GameObject> AllBulletsInBattery = new();
    public float RotateDegree;
    public WorldText TMP_Counter = null!;
    public Transform BatteryMesh = null!;
    public bool _isOnTheBand;

    public int GetBulletCountInBattery()
    {
        int n = 0;
        for (int i = 0; i < AllBulletsInBattery.Count; i++)
            if (AllBulletsInBattery[i].ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Full when every model shows; a battery without models counts as full.</summary>
    public bool CheckBatteryFull() => GetBulletCountInBattery() >= AllBulletsInBattery.Count;

    public void LoadBattery()
    {
        if (CheckBatteryFull()) return;
        for (int i = 0; i < AllBulletsInBattery.Count; i++)
        {
            var model = AllBulletsInBattery[i];
            if (model.ActiveInHierarchy) continue;
            model.SetActive(true);
            break;
        }
        RotateBattery();
        if (TMP_Counter is not null) TMP_Counter.Text = CounterText(GetBulletCountInBattery());
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundLoadBattery);
        if (CheckBatteryFull()) SendToBand();
    }

    public void RotateBattery()
    {
        if (BatteryMesh is null) return;
        // Half a fire interval, so the drum keeps pace with the guns that fill it.
        float duration = data.upgradeVariables.TotalFireRate * 0.5f;
        var e = BatteryMesh.EulerAngles;
        e.Z += RotateDegree;
        BatteryMesh.DoRotate(e, duration).SetEase(Ease.Linear);
    }

    public void BatteryFullyCharged() => SendToBand();

    public void SendToBand()
    {
        if (GetBulletCountInBattery() == 0 || _isOnTheBand) return;
        _isOnTheBand = true;
        GameObject.Tag = TagHolder.TAG_BatteryInBand;
        TMP_Counter?.Transform.Parent?.GameObject.SetActive(false);
        Transform.DoKill();
        EventManager.Broadcast(GameEvent.OnJumpToConveyor, GameObject);
    }

    /// <summary>The loader has counted the bullets: the ride ends here.</summary>
    public void BatteryLoading() => EventManager.Broadcast(GameEvent.OnUnloadTheBattery, GameObject);

    public void LoadingAnimation(Transform stackPoint) =>
        Transform.DoJump(stackPoint.Position, StackJumpPower, 1, StackJumpDuration);

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TagHolder.TAG_Gun) SendToBand();
    }

    // Counts stay small; the shown texts are made once.
    static readonly string[] Counts = MakeCounts(64);

    static string CounterText(int n) => (uint)n < (uint)Counts.Length ? Counts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string[] MakeCounts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
