/*
 * Checks the shipped game data and level files against the rules the game relies on, without
 * starting an engine or building a scene. Each test loads its data through ShippedData and
 * compares it with what the code computes or with the level files present.
 */
using Gunline.Content;
using Gunline.Core;

namespace Gunline.Tests.Content;

public class ShippedDataTests
{
    [Fact]
    public void Shipped_asset_is_a_new_game_with_usable_tables()
    {
        var data = ShippedData.LoadGameData();
        var fresh = ShippedData.LoadGameData();
        fresh.ResetData();
        // Comparing the written JSON covers every field the writer puts out, so progress saved
        // into the asset by mistake shows up here.
        Assert.Equal(GameDataJson.Write(fresh), GameDataJson.Write(data));

        // The copy keeps the stored ranges, so they can be compared with the list after SetRanges
        // has run.
        var ranges = new List<int>(data.AgeRanges);
        data.SetRanges();
        Assert.Equal(10, ranges.Count);
        Assert.Equal(data.AgeRanges, ranges);

        var u = data.upgradeVariables;
        foreach (var table in new[] { u.UpgradeCost_FireRate, u.UpgradeCost_Range, u.UpgradeCost_InitialYear, u.UpgradeCost_Income })
        {
            Assert.True(table.Count >= 50);
            Assert.True(table[0] > 0);
            // Each cost is compared with the one before it, so two equal neighbours fail as well.
            for (int i = 1; i < table.Count; i++) Assert.True(table[i] > table[i - 1], $"cost {i} does not rise");
        }
        Assert.True(u.AddAmount_FireRate > 0 && u.AddAmount_Range > 0 && u.AddAmount_InitialYear > 0 && u.AddAmount_Income > 0);
        Assert.Equal(0.7f, u.TotalFireRate, 5);
        Assert.Equal(8f, u.TotalRange, 5);
    }

    [Fact]
    public void The_level_table_has_a_row_for_the_start_up_scene_and_every_level()
    {
        var data = ShippedData.LoadGameData();
        var levels = ShippedData.LevelNumbers();
        Assert.NotEmpty(levels);
        // Rows are indexed by level number with row 0 for the start-up scene, so a last level of
        // 10 needs at least 11 rows.
        Assert.True(data.levels.Count > levels[^1]);
        // How many entries each level needs is the level check's business; here only what every entry must be.
        foreach (var row in data.levels)
        {
            // A C# enum can hold a number that has no named member, so the type is checked
            // explicitly.
            Assert.All(row.GateNormalValues, g => Assert.True(Enum.IsDefined(g.Type)));
            Assert.All(row.EnemyHitCount, h => Assert.True(h > 0));
        }
    }

    [Fact]
    public void Every_shipped_level_is_named_after_its_file_so_its_scene_is_named_before_it_is_read()
    {
        foreach (int n in ShippedData.LevelNumbers())
        {
            var file = LevelFile.Parse(ShippedData.LevelFileName(n), ShippedData.LevelText(n)!);
            Assert.Equal(Path.GetFileNameWithoutExtension(ShippedData.LevelFileName(n)), file.Name);
        }
    }
}
