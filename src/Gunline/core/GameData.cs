using Gunline.Platform;
using Gunline.Platform.Prefs;
using Gunline.Platform.Scene;

namespace Gunline.Core;

/// <summary>
/// The one data asset: progress, the age thresholds, the upgrade record, the speeds, the level
/// table and the template assets. Shared by reference; changed in place; written whole to the
/// save file. Field order is the save file's key order.
/// </summary>
public sealed class GameData
{
    public int LevelCount;
    public int UILevelCount;
    // A double: a float's step at a billion is 64, so a $265 upgrade would cost $256 or $320.
    double totalMoney;
    public List<int> AgeRanges = new();
    public int CurrentGunIndex;
    public AllSO allSO = new();
    public UpgradeVariables upgradeVariables = new();
    public MovementVariables movementVariables = new();
    public List<Levels> levels = new();

    /// <summary>The most money the game holds: whole amounts and cents stay exact far beyond it.</summary>
    public const double MaxMoney = 1_000_000_000;

    /// <summary>Money; a value of 0 or below stores 0, one above <see cref="MaxMoney"/> stores that.</summary>
    public double TotalMoney
    {
        get => totalMoney;
        set => totalMoney = value <= 0 ? 0 : value > MaxMoney ? MaxMoney : value;
    }

    /// <summary>Clears what a level gathers, so each level starts from the bought values alone.</summary>
    public void ResetVariablesChangingInLevel()
    {
        upgradeVariables.AddedFireRate = 0;
        upgradeVariables.AddedRange = 0;
        upgradeVariables.Years = 0;
        upgradeVariables.Months = 0;
        upgradeVariables.Days = 0;
    }

    /// <summary>Designer command: progress back to a new game; tables, steps and caches other than the age stay.</summary>
    public void ResetData()
    {
        LevelCount = 1;
        UILevelCount = 1;
        totalMoney = 0;
        var u = upgradeVariables;
        u.InitialFireRate = 70;
        u.AddedFireRate = 0;
        u.InitialRange = 80;
        u.AddedRange = 0;
        u.InitialYear = 1800;
        u.Years = 0;
        u.Months = 0;
        u.Days = 0;
        u.TotalAge = 0;
        u.Income = 80;
        u.Index_FireRate = 0;
        u.Index_Range = 0;
        u.Index_InitialYear = 0;
        u.Index_Income = 0;
        movementVariables.speed = 3.25f;
        movementVariables.conveyorSpeed = 20;
    }

    /// <summary>Designer command: plenty of money for trying the shop.</summary>
    public void FullSource() => totalMoney = 10000;

    /// <summary>Designer command: thresholds every 20 years from year 1800, keeping the list's length.</summary>
    public void SetRanges()
    {
        for (int i = 0; i < AgeRanges.Count; i++) AgeRanges[i] = 648000 + 7200 * i;
    }

    /// <summary>Designer command: deletes every preference, so sound and haptics are on again.</summary>
    public void ClearPreferences() => ClearPreferences(Engine.Current.Prefs);

    public void ClearPreferences(PreferenceStore prefs) => prefs.DeleteAll();
}

/// <summary>References to the two template-holding assets.</summary>
public sealed class AllSO
{
    public AmmoSO ammoSO = new();
    public ParticleSO particleSO = new();
}

/// <summary>Ammunition templates. The save file refers to it by name.</summary>
public sealed class AmmoSO : IDataAsset
{
    public string AssetName { get; init; } = "AmmoSO";
    public GameObject? NormalAmmo;
    public GameObject? GateAmmo;
}

/// <summary>Effect templates. The save file refers to it by name.</summary>
public sealed class ParticleSO : IDataAsset
{
    public string AssetName { get; init; } = "ParticleSO";
    public GameObject? ShootParticle;
    public GameObject? MoneyParticle;
    public GameObject? MoneyStack;
    public GameObject? HitParticle;
    public GameObject? GateWallHitParticle;
    public GameObject? TMP_NumberShown;
}

/// <summary>Gun values and the upgrade tables. Derived values are recomputed at each read and cached back.</summary>
public sealed class UpgradeVariables
{
    public float InitialFireRate;
    public float AddedFireRate;
    float totalFireRate;
    public float InitialRange;
    public float AddedRange;
    float totalRange;
    public int InitialYear;
    public int Years;
    public int Months;
    public int Days;
    int totalAge;
    int shownYear;
    float income;
    public float AddAmount_FireRate;
    public float AddAmount_Range;
    public int AddAmount_InitialYear;
    public float AddAmount_Income;
    public int Index_FireRate;
    public int Index_Range;
    public int Index_InitialYear;
    public int Index_Income;
    public List<float> UpgradeCost_FireRate = new();
    public List<float> UpgradeCost_Range = new();
    public List<float> UpgradeCost_InitialYear = new();
    public List<float> UpgradeCost_Income = new();

    /// <summary>The shortest shot cooldown, in seconds, and the longest range, in world units, that upgrades reach.</summary>
    public const float LowestFireRate = 0.05f, LongestRange = 15f;

    /// <summary>Shot cooldown in seconds, 0.05 … 1.5.</summary>
    public float TotalFireRate
    {
        get
        {
            float r = (InitialFireRate - AddedFireRate) / 100f;
            if (r <= LowestFireRate) r = LowestFireRate;
            else if (r > 1.5f) r = 1.5f;
            totalFireRate = r;
            return r;
        }
    }

    /// <summary>Range in world units; below 0 it is 0.1, above 15 it is 15.</summary>
    public float TotalRange
    {
        get
        {
            float r = (InitialRange + AddedRange) / 10f;
            if (r < 0f) r = 0.1f;
            else if (r > LongestRange) r = LongestRange;
            totalRange = r;
            return r;
        }
    }

    /// <summary>The gun's age in days of 360-day years and 30-day months.</summary>
    public int TotalAge
    {
        get
        {
            totalAge = unchecked((InitialYear + Years) * 360 + Months * 30 + Days);
            return totalAge;
        }
        set => totalAge = value;
    }

    /// <summary>Whole years of the age, the fraction dropped toward zero.</summary>
    public int ShownYear
    {
        get
        {
            shownYear = TotalAge / 360;
            return shownYear;
        }
        set => shownYear = value;
    }

    /// <summary>Money of one pickup; below 0 becomes 0.1, above 1000 becomes 1000.</summary>
    public float Income
    {
        get => income;
        set => income = value < 0f ? 0.1f : value > 1000f ? 1000f : value;
    }

    // The caches as the last read left them; the save file records them.
    internal float CachedTotalFireRate => totalFireRate;
    internal float CachedTotalRange => totalRange;
    internal int CachedTotalAge => totalAge;
    internal int CachedShownYear => shownYear;
}

public sealed class MovementVariables
{
    public float speed;
    public float conveyorSpeed;
}

/// <summary>One row of the level table.</summary>
public sealed class Levels
{
    public List<GateValues> GateNormalValues = new();
    public List<int> EnemyHitCount = new();
}

public sealed class GateValues
{
    public GateType Type;
    public int Count;
    public float Stack;
}

/// <summary>What a buff/nerf gate changes.</summary>
public enum GateType
{
    Year = 0,
    Month = 1,
    Day = 2,
    FireRate = 3,
    Range = 4,
}
