using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Hosting;

namespace Gunline.Desktop.Tools;

/// <summary>
/// levels simulate on every core. Each run is a fresh game with its own seed, so runs are
/// independent; but the game's bus and pool records are process-wide, so two games on two threads
/// of one process would hear each other's events. The runs are therefore spread over worker
/// processes of this same program (<c>levels simulate --jobs ...</c>), each printing its results
/// as JSON lines; the table is then built from them in the usual order, the same as one process makes.
/// </summary>
internal static class SimulateWorkers
{
    /// <summary>A worker's share: runs written level:count:seed, comma-separated.</summary>
    public const string JobsOption = "--jobs";

    /// <summary>
    /// Plays every run <paramref name="options"/> asks for, spread over the cores, and returns them
    /// for <see cref="LevelSimulator"/> to read in its order; null (play in this process) when one
    /// core would do or a worker failed, which is said on <paramref name="stderr"/>.
    /// </summary>
    public static LevelSimulator.PlayRuns? PlayAhead(LaunchOptions options, IReadOnlyDictionary<int, LevelFile> levels, AutoPlayerStyle style, TextWriter stderr)
    {
        var runs = LevelSimulator.Runs(levels, options.Runs, options.Campaign, options.Levels).ToList();
        int workers = Math.Min(Environment.ProcessorCount, runs.Count);
        if (workers < 2 || Command() is not { } command) return null;

        var results = new ConcurrentDictionary<(int, int, int), IReadOnlyList<LevelResult>>();
        var failures = new ConcurrentBag<string>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            var share = runs.Where((_, i) => i % workers == w).ToList();
            try { Work(command, options, style, share, results); }
            catch (Exception e) when (e is InvalidOperationException or IOException or JsonException or System.ComponentModel.Win32Exception)
            {
                failures.Add(e.Message);
            }
        });
        if (!failures.IsEmpty || results.Count != runs.Count)
        {
            stderr.WriteLine($"gunline: the simulation workers failed ({failures.FirstOrDefault() ?? "runs missing"}); playing in this process");
            return null;
        }
        return (_, level, count, seed, _) => results[(level, count, seed)];
    }

    /// <summary>A worker: plays its share and prints each run's results as one JSON line.</summary>
    public static int Serve(LaunchOptions options, string jobs, IReadOnlyDictionary<int, LevelFile> levels, TextWriter stdout, TextWriter stderr)
    {
        var style = options.IdlePlayer ? AutoPlayerStyle.Idle : AutoPlayerStyle.BuiltIn;
        foreach (var job in jobs.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = job.Split(':');
            if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
                || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
                || !levels.ContainsKey(level) || count < 1)
            {
                stderr.WriteLine($"gunline: {JobsOption} needs runs as level:count:seed, not '{job}'");
                return 2;
            }
            var played = LevelSimulator.Play(levels, level, count, seed, style);
            stdout.WriteLine(JsonSerializer.Serialize(new Done(level, count, seed, played.ToArray())));
        }
        return 0;
    }

    sealed record Done(int Level, int Count, int Seed, LevelResult[] Results);

    static void Work((string File, string[] Prefix) command, LaunchOptions options, AutoPlayerStyle style,
        List<(int Level, int Count, int Seed)> share, ConcurrentDictionary<(int, int, int), IReadOnlyList<LevelResult>> results)
    {
        var start = new ProcessStartInfo(command.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A worker lives a second or two: compiled once, fully, its loops run fast from the start
        // instead of waiting for the tiers (a quarter less time, measured on one worker's share).
        start.Environment["DOTNET_TieredCompilation"] = "0";
        foreach (var a in command.Prefix) start.ArgumentList.Add(a);
        // Arguments go one by one, never through a shell: a levels folder's name is taken as it stands.
        foreach (var a in new[] { "levels", "simulate", JobsOption, string.Join(',', share.Select(r => FormattableString.Invariant($"{r.Level}:{r.Count}:{r.Seed}"))) })
            start.ArgumentList.Add(a);
        if (style == AutoPlayerStyle.Idle) { start.ArgumentList.Add("--player"); start.ArgumentList.Add("idle"); }
        if (options.LevelsDir is { } dir) { start.ArgumentList.Add("--levels-dir"); start.ArgumentList.Add(dir); }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("a worker did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            var done = JsonSerializer.Deserialize<Done>(line) ?? throw new JsonException("an empty result line");
            results[(done.Level, done.Count, done.Seed)] = done.Results;
        }
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"a worker exited {process.ExitCode}: {errors.Result.Trim()}");
    }

    /// <summary>This program as it was started: the app itself, or the runtime host and the app's assembly.</summary>
    static (string File, string[] Prefix)? Command()
    {
        var path = Environment.ProcessPath;
        if (path is null) return null;
        if (!Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return (path, Array.Empty<string>());
        // Run by the runtime host: the app's own assembly beside it (a single-file build is its own program, above).
        var assembly = Path.Combine(AppContext.BaseDirectory, typeof(SimulateWorkers).Assembly.GetName().Name + ".dll");
        return File.Exists(assembly) ? (path, new[] { assembly }) : null;
    }
}
