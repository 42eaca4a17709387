using System.Globalization;
using System.Text;
using Gunline.Platform;
using Gunline.Platform.Hosting;

namespace Gunline.Content.Tools;

/// <summary>
/// The designers' difficulty curve, headless and in memory (the save and the data folder are never
/// touched). Level by level: each level played once per seed 1..K, each run in a fresh game, so no
/// run carries money or age into the next. As a campaign: levels 1..N played in one game per seed,
/// from a new save, moved on by the win panel's continue, the upgrades bought as the player goes.
/// </summary>
public static class LevelSimulator
{
    /// <summary>A run that neither reaches the finish nor gives up by then is cut off (the player gives up after 180 s).</summary>
    const int FrameCap = 60 * 200;

    /// <summary>The runs of one level and what they add up to: medians over the runs.</summary>
    public sealed record LevelCurve(int Level, string FileName, IReadOnlyList<LevelResult> Runs)
    {
        /// <summary>The share of runs that ended the level (a stand or the finish wall).</summary>
        public double FinishRate => Runs.Count(r => r.FinishedAfter is not null) / (double)Runs.Count;
        /// <summary>Median seconds to the end over the runs that got there; NaN when none did.</summary>
        public double MedianTime => Median(Runs.Where(r => r.FinishedAfter is not null).Select(r => (double)r.FinishedAfter!.Value));
        public double MedianStartYear => Median(Runs.Select(r => (double)r.StartYear));
        public double MedianYear => Median(Runs.Select(r => (double)r.Year));
        public double MedianErasShown => Median(Runs.Select(r => (double)r.ErasShown));
        public double MedianTopEra => Median(Runs.Select(r => (double)r.TopEra));
        public double MedianMoneyEarned => Median(Runs.Select(r => (double)r.MoneyEarned));
        public double MedianMoneySpent => Median(Runs.Select(r => (double)r.MoneySpent));
        public double MedianEnemiesDown => Median(Runs.Select(r => (double)r.EnemiesDown));
        public double MedianWallsDown => Median(Runs.Select(r => (double)r.WallsDown));
        public double MedianStandsDown => Median(Runs.Select(r => (double)r.StandsDown));
        public int Enemies => Runs[0].Enemies;
        public int Walls => Runs[0].Walls;
        public int Stands => Runs[0].Stands;
    }

    /// <summary>The middle value, or the mean of the two middle ones; NaN for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Plays each of <paramref name="levels"/> <paramref name="runs"/> times; <paramref name="onRun"/> hears each run as it ends.</summary>
    public static List<LevelCurve> Run(IReadOnlyDictionary<int, LevelFile> levels, int runs, Action<LevelResult>? onRun = null,
        AutoPlayerStyle style = AutoPlayerStyle.BuiltIn, int? count = null, PlayRuns? play = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        var curves = new List<LevelCurve>();
        foreach (var (n, file) in levels.OrderBy(l => l.Key).Take(count ?? int.MaxValue))
        {
            var results = new List<LevelResult>(runs);
            for (int seed = 1; seed <= runs; seed++)
            {
                var result = (play ?? Play)(levels, n, 1, seed, style)[0];
                results.Add(result);
                onRun?.Invoke(result);
            }
            curves.Add(new LevelCurve(n, file.FileName, results));
        }
        return curves;
    }

    /// <summary>
    /// Plays levels 1..<paramref name="count"/> (all of <paramref name="levels"/> when null) in sequence
    /// from a new save, once per seed 1..<paramref name="runs"/>; one curve per level of the sequence.
    /// </summary>
    public static List<LevelCurve> RunCampaign(IReadOnlyDictionary<int, LevelFile> levels, int runs, Action<LevelResult>? onRun = null,
        AutoPlayerStyle style = AutoPlayerStyle.BuiltIn, int? count = null, PlayRuns? play = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        int first = levels.Keys.Min();
        int n = count ?? levels.Count;
        var bySeed = new List<IReadOnlyList<LevelResult>>();
        for (int seed = 1; seed <= runs; seed++)
        {
            var played = (play ?? Play)(levels, first, n, seed, style);
            foreach (var r in played) onRun?.Invoke(r);
            bySeed.Add(played);
        }
        var curves = new List<LevelCurve>(n);
        for (int i = 0; i < n; i++)
        {
            var results = bySeed.Select(s => s[i]).ToList();
            // The level index may wrap after the last row; the name is that of the file played.
            int level = results[0].Level;
            curves.Add(new LevelCurve(results[0].ShownLevel, levels.TryGetValue(level, out var f) ? f.FileName : $"level{level}.json", results));
        }
        return curves;
    }

