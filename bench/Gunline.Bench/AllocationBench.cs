using System.Diagnostics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Bench;

/// <summary>
/// Managed bytes allocated per frame in play: level 6, started, with five guns firing at the
/// lowest cooldown, run for 30 s of game time at 1/60 s. After a warm-up (pools filled, code
/// compiled) every frame is measured on its own; also the mean game-logic cost of a frame (no
/// drawing). Copies first seen while measuring are listed by name; most are the spares the level
/// made when it was built (shots, bursts, floating numbers, gate bullets), which cost nothing when
/// taken. What still allocates are one-off events: a money total's new text, a gate label for an
/// amount not shown before, a wall breaking into bodies. The scene holds every track kind of the level:
/// gates, money pickups and the finish area as well, and the battery, belt, loader and bullet
/// gates, which allocate nothing while they wait, ride or scroll.
/// Before that, throw-away copies of the whole run go by until a few seconds of wall-clock time
/// have passed, so the measured run is the optimised code's.
/// Arguments: [--seconds S] [--warmup S] (game seconds skipped) [--wall S] (wall-clock warm-up)
/// [--trace] (lists the frames that allocated)
/// [--open] (walls, spikes, enemies, gates, money, batteries and the finish removed: steady firing alone) [--idle] (not started: every
/// track object only updated, the money pickups turning, nothing fired) [--ride] (idle, with the
/// batteries filled as the measuring starts, so they jump, ride the belt and feed the loader).
/// </summary>
public sealed class AllocationBench : IBench
{
    public string Name => "alloc";

