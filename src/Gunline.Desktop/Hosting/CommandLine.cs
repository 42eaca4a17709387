using System.Globalization;

namespace Gunline.Desktop.Hosting;

/// <summary>What the command line asked for. Designer commands are passed on as words.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The window's first size; the player may resize it afterwards.</summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>"data reset", "prefs clear", "levels check", ...; empty to play.</summary>
    public IReadOnlyList<string> Command { get; init; } = Array.Empty<string>();
}

public static class CommandLine
{
    public const string Usage =
        "usage: gunline [--data-dir DIR] [--headless] [--frames N] [--screenshot FILE.png] [--autoplay [--levels N]] [--seed N] [--size WxH]\n" +
        "       gunline data reset | data full-source | data set-ranges | prefs clear | levels check [--data-dir DIR]\n" +
        "       gunline sounds export DIR";

    /// <summary>Parses the arguments; on a mistake returns null and a one-line reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        var command = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--frames":
                    if (!TryPositive(Next(), out int frames)) { error = "--frames needs a whole number above 0"; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--levels":
                    if (!TryPositive(Next(), out int levels)) { error = "--levels needs a whole number above 0"; return null; }
                    o = o with { Levels = levels };
                    break;
                case "--seed":
                    var s = Next();
                    if (s is null || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    if (!TrySize(Next(), out int w, out int h)) { error = $"--size needs WIDTHxHEIGHT in pixels, each {MinSide} to {MaxSide}, such as 540x960"; return null; }
                    o = o with { Width = w, Height = h };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (file is null || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot needs a file name ending in .png"; return null; }
                    o = o with { Screenshot = Path.GetFullPath(file) };
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) { error = $"unknown option {a}"; return null; }
                    command.Add(a);
                    break;
            }
        }
        if (o.Levels is not null && !o.Autoplay) { error = "--levels goes with --autoplay"; return null; }
        if (o.Screenshot is not null && o.Headless) { error = "--screenshot needs the window; drop --headless"; return null; }
        if (command is ["sounds", ..] && command is not ["sounds", "export", _]) { error = "sounds export needs one folder: sounds export DIR"; return null; }
        return o with { Command = command };
    }

    public const int MinSide = 200;
    public const int MaxSide = 8192;

    static bool TrySize(string? s, out int width, out int height)
    {
        width = height = 0;
        int x = s?.IndexOfAny(new[] { 'x', 'X' }) ?? -1;
        if (x <= 0) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }

    static bool TryPositive(string? s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
