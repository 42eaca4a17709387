using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;

namespace Gunline.Content.Tools;

/// <summary>
/// Many level loads in one game, headless: whatever one level leaves behind (a handler not
/// removed, a pool record per load, objects kept alive) piles up and shows in the footprints.
/// The test suite runs a short soak; the bench runs long ones.
/// </summary>
public static class LevelSoak
{
    /// <summary>What could grow from load to load: event handlers, pool records and pooled objects, managed bytes (0 where not measured).</summary>
    public readonly record struct Footprint(int Handlers, int Pools, int Pooled, long Bytes);

    /// <summary>
    /// Loads the game's levels in turn <paramref name="loads"/> times, each played by the
    /// built-in player for <paramref name="framesEach"/> frames, and measures after each.
    /// </summary>
    public static List<Footprint> Run(int loads, int framesEach, Func<int, bool> measureMemoryAt, int seed = 9)
    {
        var game = GunlineGame.Create(new EngineOptions { Seed = seed });
        var host = new HeadlessHost(game.Engine);
        var footprints = new List<Footprint>(loads);
        // The player taps to start and holds a gun, so bullets fly and the pools fill.
        using var player = new AutoPlayer(game, levels: int.MaxValue, _ => { });
        game.Start();
        host.Step();
        int levelCount = game.Levels.Count;
        try
        {
            for (int i = 0; i < loads; i++)
            {
                game.Engine.SceneManager.LoadSceneNow(1 + i % levelCount);
                for (int f = 0; f < framesEach; f++)
                {
                    player.BeforeFrame();
                    host.Step();
                }
                // A full collection is slow: only where the caller compares.
                long bytes = measureMemoryAt(i) ? GC.GetTotalMemory(forceFullCollection: true) : 0;
                footprints.Add(new Footprint(HandlerTotal(), ObjectPool.ObjectPools.Count, PooledTotal(), bytes));
            }
        }
        finally { game.Stop(); }
        return footprints;
    }

    static int HandlerTotal()
    {
        int n = 0;
        foreach (var e in Enum.GetValues<GameEvent>())
            for (int payload = 0; payload <= 3; payload++) n += EventManager.HandlerCount(e, payload);
        return n;
    }

    static int PooledTotal()
    {
        int n = 0;
        foreach (var pool in ObjectPool.ObjectPools) n += pool.InactiveObjects.Count;
        return n;
    }
}
