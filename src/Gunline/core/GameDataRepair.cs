using System.Globalization;

namespace Gunline.Core;

/// <summary>
/// Brings loaded values into the range the game can play with. A save that parses but holds,
/// say, negative money or an index past its table is mended field by field rather than thrown
/// away, so the rest of the player's progress survives. Every value the save holds has a range
/// (docs/levels.md lists them); each one brought into it gives one line.
/// </summary>
/// <remarks>
/// Ranges: <c>LevelCount</c> and <c>UILevelCount</c> 1 … 1,000,000,000; money 0 …
/// <see cref="GameData.MaxMoney"/> and income 0.1 … 1000 as their setters store them;
/// <c>AgeRanges</c> 1 … 1,000 ascending thresholds of 0 … 360,000,000 days (year 1,000,000);
/// <c>CurrentGunIndex</c> 0 … the last age range; fire rate and range values ±100,000;
/// <c>InitialYear</c> and <c>Years</c> ±1,000,000, <c>Months</c> ±12,000,000, <c>Days</c>
/// ±300,000,000, so the age in days stays within a 32-bit integer; upgrade steps above 0 (fire
/// rate, range 10,000, initial year 10,000 whole, income 1,000); each upgrade index 0 … the length
/// of its cost table (the length meaning every level bought); prices 1 … the most money, at most
/// 1,000 a table; speed above 0 … 100, belt speed above 0 … 1,000; at most 1,000 level rows of at
/// most 1,000 gate values (type 0 … 4, amount ±100,000, stack ±10,000) and 1,000 hit counts
/// (1 … 10,000). A step or speed at or below 0 takes the shipped value.
/// </remarks>
public static class GameDataRepair
{
    public const int MaxLevel = 1_000_000_000;
    public const int MaxYears = 1_000_000;
    public const int MaxMonths = 12_000_000;
    public const int MaxDays = 300_000_000;
    public const int MaxAgeThreshold = MaxYears * 360;
    public const int MaxListLength = 1_000;
    public const float MaxFireRateOrRange = 100_000f;
    public const float MaxStep = 10_000f, MaxIncomeStep = 1_000f;
    public const float MaxSpeed = 100f, MaxConveyorSpeed = 1_000f;
    public const int MaxGateCount = 100_000;
    public const float MaxGateStack = 10_000f;
    public const int MaxHitCount = 10_000;
    const float NewGameSpeed = 3.25f, NewGameConveyorSpeed = 20f;

