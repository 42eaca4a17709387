/*
 * Exercises the level simulator and what is made of its results: single-level runs, campaigns, the
 * text table and the PNG chart. The first three tests pass the shipped levels to Run or
 * RunCampaign and judge the returned curves, which hold the runs and figures summed over them; the
 * campaign tests also set the built-in player against the idle one on the same levels. The last
 * test builds its results by hand, so it needs no simulation. The collection attribute keeps these
 * tests from running in parallel with others of the same collection.
 */
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Tools;

namespace Gunline.Tests.Content.Tools;

[Collection("GameStatics")]
public sealed class LevelSimulatorTests
{
    [Fact]
    public void Each_level_is_played_once_per_seed_and_summed_up_in_one_table_row()
    {
        var shipped = ShippedData.LevelFiles();
        // The first level with an enemy, so the table's enemy column counts something.
        int n = shipped.First(kv => kv.Value.Objects.Any(o => o.Kind == "enemy")).Key;
        // The level keeps its shipped number as the key, because the results and the file name in
        // the table are checked against n below.
        var levels = new SortedDictionary<int, LevelFile> { [n] = shipped[n] };
        var heard = new List<LevelResult>();

        var curve = Assert.Single(LevelSimulator.Run(levels, runs: 2, heard.Add));

        Assert.Equal(2, heard.Count);
        // The callback must hear the same results, in the same order, as the curve keeps.
        Assert.Equal(heard, curve.Runs);
        Assert.Equal(1.0, curve.FinishRate);
        Assert.All(heard, r => Assert.Equal(n, r.Level));
        Assert.All(heard, r => Assert.InRange(r.ErasShown, 1, r.TopEra));
        Assert.InRange(curve.MedianTime, 10, 120);
        Assert.True(curve.Enemies > 0 && curve.MedianEnemiesDown <= curve.Enemies);

        var table = LevelSimulator.Table(new[] { curve }).Split('\n');
        Assert.Equal(2, table.Length);
        Assert.Matches(@"^level\s+file\s+runs\s+finished\s+time s\s+start\s+end\s+eras\s+top era\s+earned\s+spent\s+enemies\s+walls\s+stands$", table[0]);
        // The figures known from the curve are matched exactly, the rest only by shape. The counts
        // before each slash are medians over two runs, so the pattern admits a decimal point
        // there.
        Assert.Matches($@"^\s*{n}\s+level{n}\.json\s+2\s+100%\s+{curve.MedianTime:0.0}\s+\d+\s+\d+\s+[\d.]+\s+[\d.]+\s+\d+\s+\d+\s+[\d.]+/{curve.Enemies}\s+[\d.]+/{curve.Walls}\s+[\d.]+/{curve.Stands}\s*$", table[1]);
    }

    [Fact]
    public void A_campaign_plays_the_levels_in_order_in_one_game_and_the_idle_player_spends_nothing()
    {
        var shipped = ShippedData.LevelFiles();
        // The count of 2 stops the campaign after level 2, which is all the carry-over check
        // needs.
        var builtIn = LevelSimulator.RunCampaign(shipped, runs: 1, count: 2);
        var idle = LevelSimulator.RunCampaign(shipped, runs: 1, style: AutoPlayerStyle.Idle, count: 2);

        Assert.Equal(new[] { 1, 2 }, builtIn.Select(c => c.Level));
        var (first, second) = (builtIn[0].Runs[0], builtIn[1].Runs[0]);
        // Level 1 starts with nothing, so all it spent went on its win panel; what it left is what
        // level 2 starts with, less what level 2 bought before its tap.
        Assert.True(first.MoneySpent > 0f, first.Summary);
        // Take a run that ends level 1 with 100 and spends 60 on the panel: 40 is carried, so
        // level 2 may hold anything from 0 to 40.01 at its tap.
        double carried = first.Money - first.MoneySpent, atTap = second.Money - second.MoneyEarned;
        Assert.InRange(atTap, 0f, carried + 0.01f);
        // With nothing carried the sum at the tap must be exactly zero; the 0.01 of slack above
        // would let a small amount through.
        Assert.True(carried > 0f || atTap == 0f);

        Assert.All(idle, c => Assert.Equal(0f, c.Runs[0].MoneySpent));
        Assert.All(idle, c => Assert.Equal(0, c.Runs[0].StandsDown));
        Assert.True(idle[0].MedianMoneyEarned < builtIn[0].MedianMoneyEarned, $"{idle[0].Runs[0].Summary} / {first.Summary}");
    }

