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
        var levels = new SortedDictionary<int, LevelFile> { [n] = shipped[n] };
        var heard = new List<LevelResult>();

        var curve = Assert.Single(LevelSimulator.Run(levels, runs: 2, heard.Add));

        Assert.Equal(2, heard.Count);
        Assert.Equal(heard, curve.Runs);
        Assert.Equal(1.0, curve.FinishRate);
        Assert.All(heard, r => Assert.Equal(n, r.Level));
        Assert.InRange(curve.MeanTime, 10, 120);
        Assert.True(curve.Enemies > 0 && curve.MeanEnemiesDown <= curve.Enemies);

        var table = LevelSimulator.Table(new[] { curve }).Split('\n');
        Assert.Equal(2, table.Length);
        Assert.Matches(@"^level\s+file\s+runs\s+finished\s+time s\s+money\s+end year\s+enemies\s+walls\s+stands$", table[0]);
        Assert.Matches($@"^\s*{n}\s+level{n}\.json\s+2\s+100%\s+{curve.MeanTime:0.0}\s+\d+\s+\d+\s+[\d.]+/{curve.Enemies}\s+[\d.]+/{curve.Walls}\s+[\d.]+/{curve.Stands}\s*$", table[1]);
    }

    [Fact]
    public void The_chart_is_a_png_of_the_curves_size()
    {
        var run = new LevelResult(1, 1, 30f, 33f, 1790, 3, 4, 1, 2, 2, 6, 50, 50);
        var curves = new[]
        {
            new LevelSimulator.LevelCurve(1, "level1.json", new[] { run, run with { FinishLineAfter = null, FinishedAfter = null } }),
            new LevelSimulator.LevelCurve(2, "level2.json", new[] { run with { Enemies = 0, EnemiesDown = 0 } }),
        };
        var path = Path.Combine(Path.GetTempPath(), $"gunline-chart-{Guid.NewGuid():N}.png");
        try
        {
            DifficultyChart.Write(curves, 2, path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // The PNG header's width and height, big-endian at bytes 16 and 20.
            Assert.Equal(DifficultyChart.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(DifficultyChart.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
        finally { File.Delete(path); }
    }
}
