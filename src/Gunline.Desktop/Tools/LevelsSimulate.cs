using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Hosting;

namespace Gunline.Desktop.Tools;

/// <summary>
/// levels simulate [--campaign] [--player idle] [--levels N] [--runs K] [--jobs N] [--chart FILE.png]: the
/// table of the player asked for on stdout, a line per run on stderr; the picture shows both players,
/// so with --chart the other one plays too. The runs are played on N threads (one per core unless
/// told), all of them before the table; with --jobs 1 each is played in turn as the table asks.
/// </summary>
public static class LevelsSimulate
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr) =>
        SimulateChild.Run(options, Jobs(options), stderr) ?? Run(options, stdout, stderr, null);

    static int Jobs(LaunchOptions options) => options.SimulateJobs ?? Environment.ProcessorCount;

    /// <summary>The same, each run played by <paramref name="play"/>: tests make a run fail with it.</summary>
    internal static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr, LevelSimulator.PlayRuns? play)
    {
        if (options.Chart is { } chart && Launch.OutputProblem(chart, "chart") is { } problem)
        {
            stderr.WriteLine($"gunline: {problem}");
            return 1;
        }
        // Every game registers the game's sounds: made once, beside the reading of the level files.
        AudioContent.StartMaking();
        var set = GameLauncher.Levels(options, out var levelsError);
        if (set is null)
        {
            stderr.WriteLine($"gunline: {levelsError}");
            return 1;
        }
        var levels = set.Files;
        // A folder's own table serves its levels, as it does in play.
        play ??= (_, level, count, seed, style) => LevelSimulator.Play(set, level, count, seed, style);
        var asked = options.IdlePlayer ? AutoPlayerStyle.Idle : AutoPlayerStyle.BuiltIn;
        try
        {
            var curves = Simulate(options, levels, asked, stderr, play);
            stdout.WriteLine(LevelSimulator.Table(curves));
            if (options.Chart is { } path)
            {
                var other = Simulate(options, levels, asked == AutoPlayerStyle.Idle ? AutoPlayerStyle.BuiltIn : AutoPlayerStyle.Idle, stderr, play);
                var (builtIn, idle) = asked == AutoPlayerStyle.Idle ? (other, curves) : (curves, other);
                string title = $"{(options.Campaign ? "Campaign" : "Level by level")}, medians of {options.Runs} run{(options.Runs == 1 ? "" : "s")}";
                return WriteChart(builtIn, idle, title, path, stdout, stderr);
            }
            return 0;
        }
        catch (SimulationFailedException e)
        {
            stderr.WriteLine($"gunline: {e.Message}");
            return 1;
        }
    }

    /// <summary>The chart, and the line that says where it went or why it could not go there: 0 or 1.</summary>
    internal static int WriteChart(IReadOnlyList<LevelSimulator.LevelCurve> builtIn, IReadOnlyList<LevelSimulator.LevelCurve> idle, string title,
        string path, TextWriter stdout, TextWriter stderr)
    {
        if (DifficultyChart.Write(builtIn, idle, title, path) is { } failure)
        {
            stderr.WriteLine($"gunline: the chart could not be written to {path}: {failure}");
            return 1;
        }
        stdout.WriteLine($"chart: {path}");
        return 0;
    }

    static List<LevelSimulator.LevelCurve> Simulate(LaunchOptions options, IReadOnlyDictionary<int, LevelFile> levels, AutoPlayerStyle style,
        TextWriter stderr, LevelSimulator.PlayRuns? play)
    {
        string who = style == AutoPlayerStyle.Idle ? "idle" : "built-in";
        int run = 0, perSeed = options.Campaign ? options.Levels ?? levels.Count : 1;
        // Campaign runs come seed by seed, level by level; level-by-level runs the other way round.
        void Heard(LevelResult r)
        {
            int seed = options.Campaign ? run / perSeed + 1 : run % options.Runs + 1;
            run++;
            stderr.WriteLine($"{who} seed {seed}: {r.Summary}");
        }
        int jobs = Jobs(options);
        play = jobs == 1
            ? SimulationThreads.Reported(play)
            : SimulationThreads.PlayAhead(levels, LevelSimulator.Runs(levels, options.Runs, options.Campaign, options.Levels).ToList(), style, jobs, play);
        return options.Campaign
            ? LevelSimulator.RunCampaign(levels, options.Runs, Heard, style, options.Levels, play)
            : LevelSimulator.Run(levels, options.Runs, Heard, style, options.Levels, play);
    }
}
