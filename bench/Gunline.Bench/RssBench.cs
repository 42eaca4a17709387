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
/// collection before each of the game's own lines: what is still reachable). At each level load
/// and at the end the game's /proc/PID/smaps is read too and split by what holds the pages
/// (<see cref="MappingSplit"/>), so a growth can be put down to the C heap, the managed heap, code or
/// the driver without a debugger.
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
        // Read while the game goes on: one read takes a few ms, about one frame.
        var splits = new Dictionary<string, MappingSplit>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } l) return;
            lock (lines) lines.Add(l);
            var m = TraceLine().Match(l);
            if (m.Success && MappingSplit.Read($"/proc/{process.Id}/smaps") is { } split)
                lock (splits) splits[m.Groups["scene"].Success ? m.Groups["scene"].Value : "end"] = split;
        };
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
        lock (splits)
            if (splits.TryGetValue("2", out var from) && splits.TryGetValue("end", out var to))
            {
                Console.WriteLine("  resident MB by mapping   " + string.Join("  ", MappingSplit.Kinds));
                Console.WriteLine("  at the load of scene 2   " + from.Row());
                Console.WriteLine("  at the end               " + to.Row());
                Console.WriteLine("  growth                   " + to.Minus(from).Row(signed: true));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  thread arenas {from.Arenas} -> {to.Arenas}; anonymous executable mappings (a JIT's code) {from.ExecMappings} -> {to.ExecMappings}"));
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

    /// <summary>
    /// A process's resident pages by what holds them, from its smaps: glibc's main heap, its thread
    /// arenas (64 MB-aligned heaps of their own), the runtime's code and stubs (its double-mapped
    /// memory), anonymous executable mappings (a JIT's code: the driver's compiled shaders), other
    /// anonymous memory (mostly the managed heap and large C blocks), and files (libraries, assemblies).
    /// </summary>
    internal sealed class MappingSplit
    {
        public static readonly string[] Kinds = { "C heap", "arenas", "runtime code", "JIT code", "anonymous", "files" };
        readonly double[] _kb = new double[Kinds.Length];
        public int Arenas, ExecMappings;

        public static MappingSplit? Read(string path)
        {
            string[] text;
            try { text = File.ReadAllLines(path); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
            var maps = new List<(ulong Start, ulong End, string Perm, string Name, double Kb)>();
            foreach (var line in text)
            {
                var head = Mapping().Match(line);
                if (head.Success)
                    maps.Add((ulong.Parse(head.Groups["start"].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                        ulong.Parse(head.Groups["end"].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                        head.Groups["perm"].Value, head.Groups["name"].Value.Trim(), 0));
                else if (maps.Count > 0 && line.StartsWith("Rss:", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double kb))
                    maps[^1] = maps[^1] with { Kb = kb };
            }
            const ulong ArenaSize = 64UL << 20;
            var split = new MappingSplit();
            for (int i = 0; i < maps.Count; i++)
            {
                var (start, end, perm, name, kb) = maps[i];
                bool anonymous = name.Length == 0;
                // A thread arena: its used part from a 64 MB boundary, the rest of the 64 MB reserved right behind it.
                bool arena = anonymous && perm == "rw-p" && start % ArenaSize == 0 && i + 1 < maps.Count
                    && maps[i + 1].Perm == "---p" && maps[i + 1].Start == end && maps[i + 1].End - start == ArenaSize;
                int kind = name == "[heap]" ? 0
                    : arena ? 1
                    : name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal) ? 2
                    : anonymous && perm.Contains('x') ? 3
                    : name.StartsWith('/') ? 5 : 4;
                if (arena) split.Arenas++;
                if (kind == 3) split.ExecMappings++;
                split._kb[kind] += kb;
            }
            return split;
        }

        public MappingSplit Minus(MappingSplit other)
        {
            var d = new MappingSplit { Arenas = Arenas - other.Arenas, ExecMappings = ExecMappings - other.ExecMappings };
            for (int i = 0; i < _kb.Length; i++) d._kb[i] = _kb[i] - other._kb[i];
            return d;
        }

        public string Row(bool signed = false) => string.Join("  ", _kb.Select((kb, i) =>
            Math.Round(kb / 1024.0, 1).ToString(signed ? "+0.0;-0.0;0.0" : "0.0", CultureInfo.InvariantCulture).PadLeft(Kinds[i].Length)));
    }

    [GeneratedRegex(@"^(?<start>[0-9a-f]+)-(?<end>[0-9a-f]+) (?<perm>\S+) \S+ \S+ \S+\s*(?<name>.*)$")]
    private static partial Regex Mapping();

    [GeneratedRegex(@"^memory: (?:scene (?<scene>\d+) \([^)]*\)|end) rss (?<rss>[\d.]+) MB, managed (?<managed>[\d.]+) MB of (?<committed>[\d.]+) MB committed(?:.*?, native (?<native>[\d.]+) MB in use)?")]
    private static partial Regex TraceLine();
}
