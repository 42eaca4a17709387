using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Hosting;

namespace Gunline.Desktop.Tools;

/// <summary>levels simulate [--runs K] [--chart FILE.png]: the table on stdout, a line per run on stderr, the picture if asked.</summary>
public static class LevelsSimulate
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Chart is { } chart && Launch.OutputProblem(chart, "chart") is { } problem)
        {
            stderr.WriteLine($"gunline: {problem}");
            return 1;
        }
        var levels = GameLauncher.LevelFiles(options, out var levelsError);
        if (levels is null)
        {
            stderr.WriteLine($"gunline: {levelsError}");
            return 1;
        }
        int seed = 0;
        var curves = LevelSimulator.Run(levels, options.Runs, r => stderr.WriteLine($"seed {seed++ % options.Runs + 1}: {r.Summary}"));
        stdout.WriteLine(LevelSimulator.Table(curves));
        if (options.Chart is { } path)
        {
            try { DifficultyChart.Write(curves, options.Runs, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"gunline: the chart could not be written to {path}: {e.Message}");
                return 1;
            }
            stdout.WriteLine($"chart: {path}");
        }
        return 0;
    }
}
