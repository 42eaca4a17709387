using System.Globalization;
using System.Text.Json;

namespace Gunline.Content;

/// <summary>The numbers one level value may take; <see cref="Off"/>, when set, is also allowed and switches the feature off.</summary>
public readonly record struct ValueRange(double Min, double Max, bool Whole = false, double? Off = null)
{
    /// <summary>The value brought into range: whole ranges drop the fraction.</summary>
    public double Clamp(double value)
    {
        if (Off is double off && value == off) return value;
        if (Whole) value = Math.Truncate(value);
        return Math.Clamp(value, Min, Max);
    }

    public override string ToString()
    {
        var range = string.Create(CultureInfo.InvariantCulture, $"{Min:0.###} … {Max:0.###}");
        if (Whole) range += " whole";
        return Off is double off ? string.Create(CultureInfo.InvariantCulture, $"{off:0.###} (off) or {range}") : range;
    }
}

/// <summary>
/// The range of every number a level file may hold. Without an upper bound one value could
/// hang the build (a sign every 0.0000001 units) or exhaust memory (a road of ten million
/// units, a hundred thousand packs). Out-of-range values are clamped when the file is parsed,
/// with one line each in <see cref="LevelFile.Clamps"/>; docs/levels.md lists the same table.
/// </summary>
/// <remarks>
/// <code>
/// kind         value                          range
/// (any)        position x, y, z               -10000 … 10000
/// (any)        rotation x, y, z (degrees)     -3600 … 3600
/// (any)        scale x, y, z                  -100 … 100
/// track        length                         10 … 2000
/// track        width                          1 … 30
/// decor        length                         10 … 2000
/// decor        width                          1 … 30
/// decor        spacing                        2 … 100
/// decor        signEvery                      0 (no signs) or 5 … 2000
/// decor        seed                           whole, -1000000000 … 1000000000
/// rig          packsCount                     whole, 1 … 20
/// rig          min/maxHorizontalValue         -20 … 20
/// enemy        hitCount                       whole, 1 … 1000
/// enemy        shootCooldown                  0.1 … 60
/// cameras      blendTime                      0 … 10
/// cameras      {start,main,finish}Offset/LookX, Y, Z   -100 … 100
/// cameras      {start,main,finish}Fov         10 … 150
/// audio        volume, backgroundVolume       0 … 1
/// yearSlider   top                            0 … 2000
/// yearSlider   sens                           0.01 … 100
/// gate         type                           whole, 0 … 4 (or its name)
/// gate         amount                         whole, -1000 … 1000
/// gate         stack                          -100 … 100
/// guardGate    (as gate)
/// battery      capacity                       whole, 1 … 8
/// conveyor     length                         2 … 80
/// conveyor     scrollSpeed                    0 … 5
/// bulletGates  capacity                       whole, 1 … 8
/// bulletGates  day / month / year             whole, ±36000 / ±1200 / ±100
/// finish       stands                         whole, 0 … 30
/// finish       scoreStep                      whole, 0 … 100
/// finish       xOffset                        0 … 3
/// finish       zOffset                        1 … 10
/// (any other)  any number                     -10000 … 10000
/// </code>
/// </remarks>
public static class LevelValueRanges
{
    public static readonly ValueRange Position = new(-10000, 10000);
    public static readonly ValueRange Rotation = new(-3600, 3600);
    public static readonly ValueRange Scale = new(-100, 100);
    /// <summary>Any number of a kind's values that the table does not name.</summary>
    public static readonly ValueRange Other = new(-10000, 10000);

    static readonly ValueRange Length = new(10, 2000), Width = new(1, 30);

    static readonly Dictionary<string, Dictionary<string, ValueRange>> ByKind = new()
    {
        ["track"] = new() { ["length"] = Length, ["width"] = Width },
        ["decor"] = new()
        {
            ["length"] = Length, ["width"] = Width, ["spacing"] = new(2, 100),
            ["signEvery"] = new(5, 2000, Off: 0), ["seed"] = new(-1_000_000_000, 1_000_000_000, Whole: true),
        },
        ["rig"] = new() { ["packsCount"] = new(1, 20, Whole: true), ["minHorizontalValue"] = new(-20, 20), ["maxHorizontalValue"] = new(-20, 20) },
        ["enemy"] = new() { ["hitCount"] = new(1, 1000, Whole: true), ["shootCooldown"] = new(0.1, 60) },
        ["cameras"] = CameraRanges(),
        ["audio"] = new() { ["volume"] = new(0, 1), ["backgroundVolume"] = new(0, 1) },
        ["yearSlider"] = new() { ["top"] = new(0, 2000), ["sens"] = new(0.01, 100) },
        ["gate"] = GateRanges(),
        ["guardGate"] = GateRanges(),
        ["battery"] = new() { ["capacity"] = new(1, 8, Whole: true) },
        ["conveyor"] = new() { ["length"] = new(2, 80), ["scrollSpeed"] = new(0, 5) },
        ["bulletGates"] = new()
        {
            ["capacity"] = new(1, 8, Whole: true), ["day"] = new(-36000, 36000, Whole: true),
            ["month"] = new(-1200, 1200, Whole: true), ["year"] = new(-100, 100, Whole: true),
        },
        ["finish"] = new() { ["stands"] = new(0, 30, Whole: true), ["scoreStep"] = new(0, 100, Whole: true), ["xOffset"] = new(0, 3), ["zOffset"] = new(1, 10) },
    };

