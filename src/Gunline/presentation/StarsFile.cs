using System.Globalization;
using System.Text.Json;
using Gunline.Platform;
using Gunline.Platform.Storage;

namespace Gunline.Presentation;

/// <summary>
/// The best stars per level, "Stars.json" beside the save file ({"1":3,"2":1}, level → 1..3), kept
/// apart so the save file stays as it was. Written through the same whole-file write as the save.
/// A file that cannot be read is kept as "Stars.json.bad" (then .bad.2, ...) with one log line,
/// and what could be read of it goes on; when it cannot be moved aside it is never written over.
/// </summary>
public static class StarsFile
{
    public const string FileName = "Stars.json";
    public const string BadFileName = FileName + ".bad";
    public const int MaxStars = 3;

    /// <summary>The best stars by level; empty without a file.</summary>
    public static SortedDictionary<int, int> Load(DataStorage storage, DebugLog log) => Load(storage, log, out _);

    static SortedDictionary<int, int> Load(DataStorage storage, DebugLog log, out bool writable)
    {
        writable = true;
        var best = new SortedDictionary<int, int>();
        string? problem = null;
        try
        {
            if (!storage.Exists(FileName)) return best;
            problem = Read(storage.ReadAllText(FileName), best);
        }
        catch (JsonException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        if (problem is null) return best;

        try
        {
            var keptAs = storage.MoveAside(FileName, BadFileName);
            log.Write($"{FileName} could not be read ({problem}); kept it as {keptAs} and went on with the {best.Count} levels read");
            // The levels read stay in the live file, not only in the copy set aside.
            if (best.Count > 0) Save(storage, log, best);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log.Write($"{FileName} could not be read ({problem}) nor moved aside ({e.Message}); it is left as it is and the stars of this session are not kept");
        }
        return best;
    }

    // Every good entry is kept; the first bad one is named.
    static string? Read(string text, SortedDictionary<int, int> best)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not an object of levels";
        string? problem = null;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            bool level = int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1;
            bool stars = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int s) && s is >= 1 and <= MaxStars;
            if (level && stars) best[n] = p.Value.GetInt32();
            else problem ??= $"level \"{p.Name}\": {p.Value.GetRawText()} is not 1 to {MaxStars} stars of a level";
        }
        return problem;
    }

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="level"/> when it beats the best so far;
    /// returns the best before this run (0 when there was none).
    /// </summary>
    public static int Record(DataStorage storage, DebugLog log, int level, int stars)
    {
        // Only levels a file can name again: a level below 1 would spoil the file for the next read.
        if (level < 1) return 0;
        var best = Load(storage, log, out bool writable);
        int before = best.GetValueOrDefault(level);
        if (stars <= before || !writable) return before;
        best[level] = Math.Clamp(stars, 1, MaxStars);
        Save(storage, log, best);
        return before;
    }

    static void Save(DataStorage storage, DebugLog log, SortedDictionary<int, int> best)
    {
        try { storage.WriteAllText(FileName, Write(best)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{FileName} could not be written to {storage.PathOf(FileName)}: {e.Message}");
        }
    }

    static string Write(SortedDictionary<int, int> best)
    {
        var byName = new Dictionary<string, int>();
        foreach (var (level, stars) in best) byName[level.ToString(CultureInfo.InvariantCulture)] = stars;
        return JsonSerializer.Serialize(byName);
    }
}