    [Fact]
    public void The_shipped_campaign_climbs_through_the_eras_and_playing_well_pays()
    {
        var shipped = ShippedData.LevelFiles();
        var builtIn = LevelSimulator.RunCampaign(shipped, runs: 1);
        var idle = LevelSimulator.RunCampaign(shipped, runs: 1, style: AutoPlayerStyle.Idle);
        // Both tables go into the failure messages, so a balance change that breaks a rule shows
        // the figures of the whole campaign.
        var table = LevelSimulator.Table(builtIn) + "\n" + LevelSimulator.Table(idle);

        Assert.True(builtIn[0].Runs[0].ErasShown >= 2, table);
        // One index serves both lists because both campaigns play the same levels in the same
        // order.
        for (int i = 0; i < builtIn.Count; i++)
        {
            var (good, none) = (builtIn[i].Runs[0], idle[i].Runs[0]);
            Assert.True(good.FinishedAfter is not null && none.FinishedAfter is not null, table);
            if (good.Level >= 3) Assert.True(good.ErasShown >= 3, $"level {good.Level}\n{table}");
            // The top era may slip by one from one level to the next, no more: after era 5, era 4
            // passes and era 3 fails.
            if (i > 0) Assert.True(good.TopEra >= builtIn[i - 1].Runs[0].TopEra - 1, $"level {good.Level}\n{table}");
            Assert.True(none.MoneyEarned <= good.MoneyEarned / 2, $"level {good.Level}\n{table}");
            // Doubling the walls down keeps the half exact for an odd total: 3 of 5 passes (6 >=
            // 5), 2 of 5 does not (4 < 5).
            if (good.Level >= 4 && good.Walls > 0) Assert.True(good.WallsDown * 2 >= good.Walls, $"level {good.Level}\n{table}");
        }
        Assert.Equal(shipped.Keys.Max(), builtIn[^1].Level);
        Assert.True(builtIn[^1].Runs[0].TopEra >= 10, table);
    }

    [Fact]
    public void The_chart_is_a_png_of_its_size_and_a_failed_write_leaves_no_file()
    {
        var run = new LevelResult(1, 1, 30f, 33f, 1790, 3, 4, 1, 2, 2, 6, 50, 50) { StartYear = 1800, ErasShown = 2, TopEra = 2 };
        // The sample covers the awkward inputs: a run with no finish time, and a level with no
        // enemies, where a share of enemies down would divide by zero.
        var curves = new[]
        {
            new LevelSimulator.LevelCurve(1, "level1.json", new[] { run, run with { FinishLineAfter = null, FinishedAfter = null } }),
            new LevelSimulator.LevelCurve(2, "level2.json", new[] { run with { Enemies = 0, EnemiesDown = 0 } }),
        };
        var dir = Path.Combine(Path.GetTempPath(), $"gunline-chart-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "curve.png");
            // Null means the chart was written. The second list is shorter than the first here, so
            // the chart has to cope with curves of unequal length.
            Assert.Null(DifficultyChart.Write(curves, curves[..1], "test", path));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // The PNG header's width and height, big-endian at bytes 16 and 20.
            Assert.Equal(DifficultyChart.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(DifficultyChart.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));

            // A folder in the way of the file: the write fails after the run, with one line and exit 1.
            var blocked = Path.Combine(dir, "blocked.png");
            Directory.CreateDirectory(blocked);
            var (stdout, stderr) = (new StringWriter(), new StringWriter());
            Assert.Equal(1, LevelsSimulate.WriteChart(curves, curves, "test", blocked, stdout, stderr));
            Assert.StartsWith($"gunline: the chart could not be written to {blocked}: ", stderr.ToString());
            Assert.Empty(stdout.ToString());
            // The whole folder is listed, so a leftover partial file under another name would fail
            // too. Both sides are sorted because the file system promises no order.
            Assert.Equal(new[] { path, blocked }.Order(), Directory.GetFileSystemEntries(dir).Order());
            Assert.Empty(Directory.GetFileSystemEntries(blocked));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
