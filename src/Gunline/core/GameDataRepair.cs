using System.Globalization;

namespace Gunline.Core;

/// <summary>
/// Brings loaded values into the range the game can play with. A save that parses but holds,
/// say, negative money or an index past its table is mended field by field rather than thrown
/// away, so the rest of the player's progress survives.
/// </summary>
/// <remarks>
/// Ranges: money and income as their setters store them; each upgrade index 0 … the length of
/// its cost table (the length meaning every level bought); <c>CurrentGunIndex</c> 0 … the last
/// age range; speeds above 0 (else the new-game value); <c>InitialYear</c> and <c>Years</c>
/// ±1,000,000, <c>Months</c> ±12,000,000, <c>Days</c> ±300,000,000, so the age in days stays
/// within a 32-bit integer.
/// </remarks>
public static class GameDataRepair
{
    public const int MaxYears = 1_000_000;
    public const int MaxMonths = 12_000_000;
    public const int MaxDays = 300_000_000;
    const float NewGameSpeed = 3.25f, NewGameConveyorSpeed = 20f;

    /// <summary>Repairs <paramref name="data"/> in place; one line per value changed, empty when all was in range.</summary>
    public static List<string> Repair(GameData data)
    {
        var fixes = new List<string>();

        float money = data.TotalMoney;
        data.TotalMoney = money;
        Note(fixes, "totalMoney", money, data.TotalMoney);

        int gunIndex = data.CurrentGunIndex;
        data.CurrentGunIndex = Math.Clamp(gunIndex, 0, Math.Max(0, data.AgeRanges.Count - 1));
        Note(fixes, nameof(data.CurrentGunIndex), gunIndex, data.CurrentGunIndex);

        var u = data.upgradeVariables;
        float income = u.Income;
        u.Income = income;
        Note(fixes, "income", income, u.Income);

        u.Index_FireRate = IndexWithin(fixes, nameof(u.Index_FireRate), u.Index_FireRate, u.UpgradeCost_FireRate);
        u.Index_Range = IndexWithin(fixes, nameof(u.Index_Range), u.Index_Range, u.UpgradeCost_Range);
        u.Index_InitialYear = IndexWithin(fixes, nameof(u.Index_InitialYear), u.Index_InitialYear, u.UpgradeCost_InitialYear);
        u.Index_Income = IndexWithin(fixes, nameof(u.Index_Income), u.Index_Income, u.UpgradeCost_Income);

        u.InitialYear = Within(fixes, nameof(u.InitialYear), u.InitialYear, MaxYears);
        u.Years = Within(fixes, nameof(u.Years), u.Years, MaxYears);
        u.Months = Within(fixes, nameof(u.Months), u.Months, MaxMonths);
        u.Days = Within(fixes, nameof(u.Days), u.Days, MaxDays);

        var m = data.movementVariables;
        m.speed = AboveZero(fixes, nameof(m.speed), m.speed, NewGameSpeed);
        m.conveyorSpeed = AboveZero(fixes, nameof(m.conveyorSpeed), m.conveyorSpeed, NewGameConveyorSpeed);
        return fixes;
    }

    /// <summary>
    /// A save written before this build shipped more levels keeps its shorter level table, so its
    /// player would go round the old last rows for ever and never meet the new levels. The rows it
    /// lacks are taken from <paramref name="shippedLevels"/>; the rows it holds stay as saved.
    /// </summary>
    public static string? AddMissingLevelRows(GameData data, List<Levels> shippedLevels)
    {
        int saved = data.levels.Count;
        if (saved >= shippedLevels.Count) return null;
        for (int i = saved; i < shippedLevels.Count; i++) data.levels.Add(shippedLevels[i]);
        return $"the level table held {saved} rows; rows {saved} to {shippedLevels.Count - 1} added from the shipped levels";
    }

    static int IndexWithin(List<string> fixes, string name, int index, List<float> costs)
    {
        int fixedIndex = Math.Clamp(index, 0, costs.Count);
        Note(fixes, name, index, fixedIndex);
        return fixedIndex;
    }

    static int Within(List<string> fixes, string name, int value, int bound)
    {
        int fixedValue = Math.Clamp(value, -bound, bound);
        Note(fixes, name, value, fixedValue);
        return fixedValue;
    }

    static float AboveZero(List<string> fixes, string name, float value, float fallback)
    {
        float fixedValue = value > 0f ? value : fallback;
        Note(fixes, name, value, fixedValue);
        return fixedValue;
    }

    static void Note<T>(List<string> fixes, string name, T was, T now) where T : IFormattable, IEquatable<T>
    {
        if (!was.Equals(now))
            fixes.Add($"{name} {was.ToString(null, CultureInfo.InvariantCulture)} out of range, set to {now.ToString(null, CultureInfo.InvariantCulture)}");
    }
}