    public void Run(string[] args)
    {
        float seconds = 30f, warmup = 3f;
        double wall = Warmup.DefaultSeconds;
        bool trace = false, open = false, idle = false, ride = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[i + 1], out var s) && s > 0) { seconds = s; i++; }
            else if (args[i] == "--warmup" && i + 1 < args.Length && float.TryParse(args[i + 1], out var w) && w >= 0) { warmup = w; i++; }
            else if (args[i] == "--wall" && i + 1 < args.Length && double.TryParse(args[i + 1], out var ws) && ws >= 0) { wall = ws; i++; }
            else if (args[i] == "--trace") trace = true;
            else if (args[i] == "--open") open = true;
            else if (args[i] == "--idle") idle = true;
            else if (args[i] == "--ride") idle = ride = true;
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: alloc [--seconds S] [--warmup S] [--wall S] [--trace] [--open] [--idle] [--ride]"); return; }
        }
        if (warmup >= seconds) { Console.Error.WriteLine("alloc: the warm-up must be shorter than the run"); return; }

        int runs = Warmup.ByWallClock(wall, () => Measure(seconds, warmup, trace: false, open, idle, ride, quiet: true));
        Console.WriteLine($"alloc: warmed up by {runs} throw-away runs over {wall:0.#} s of wall-clock time");
        Measure(seconds, warmup, trace, open, idle, ride, quiet: false);
    }

    static void Measure(float seconds, float warmup, bool trace, bool open, bool idle, bool ride, bool quiet)
    {
        using var bench = new BenchGame();
        var game = bench.Game;
        var engine = game.Engine;
        var host = bench.Host;
        var scene = bench.Scene;
        if (!quiet) foreach (var line in engine.Log.Lines) Console.WriteLine("log: " + line);

        // Lowest cooldown; the hand's zone widened over the whole row, so every pack's gun fires.
        var upgrades = game.Data.upgradeVariables;
        upgrades.AddedFireRate = 1000f;
        var zone = Find<HandGunController>(scene) ?? throw new InvalidOperationException("the level has no hand zone");
        zone.radius = 10f;
        if (open) ClearTrack(scene);
        if (!idle) EventManager.Broadcast(GameEvent.OnStart);

        var guns = new List<GunNormal>();
        var enemies = new List<Enemy>();
        scene.FindActive(enemies);
        int enemyCount = enemies.Count;
        var walls = new List<ObstacleGateWall>();
        scene.FindActive(walls);
        int wallCount = walls.Count;
        var rig = Find<GunsPackMovement>(scene)!.Transform;
        var gates = new List<GateNormal>();
        scene.FindActive(gates);
        var stands = new List<FinalStand>();
        scene.FindActive(stands);
        var pickups = new List<Money>();
        scene.FindActive(pickups);
        int pickupCount = pickups.Count;

        int total = (int)MathF.Round(seconds * 60f);
        int warm = (int)MathF.Round(warmup * 60f);
        var bytes = new long[total - warm];
        var ticks = new long[total - warm];
        var clock = new Stopwatch();
        var census = new Census();
        long bytesWithoutNewObjects = 0;
        for (int f = 0; f < total; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f == warm / 2)
            {
                guns.Clear();
                scene.FindActive(guns);
            }
            // Outside the measured span: which objects are new this frame.
            int made = census.Update(scene, count: f >= warm);
            if (ride && f == warm - 1) FillBatteries(scene);
            if (f < warm) continue;
            bytes[f - warm] = allocated;
            ticks[f - warm] = clock.ElapsedTicks;
            if (made == 0) bytesWithoutNewObjects += allocated;
            if (trace && allocated > 0) Console.WriteLine($"frame {f + 1,5} (t {(f + 1) / 60f,6:0.00} s, rig z {rig.Position.Z,6:0.0}): {allocated,8} bytes, {made} new objects");
        }

        if (quiet) return;
        int measured = bytes.Length;
        long sumBytes = 0, maxBytes = 0;
        int allocatingFrames = 0;
        foreach (var b in bytes)
        {
            sumBytes += b;
            if (b > maxBytes) maxBytes = b;
            if (b > 0) allocatingFrames++;
        }
        var microseconds = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        enemies.Clear();
        scene.FindActive(enemies);
        int alive = enemies.Count(e => e.coll is { Enabled: true });
        walls.Clear();
        scene.FindActive(walls);
        int gatesShut = gates.Count(g => g.GetComponent<Platform.Physics.Collider>() is { Enabled: false });
        int standsDown = stands.Count(st => st.IsOutOfHit());
        pickups.Clear();
        scene.FindActive(pickups);

        Console.WriteLine($"alloc: level {BenchGame.Level}{(open ? " (open track)" : "")}{(ride ? " (idle, batteries riding)" : idle ? " (idle)" : "")}, {seconds:0} s at 1/60 s, {guns.Count(g => g._gunActive)} guns firing every {upgrades.TotalFireRate:0.00} s, warm-up {warmup:0.#} s, {measured} frames measured");
        Console.WriteLine($"  managed bytes per frame: {(double)sumBytes / measured:0.0} (total {sumBytes}, frames that allocated {allocatingFrames}, largest {maxBytes})");
        Console.WriteLine($"  bytes in frames that made no new object: {bytesWithoutNewObjects}");
        Console.WriteLine("  new objects while measured: " + (census.Made.Count == 0 ? "none" : string.Join(", ", census.Made.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}"))));
        Console.WriteLine($"  game logic per frame: mean {microseconds.Average():0.0} us, median {microseconds[measured / 2]:0.0} us, 99th percentile {microseconds[(int)(measured * 0.99)]:0.0} us");
        Console.WriteLine($"  rig z {rig.Position.Z:0.0}; years {upgrades.Years}; enemies alive {alive}/{enemyCount}; walls standing {walls.Count}/{wallCount}; bullets pooled {ObjectPool.ObjectPools.Find(p => p.LookupString == "Bullet")?.InactiveObjects.Count ?? 0}");
        var batteries = new List<BatteryController>();
        scene.FindActive(batteries);
        var rows = new List<BulletsGateController>();
        scene.FindActive(rows);
        Console.WriteLine($"  logistics: batteries left {batteries.Count(b => b._isOnTheBand)}/{batteries.Count}, unloaded {batteries.Count(b => b.GetComponent<MovementOnConveyor>() is { _hasLoadedToBattery: true })}; gate bullets made {rows.Sum(r => r.BulletGates.Sum(g => g.GetBulletCountInTheGate()))}");
        Console.WriteLine($"  gates shut {gatesShut}/{gates.Count}; stands down {standsDown}/{stands.Count}; money picked up {pickupCount - pickups.Count}/{pickupCount}, total {game.Data.TotalMoney:0}");
    }

    /// <summary>Counts the objects that appear in the scene, by name, so allocations can be told apart from instantiations.</summary>
    sealed class Census
    {
        readonly HashSet<Platform.Scene.GameObject> _seen = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<string, int> Made = new();

        public int Update(Platform.Scene.Scene scene, bool count)
        {
            int made = 0;
            foreach (var root in scene.RootObjects) Walk(root.Transform, count, ref made);
            return made;
        }

        void Walk(Platform.Scene.Transform t, bool count, ref int made)
        {
            var go = t.GameObject;
            if (_seen.Add(go) && count && go.Name.EndsWith(Platform.Scene.Templates.CloneSuffix, StringComparison.Ordinal))
            {
                made++;
                Made[go.Name] = Made.GetValueOrDefault(go.Name) + 1;
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), count, ref made);
        }
    }

    static void ClearTrack(Platform.Scene.Scene scene)
    {
        Remove<ObstacleAbstract>(scene);
        Remove<GateAbstract>(scene);
        Remove<Money>(scene);
        // Batteries would catch shots, and a row without its gates has nothing to fill.
        Remove<BatteryController>(scene);
        Remove<BulletsGateController>(scene);
    }

    // Full batteries leave at once: the measured span holds their jump, the ride and the loader's work.
    static void FillBatteries(Platform.Scene.Scene scene)
    {
        var batteries = new List<BatteryController>();
        scene.FindActive(batteries);
        foreach (var b in batteries)
            while (!b.CheckBatteryFull()) b.LoadBattery();
    }

    static void Remove<T>(Platform.Scene.Scene scene) where T : Platform.Scene.Component
    {
        var found = new List<T>();
        scene.FindActive(found);
        foreach (var c in found) Platform.Scene.SceneGraph.DestroyImmediate(c.GameObject);
    }

    static T? Find<T>(Platform.Scene.Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindActive(list);
        return list.Count > 0 ? list[0] : null;
    }
}
