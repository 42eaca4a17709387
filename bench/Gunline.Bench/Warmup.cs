using System.Diagnostics;

namespace Gunline.Bench;

/// <summary>
/// Runs a throw-away copy of a workload until enough wall-clock time has passed for the JIT to
/// have optimised its code: a warm-up counted in game frames is over long before that, and the
/// figures it gives are the unoptimised code's.
/// </summary>
public static class Warmup
{
    public const double DefaultSeconds = 10.0;

    /// <summary>Repeats <paramref name="run"/> until <paramref name="seconds"/> of wall-clock time have passed; returns the runs made.</summary>
    public static int ByWallClock(double seconds, Action run)
    {
        var clock = Stopwatch.StartNew();
        int runs = 0;
        do { run(); runs++; } while (clock.Elapsed.TotalSeconds < seconds);
        return runs;
    }
}
