using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>
/// One pack of the row: shows the gun model of the current age range. The range is checked on a
/// timer rather than pushed by the age's changers, so the model lags the age by at most a period.
/// </summary>
public sealed class GunsPack : Component
{
    public const float FirstCheckDelay = 0.05f;
    public const float CheckPeriod = 0.2f;

    public GameData data = null!;
    public int CurrentAgeIndex;
    public List<GameObject> AllGuns = new();

    public List<int> AgeRanges => data.AgeRanges;

    GunsPackController? _row;

    protected internal override void Start()
    {
        _row = GetComponentInParent<GunsPackController>();
        InvokeRepeating(nameof(SetCurrentAgeIndex), FirstCheckDelay, CheckPeriod);
    }

    /// <summary>The first <typeparamref name="T"/> on this pack or below it, active or not.</summary>
    public bool CheckHandIsChild<T>(out T? component) where T : class
    {
        component = GetComponentInChildren<T>(includeInactive: true);
        return component is not null;
    }

    public void SetCurrentAgeIndex()
    {
        int previous = CurrentAgeIndex;
        int index = DetermineRange(GetCurrentAge());
        CurrentAgeIndex = index;
        data.CurrentGunIndex = index;
        if (index != previous) ChangeGun();
        // The row announces a newer era once, whichever of its packs sees it first.
        if (_row.Alive()) _row.EraSeen(index, data);
    }

    /// <summary>Bisection over the ascending thresholds: the largest i with AgeRanges[i] ≤ value, else 0.</summary>
    public int DetermineRange(int currentValue)
    {
        var a = AgeRanges;
        int n = a.Count;
        // No thresholds: every age is in the first range.
        if (n == 0) return 0;
        if (currentValue < a[0]) return 0;
        int last = n - 1;
        if (currentValue >= a[last]) return last;
        int low = 0, high = last;
        while (low < high)
        {
            int mid = low + (high - low) / 2;
            if (currentValue < a[mid]) high = mid;
            else
            {
                low = mid + 1;
                if (currentValue < a[low]) return mid;
            }
        }
        // Only reached when the thresholds are out of order.
        return CurrentAgeIndex;
    }

    public void ChangeGun()
    {
        // The hand comes off first so it is not switched off together with the old model.
        Hand? heldHand = null;
        if (CheckHandIsChild<Hand>(out var hand))
        {
            hand!.HandTargetPoint = null;
            hand.SetHandParent();
            heldHand = hand;
        }
        // A hand aimed at this pack in this very frame has not been parented yet; left aimed at
        // a hidden model it would be switched off each time it reached it.
        var aimed = AimedHand();

        for (int i = 0; i < AllGuns.Count; i++) AllGuns[i].SetActive(false);
        // An index outside the models shows the nearest one rather than nothing.
        GameObject? shown = null;
        if (AllGuns.Count > 0)
        {
            shown = AllGuns[Math.Clamp(CurrentAgeIndex, 0, AllGuns.Count - 1)];
            shown.SetActive(true);
        }

        if (heldHand is not null)
        {
            heldHand.Transform.SetParent(null, worldPositionStays: true);
            HandChooseGun.Instance?.SendRayThroughToHand();
        }
        else if (aimed is not null)
        {
            aimed.HandTargetPoint = shown?.GetComponent<IGun>()?.GetHandHoldPoint();
        }
    }

    Hand? AimedHand()
    {
        var hand = HandChooseGun.Instance?.hand;
        if (!hand.Alive()) return null;
        var target = hand.HandTargetPoint;
        return target.Alive() && target.IsChildOf(Transform) ? hand : null;
    }

    public int GetCurrentAge() => data.upgradeVariables.TotalAge;
}
