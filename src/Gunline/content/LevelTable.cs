using System.Globalization;
using System.Text.Json;
using Gunline.Core;

namespace Gunline.Content;

/// <summary>
/// A levels folder's own level table, "levels.json": {"levels": [row 0, row 1, ...]}, each row as
/// the shipped data writes it ({"GateNormalValues": [{"Type", "Count", "Stack"}], "EnemyHitCount":
/// [...]}) or null where the shipped row serves. Row N serves level N of the folder. Parsing never
/// throws: a text that is no table at all is <see cref="Broken"/> with one line; a row that cannot
/// be read is left out (the shipped row serves) with one line; numbers outside the level value
/// ranges are clamped with one line each.
/// </summary>
public sealed class LevelTable
{
    public const string FileName = "levels.json";
    const string ListKey = "levels";

    LevelTable(string fileName) => Name = fileName;

    /// <summary>How the file is named in problem lines.</summary>
    public string Name { get; }
    /// <summary>The readable rows by row number; a null entry or a row that could not be read has none.</summary>
    public SortedDictionary<int, Levels> Rows { get; } = new();
    /// <summary>Each entry of the list as written (null entries included), so a rewrite keeps the rows it does not change.</summary>
    public List<JsonElement> Entries { get; } = new();
    /// <summary>One line per fault, in the order found; the game logs them, `levels check` reports them.</summary>
    public List<string> Problems { get; } = new();
    /// <summary>The file is no table at all: not JSON, or not {"levels": [...]}.</summary>
    public bool Broken { get; private set; }

    public static LevelTable Parse(string fileName, string text)
    {
        var table = new LevelTable(fileName);
        using var doc = JsonText.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }, out var problem);
        if (doc is null) return table.Fail(problem!);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !JsonText.Properties(root, out _).TryGetValue(ListKey, out var list) || list.ValueKind != JsonValueKind.Array)
            return table.Fail("not a level table: the file holds {\"levels\": [row 0, row 1, ...]}");
        foreach (var name in JsonText.Properties(root, out _).Keys)
            if (name != ListKey) table.Problems.Add($"{fileName}: unknown key \"{JsonText.OneLine(name)}\" (the game ignores it)");
        int r = 0;
        foreach (var entry in list.EnumerateArray())
        {
            table.Entries.Add(entry.Clone());
            if (entry.ValueKind != JsonValueKind.Null && table.ReadRow(r, entry) is { } row) table.Rows[r] = row;
            r++;
        }
        return table;
    }

    /// <summary>A file that could not even be read; <paramref name="reason"/> is its one line.</summary>
    public static LevelTable Unreadable(string fileName, string reason) => new LevelTable(fileName).Fail(reason);

    LevelTable Fail(string reason)
    {
        Broken = true;
        Problems.Add($"{Name}: {reason}");
        return this;
    }

    // Read as the save reads its table, so the two files agree on what a row is.
    Levels? ReadRow(int r, JsonElement entry)
    {
        var where = $"{Name}: row {r}";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Problems.Add($"{where} is not a row (an object or null); the shipped row serves");
            return null;
        }
        var holder = new GameData();
        GameDataJson.ReadReport report;
        try { report = GameDataJson.Read(holder, "{\"levels\":[" + entry.GetRawText() + "]}"); }
        catch (FormatException e)
        {
            Problems.Add($"{where} cannot be read ({JsonText.OneLine(e.Message.Replace("levels[0].", "", StringComparison.Ordinal))}); the shipped row serves");
            return null;
        }
        const string prefix = "levels[0].";
        foreach (var key in report.Unknown)
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                Problems.Add($"{where}: unknown key \"{JsonText.OneLine(key[prefix.Length..])}\" (the game ignores it)");
        var row = holder.levels[0];
        Clamp(row, where);
        return row;
    }

    // The same ranges a level file's own gate and enemy values have.
    void Clamp(Levels row, string where)
    {
        var type = LevelValueRanges.For("gate", "type");
        var amount = LevelValueRanges.For("gate", "amount");
        var stack = LevelValueRanges.For("gate", "stack");
        var hits = LevelValueRanges.For("enemy", "hitCount");
        for (int i = 0; i < row.GateNormalValues.Count; i++)
        {
            var g = row.GateNormalValues[i];
            g.Type = (GateType)(int)Note(where, $"gate value {i} Type", (int)g.Type, type);
            g.Count = (int)Note(where, $"gate value {i} Count", g.Count, amount);
            g.Stack = (float)Note(where, $"gate value {i} Stack", g.Stack, stack);
        }
        for (int i = 0; i < row.EnemyHitCount.Count; i++)
            row.EnemyHitCount[i] = (int)Note(where, $"hit count {i}", row.EnemyHitCount[i], hits);
    }

    double Note(string where, string what, double was, ValueRange range)
    {
        double now = range.Clamp(was);
        if (now != was) Problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {what} {was:0.###} is outside {range}, clamped to {now:0.###}"));
        return now;
    }

    /// <summary>
    /// The file's text with row <paramref name="number"/> set to <paramref name="row"/> and every
    /// other entry as <paramref name="entries"/> holds it; the list grows with nulls to reach the row.
    /// </summary>
    public static string WithRow(IReadOnlyList<JsonElement> entries, int number, Levels row)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray(ListKey);
            for (int r = 0; r < Math.Max(entries.Count, number + 1); r++)
            {
                if (r == number) WriteRow(w, row);
                else if (r < entries.Count) entries[r].WriteTo(w);
                else w.WriteNullValue();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    static void WriteRow(Utf8JsonWriter w, Levels row)
    {
        w.WriteStartObject();
        w.WriteStartArray(nameof(Levels.GateNormalValues));
        foreach (var g in row.GateNormalValues)
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(GateValues.Type), (int)g.Type);
            w.WriteNumber(nameof(GateValues.Count), g.Count);
            w.WriteNumber(nameof(GateValues.Stack), g.Stack);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray(nameof(Levels.EnemyHitCount));
        foreach (int h in row.EnemyHitCount) w.WriteNumberValue(h);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A copy the game may keep in its data asset without sharing lists with the table.</summary>
    public static Levels Copy(Levels row) => new()
    {
        GateNormalValues = row.GateNormalValues.Select(g => new GateValues { Type = g.Type, Count = g.Count, Stack = g.Stack }).ToList(),
        EnemyHitCount = new List<int>(row.EnemyHitCount),
    };
}

/// <summary>
/// What a game plays: level files by number, and the level table rows that serve some of them in
/// place of the shipped rows (a folder's own table, or an editor's document).
/// </summary>
public sealed class LevelSet
{
    public LevelSet(IReadOnlyDictionary<int, LevelFile> files, IReadOnlyDictionary<int, Levels>? rows = null, LevelTable? table = null)
    {
        Files = files;
        Rows = rows ?? new Dictionary<int, Levels>();
        Table = table;
    }

    public IReadOnlyDictionary<int, LevelFile> Files { get; }
    /// <summary>Rows by level number; a level without one plays the shipped row.</summary>
    public IReadOnlyDictionary<int, Levels> Rows { get; }
    /// <summary>The folder's table as read, for its problem lines; null when the folder has none.</summary>
    public LevelTable? Table { get; }
}
