using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gunline.Content;

namespace Gunline.Bench;

/// <summary>
/// The cost of an idle frame (the level built, not yet started, so every track object is only
/// updated) of the shipped first level beside the same level with thousands of gates added, past
/// the limit a file may hold: what grows faster than the number of objects shows in the ratio.
/// Arguments: [--gates N] [--frames F] [--warmup S] [--rounds R]. Each round builds both levels
/// afresh and measures them one after the other; the medians are printed.
/// </summary>
public sealed class IdleBench : IBench
{
    public string Name => "idle";

    public void Run(string[] args)
    {
        int gates = 5000, frames = 600, rounds = 3;
        double warmup = 3;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 < args.Length && args[i] == "--gates" && int.TryParse(args[i + 1], out var g) && g > 0) { gates = g; i++; }
            else if (i + 1 < args.Length && args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) { frames = f; i++; }
            else if (i + 1 < args.Length && args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) { rounds = r; i++; }
            else if (i + 1 < args.Length && args[i] == "--warmup" && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0) { warmup = w; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: idle [--gates N] [--frames F] [--warmup S] [--rounds R]"); return; }
        }
        var text = ShippedData.LevelText(1)!;
        Warmup.ByWallClock(warmup, () => { Measure(text, null, 60); Measure(text, AddGates(gates), 20); });
        var shipped = new List<double>();
        var many = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            shipped.Add(Measure(text, null, frames));
            many.Add(Measure(text, AddGates(gates), frames));
        }
        double a = Stats.Median(shipped), b = Stats.Median(many);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle: level 1 {a:0.0} µs a frame, with {gates} more gates {b:0.0} µs a frame: {b / a:0.00}x ({frames} frames, median of {rounds} rounds)"));
    }

    /// <summary>Rows of two gates, 0.4 apart along a road long enough for them.</summary>
    static Action<LevelFile> AddGates(int gates) => file =>
    {
        for (int i = 0; i < gates; i++)
            file.Objects.Add(new PlacedObject("gate", new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0f, 10f + i / 2 * 0.4f), Vector3.Zero, Vector3.One, null, default) { Index = 1000 + i });
    };

    static double Measure(string text, Action<LevelFile>? adjust, int frames)
    {
        using var game = new BenchGame(text, adjust: adjust);
        game.Host.Step(10);
        var clock = Stopwatch.StartNew();
        game.Host.Step(frames);
        return clock.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }
}
