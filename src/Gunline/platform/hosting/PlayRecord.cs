using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Gunline.Platform.Input;
using Gunline.Platform.Storage;

namespace Gunline.Platform.Hosting;

/// <summary>What one step of a play was given: the pointer, the canvas size it was read against, and the controls held.</summary>
public readonly record struct StepInput(bool Held, Vector2 Position, int Width, int Height, int Controls)
{
    static readonly Control[] AllControls = Enum.GetValues<Control>();

    public static StepInput Read(Engine engine)
    {
        var p = engine.Pointer;
        int controls = 0;
        foreach (var c in AllControls) if (engine.Controls.Held(c)) controls |= 1 << (int)c;
        return new StepInput(p.Held, p.Position, p.ScreenWidth, p.ScreenHeight, controls);
    }

    /// <summary>Gives the coming step exactly this input, whatever the devices say.</summary>
    public void Apply(Engine engine)
    {
        engine.Pointer.SetScreenSize(Width, Height);
        engine.Pointer.Overwrite(Held, Position);
        foreach (var c in AllControls) engine.Controls.Overwrite(c, (Controls & (1 << (int)c)) != 0);
    }
}

/// <summary>
/// A play as its input, step by step, with what it needs to be played again: the build, a digest of
/// the designer data and level files, the seed, the level, the progress it started from, and a
/// digest of the state every <see cref="DigestEvery"/> steps so a replay that parts from it can
/// say where. Stored as gzip'd lines: a header, then one line per change of input with the number of
/// steps it held ("h1 x270 y768 3": held at (270, 768) for three steps), then the step count, the
/// summary the play printed and a SHA-256 of everything before it, so a damaged or cut file is told
/// apart from a good one.
/// </summary>
public sealed class PlayRecord
{
    public const string Magic = "gunline record";
    public const int FormatVersion = 1;
    public const int DefaultDigestEvery = 60;
    // No play comes near this; a larger file is not ours.
    const long MaxFileBytes = 64L * 1024 * 1024;
    // A day of play: far past any session, and still a list a replay can hold.
    public const int MaxSteps = 60 * 60 * 60 * 24;

    public string Build { get; init; } = "";
    public string Version { get; init; } = "";
    /// <summary>Digest of the designer data (GameData.json) the play was made with.</summary>
    public string Data { get; init; } = "";
    /// <summary>Digest of the level files the play was made with.</summary>
    public string Levels { get; init; } = "";
    public int Seed { get; init; } = 1;
    public int? Level { get; init; }
    /// <summary>Levels the built-in player was asked to play; 0 for a play by hand.</summary>
    public int Autoplay { get; init; }
    /// <summary>The save file's text the play started from (progress, money, upgrades).</summary>
    public string Save { get; init; } = "";
    public int DigestEvery { get; init; } = DefaultDigestEvery;
    public List<StepInput> Steps { get; } = new();
    /// <summary>The state digest after step <c>(i + 1) × DigestEvery</c>.</summary>
    public List<ulong> Digests { get; } = new();
    public string Summary { get; set; } = "";