    /// <summary>
    /// Repairs <paramref name="data"/> in place; one line per value changed, empty when all was in
    /// range. <paramref name="shipped"/> gives what an empty age table, a step or a speed at or
    /// below 0 falls back to (the new-game values without it).
    /// </summary>
    public static List<string> Repair(GameData data, GameData? shipped = null)
    {
        var fixes = new List<string>();

        data.LevelCount = Within(fixes, nameof(data.LevelCount), data.LevelCount, 1, MaxLevel);
        data.UILevelCount = Within(fixes, nameof(data.UILevelCount), data.UILevelCount, 1, MaxLevel);

        double money = data.TotalMoney;
        data.TotalMoney = money;
        Note(fixes, "totalMoney", money, data.TotalMoney);

        RepairAgeRanges(fixes, data, shipped);
        int gunIndex = data.CurrentGunIndex;
        data.CurrentGunIndex = Math.Clamp(gunIndex, 0, Math.Max(0, data.AgeRanges.Count - 1));
        Note(fixes, nameof(data.CurrentGunIndex), gunIndex, data.CurrentGunIndex);

        var u = data.upgradeVariables;
        var su = shipped?.upgradeVariables;
        u.InitialFireRate = Within(fixes, nameof(u.InitialFireRate), u.InitialFireRate, -MaxFireRateOrRange, MaxFireRateOrRange);
        u.AddedFireRate = Within(fixes, nameof(u.AddedFireRate), u.AddedFireRate, -MaxFireRateOrRange, MaxFireRateOrRange);
        u.InitialRange = Within(fixes, nameof(u.InitialRange), u.InitialRange, -MaxFireRateOrRange, MaxFireRateOrRange);
        u.AddedRange = Within(fixes, nameof(u.AddedRange), u.AddedRange, -MaxFireRateOrRange, MaxFireRateOrRange);
        RepairCaches(fixes, u);

        float income = u.Income;
        u.Income = income;
        Note(fixes, "income", income, u.Income);

        u.AddAmount_FireRate = Step(fixes, nameof(u.AddAmount_FireRate), u.AddAmount_FireRate, MaxStep, su?.AddAmount_FireRate ?? 5f);
        u.AddAmount_Range = Step(fixes, nameof(u.AddAmount_Range), u.AddAmount_Range, MaxStep, su?.AddAmount_Range ?? 5f);
        u.AddAmount_InitialYear = (int)Step(fixes, nameof(u.AddAmount_InitialYear), u.AddAmount_InitialYear, MaxStep, su?.AddAmount_InitialYear ?? 1);
        u.AddAmount_Income = Step(fixes, nameof(u.AddAmount_Income), u.AddAmount_Income, MaxIncomeStep, su?.AddAmount_Income ?? 10f);

        Prices(fixes, nameof(u.UpgradeCost_FireRate), u.UpgradeCost_FireRate);
        Prices(fixes, nameof(u.UpgradeCost_Range), u.UpgradeCost_Range);
        Prices(fixes, nameof(u.UpgradeCost_InitialYear), u.UpgradeCost_InitialYear);
        Prices(fixes, nameof(u.UpgradeCost_Income), u.UpgradeCost_Income);
        u.Index_FireRate = IndexWithin(fixes, nameof(u.Index_FireRate), u.Index_FireRate, u.UpgradeCost_FireRate);
        u.Index_Range = IndexWithin(fixes, nameof(u.Index_Range), u.Index_Range, u.UpgradeCost_Range);
        u.Index_InitialYear = IndexWithin(fixes, nameof(u.Index_InitialYear), u.Index_InitialYear, u.UpgradeCost_InitialYear);
        u.Index_Income = IndexWithin(fixes, nameof(u.Index_Income), u.Index_Income, u.UpgradeCost_Income);

        u.InitialYear = Within(fixes, nameof(u.InitialYear), u.InitialYear, -MaxYears, MaxYears);
        u.Years = Within(fixes, nameof(u.Years), u.Years, -MaxYears, MaxYears);
        u.Months = Within(fixes, nameof(u.Months), u.Months, -MaxMonths, MaxMonths);
        u.Days = Within(fixes, nameof(u.Days), u.Days, -MaxDays, MaxDays);

        var m = data.movementVariables;
        var sm = shipped?.movementVariables;
        m.speed = Step(fixes, nameof(m.speed), m.speed, MaxSpeed, sm?.speed ?? NewGameSpeed);
        m.conveyorSpeed = Step(fixes, nameof(m.conveyorSpeed), m.conveyorSpeed, MaxConveyorSpeed, sm?.conveyorSpeed ?? NewGameConveyorSpeed);

        RepairLevelTable(fixes, data.levels);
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

    // Thresholds out of order would make the gun model jump about; none at all, no model to show.
    static void RepairAgeRanges(List<string> fixes, GameData data, GameData? shipped)
    {
        var ranges = data.AgeRanges;
        if (ranges.Count == 0)
        {
            data.AgeRanges = shipped is { AgeRanges.Count: > 0 } ? new List<int>(shipped.AgeRanges) : Enumerable.Range(0, 10).Select(i => 648000 + 7200 * i).ToList();
            fixes.Add($"AgeRanges was empty, set to the {data.AgeRanges.Count} shipped thresholds");
            return;
        }
        Cut(fixes, nameof(data.AgeRanges), ranges);
        int outside = 0;
        for (int i = 0; i < ranges.Count; i++)
        {
            int v = Math.Clamp(ranges[i], 0, MaxAgeThreshold);
            if (v != ranges[i]) outside++;
            ranges[i] = v;
        }
        if (outside > 0) fixes.Add(Invariant($"AgeRanges: {outside} thresholds outside 0 … {MaxAgeThreshold} days set to the nearest bound"));
        bool sorted = true;
        for (int i = 1; i < ranges.Count && sorted; i++) sorted = ranges[i - 1] <= ranges[i];
        if (!sorted)
        {
            ranges.Sort();
            fixes.Add("AgeRanges was not in ascending order, sorted");
        }
    }

    static void RepairCaches(List<string> fixes, UpgradeVariables u)
    {
        // The caches hold whatever the last read computed: a value no read can give is recomputed.
        float fire = u.CachedTotalFireRate, range = u.CachedTotalRange;
        if (!(fire >= UpgradeVariables.LowestFireRate && fire <= 1.5f)) Note(fixes, "totalFireRate", fire, u.TotalFireRate);
        if (!(range >= 0f && range <= UpgradeVariables.LongestRange)) Note(fixes, "totalRange", range, u.TotalRange);
    }

    static void RepairLevelTable(List<string> fixes, List<Levels> levels)
    {
        Cut(fixes, "levels", levels);
        for (int r = 0; r < levels.Count; r++)
        {
            var row = levels[r] ??= new Levels();
            row.GateNormalValues ??= new();
            row.EnemyHitCount ??= new();
            Cut(fixes, $"levels[{r}].GateNormalValues", row.GateNormalValues);
            Cut(fixes, $"levels[{r}].EnemyHitCount", row.EnemyHitCount);
            int gatesFixed = 0;
            string? first = null;
            for (int i = 0; i < row.GateNormalValues.Count; i++)
            {
                var g = row.GateNormalValues[i] ??= new GateValues();
                var type = (GateType)Math.Clamp((int)g.Type, (int)GateType.Year, (int)GateType.Range);
                int count = Math.Clamp(g.Count, -MaxGateCount, MaxGateCount);
                float stack = Math.Clamp(g.Stack, -MaxGateStack, MaxGateStack);
                if (type == g.Type && count == g.Count && stack.Equals(g.Stack)) continue;
                first ??= Invariant($"entry {i}: type {(int)g.Type}, count {g.Count}, stack {g.Stack}");
                gatesFixed++;
                (g.Type, g.Count, g.Stack) = (type, count, stack);
            }
            if (gatesFixed > 0)
                fixes.Add(Invariant($"levels[{r}].GateNormalValues: {gatesFixed} outside type 0 … 4, count ±{MaxGateCount}, stack ±{MaxGateStack} set to the nearest bound ({first})"));
            int hitsFixed = 0;
            for (int i = 0; i < row.EnemyHitCount.Count; i++)
            {
                int h = Math.Clamp(row.EnemyHitCount[i], 1, MaxHitCount);
                if (h == row.EnemyHitCount[i]) continue;
                first = hitsFixed == 0 ? Invariant($"entry {i}: {row.EnemyHitCount[i]}") : first;
                hitsFixed++;
                row.EnemyHitCount[i] = h;
            }
            if (hitsFixed > 0) fixes.Add(Invariant($"levels[{r}].EnemyHitCount: {hitsFixed} outside 1 … {MaxHitCount} set to the nearest bound ({first})"));
        }
    }

    static void Prices(List<string> fixes, string name, List<float> prices)
    {
        Cut(fixes, name, prices);
        int outside = 0;
        float? first = null;
        for (int i = 0; i < prices.Count; i++)
        {
            float p = Math.Clamp(prices[i], 1f, (float)GameData.MaxMoney);
            if (p.Equals(prices[i])) continue;
            first ??= prices[i];
            outside++;
            prices[i] = p;
        }
        // A price at or below 0 would make a purchase add money.
        if (outside > 0) fixes.Add(Invariant($"{name}: {outside} prices outside 1 … {GameData.MaxMoney} set to the nearest bound (the first was {first})"));
    }

    static void Cut<T>(List<string> fixes, string name, List<T> list)
    {
        if (list.Count <= MaxListLength) return;
        fixes.Add(Invariant($"{name} held {list.Count} entries; kept the first {MaxListLength}"));
        list.RemoveRange(MaxListLength, list.Count - MaxListLength);
    }

    static int IndexWithin(List<string> fixes, string name, int index, List<float> costs)
    {
        int fixedIndex = Math.Clamp(index, 0, costs.Count);
        Note(fixes, name, index, fixedIndex);
        return fixedIndex;
    }

    static int Within(List<string> fixes, string name, int value, int min, int max)
    {
        int fixedValue = Math.Clamp(value, min, max);
        Note(fixes, name, value, fixedValue);
        return fixedValue;
    }

    static float Within(List<string> fixes, string name, float value, float min, float max)
    {
        float fixedValue = Math.Clamp(value, min, max);
        Note(fixes, name, value, fixedValue);
        return fixedValue;
    }

    /// <summary>A step or speed: above 0 and at most <paramref name="max"/>; at or below 0 it takes <paramref name="fallback"/>.</summary>
    static float Step(List<string> fixes, string name, float value, float max, float fallback)
    {
        float fixedValue = value > 0f ? MathF.Min(value, max) : fallback > 0f ? MathF.Min(fallback, max) : 1f;
        Note(fixes, name, value, fixedValue);
        return fixedValue;
    }

    static void Note<T>(List<string> fixes, string name, T was, T now) where T : IFormattable, IEquatable<T>
    {
        if (!was.Equals(now))
            fixes.Add($"{name} {was.ToString(null, CultureInfo.InvariantCulture)} out of range, set to {now.ToString(null, CultureInfo.InvariantCulture)}");
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
