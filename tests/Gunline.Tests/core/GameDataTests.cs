/*
 * Checks the arithmetic, limits and resets of GameData and its upgrade variables. The theories
 * feed initial and added amounts in and compare both the computed property and its cached twin,
 * which is read second because reading the computed one fills it. The remaining tests change many
 * fields, call one of the reset or setup methods, and check what was restored as well as what had
 * to stay.
 */
using Gunline.Content;
using Gunline.Core;

namespace Gunline.Tests.Core;

public class GameDataTests
{
    [Theory]
    [InlineData(70f, 0f, 0.7f)]
    [InlineData(70f, 80f, 0.05f)]   // clamped low
    [InlineData(10f, 5f, 0.05f)]    // exactly 0.05 stays 0.05
    [InlineData(200f, 0f, 1.5f)]    // clamped high
    [InlineData(70f, -80f, 1.5f)]
    public void Fire_rate_is_the_cooldown_in_seconds_within_bounds(float initial, float added, float expected)
    {
        // The result is (initial - added) / 100, held between 0.05 and 1.5. For 70 and 80 that is
        // -0.1, which becomes 0.05; for 70 and -80 it is exactly 1.5.
        var u = new UpgradeVariables { InitialFireRate = initial, AddedFireRate = added };
        Assert.Equal(expected, u.TotalFireRate, 5);
        Assert.Equal(expected, u.CachedTotalFireRate, 5);
    }

    [Theory]
    [InlineData(80f, 0f, 8f)]
    [InlineData(-10f, 5f, 0.1f)]    // below 0 gives 0.1, not 0
    [InlineData(0f, 0.5f, 0.05f)]   // 0 .. 0.1 passes unchanged
    [InlineData(0f, 0f, 0f)]
    [InlineData(150f, 50f, 15f)]
    public void Range_is_in_world_units_within_bounds(float initial, float added, float expected)
    {
        // The result is (initial + added) / 10 with a ceiling of 15, so 150 and 50 give 20 and are
        // cut to 15. A negative sum becomes 0.1, which is more than a sum of 0 gives.
        var u = new UpgradeVariables { InitialRange = initial, AddedRange = added };
        Assert.Equal(expected, u.TotalRange, 5);
        Assert.Equal(expected, u.CachedTotalRange, 5);
    }

