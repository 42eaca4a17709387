using System.Globalization;
using System.Text;
using Gunline.Platform;
using Gunline.Platform.Hosting;

namespace Gunline.Content.Tools;

/// <summary>
/// The designers' difficulty curve: every level played by the built-in player once per seed
/// 1..K, headless, each run in a fresh game so no run carries money or age into the next.
/// </summary>
public static class LevelSimulator
{
    /// <summary>A run that neither reaches the finish nor gives up by then is cut off (the player gives up after 180 s).</summary>
    const int FrameCap = 60 * 200;

    /// <summary>The runs of one level and what they add up to.</summary>
    public sealed record LevelCurve(int Level, string FileName, IReadOnlyList<LevelResult> Runs)
    {
        /// <summary>The share of runs that ended the level (a stand or the finish wall).</summary>
        public double FinishRate => Runs.Count(r => r.FinishedAfter is not null) / (double)Runs.Count;
        /// <summary>Mean seconds to the end over the runs that got there; NaN when none did.</summary>
        public double MeanTime => Runs.Where(r => r.FinishedAfter is not null).Select(r => (double)r.FinishedAfter!.Value).DefaultIfEmpty(double.NaN).Average();
        public double MeanMoneyEarned => Runs.Average(r => r.MoneyEarned);
        public double MeanYear => Runs.Average(r => r.Year);
        public double MeanEnemiesDown => Runs.Average(r => r.EnemiesDown);
        public double MeanWallsDown => Runs.Average(r => r.WallsDown);
        public double MeanStandsDown => Runs.Average(r => r.StandsDown);
        public int Enemies => Runs[0].Enemies;
        public int Walls => Runs[0].Walls;
        public int Stands => Runs[0].Stands;
    }

    /// <summary>Plays each of <paramref name="levels"/> <paramref name="runs"/> times; <paramref name="onRun"/> hears each run as it ends.</summary>
    public static List<LevelCurve> Run(IReadOnlyDictionary<int, LevelFile> levels, int runs, Action<LevelResult>? onRun = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        var curves = new List<LevelCurve>();
        foreach (var (n, file) in levels.OrderBy(l => l.Key))
        {
            var results = new List<LevelResult>(runs);
            for (int seed = 1; seed <= runs; seed++)
            {
                var result = PlayOnce(levels, n, seed);
                results.Add(result);
                onRun?.Invoke(result);
            }
            curves.Add(new LevelCurve(n, file.FileName, results));
        }
        return curves;
    }

    static LevelResult PlayOnce(IReadOnlyDictionary<int, LevelFile> levels, int level, int seed)
    {
        var game = GunlineGame.Create(new EngineOptions { Seed = seed }, levels);
        // In-memory storage holds no save, so start-up keeps these and loads this level.
        game.Data.LevelCount = level;
        game.Data.UILevelCount = level;
        var host = new HeadlessHost(game.Engine);
        using var player = new AutoPlayer(game, levels: 1, _ => { });
        game.Start();
        try
        {
            for (int f = 0; f < FrameCap && !player.Done; f++)
            {
                player.BeforeFrame();
                host.Step();
            }
        }
        finally { game.Stop(); }
        // Not an error of the tool: the level goes in the table as one that did not end.
        if (player.Results.Count == 0)
            return new LevelResult(level, level, null, null, game.Data.upgradeVariables.ShownYear, 0, 0, 0, 0, 0, 0, 0, game.Data.TotalMoney);
        return player.Results[0];
    }

    /// <summary>One line per level under a header, columns aligned.</summary>
    public static string Table(IReadOnlyList<LevelCurve> curves)
    {
        var rows = new List<string[]> { new[] { "level", "file", "runs", "finished", "time s", "money", "end year", "enemies", "walls", "stands" } };
        foreach (var c in curves)
        {
            rows.Add(new[]
            {
                c.Level.ToString(CultureInfo.InvariantCulture), c.FileName, c.Runs.Count.ToString(CultureInfo.InvariantCulture),
                F($"{c.FinishRate:0%}"), double.IsNaN(c.MeanTime) ? "-" : F($"{c.MeanTime:0.0}"), F($"{c.MeanMoneyEarned:0}"),
                F($"{c.MeanYear:0}"), F($"{c.MeanEnemiesDown:0.#}/{c.Enemies}"), F($"{c.MeanWallsDown:0.#}/{c.Walls}"),
                F($"{c.MeanStandsDown:0.#}/{c.Stands}"),
            });
        }
        var widths = Enumerable.Range(0, rows[0].Length).Select(i => rows.Max(r => r[i].Length)).ToArray();
        var text = new StringBuilder();
        foreach (var r in rows)
        {
            for (int i = 0; i < r.Length; i++)
            {
                if (i > 0) text.Append("  ");
                // Numbers right-aligned, the file name left.
                text.Append(i == 1 ? r[i].PadRight(widths[i]) : r[i].PadLeft(widths[i]));
            }
            text.AppendLine();
        }
        return text.ToString().TrimEnd();
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
