using System.Globalization;

namespace Gunline.Presentation;

/// <summary>Decimal texts of small integers, made once, so counters refreshed on every hit build no strings.</summary>
public static class NumberText
{
    const int Min = -999;
    const int Max = 9999;
    static readonly string?[] Cache = new string?[Max - Min + 1];
    static volatile bool _all;

    /// <summary>Makes every text of the range now (about 11,000, once per process), so counters changed in play build none.</summary>
    public static void PrepareAll()
    {
        if (_all) return;
        for (int n = Min; n <= Max; n++) Of(n);
        _all = true;
    }

    public static string Of(int value)
    {
        if (value < Min || value > Max) return value.ToString(CultureInfo.InvariantCulture);
        return Cache[value - Min] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