    public byte[] ToBytes()
    {
        var text = new StringBuilder();
        text.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        Line(text, "build", Build);
        Line(text, "version", Version);
        Line(text, "data", Data);
        Line(text, "levels", Levels);
        Line(text, "seed", Seed.ToString(CultureInfo.InvariantCulture));
        Line(text, "level", Level?.ToString(CultureInfo.InvariantCulture) ?? "-");
        Line(text, "autoplay", Autoplay.ToString(CultureInfo.InvariantCulture));
        Line(text, "every", DigestEvery.ToString(CultureInfo.InvariantCulture));
        Line(text, "save", Convert.ToBase64String(Encoding.UTF8.GetBytes(Save)));
        text.Append("input\n");
        WriteSteps(text);
        Line(text, "end", Steps.Count.ToString(CultureInfo.InvariantCulture));
        Line(text, "summary", Summary);
        var body = Encoding.UTF8.GetBytes(text.ToString());
        var check = Encoding.UTF8.GetBytes($"check {Convert.ToHexStringLower(SHA256.HashData(body))}\n");
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gz.Write(body);
            gz.Write(check);
        }
        return packed.ToArray();
    }

    static void Line(StringBuilder text, string key, string value)
    {
        if (value.Contains('\n')) throw new ArgumentException($"the record's {key} cannot hold a line break");
        text.Append(key).Append(' ').Append(value).Append('\n');
    }

    void WriteSteps(StringBuilder text)
    {
        var last = new StepInput(false, Vector2.Zero, 0, 0, 0);
        int run = 0;
        string pending = "";
        for (int i = 0; i < Steps.Count; i++)
        {
            var s = Steps[i];
            string change = Changes(last, s);
            if (change.Length > 0 || i == 0)
            {
                if (run > 0) text.Append(pending).Append(run).Append('\n');
                pending = change.Length > 0 ? change + " " : "";
                run = 0;
            }
            run++;
            last = s;
            // A digest closes its line, so it names the step it was taken after.
            if ((i + 1) % DigestEvery == 0 && (i + 1) / DigestEvery <= Digests.Count)
            {
                text.Append(pending).Append(run).Append('\n');
                text.Append("= ").Append(Digests[(i + 1) / DigestEvery - 1].ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
                pending = "";
                run = 0;
            }
        }
        if (run > 0) text.Append(pending).Append(run).Append('\n');
    }

    static string Changes(StepInput a, StepInput b)
    {
        var parts = new List<string>(5);
        if (a.Held != b.Held) parts.Add(b.Held ? "h1" : "h0");
        if (a.Position.X.ToBits() != b.Position.X.ToBits()) parts.Add("x" + b.Position.X.ToString("R", CultureInfo.InvariantCulture));
        if (a.Position.Y.ToBits() != b.Position.Y.ToBits()) parts.Add("y" + b.Position.Y.ToString("R", CultureInfo.InvariantCulture));
        if (a.Width != b.Width || a.Height != b.Height) parts.Add($"s{b.Width}x{b.Height}");
        if (a.Controls != b.Controls) parts.Add("c" + b.Controls.ToString(CultureInfo.InvariantCulture));
        return string.Join(' ', parts);
    }

    /// <summary>Writes the record whole through a temporary file, so a crash never leaves half of one.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        new DataStorage(Path.GetDirectoryName(full)).WriteAllBytes(Path.GetFileName(full), ToBytes());
    }

    /// <summary>Reads a record; a file that is not one, or is damaged or cut short, throws <see cref="PlayRecordException"/> with one line saying so.</summary>
    public static PlayRecord Read(string path)
    {
        byte[] bytes;
        if (!File.Exists(path) && !Directory.Exists(path)) throw new PlayRecordException($"there is no record {path}");
        try
        {
            FileProbe.CheckReadable(path, MaxFileBytes);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayRecordException($"the record {path} cannot be read: {e.Message}");
        }
        return Parse(bytes, path);
    }

    public static PlayRecord Parse(byte[] bytes, string name)
    {
        if (bytes.Length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b) throw new PlayRecordException($"{name} is not a gunline play record");
        string text;
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var unpacked = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = gz.Read(buffer)) > 0)
            {
                unpacked.Write(buffer, 0, n);
                if (unpacked.Length > MaxFileBytes * 8) throw new InvalidDataException("it unpacks to more than any play");
            }
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(unpacked.GetBuffer(), 0, (int)unpacked.Length);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            throw new PlayRecordException($"{name} is damaged: {e.Message}");
        }
        return ParseText(text, name);
    }

    static PlayRecord ParseText(string text, string name)
    {
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal)) throw new PlayRecordException($"{name} is not a gunline play record");
        int firstEnd = text.IndexOf('\n');
        var versionText = firstEnd < 0 ? "" : text[(Magic.Length + 1)..firstEnd];
        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new PlayRecordException($"{name} is damaged: its first line is not a record's");
        if (version != FormatVersion)
            throw new PlayRecordException($"{name} is a record of format {version}; this build reads format {FormatVersion}");

        // The check line comes last; without it, or with another digest, the file was cut or changed.
        int checkAt = text.LastIndexOf("\ncheck ", StringComparison.Ordinal);
        if (checkAt < 0 || !text.EndsWith('\n')) throw new PlayRecordException($"{name} is cut short: it has no end");
        var body = text[..(checkAt + 1)];
        var check = text[(checkAt + "\ncheck ".Length)..^1];
        if (check != Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))))
            throw new PlayRecordException($"{name} is damaged: its check does not match what it holds");

        var lines = body.Split('\n');
        int at = 1;
        string Field(string key)
        {
            if (at >= lines.Length || !lines[at].StartsWith(key + " ", StringComparison.Ordinal))
                throw new PlayRecordException($"{name} is damaged: line {at + 1} should hold '{key}'");
            return lines[at++][(key.Length + 1)..];
        }
        int Int(string key, string value, int min, int max) =>
            int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max
                ? v : throw new PlayRecordException($"{name} is damaged: {key} '{value}' is out of its range");

        var build = Field("build");
        var ver = Field("version");
        var data = Field("data");
        var levels = Field("levels");
        int seed = Int("seed", Field("seed"), int.MinValue, int.MaxValue);
        var levelText = Field("level");
        int? level = levelText == "-" ? null : Int("level", levelText, 1, int.MaxValue);
        int autoplay = Int("autoplay", Field("autoplay"), 0, int.MaxValue);
        int every = Int("every", Field("every"), 1, MaxSteps);
        string save;
        try { save = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(Field("save"))); }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { throw new PlayRecordException($"{name} is damaged: its save is not readable"); }
        var record = new PlayRecord { Build = build, Version = ver, Data = data, Levels = levels, Seed = seed, Level = level, Autoplay = autoplay, DigestEvery = every, Save = save };
        if (at >= lines.Length || lines[at] != "input") throw new PlayRecordException($"{name} is damaged: line {at + 1} should start the input");
        at++;
        at = record.ReadSteps(lines, at, name);
        int end = Int("end", Field("end"), 0, MaxSteps);
        if (end != record.Steps.Count) throw new PlayRecordException($"{name} is damaged: it says {end} steps and holds {record.Steps.Count}");
        record.Summary = Field("summary");
        if (at != lines.Length - 1) throw new PlayRecordException($"{name} is damaged: line {at + 1} is past the end");
        return record;
    }

    int ReadSteps(string[] lines, int at, string name)
    {
        var state = new StepInput(false, Vector2.Zero, 0, 0, 0);
        for (; at < lines.Length && !lines[at].StartsWith("end ", StringComparison.Ordinal); at++)
        {
            var line = lines[at];
            if (line.StartsWith("= ", StringComparison.Ordinal))
            {
                if (!ulong.TryParse(line.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong d) || line.Length != 18)
                    throw Bad("a digest");
                if (Steps.Count != (Digests.Count + 1) * DigestEvery) throw Bad("a digest out of place");
                Digests.Add(d);
                continue;
            }
            var tokens = line.Split(' ');
            if (!int.TryParse(tokens[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int run) || run < 1 || Steps.Count + run > MaxSteps)
                throw Bad("a step count");
            for (int t = 0; t < tokens.Length - 1; t++) state = Change(state, tokens[t]) ?? throw Bad($"'{tokens[t]}'");
            if (state.Width < 1 || state.Height < 1) throw Bad("an input with no canvas size");
            for (int i = 0; i < run; i++) Steps.Add(state);
        }
        return at;

        PlayRecordException Bad(string what) => new($"{name} is damaged: line {at + 1} holds {what} that is not a record's");
    }

    static StepInput? Change(StepInput s, string token)
    {
        if (token.Length < 2) return null;
        var value = token.AsSpan(1);
        const NumberStyles FloatStyle = NumberStyles.Float;
        switch (token[0])
        {
            case 'h' when value is "0" or "1": return s with { Held = value[0] == '1' };
            case 'x' when float.TryParse(value, FloatStyle, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x): return s with { Position = s.Position with { X = x } };
            case 'y' when float.TryParse(value, FloatStyle, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y): return s with { Position = s.Position with { Y = y } };
            case 'c' when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c < 1 << Enum.GetValues<Control>().Length: return s with { Controls = c };
            case 's':
                int x0 = value.IndexOf('x');
                if (x0 > 0 && int.TryParse(value[..x0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    && int.TryParse(value[(x0 + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 1 and <= 65536 && h is >= 1 and <= 65536)
                    return s with { Width = w, Height = h };
                return null;
            default: return null;
        }
    }
}

/// <summary>A play record that cannot be used; the message is the one line to show.</summary>
public sealed class PlayRecordException(string message) : Exception(message);

static class FloatBits
{
    public static int ToBits(this float f) => BitConverter.SingleToInt32Bits(f);
}