    static Dictionary<string, ValueRange> GateRanges() =>
        new() { ["type"] = new(0, 4, Whole: true), ["amount"] = new(-1000, 1000, Whole: true), ["stack"] = new(-100, 100) };

    static Dictionary<string, ValueRange> CameraRanges()
    {
        var ranges = new Dictionary<string, ValueRange> { ["blendTime"] = new(0, 10) };
        foreach (var view in new[] { "start", "main", "finish" })
        {
            foreach (var axis in new[] { "X", "Y", "Z" })
            {
                ranges[view + "Offset" + axis] = new(-100, 100);
                ranges[view + "Look" + axis] = new(-100, 100);
            }
            ranges[view + "Fov"] = new(10, 150);
        }
        return ranges;
    }

    /// <summary>
    /// The most objects a level file holds, and of one kind: every object costs build time and
    /// per-frame work, and a level of thousands never ends in play. Objects past a limit are
    /// skipped when the file is parsed, with one line per kind.
    /// </summary>
    public const int MaxObjects = 1000;
    public const int MaxOfAnyKind = 200;
    public const int MaxDecor = 4;

    // The scene pieces a level holds one of: a second would fight the first (two rigs, two level managers).
    static readonly HashSet<string> OnlyOne = new(StringComparer.Ordinal)
    {
        "track", "rig", "levelManager", "gameManager", "pool", "tapArea", "settings", "cameras", "audio", "yearSlider", "hud",
    };

    /// <summary>The most objects of <paramref name="kind"/> one level holds.</summary>
    public static int MaxOfKind(string kind) => OnlyOne.Contains(kind) ? 1 : kind == "decor" ? MaxDecor : MaxOfAnyKind;

    /// <summary>
    /// The value keys each kind's builder reads; any other key in a file is a misspelling
    /// `levels check` reports (the game ignores it). A kind not listed reads none.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, HashSet<string>> KnownKeys = new Dictionary<string, HashSet<string>>
    {
        ["track"] = new() { "length", "width" },
        ["decor"] = new() { "length", "width", "spacing", "signEvery", "seed", "ground", "track" },
        ["rig"] = new() { "packsCount", "minHorizontalValue", "maxHorizontalValue" },
        ["enemy"] = new() { "hitCount", "shootCooldown" },
        ["wall"] = new() { "gate" },
        ["cameras"] = new(CameraRanges().Keys) { "minFov", "follow" },
        ["audio"] = new() { "volume", "backgroundVolume" },
        ["yearSlider"] = new() { "top", "sens" },
        ["hud"] = new() { "sliderBox" },
        ["gate"] = new() { "type", "amount", "stack" },
        ["guardGate"] = new() { "type", "amount", "stack" },
        ["battery"] = new() { "capacity" },
        ["conveyor"] = new() { "length", "scrollSpeed" },
        ["bulletGates"] = new() { "capacity", "day", "month", "year" },
        ["bulletLoader"] = new() { "gates" },
        ["finish"] = new() { "stands", "scoreStep", "xOffset", "zOffset" },
    };

    /// <summary>True when a builder of <paramref name="kind"/> reads value <paramref name="key"/>.</summary>
    public static bool IsKnownKey(string kind, string key) => KnownKeys.TryGetValue(kind, out var keys) && keys.Contains(key);

    /// <summary>The range of value <paramref name="key"/> of <paramref name="kind"/>.</summary>
    public static ValueRange For(string kind, string key) =>
        ByKind.TryGetValue(kind, out var keys) && keys.TryGetValue(key, out var range) ? range : Other;

    /// <summary>
    /// A number as the file wrote it, even past what a double holds (1e400 is a very large
    /// number, not an error): such values come back as ±infinity and clamp to the bound.
    /// </summary>
    public static double Read(JsonElement number)
    {
        if (number.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        return number.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
    }
}
