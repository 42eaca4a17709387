using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gunline.Rig;

namespace Gunline.Bench;

/// <summary>
/// Game-logic cost as the load doubles: P packs firing at the lowest cooldown into E enemies that
/// fire back (P/E = 10/50, 20/100, 40/200). The rig stands still and the enemies (1,000 hits each, the most a
/// level may give) do not die within the default span (the front row falls after about 50 s of play), so
/// the load stays the same through the measured span; bullets that hit are destroyed and the next
/// shots made again, as in play. Each size is warmed up by wall clock on a copy of its own before
/// it is measured. Linear logic shows about 2.0 per doubling.
/// Arguments: [--seconds S] game seconds measured per size (default 20) [--warmup S] wall seconds (default 10)
/// [--size P/E] one size only.
/// </summary>
public sealed class StressBench : IBench
{
    const float PackSpacing = 0.5f;
    const int EnemyRows = 5;
    const float FrameBudgetMicroseconds = 1e6f / 60f;

    public string Name => "stress";

    public void Run(string[] args)
    {
        float seconds = 20f;
        var sizes = new List<(int Packs, int Enemies)> { (10, 50), (20, 100), (40, 200) };
        double warmup = Warmup.DefaultSeconds;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0) { seconds = s; i++; }
            else if (args[i] == "--warmup" && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0) { warmup = w; i++; }
            else if (args[i] == "--size" && i + 1 < args.Length && args[i + 1].Split('/') is [var p, var e] && int.TryParse(p, out int pn) && int.TryParse(e, out int en) && pn > 0 && en >= 0)
            {
                sizes = new() { (pn, en) };
                i++;
            }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: stress [--seconds S] [--warmup S] [--size P/E]"); return; }
        }

        Console.WriteLine($"stress: game logic per frame at 1/60 s, {seconds:0} s measured per size after {warmup:0.#} s of wall-clock warm-up");
        Console.WriteLine($"{"packs/enemies",14} {"mean us",9} {"median us",10} {"p99 us",8} {"x (mean)",9} {"x (median)",11} {"% of frame",11} {"bytes/frame",12} {"frames alloc",13} {"gen0",5} {"guns firing",12} {"bullets",8}");
        double previous = 0, previousMedian = 0;
        foreach (var (packs, enemies) in sizes)
        {
            Warmup.ByWallClock(warmup, () => Measure(packs, enemies, 2f));
            var r = Measure(packs, enemies, seconds);
            string ratio = previous > 0 ? (r.Mean / previous).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            string ratioMedian = previousMedian > 0 ? (r.Median / previousMedian).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine($"{packs + "/" + enemies,14} {r.Mean,9:0.0} {r.Median,10:0.0} {r.P99,8:0.0} {ratio,9} {ratioMedian,11} {100 * r.Mean / FrameBudgetMicroseconds,10:0.00}% {r.BytesPerFrame,12:0.0} {r.AllocatingFrames,13} {r.Gen0,5} {r.Guns,12} {r.Bullets,8}");
            previous = r.Mean;
            previousMedian = r.Median;
        }
    }

    readonly record struct Result(double Mean, double Median, double P99, double BytesPerFrame, int AllocatingFrames, int Gen0, int Guns, int Bullets);

    /// <summary>The level file: the track, a still rig of <paramref name="packs"/> and a block of enemies ahead of it, all in range.</summary>
    internal static string LevelJson(int packs, int enemies)
    {
        float half = (packs - 1) * PackSpacing / 2f;
        var sb = new StringBuilder();
        sb.Append("{\"name\": \"stress\", \"objects\": [");
        foreach (var kind in new[] { "gameManager", "pool", "tapArea", "settings", "cameras", "audio", "yearSlider" })
            sb.Append("{\"kind\": \"").Append(kind).Append("\"},");
        sb.Append("{\"kind\": \"track\", \"values\": {\"length\": 110, \"width\": ").Append(F(2 * half + 3)).Append("}},");
        sb.Append("{\"kind\": \"decor\", \"values\": {\"spacing\": 8, \"seed\": 1}},");
        sb.Append("{\"kind\": \"rig\", \"values\": {\"packsCount\": ").Append(packs)
          .Append(", \"minHorizontalValue\": ").Append(F(-half)).Append(", \"maxHorizontalValue\": ").Append(F(half)).Append("}},");
        int columns = Math.Max(1, enemies / EnemyRows);
        for (int i = 0; i < enemies; i++)
        {
            int col = i % columns, row = i / columns;
            float x = columns == 1 ? 0f : -half + 2 * half * col / (columns - 1);
            sb.Append("{\"kind\": \"enemy\", \"position\": [").Append(F(x)).Append(", 0, ").Append(F(6f + row)).Append("], ")
              .Append("\"values\": {\"hitCount\": 1000, \"shootCooldown\": ").Append(F(0.8f + 0.05f * (i % 7))).Append("}},");
        }
        sb.Append("{\"kind\": \"finishLine\", \"position\": [0, 0, 100]}]}");
        return sb.ToString();
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static Result Measure(int packs, int enemies, float seconds)
    {
        using var game = new BenchGame(LevelJson(packs, enemies));
        game.Game.Data.movementVariables.speed = 0f;
        game.FireEverything(zoneRadius: packs * PackSpacing + 2f);
        // Packs spawn, guns take their models, and the shots, hits and their effects grow to the
        // number steady play keeps in the air; only then is the scene in steady play.
        game.Host.Step(600);

        int frames = (int)MathF.Round(seconds * 60f);
        var ticks = new long[frames];
        long bytes = 0;
        int allocating = 0;
        int gen0 = GC.CollectionCount(0);
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            game.Host.Step();
            clock.Stop();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocating++;
            ticks[f] = clock.ElapsedTicks;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        return new Result(us.Average(), us[frames / 2], us[(int)(frames * 0.99)], (double)bytes / frames, allocating, gen0, Count<GunNormal>(game, g => g._gunActive), Count<Bullet>(game, _ => true));
    }

    static int Count<T>(BenchGame game, Func<T, bool> keep) where T : class
    {
        var list = new List<T>();
        game.Scene.FindActive(list);
        return list.Count(keep);
    }
}
