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
/// Without <c>--size</c> every size runs in a process of its own, and the processes step in turns
/// of one game second, one at a time (see <see cref="InTurns"/>), for <c>--rounds</c> rounds of
/// fresh processes.
/// Arguments: [--seconds S] game seconds measured per size (default 20) [--warmup S] wall seconds (default 10)
/// [--rounds N] (default 5) [--size P/E] one size only, in this process.
/// </summary>
public sealed class StressBench : IBench
{
    const float PackSpacing = 0.5f;
    const int EnemyRows = 5;
    const float FrameBudgetMicroseconds = 1e6f / 60f;
    // With the 10 s of play before measuring, the load stays the same this long.
    const float MaxSeconds = 30f;

    public string Name => "stress";

    public void Run(string[] args)
    {
        float seconds = 20f;
        var sizes = new List<(int Packs, int Enemies)> { (10, 50), (20, 100), (40, 200) };
        double warmup = Warmup.DefaultSeconds;
        int rounds = 5;
        bool one = false, serve = false;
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
            else if (args[i] == "--serve") serve = true;
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: stress [--seconds S] [--warmup S] [--rounds N] [--size P/E]"); return; }
        }
        if (seconds > MaxSeconds)
        {
            Console.Error.WriteLine($"stress: --seconds {seconds} is more than {MaxSeconds}: the front row of enemies falls after about 50 s of play, and the load with it");
            return;
        }
        if (serve)
        {
            if (!one) { Console.Error.WriteLine("stress --serve needs --size P/E"); return; }
            Serve(sizes[0].Packs, sizes[0].Enemies, warmup);
            return;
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
            Console.WriteLine(Row(packs, enemies, r, ratio, ratioMedian));
            previous = r.Mean;
            previousMedian = r.Median;
        }
    }

    /// <summary>A table row of one size, as <see cref="Child"/> reads it back.</summary>
    static string Row(int packs, int enemies, Result r, string ratio, string ratioMedian) =>
        string.Create(CultureInfo.InvariantCulture, $"{packs + "/" + enemies,14} {r.Mean,9:0.0} {r.Median,10:0.0} {r.P99,8:0.0} {ratio,9} {ratioMedian,11} {100 * r.Mean / FrameBudgetMicroseconds,10:0.00}% {r.BytesPerFrame,12:0.0} {r.AllocatingFrames,13} {r.Gen0,5} {r.Guns,12} {r.Bullets,8} {r.PairTests,11:0}");

    /// <summary>The growth from the size before, or "-" for the first.</summary>
    static string Ratio(double now, double before) => before > 0 ? (now / before).ToString("0.00", CultureInfo.InvariantCulture) : "-";

    readonly record struct Result(double Mean, double Median, double P99, double BytesPerFrame, int AllocatingFrames, int Gen0, int Guns, int Bullets, double PairTests);

    /// <summary>
    /// Each round starts one fresh process per size, warms them all up, and then has them step in
    /// turns of one game second each, one at a time, until every size has run its span: a tenant
    /// that slows the machine for a few seconds slows every size alike, where one process after
    /// another had read up to 1.6× apart for the same size. A size's figures are its medians over
    /// the rounds; "x (turns)" is the median, over the turns, of the ratio between a size's turn and
    /// the turn of the size before it run just before.
    /// </summary>
    static void InTurns(List<(int Packs, int Enemies)> sizes, float seconds, double warmup, int rounds)
    {
        var dll = typeof(StressBench).Assembly.Location;
        var runs = sizes.Select(_ => new List<Result>()).ToList();
        var turnRatios = sizes.Select(_ => new List<double>()).ToList();
        int turns = Math.Max(1, (int)MathF.Round(seconds));
        for (int r = 0; r < rounds; r++)
        {
            var children = sizes.Select(size => new Child(dll, size, warmup)).ToList();
            try
            {
                foreach (var c in children) c.WaitReady();
                var means = sizes.Select(_ => new double[turns]).ToList();
                for (int t = 0; t < turns; t++)
                    for (int i = 0; i < sizes.Count; i++)
                        means[i][t] = children[i].Step(TurnFrames);
                for (int i = 0; i < sizes.Count; i++)
                {
                    runs[i].Add(children[i].Report());
                    if (i > 0) turnRatios[i].AddRange(Enumerable.Range(0, turns).Select(t => means[i][t] / means[i - 1][t]));
                }
            }
            finally
            {
                foreach (var c in children) c.Dispose();
            }
        }

        Console.WriteLine($"stress: game logic per frame at 1/60 s, {turns} s measured per size after {warmup:0.#} s of wall-clock warm-up; each size in its own process, the sizes stepping in turns of 1 s; {rounds} rounds of fresh processes, medians over the rounds");
        Console.WriteLine($"{"packs/enemies",14} {"mean us",9} {"median us",10} {"x (mean)",9} {"x (median)",11} {"x (turns)",10} {"% of frame",11} {"bytes/frame",12} {"frames alloc",13} {"pair tests",11}  means per round");
        double previous = 0, previousMedian = 0;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (packs, enemies) = sizes[i];
            double mean = Stats.Median(runs[i].Select(x => x.Mean)), median = Stats.Median(runs[i].Select(x => x.Median));
            string turnRatio = turnRatios[i].Count > 0 ? Stats.Median(turnRatios[i]).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            string each = string.Join(", ", runs[i].Select(x => x.Mean.ToString("0", CultureInfo.InvariantCulture)));
            Console.WriteLine($"{packs + "/" + enemies,14} {mean,9:0.0} {median,10:0.0} {Ratio(mean, previous),9} {Ratio(median, previousMedian),11} {turnRatio,10} {100 * mean / FrameBudgetMicroseconds,10:0.00}% {runs[i].Max(x => x.BytesPerFrame),12:0.0} {runs[i].Max(x => x.AllocatingFrames),13} {Stats.Median(runs[i].Select(x => x.PairTests)),11:0}  {each}");
            previous = mean;
            previousMedian = median;
        }
    }

    const int TurnFrames = 60;

    /// <summary>
    /// One size in a process of its own (this bench with <c>--size</c> and <c>--serve</c>): it warms up,
    /// says "ready", steps the frames each "step N" line asks for and answers with their mean, and
    /// on "report" prints its table row over every frame it stepped.
    /// </summary>
    sealed class Child : IDisposable
    {
        readonly Process _process;
        readonly Task<string> _stderr;
        readonly string _tag;

        public Child(string dll, (int Packs, int Enemies) size, double warmup)
        {
            _tag = $"{size.Packs}/{size.Enemies}";
            var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "stress", "--size", _tag, "--warmup", warmup.ToString(CultureInfo.InvariantCulture), "--serve" })
                info.ArgumentList.Add(a);
            _process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
            _stderr = _process.StandardError.ReadToEndAsync();
        }

        string Line()
        {
            var line = _process.StandardOutput.ReadLine();
            if (line is null)
            {
                _process.WaitForExit();
                throw new InvalidOperationException($"stress --size {_tag} stopped (exit {_process.ExitCode}): {_stderr.Result.Trim()}");
            }
            return line;
        }

        public void WaitReady()
        {
            if (Line() != "ready") throw new InvalidOperationException($"stress --size {_tag} did not get ready");
        }

        public double Step(int frames)
        {
            _process.StandardInput.WriteLine($"step {frames}");
            _process.StandardInput.Flush();
            return double.Parse(Line(), CultureInfo.InvariantCulture);
        }

        public Result Report()
        {
            _process.StandardInput.WriteLine("report");
            _process.StandardInput.Flush();
            var row = Line().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (row.Length < 13 || row[0] != _tag) throw new InvalidOperationException($"stress --size {_tag} printed no row: {string.Join(' ', row)}");
            double D(int k) => double.Parse(row[k].TrimEnd('%'), CultureInfo.InvariantCulture);
            return new Result(D(1), D(2), D(3), D(7), (int)D(8), (int)D(9), (int)D(10), (int)D(11), D(12));
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                try { _process.StandardInput.Close(); } catch (IOException) { }
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            _process.Dispose();
        }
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
        using var meter = new Meter(packs, enemies);
        meter.Step((int)MathF.Round(seconds * 60f));
        return meter.Result();
    }

    /// <summary>The stress scene in steady play, stepped and timed frame by frame.</summary>
    sealed class Meter : IDisposable
    {
        readonly BenchGame _game;
        readonly List<long> _ticks = new();
        readonly Stopwatch _clock = new();
        readonly int _gen0;
        long _bytes, _pairTests;
        int _allocating;

        public Meter(int packs, int enemies)
        {
            _game = new BenchGame(LevelJson(packs, enemies), adjust: file => AllPacks(file, packs));
            _game.Game.Data.movementVariables.speed = 0f;
            _game.FireEverything(zoneRadius: packs * PackSpacing + 2f);
            // Packs spawn, guns take their models, and the shots, hits and their effects grow to the
            // number steady play keeps in the air; only then is the scene in steady play.
            _game.Host.Step(600);
            _ticks.Capacity = 60 * 60;
            _gen0 = GC.CollectionCount(0);
        }

        /// <summary>Steps <paramref name="frames"/> frames; their mean game-logic time in microseconds.</summary>
        public double Step(int frames)
        {
            long sum = 0;
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                _clock.Restart();
                _game.Host.Step();
                _clock.Stop();
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                _bytes += made;
                if (made > 0) _allocating++;
                _ticks.Add(_clock.ElapsedTicks);
                sum += _clock.ElapsedTicks;
                _pairTests += _game.Engine.Physics.PairTests;
            }
            return frames == 0 ? 0 : sum * 1e6 / Stopwatch.Frequency / frames;
        }

        public Result Result()
        {
            int frames = _ticks.Count;
            var us = _ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
            return new Result(us.Average(), us[frames / 2], us[(int)(frames * 0.99)], (double)_bytes / frames, _allocating, GC.CollectionCount(0) - _gen0,
                Count<GunNormal>(_game, g => g._gunActive), Count<Bullet>(_game, _ => true), (double)_pairTests / frames);
        }

        public void Dispose() => _game.Dispose();
    }

    /// <summary>A size served to <see cref="InTurns"/>: warmed up, then stepped as stdin asks (see <see cref="Child"/>).</summary>
    static void Serve(int packs, int enemies, double warmup)
    {
        Warmup.ByWallClock(warmup, () => Measure(packs, enemies, 2f));
        using var meter = new Meter(packs, enemies);
        Console.WriteLine("ready");
        while (Console.ReadLine() is { } line)
        {
            if (line.StartsWith("step ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(5), out int frames) && frames > 0)
                Console.WriteLine(meter.Step(frames).ToString("R", CultureInfo.InvariantCulture));
            else if (line == "report")
            {
                Console.WriteLine(Row(packs, enemies, meter.Result(), "-", "-"));
                return;
            }
            else throw new InvalidOperationException($"stress --serve: unknown request \"{line}\"");
        }
    }

    static int Count<T>(BenchGame game, Func<T, bool> keep) where T : class
    {
        var list = new List<T>();
        game.Scene.FindActive(list);
        return list.Count(keep);
    }
}