    /// <summary><paramref name="count"/> levels from <paramref name="level"/> on, played in one fresh game with <paramref name="seed"/>: a run.</summary>
    public delegate IReadOnlyList<LevelResult> PlayRuns(IReadOnlyDictionary<int, LevelFile> levels, int level, int count, int seed, AutoPlayerStyle style);

    /// <summary>The runs <see cref="Run"/> and <see cref="RunCampaign"/> play, in their order: whoever plays them ahead of time plays these.</summary>
    public static IEnumerable<(int Level, int Count, int Seed)> Runs(IReadOnlyDictionary<int, LevelFile> levels, int runs, bool campaign, int? count = null)
    {
        if (campaign)
        {
            int first = levels.Keys.Min(), n = count ?? levels.Count;
            for (int seed = 1; seed <= runs; seed++) yield return (first, n, seed);
            yield break;
        }
        foreach (var (n, _) in levels.OrderBy(l => l.Key).Take(count ?? int.MaxValue))
            for (int seed = 1; seed <= runs; seed++) yield return (n, 1, seed);
    }

    public static IReadOnlyList<LevelResult> Play(IReadOnlyDictionary<int, LevelFile> levels, int level, int count, int seed, AutoPlayerStyle style) =>
        Play(new LevelSet(levels), level, count, seed, style);

    /// <summary>The same, with the rows of <paramref name="set"/> (a folder's own table) serving its levels.</summary>
    public static IReadOnlyList<LevelResult> Play(LevelSet set, int level, int count, int seed, AutoPlayerStyle style)
    {
        var game = GunlineGame.Create(new EngineOptions { Seed = seed }, set);
        // In-memory storage holds no save, so start-up keeps these and loads this level.
        game.Data.LevelCount = level;
        game.Data.UILevelCount = level;
        var host = new HeadlessHost(game.Engine);
        using var player = new AutoPlayer(game, count, _ => { }, style);
        game.Start();
        try
        {
            for (long f = 0; f < (long)FrameCap * count && !player.Done; f++)
            {
                player.BeforeFrame();
                host.Step();
            }
        }
        finally { game.Stop(); }
        // A level that did not end is not an error of the tool: it goes in the table as one that did
        // not end, and so does every level of the campaign after it, which was never reached.
        var results = new List<LevelResult>(player.Results);
        for (int i = results.Count; i < count; i++)
            results.Add(new LevelResult(level + i, level + i, null, null, game.Data.upgradeVariables.ShownYear, 0, 0, 0, 0, 0, 0, 0, game.Data.TotalMoney));
        return results;
    }

    static readonly string[] Header = { "level", "file", "runs", "finished", "time s", "start", "end", "eras", "top era", "earned", "spent", "enemies", "walls", "stands" };

    /// <summary>One line per level under a header, columns aligned.</summary>
    public static string Table(IReadOnlyList<LevelCurve> curves)
    {
        var rows = new List<string[]> { Header };
        foreach (var c in curves)
        {
            rows.Add(new[]
            {
                c.Level.ToString(CultureInfo.InvariantCulture), c.FileName, c.Runs.Count.ToString(CultureInfo.InvariantCulture),
                F($"{c.FinishRate:0%}"), double.IsNaN(c.MedianTime) ? "-" : F($"{c.MedianTime:0.0}"),
                F($"{c.MedianStartYear:0}"), F($"{c.MedianYear:0}"), F($"{c.MedianErasShown:0.#}"), F($"{c.MedianTopEra:0.#}"),
                F($"{c.MedianMoneyEarned:0}"), F($"{c.MedianMoneySpent:0}"),
                F($"{c.MedianEnemiesDown:0.#}/{c.Enemies}"), F($"{c.MedianWallsDown:0.#}/{c.Walls}"), F($"{c.MedianStandsDown:0.#}/{c.Stands}"),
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
