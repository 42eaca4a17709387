/*
 * Turns the JSON text of one level into a list of placed objects plus readable lines about what
 * was wrong with it. Parse drives one forward-only reader through the top level, and each element
 * of the object list becomes its own small document, is checked and clamped, then counted against
 * the total and per-kind limits. Faults inside one element cost only that element, while faults in
 * the JSON itself end the reading and mark the result broken. The reading methods append to the
 * same Errors and Clamps lists as they go, so message order follows reading order.
 */
using System.Numerics;
using System.Text.Json;

namespace Gunline.Content;

/// <summary>
/// A parsed level file: {"name": ..., "objects": [{kind, position [x,y,z], rotation (Euler
/// degrees), scale, id, values}, ...]}. Parsing never throws: an object that cannot be read is
/// skipped and listed in <see cref="Errors"/>; a file that cannot be read as a whole is
/// <see cref="Broken"/>; numbers outside <see cref="LevelValueRanges"/> are clamped and listed
/// in <see cref="Clamps"/>.
/// </summary>
public sealed class LevelFile
{
    public LevelFile(string fileName) => FileName = fileName;

    public string FileName { get; }
    public string? Name { get; private set; }
    public List<PlacedObject> Objects { get; } = new();
    public List<string> Errors { get; } = new();
    /// <summary>One line per number brought into its range.</summary>
    public List<string> Clamps { get; } = new();
    /// <summary>The file is no level at all (not JSON, no object list, text that cannot be decoded); the game plays another level in its place.</summary>
    public bool Broken { get; private set; }

    /// <summary>Everything wrong with the file, one line each, in the order found: errors, then clamps.</summary>
    public IEnumerable<string> Problems => Errors.Concat(Clamps);

    /// <summary>A file that could not even be read; <paramref name="reason"/> is its one line.</summary>
    public static LevelFile Unreadable(string fileName, string reason)
    {
        // Broken is set together with exactly one error line, so code that reports a broken level
        // finds a reason in Errors.
        var file = new LevelFile(fileName) { Broken = true };
        file.Errors.Add($"{fileName}: {reason}");
        return file;
    }

