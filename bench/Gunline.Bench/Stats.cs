/*
 * Holds the median the benchmarks report.
 */
namespace Gunline.Bench;

/// <summary>The little statistics the benchmarks report.</summary>
internal static class Stats
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // 1, 2, 4, 9 gives (2 + 4) / 2 = 3; empty input throws.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
