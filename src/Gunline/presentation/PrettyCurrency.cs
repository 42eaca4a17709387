using System.Globalization;

namespace Gunline.Presentation;

/// <summary>Money in at most a few characters: 999, 1.5k, 12.0M.</summary>
public static class PrettyCurrency
{
    static readonly string[] suffixes = { "", "k", "M", "B" };

    /// <summary>
    /// The short text of an amount. Past the billions there is no larger suffix, so those amounts
    /// stay in billions ("1000.0B") rather than running off the table.
    /// </summary>
    public static string ShortenText(long cash)
    {
        if (cash < 1000) return cash.ToString(CultureInfo.InvariantCulture);
        int e = Math.Min(DigitGroup(cash), suffixes.Length - 1);
        double shown = cash / Math.Pow(10, 3 * e);
        return shown.ToString("F1", CultureInfo.CurrentCulture) + suffixes[e];
    }

    // Whole thousands-groups of log10(cash), counted on the integer itself: the floating-point
    // logarithm of a power of ten can land just below it and drop a group.
    static int DigitGroup(long cash)
    {
        int digits = 0;
        for (long v = cash; v > 0; v /= 10) digits++;
        return (digits - 1) / 3;
    }
}
