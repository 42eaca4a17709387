using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gunline.Desktop.Hosting;

namespace Gunline.Bench;

/// <summary>
/// Whether a long play keeps what each level made: the game as shipped (window, uncapped, or
/// headless) plays N levels with the built-in player while its resident size is read from
/// /proc every half second, and the game itself reports its resident size, managed heap and C
/// allocator at every level load (<see cref="MemoryTrace"/>). The figure to read is the growth
/// from the end of level 1 (the load of level 2) to the end. Needs a display unless --headless:
/// run under xvfb-run -a. Arguments: [--levels N] (default 20) [--headless] [--full] (a full
/// collection before each of the game's own lines: what is still reachable).
/// </summary>
public sealed partial class RssBench : IBench
{
    public string Name => "rss";

    public void Run(string[] args)
    {
        int levels = 20;
        bool headless = false, full = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n >= 2) { levels = n; i++; }
            else if (args[i] == "--headless") headless = true;
            else if (args[i] == "--full") full = true;
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: rss [--levels N] [--headless] [--full]"); return; }
        }
        if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("rss: no display; run under xvfb-run -a, or pass --headless");
            return;
        }

        var data = Directory.CreateTempSubdirectory("gunline-rss-").FullName;
        try { Measure(levels, headless, full, data); }
        finally { Directory.Delete(data, recursive: true); }
    }

    static void Measure(int levels, bool headless, bool full, string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gunline.Desktop.dll"));
        foreach (var a in new[] { "--data-dir", data, "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--frames", "100000000" })
            info.ArgumentList.Add(a);
        if (headless) info.ArgumentList.Add("--headless");
        else { info.ArgumentList.Add("--fps"); info.ArgumentList.Add("0"); }
        info.Environment[MemoryTrace.Variable] = full ? "full" : "1";

        var lines = new List<string>();
        // The level that is playing when a sample is taken: the game's summary lines count them.
        int played = 0;
        var samples = new List<(int Level, long Kb)>();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("level ", StringComparison.Ordinal) == true) Interlocked.Increment(ref played); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (lines) lines.Add(l); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var status = $"/proc/{process.Id}/status";
        while (!process.WaitForExit(500))
            if (ReadRss(status) is long kb) samples.Add((Volatile.Read(ref played) + 1, kb));
        process.WaitForExit();

        var loads = new List<(int Scene, double Rss, double Managed, double Committed, double Native)>();
        double? end = null;
        lock (lines)
            foreach (var line in lines)
            {
                var m = TraceLine().Match(line);
                if (!m.Success) continue;
                double rss = Number(m, "rss"), managed = Number(m, "managed"), committed = Number(m, "committed"), native = m.Groups["native"].Success ? Number(m, "native") : double.NaN;
                if (m.Groups["scene"].Success) loads.Add((int.Parse(m.Groups["scene"].Value, CultureInfo.InvariantCulture), rss, managed, committed, native));
                else end = rss;
            }
        Console.WriteLine($"rss: {levels} levels, {(headless ? "headless" : "window, uncapped")}{(full ? ", a full collection before each line" : "")}; exit {process.ExitCode}");
        Console.WriteLine("  at the load of   rss MB   managed MB (committed)   native MB   sampled peak MB while it played");
        foreach (var (scene, rss, managed, committed, native) in loads)
        {
            var peak = samples.Where(s => s.Level == scene).Select(s => s.Kb / 1024.0).DefaultIfEmpty(double.NaN).Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  scene {scene,3}        {rss,7:0.0}   {managed,10:0.0} ({committed,9:0.0})   {native,9:0.0}   {Mb(peak),7}"));
        }
        var afterFirst = loads.FirstOrDefault(l => l.Scene == 2);
        if (afterFirst == default || end is null)
        {
            Console.WriteLine("rss: the game reported no level loads (did it play?)");
            foreach (var l in lines.TakeLast(5)) Console.WriteLine("  " + l);
            return;
        }
        double laterPeak = samples.Where(s => s.Level >= 2).Select(s => s.Kb / 1024.0).DefaultIfEmpty(double.NaN).Max();
        double firstPeak = samples.Where(s => s.Level == 1).Select(s => s.Kb / 1024.0).DefaultIfEmpty(double.NaN).Max();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rss: {afterFirst.Rss:0.0} MB at the end of level 1, {end:0.0} MB at the end: {end - afterFirst.Rss:+0.0;-0.0} MB; sampled peak {Mb(firstPeak)} MB in level 1, {Mb(laterPeak)} MB after it ({Mb(laterPeak - firstPeak, "+0.0;-0.0")} MB)"));
    }

    // No sample fell in that level (a short headless one): a dash, not NaN.
    static string Mb(double value, string format = "0.0") => double.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    static long? ReadRss(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return null;
    }

    [GeneratedRegex(@"^memory: (?:scene (?<scene>\d+) \([^)]*\)|end) rss (?<rss>[\d.]+) MB, managed (?<managed>[\d.]+) MB of (?<committed>[\d.]+) MB committed(?:.*?, native (?<native>[\d.]+) MB in use)?")]
    private static partial Regex TraceLine();
}