    [Theory]
    [InlineData(1800, 0, 13, 40, 648430, 1801)]
    [InlineData(0, 0, 0, -1, -1, 0)]
    [InlineData(0, 0, 0, -359, -359, 0)]
    [InlineData(0, -1, 0, 0, -360, -1)]
    [InlineData(1800, -3, 0, 0, 646920, 1797)]
    public void Age_counts_days_of_360_day_years_and_shown_year_drops_the_fraction_toward_zero(
        int initialYear, int years, int months, int days, int age, int shown)
    {
        var u = new UpgradeVariables { InitialYear = initialYear, Years = years, Months = months, Days = days };
        // Months count 30 days: (1800 + 0) * 360 + 13 * 30 + 40 = 648430. Months and days aren't
        // limited to a calendar range, so 13 and 40 simply carry over into the year.
        Assert.Equal(age, u.TotalAge);
        // Overwriting the total shows that ShownYear works from the separate parts and refreshes
        // the cached age as well. 648430 / 360 is 1801.19 and shows 1801, while -359 / 360 shows 0
        // and not -1.
        u.TotalAge = 0;
        Assert.Equal(shown, u.ShownYear);
        Assert.Equal(age, u.CachedTotalAge);
        Assert.Equal(shown, u.CachedShownYear);
    }

    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(12.5f, 12.5f)]
    public void Money_below_zero_is_stored_as_zero(float set, float stored)
    {
        var d = new GameData { TotalMoney = set };
        Assert.Equal(stored, d.TotalMoney);
    }

    [Theory]
    [InlineData(-1f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(5000f, 1000f)]
    [InlineData(1000f, 1000f)]
    [InlineData(55.5f, 55.5f)]
    public void Income_is_clamped(float set, float stored)
    {
        // Negative income is stored as 0.1, yet an exact 0 is kept, so the lower limit isn't a
        // plain clamp. The upper limit is 1000.
        var u = new UpgradeVariables { Income = set };
        Assert.Equal(stored, u.Income);
    }

    [Fact]
    public void Reset_data_restores_new_game_progress_and_keeps_the_designer_tables()
    {
        var d = ShippedData.LoadGameData();
        var u = d.upgradeVariables;
        d.LevelCount = 3; d.UILevelCount = 9; d.TotalMoney = 500; d.CurrentGunIndex = 4;
        u.InitialFireRate = 40; u.AddedFireRate = 3; u.InitialRange = 120; u.AddedRange = 2;
        u.InitialYear = 1850; u.Years = 2; u.Months = 3; u.Days = 4; u.Income = 300;
        u.Index_FireRate = 5; u.Index_Range = 6; u.Index_InitialYear = 7; u.Index_Income = 8;
        u.AddAmount_Income = 99;
        d.movementVariables.speed = 9; d.movementVariables.conveyorSpeed = 1;
        // The caches must be filled before the reset, or the checks on them below would have no
        // old values to find.
        _ = u.TotalFireRate; _ = u.TotalRange; _ = u.ShownYear; // fill the caches
        var costs = u.UpgradeCost_Range;
        d.AgeRanges[0] = 5;
        var levels = d.levels;

        d.ResetData();

        // Both level counters restart at 1, not 0.
        Assert.Equal((1, 1, 0f), (d.LevelCount, d.UILevelCount, d.TotalMoney));
        Assert.Equal((70f, 0f, 80f, 0f), (u.InitialFireRate, u.AddedFireRate, u.InitialRange, u.AddedRange));
        // The cached age is cleared by the reset, unlike the other three caches checked further
        // down.
        Assert.Equal((1800, 0, 0, 0, 0), (u.InitialYear, u.Years, u.Months, u.Days, u.CachedTotalAge));
        Assert.Equal(80f, u.Income);
        Assert.Equal((0, 0, 0, 0), (u.Index_FireRate, u.Index_Range, u.Index_InitialYear, u.Index_Income));
        Assert.Equal((3.25f, 20f), (d.movementVariables.speed, d.movementVariables.conveyorSpeed));
        // Untouched: the gun index, the other caches, steps, tables.
        Assert.Equal(4, d.CurrentGunIndex);
        // These are still the values from before the reset: (40 - 3) / 100 = 0.37, (120 + 2) / 10
        // = 12.2, and 1850 + 2 = 1852, as 3 months and 4 days don't fill a year.
        Assert.Equal(0.37f, u.CachedTotalFireRate, 5);
        Assert.Equal(12.2f, u.CachedTotalRange, 5);
        Assert.Equal(1852, u.CachedShownYear);
        Assert.Equal(99f, u.AddAmount_Income);
        Assert.Same(costs, u.UpgradeCost_Range);
        Assert.Equal(5, d.AgeRanges[0]);
        Assert.Same(levels, d.levels);
    }

    [Fact]
    public void Set_ranges_spaces_thresholds_twenty_years_apart_from_1800_and_keeps_the_length()
    {
        var d = new GameData { AgeRanges = new List<int> { 1, 2, 3, 4 } };
        d.SetRanges();
        // Thresholds are in days: 1800 * 360 = 648000, and each step adds 20 * 360 = 7200. The old
        // entries decide how many there are, not their values, so an empty list stays empty.
        Assert.Equal(new[] { 648000, 655200, 662400, 669600 }, d.AgeRanges);
        var empty = new GameData();
        empty.SetRanges();
        Assert.Empty(empty.AgeRanges);
    }

    [Fact]
    public void Full_source_sets_the_money_and_reset_per_level_clears_only_what_a_level_gathers()
    {
        var d = new GameData();
        d.FullSource();
        Assert.Equal(10000f, d.TotalMoney);
        var u = d.upgradeVariables;
        u.AddedFireRate = 1; u.AddedRange = 2; u.Years = 3; u.Months = 4; u.Days = 5; u.InitialYear = 1900; u.InitialFireRate = 50;
        d.ResetVariablesChangingInLevel();
        Assert.Equal((0f, 0f, 0, 0, 0), (u.AddedFireRate, u.AddedRange, u.Years, u.Months, u.Days));
        // Starting values and money carry over between levels; what was added during a level does
        // not.
        Assert.Equal((1900, 50f, 10000f), (u.InitialYear, u.InitialFireRate, d.TotalMoney));
    }
}
