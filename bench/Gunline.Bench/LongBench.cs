using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;

namespace Gunline.Bench;

/// <summary>
/// Whether a frame costs what is near the rig or what the level holds: the built-in player plays
/// the shipped level 10 and a long level 10 (its middle, z 28 to 166, repeated N times, ids renamed,
/// the rest moved on), fresh games in turns, and the µs per frame of each play are compared.
/// The long level is written to a folder of its own (kept with --keep DIR, for `--levels-dir`).
/// Arguments: [--repeat-middle N] [--rounds R] [--warmup S] [--profile] [--keep DIR]. Each round
/// plays both (in turns, the order swapped every round) and prints wall-clock and, on Linux, this
/// thread's CPU time per frame; the closing line gives the medians and the ratio of each.
/// With --profile one more play each way runs with <see cref="StepProfile"/> on, and the phases
/// and the costliest component types are listed per frame.
/// </summary>
public sealed class LongBench : IBench
{
    const int Level = 10;
    const float MiddleFrom = 28f, MiddleTo = 166f, MiddleLength = 140f;

    public string Name => "long";

    public void Run(string[] args)
    {
        int repeat = 5, rounds = 7;
        double warmup = 5;
        bool profile = false;
        string? keep = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 < args.Length && args[i] == "--repeat-middle" && int.TryParse(args[i + 1], out var n) && n is >= 1 and <= 20) { repeat = n; i++; }
            else if (i + 1 < args.Length && args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) { rounds = r; i++; }
            else if (i + 1 < args.Length && args[i] == "--warmup" && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0) { warmup = w; i++; }
            else if (i + 1 < args.Length && args[i] == "--keep") { keep = args[i + 1]; i++; }
            else if (args[i] == "--profile") profile = true;
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: long [--repeat-middle N] [--rounds R] [--warmup S] [--profile] [--keep DIR]"); return; }
        }

        string dir = keep ?? Path.Combine(Path.GetTempPath(), $"gunline-long-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var text = RepeatMiddle(ShippedData.LevelText(Level)!, repeat, out int objects, out float length);
        File.WriteAllText(Path.Combine(dir, ShippedData.LevelFileName(Level)), text);
        var longFiles = LevelFolder.OverShipped(dir, out var error) ?? throw new InvalidOperationException(error);
        var shippedFiles = ShippedData.LevelFiles();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"long level: the middle {repeat} times, {objects} objects, a road of {length:0} units, in {dir}"));

        try
        {
            Warmup.ByWallClock(warmup, () => { Play(shippedFiles, null); Play(longFiles, null); });
            var shipped = new List<double>();
            var five = new List<double>();
            var ratios = new List<double>();
            var cpuShipped = new List<double>();
            var cpuLong = new List<double>();
            Played? a = null, b = null;
            for (int r = 0; r < rounds; r++)
            {
                // Turns swap the order, so a slow spell of the machine falls on both alike.
                if (r % 2 == 0) { a = Play(shippedFiles, null); b = Play(longFiles, null); }
                else { b = Play(longFiles, null); a = Play(shippedFiles, null); }
                shipped.Add(a.MicrosPerFrame);
                five.Add(b.MicrosPerFrame);
                ratios.Add(b.MicrosPerFrame / a.MicrosPerFrame);
                cpuShipped.Add(a.CpuMicrosPerFrame);
                cpuLong.Add(b.CpuMicrosPerFrame);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {r + 1}: level 10 {a.MicrosPerFrame:0.0} µs ({a.Frames} frames), long {b.MicrosPerFrame:0.0} µs ({b.Frames} frames): {ratios[^1]:0.00}x; CPU {a.CpuMicrosPerFrame:0.0} and {b.CpuMicrosPerFrame:0.0} µs: {b.CpuMicrosPerFrame / a.CpuMicrosPerFrame:0.00}x"));
            }
            Console.WriteLine($"  level 10: {a!.Summary}");
            Console.WriteLine($"  long:     {b!.Summary}");
            if (profile)
            {
                Report("level 10", Play(shippedFiles, new StepProfile()));
                Report("long", Play(longFiles, new StepProfile()));
            }
            var cpuRatios = cpuShipped.Zip(cpuLong, (x, y) => y / x).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"long: level 10 {Stats.Median(shipped):0.0} µs a frame, the middle {repeat} times {Stats.Median(five):0.0} µs a frame: {Stats.Median(ratios):0.00}x (rounds {ratios.Min():0.00}–{ratios.Max():0.00}x, median of {rounds}); CPU time {Stats.Median(cpuShipped):0.0} and {Stats.Median(cpuLong):0.0} µs: {Stats.Median(cpuRatios):0.00}x ({cpuRatios.Min():0.00}–{cpuRatios.Max():0.00}x)"));
        }
        finally
        {
            if (keep is null) Directory.Delete(dir, recursive: true);
        }
    }

    sealed record Played(double MicrosPerFrame, double CpuMicrosPerFrame, long Frames, string Summary, StepProfile? Profile, double PlayerMicros,
        double PairTests = 0, double Colliders = 0, double Awake = 0);

    /// <summary>One autoplayed level 10 from a fresh game, as `--headless --autoplay --level 10` plays it; only the frames are timed.</summary>
    static Played Play(IReadOnlyDictionary<int, LevelFile> files, StepProfile? profile)
    {
        ObjectPool.ResetPools();
        var data = Path.Combine(Path.GetTempPath(), $"gunline-long-data-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var game = GunlineGame.Create(new EngineOptions { DataDirectory = data, Seed = 1 }, files);
        try
        {
            var host = new HeadlessHost(game.Engine);
            string summary = "";
            using var player = new AutoPlayer(game, 1, line => summary = line);
            game.StartLevel = Level;
            game.Start();
            game.Engine.Profile = profile;
            long frames = 0, playerTicks = 0, pairTests = 0, colliders = 0, awake = 0;
            double cpuStart = ThreadCpuSeconds();
            var clock = Stopwatch.StartNew();
            while (!player.Done)
            {
                long before = profile is null ? 0 : Stopwatch.GetTimestamp();
                player.BeforeFrame();
                if (profile is not null) playerTicks += Stopwatch.GetTimestamp() - before;
                host.Step();
                frames++;
                if (profile is not null) { pairTests += game.Engine.Physics.PairTests; colliders += game.Engine.Physics.ColliderCount; awake += game.Engine.Dormancy.Managed - game.Engine.Dormancy.Sleeping; }
            }
            clock.Stop();
            double cpu = ThreadCpuSeconds() - cpuStart;
            game.Engine.Profile = null;
            return new Played(clock.Elapsed.TotalMilliseconds * 1000.0 / frames, cpu * 1e6 / frames, frames, summary, profile,
                playerTicks * 1e6 / Stopwatch.Frequency / frames, (double)pairTests / frames, (double)colliders / frames, (double)awake / frames);
        }
        finally
        {
            game.Stop();
            ObjectPool.ResetPools();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// The CPU time of this thread, where the system tells it (Linux): another tenant of the machine
    /// delays the wall clock much more than it delays this. Elsewhere NaN, and only wall time is shown.
    /// </summary>
    static double ThreadCpuSeconds()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    static void Report(string name, Played play)
    {
        var p = play.Profile!;
        double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency / play.Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  profile of {name} ({play.Frames} frames, {play.MicrosPerFrame:0.0} µs a frame with the profile on):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    a frame: {play.Awake:0} track objects awake, {play.Colliders:0} colliders, {play.PairTests:0} pairs the contact sweep tested"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {"built-in player",-28} {play.PlayerMicros,7:0.0} µs"));
        foreach (var (phase, ticks) in p.Phases.OrderByDescending(kv => kv.Value))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {phase,-28} {Micros(ticks),7:0.0} µs"));
        foreach (var (type, ticks) in p.Components.OrderByDescending(kv => kv.Value).Take(12))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {type.Name,-26} {Micros(ticks),7:0.0} µs"));
    }

    /// <summary>
    /// Level 10 with the objects of its middle repeated <paramref name="repeat"/> times, one stretch
    /// after the other; ids and the values naming them get a stretch suffix ("row1_2"), what lies
    /// past the middle moves on, and the road grows with it.
    /// </summary>
    internal static string RepeatMiddle(string level10, int repeat, out int objects, out float length)
    {
        var root = JsonNode.Parse(level10)!.AsObject();
        var source = root["objects"]!.AsArray();
        var result = new JsonArray();
        float shift = MiddleLength * (repeat - 1);
        length = 0f;
        var middle = new List<JsonObject>();
        foreach (var node in source)
        {
            var o = node!.AsObject();
            float? z = o["position"] is JsonArray p ? p[2]!.GetValue<float>() : null;
            if (z is float zm && zm >= MiddleFrom && zm <= MiddleTo) { middle.Add(o); continue; }
            if (middle.Count > 0 && z is not null && z > MiddleTo) Flush();
            var copy = o.DeepClone().AsObject();
            if (z is float zp && zp > MiddleTo) Move(copy, shift);
            if ((string?)copy["kind"] == "track" && copy["values"]?["length"] is { } len)
            {
                length = len.GetValue<float>() + shift;
                copy["values"]!["length"] = length;
            }
            result.Add(copy);
        }
        Flush();
        root["objects"] = result;
        objects = result.Count;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

        void Flush()
        {
            for (int k = 0; k < repeat; k++)
                foreach (var o in middle)
                {
                    var copy = o.DeepClone().AsObject();
                    Move(copy, MiddleLength * k);
                    if (copy["id"] is { } id) copy["id"] = $"{id.GetValue<string>()}_{k}";
                    if (copy["values"] is JsonObject values)
                        foreach (var key in new[] { "gate", "gates" })
                            if (values[key] is { } named) values[key] = $"{named.GetValue<string>()}_{k}";
                    result.Add(copy);
                }
            middle.Clear();
        }
    }

    static void Move(JsonObject o, float dz)
    {
        var p = o["position"]!.AsArray();
        p[2] = p[2]!.GetValue<float>() + dz;
    }
}