    /// <summary>
    /// A broken result can still hold objects: whatever was added before the fault stays in
    /// Objects, so check Broken before using them.
    /// </summary>
    public static LevelFile Parse(string fileName, string text)
    {
        var file = new LevelFile(fileName);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            file.ReadRoot(ref reader);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // A lone surrogate escape ("\ud800") surfaces as InvalidOperationException, not JsonException.
            file.Broken = true;
            // Cut to one short line: a bad literal's message quotes the rest of the file.
            file.Errors.Add($"{fileName}: malformed level file ({Core.JsonText.OneLine(e.Message)})");
        }
        return file;
    }

    // Reads object by object so a fault late in the file keeps everything before it.
    void ReadRoot(ref Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the top level is not a JSON object");
        bool sawObjects = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString();
            // Steps from the property name onto its value. A "name" that is not a string falls
            // through to the skip branch and leaves Name null.
            reader.Read();
            if (key == "name" && reader.TokenType == JsonTokenType.String) Name = reader.GetString();
            else if (key == "objects")
            {
                if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("\"objects\" is not an array");
                // Set before any element is read, so an empty list still counts as a level; only a
                // missing list is broken.
                sawObjects = true;
                // Counts every element, skipped ones included, so the numbers in messages match
                // positions in the file.
                int index = 0;
                var counts = new Dictionary<string, int>(StringComparer.Ordinal);
                // Tallies skipped objects per limit, giving one line per limit instead of one per
                // object. The key is the kind, or "" for the whole-level limit; ReadObject rejects
                // empty kinds, so the two cannot collide.
                var over = new Dictionary<string, (int Skipped, int First, int Last)>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // Consumes exactly one element and leaves the reader on its last token, so the
                    // loop's next Read lands on the following element or the closing bracket.
                    // Malformed JSON throws from here out to Parse.
                    using var doc = JsonDocument.ParseValue(ref reader);
                    PlacedObject? placed;
                    string error;
                    // Text that cannot be decoded throws InvalidOperationException; catching it
                    // here loses one object rather than the rest of the level.
                    try { placed = ReadObject(doc.RootElement, index, out error); }
                    catch (InvalidOperationException e) { placed = null; error = e.Message; }
                    if (placed is null) Errors.Add($"{FileName}: object {index} skipped: {error}");
                    else if (WithinLimits(placed.Kind, counts)) Objects.Add(placed with { Index = index });
                    else
                    {
                        // Tests the total first, as WithinLimits does, so the skip is charged to
                        // the limit that caused it.
                        var limit = Objects.Count >= LevelValueRanges.MaxObjects ? "" : placed.Kind;
                        // First stays fixed while Last moves on: skips at 5, 7 and 9 end as (3, 5,
                        // 9), reported as "objects 5 … 9", a span that may include accepted
                        // objects.
                        over[limit] = over.TryGetValue(limit, out var o) ? (o.Skipped + 1, o.First, index) : (1, index, index);
                    }
                    index++;
                }
                foreach (var (kind, (skipped, first, last)) in over)
                    Errors.Add(kind.Length == 0
                        ? $"{FileName}: {Counted(skipped)} past the limit of {LevelValueRanges.MaxObjects} a level skipped ({Range(first, last)})"
                        : $"{FileName}: {Counted(skipped, kind)} past the limit of {LevelValueRanges.MaxOfKind(kind)} a level skipped ({Range(first, last)})");
            }
            else reader.Skip();
        }
        if (!sawObjects)
        {
            Broken = true;
            Errors.Add($"{FileName}: no \"objects\" list");
        }
    }

    static string Counted(int n, string? kind = null) => $"{n} {(kind is null ? "" : $"'{kind}' ")}object{(n == 1 ? "" : "s")}";

    static string Range(int first, int last) => first == last ? $"object {first}" : $"objects {first} … {last}";

    /// <summary>True, counting it, when one more object of <paramref name="kind"/> keeps the level within its limits.</summary>
    bool WithinLimits(string kind, Dictionary<string, int> counts)
    {
        if (Objects.Count >= LevelValueRanges.MaxObjects) return false;
        int n = counts.GetValueOrDefault(kind);
        if (n >= LevelValueRanges.MaxOfKind(kind)) return false;
        // Only accepted objects are counted. The total comes from Objects.Count, so the caller
        // must add the object before the next call.
        counts[kind] = n + 1;
        return true;
    }

    PlacedObject? ReadObject(JsonElement el, int index, out string error)
    {
        error = "";
        // Must come first: TryGetProperty throws on anything but an object.
        if (el.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
        if (!el.TryGetProperty("kind", out var kindEl) || kindEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(kindEl.GetString()))
        {
            error = "no \"kind\"";
            return null;
        }
        var kind = kindEl.GetString()!;
        var where = $"{FileName}: object {index} '{kind}'";
        // Stops at the first bad vector, whose message becomes the error. A missing vector is
        // fine: position and rotation become zero, scale becomes one.
        if (!TryVector(el, "position", Vector3.Zero, LevelValueRanges.Position, where, out var position, ref error)
            || !TryVector(el, "rotation", Vector3.Zero, LevelValueRanges.Rotation, where, out var rotation, ref error)
            || !TryVector(el, "scale", Vector3.One, LevelValueRanges.Scale, where, out var scale, ref error))
        {
            error = $"'{kind}': {error}";
            return null;
        }
        string? id = null;
        if (el.TryGetProperty("id", out var idEl))
        {
            if (idEl.ValueKind != JsonValueKind.String) { error = $"'{kind}': \"id\" is not a string"; return null; }
            id = idEl.GetString();
        }
        // The clone outlives the element's document, which ReadRoot disposes after each pass. A
        // missing "values" stays Undefined and is accepted, but an explicit null is rejected
        // below.
        var values = el.TryGetProperty("values", out var v) ? v.Clone() : default;
        if (values.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
        {
            error = $"'{kind}': \"values\" is not an object";
            return null;
        }
        if (values.ValueKind == JsonValueKind.Object) values = ClampValues(kind, values, where);
        return new PlacedObject(kind, position, rotation, scale, id, values);
    }

    /// <summary>The values with every number in its range; the same element when nothing needed it.</summary>
    JsonElement ClampValues(string kind, JsonElement values, string where)
    {
        // Stays null until a number changes, so the usual case returns the element without
        // rewriting it.
        List<(string Key, double Value)>? changed = null;
        foreach (var p in values.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String && !Decodes(p.Value))
                Errors.Add($"{where}: {p.Name} holds text that cannot be decoded; ignored");
            if (p.Value.ValueKind != JsonValueKind.Number) continue;
            double was = LevelValueRanges.Read(p.Value);
            var range = LevelValueRanges.For(kind, p.Name);
            double now = range.Clamp(was);
            if (now == was) continue;
            Clamps.Add(ClampLine(where, p.Name, p.Value.GetRawText(), range, now));
            (changed ??= new()).Add((p.Name, now));
        }
        if (changed is null) return values;

        using var stream = new MemoryStream();
        // The inner block disposes the writer, flushing its buffer, before the stream is read
        // below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var p in values.EnumerateObject())
            {
                int i = changed.FindIndex(c => c.Key == p.Name);
                if (i >= 0) w.WriteNumber(p.Name, changed[i].Value);
                else p.WriteTo(w);
            }
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(stream.ToArray());
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// GetString is called only to see whether it throws; its result is dropped.
    /// </summary>
    static bool Decodes(JsonElement text)
    {
        try { text.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    static string ClampLine(string where, string key, string raw, ValueRange range, double now) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{where}: {key} {raw} is outside {range}, clamped to {now:0.###}");

    /// <summary>
    /// False only when the key is present with the wrong shape; an absent key succeeds with the
    /// fallback.
    /// </summary>
    bool TryVector(JsonElement el, string key, Vector3 fallback, ValueRange range, string where, out Vector3 result, ref string error)
    {
        result = fallback;
        if (!el.TryGetProperty(key, out var arr)) return true;
        if (arr.ValueKind == JsonValueKind.Array && arr.GetArrayLength() == 3
            && arr[0].ValueKind == JsonValueKind.Number && arr[1].ValueKind == JsonValueKind.Number && arr[2].ValueKind == JsonValueKind.Number)
        {
            Span<float> xyz = stackalloc float[3];
            for (int i = 0; i < 3; i++)
            {
                double was = LevelValueRanges.Read(arr[i]);
                double now = range.Clamp(was);
                // Compared as doubles, before narrowing: 0.1 changes slightly as a float and would
                // otherwise be reported as clamped.
                if (now != was) Clamps.Add(ClampLine(where, $"{key} {"xyz"[i]}", arr[i].GetRawText(), range, now));
                xyz[i] = (float)now;
            }
            result = new Vector3(xyz[0], xyz[1], xyz[2]);
            return true;
        }
        error = $"\"{key}\" is not [x, y, z]";
        return false;
    }

    /// <summary>
    /// Use the value only when this returns true. The finite check matters because 1e39 overflows a
    /// float to infinity.
    /// </summary>
    internal static bool Number(JsonElement el, out float value)
    {
        value = 0;
        return el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out value) && float.IsFinite(value);
    }
}
