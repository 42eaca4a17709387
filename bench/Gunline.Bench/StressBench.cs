using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gunline.Content;
using Gunline.Rig;

namespace Gunline.Bench;

/// <summary>
/// Game-logic cost as the load doubles: P packs firing at the lowest cooldown into E enemies that
/// fire back (P/E = 10/50, 20/100, 40/200). The rig stands still and the enemies (1,000 hits each, the most a
/// level may give) do not die within the default span (the front row falls after about 50 s of play), so
/// the load stays the same through the measured span; bullets that hit are destroyed and the next
/// shots made again, as in play. Each size is warmed up by wall clock on a copy of its own before
/// it is measured. Linear logic shows about 2.0 per doubling.
///
/// Without <c>--size</c> every size runs in a process of its own, the sizes taking turns for
/// <c>--rounds</c> rounds, and the table shows each size's median over the rounds: measured one
/// after another in one process, the later sizes read up to 2× slower or faster than alone.
/// Arguments: [--seconds S] game seconds measured per size (default 20) [--warmup S] wall seconds (default 10)
/// [--rounds N] (default 3) [--size P/E] one size only, in this process.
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
        int rounds = 3;
        bool one = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0) { seconds = s; i++; }
            else if (args[i] == "--warmup" && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0) { warmup = w; i++; }
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0) { rounds = n; i++; }
            else if (args[i] == "--size" && i + 1 < args.Length && args[i + 1].Split('/') is [var p, var e] && int.TryParse(p, out int pn) && int.TryParse(e, out int en) && pn > 0 && en >= 0)
            {
                sizes = new() { (pn, en) };
                one = true;
                i++;
            }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: stress [--seconds S] [--warmup S] [--rounds N] [--size P/E]"); return; }
        }
        if (!one)
        {
            InTurns(sizes, seconds, warmup, rounds);
            return;
        }

        Console.WriteLine($"stress: game logic per frame at 1/60 s, {seconds:0} s measured per size after {warmup:0.#} s of wall-clock warm-up");
        Console.WriteLine($"{"packs/enemies",14} {"mean us",9} {"median us",10} {"p99 us",8} {"x (mean)",9} {"x (median)",11} {"% of frame",11} {"bytes/frame",12} {"frames alloc",13} {"gen0",5} {"guns firing",12} {"bullets",8} {"pair tests",11}");
        double previous = 0, previousMedian = 0;
        foreach (var (packs, enemies) in sizes)
        {
            Warmup.ByWallClock(warmup, () => Measure(packs, enemies, 2f));
            var r = Measure(packs, enemies, seconds);
            string ratio = Ratio(r.Mean, previous), ratioMedian = Ratio(r.Median, previousMedian);
            Console.WriteLine($"{packs + "/" + enemies,14} {r.Mean,9:0.0} {r.Median,10:0.0} {r.P99,8:0.0} {ratio,9} {ratioMedian,11} {100 * r.Mean / FrameBudgetMicroseconds,10:0.00}% {r.BytesPerFrame,12:0.0} {r.AllocatingFrames,13} {r.Gen0,5} {r.Guns,12} {r.Bullets,8} {r.PairTests,11:0}");
            previous = r.Mean;
            previousMedian = r.Median;
        }
    }

    /// <summary>The growth from the size before, or "-" for the first.</summary>
    static string Ratio(double now, double before) => before > 0 ? (now / before).ToString("0.00", CultureInfo.InvariantCulture) : "-";

    readonly record struct Result(double Mean, double Median, double P99, double BytesPerFrame, int AllocatingFrames, int Gen0, int Guns, int Bullets, double PairTests);

    /// <summary>Each size in a fresh process, the sizes taking turns; a size's figures are its medians over the rounds.</summary>
    static void InTurns(List<(int Packs, int Enemies)> sizes, float seconds, double warmup, int rounds)
    {
        var dll = typeof(StressBench).Assembly.Location;
        var runs = sizes.Select(_ => new List<Result>()).ToList();
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < sizes.Count; i++)
                runs[i].Add(Child(dll, sizes[i], seconds, warmup));

        Console.WriteLine($"stress: game logic per frame at 1/60 s, {seconds:0} s measured per size after {warmup:0.#} s of wall-clock warm-up, each size in its own process, {rounds} rounds taking turns; medians over the rounds");
        Console.WriteLine($"{"packs/enemies",14} {"mean us",9} {"median us",10} {"x (mean)",9} {"x (median)",11} {"% of frame",11} {"bytes/frame",12} {"frames alloc",13} {"pair tests",11} {"best round",11} {"x (best)",9}  means per round");
        double previous = 0, previousMedian = 0, previousBest = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (packs, enemies) = sizes[i];
            double mean = Stats.Median(runs[i].Select(x => x.Mean)), median = Stats.Median(runs[i].Select(x => x.Median));
            string ratio = Ratio(mean, previous), ratioMedian = Ratio(median, previousMedian);
            string each = string.Join(", ", runs[i].Select(x => x.Mean.ToString("0", CultureInfo.InvariantCulture)));
            // Another tenant on the machine only ever slows a round down, so the fastest round is
            // the nearest to the code's own cost; it is shown beside the median, not instead of it.
            double best = runs[i].Min(x => x.Mean);
            Console.WriteLine($"{packs + "/" + enemies,14} {mean,9:0.0} {median,10:0.0} {ratio,9} {ratioMedian,11} {100 * mean / FrameBudgetMicroseconds,10:0.00}% {runs[i].Max(x => x.BytesPerFrame),12:0.0} {runs[i].Max(x => x.AllocatingFrames),13} {Stats.Median(runs[i].Select(x => x.PairTests)),11:0} {best,11:0.0} {Ratio(best, previousBest),9}  {each}");
            previous = mean;
            previousMedian = median;
            previousBest = best;
        }
    }

    /// <summary>One size measured by a fresh process running this bench with <c>--size</c>; its table row read back.</summary>
    static Result Child(string dll, (int Packs, int Enemies) size, float seconds, double warmup)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "stress", "--size", $"{size.Packs}/{size.Enemies}", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        var stderr = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n');
        process.WaitForExit();
        string tag = $"{size.Packs}/{size.Enemies}";
        var row = lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).FirstOrDefault(c => c.Length >= 13 && c[0] == tag)
            ?? throw new InvalidOperationException($"stress --size {tag} printed no row (exit {process.ExitCode}): {stderr.Result.Trim()}");
        double D(int k) => double.Parse(row[k].TrimEnd('%'), CultureInfo.InvariantCulture);
        return new Result(D(1), D(2), D(3), D(7), (int)D(8), (int)D(9), (int)D(10), (int)D(11), D(12));
    }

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

    /// <summary>
    /// The rig as asked for: a level file holds at most 20 packs, and the parser clamps more to
    /// that, which would leave 40/200 firing no more guns than 20/100.
    /// </summary>
    static void AllPacks(LevelFile file, int packs)
    {
        int i = file.Objects.FindIndex(o => o.Kind == "rig");
        var rig = file.Objects[i];
        var values = System.Text.Json.Nodes.JsonNode.Parse(rig.Values.GetRawText())!.AsObject();
        values["packsCount"] = packs;
        using var doc = System.Text.Json.JsonDocument.Parse(values.ToJsonString());
        file.Objects[i] = rig with { Values = doc.RootElement.Clone() };
    }

    static Result Measure(int packs, int enemies, float seconds)
    {
        using var game = new BenchGame(LevelJson(packs, enemies), adjust: file => AllPacks(file, packs));
        game.Game.Data.movementVariables.speed = 0f;
        game.FireEverything(zoneRadius: packs * PackSpacing + 2f);
        // Packs spawn, guns take their models, and the shots, hits and their effects grow to the
        // number steady play keeps in the air; only then is the scene in steady play.
        game.Host.Step(600);

        int frames = (int)MathF.Round(seconds * 60f);
        var ticks = new long[frames];
        long bytes = 0, pairTests = 0;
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
            pairTests += game.Engine.Physics.PairTests;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        return new Result(us.Average(), us[frames / 2], us[(int)(frames * 0.99)], (double)bytes / frames, allocating, gen0, Count<GunNormal>(game, g => g._gunActive), Count<Bullet>(game, _ => true), (double)pairTests / frames);
    }

    static int Count<T>(BenchGame game, Func<T, bool> keep) where T : class
    {
        var list = new List<T>();
        game.Scene.FindActive(list);
        return list.Count(keep);
    }
}
