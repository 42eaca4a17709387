using Gunline.Core;
using Gunline.Presentation;

namespace Gunline.Content.Tools;

/// <summary>
/// Plays the simulator's runs ahead of it on several threads of this process. Each run is a fresh
/// game on one thread from start to end, and each thread has a bus and pool records of its own, so
/// no game hears or reuses another's; the JIT-compiled code and the parsed level files are shared.
/// The results are kept by run, so <see cref="LevelSimulator"/> reads them back in its own order and
/// builds the same table as one thread does.
/// </summary>
public static class SimulationThreads
{
    // A game's scene graph is walked recursively; give each thread the main thread's room.
    const int StackBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Plays every run of <paramref name="runs"/> on up to <paramref name="jobs"/> threads and
    /// returns a player that hands the results back; <paramref name="play"/> plays one run
    /// (<see cref="LevelSimulator.Play"/> unless a test says otherwise). A run that throws stops the
    /// rest (those under way end first) and comes out as a <see cref="SimulationFailedException"/>.
    /// </summary>
    public static LevelSimulator.PlayRuns PlayAhead(IReadOnlyDictionary<int, LevelFile> levels, IReadOnlyList<(int Level, int Count, int Seed)> runs,
        AutoPlayerStyle style, int jobs, LevelSimulator.PlayRuns? play = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        play ??= LevelSimulator.Play;
        var results = new IReadOnlyList<LevelResult>?[runs.Count];
        // Longest first, so no long run is left to start last while the other threads sit idle.
        var order = Enumerable.Range(0, runs.Count).OrderByDescending(i => Length(levels, runs[i])).ToArray();
        int next = -1;
        SimulationFailedException? failure = null;

        void Work()
        {
            using var bus = EventManager.UseOwnBusOnThisThread();
            using var pools = ObjectPool.UseOwnPoolsOnThisThread();
            int i;
            while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < order.Length)
            {
                var (level, count, seed) = runs[order[i]];
                try { results[order[i]] = play(levels, level, count, seed, style); }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, Failed(level, seed, e), null);
                }
            }
        }

        var threads = Enumerable.Range(0, Math.Min(jobs, Math.Max(1, runs.Count)))
            .Select(n => new Thread(Work, StackBytes) { IsBackground = true, Name = $"simulate {n + 1}" })
            .ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failure is not null) throw failure;

        var played = new Dictionary<(int, int, int), IReadOnlyList<LevelResult>>(runs.Count);
        for (int i = 0; i < runs.Count; i++) played[runs[i]] = results[i]!;
        return (_, level, count, seed, _) => played[(level, count, seed)];
    }

    /// <summary>
    /// <paramref name="play"/> with its failures said as one line naming the run: the player for
    /// one thread, playing each run when it is asked for.
    /// </summary>
    public static LevelSimulator.PlayRuns Reported(LevelSimulator.PlayRuns? play = null)
    {
        play ??= LevelSimulator.Play;
        return (levels, level, count, seed, style) =>
        {
            try { return play(levels, level, count, seed, style); }
            catch (Exception e) { throw Failed(level, seed, e); }
        };
    }

    static SimulationFailedException Failed(int level, int seed, Exception e) =>
        e as SimulationFailedException ?? new SimulationFailedException($"the run of level {level} with seed {seed} failed: {e.GetType().Name}: {e.Message}", e);

    // How far the track runs: a run's time grows with it (a campaign's runs are all alike).
    static float Length(IReadOnlyDictionary<int, LevelFile> levels, (int Level, int Count, int Seed) run) =>
        levels.TryGetValue(run.Level, out var file) && file.Objects.Count > 0 ? file.Objects.Max(o => o.Position.Z) * run.Count : 0f;
}

/// <summary>A simulated run threw: the message names the level and the seed.</summary>
public sealed class SimulationFailedException(string message, Exception inner) : Exception(message, inner);
