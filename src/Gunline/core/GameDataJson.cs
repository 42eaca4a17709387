using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Gunline.Core;

/// <summary>A separate data asset that records point to; the save file stores a reference, not its content.</summary>
public interface IDataAsset
{
    string AssetName { get; }
}

/// <summary>
/// The save file's JSON form of <see cref="GameData"/>: one compact object per record, keys in
/// field declaration order, private fields included. Reading overwrites only the keys present:
/// nested records field by field, lists whole. Asset references are written as {"asset":name}
/// and read back onto the assets the record already holds.
/// </summary>
public static class GameDataJson
{
    const string AssetKey = "asset";

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static string Write(GameData data)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            WriteRecord(writer, data);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Overwrites <paramref name="data"/> from <paramref name="json"/>. The whole text is checked
    /// before anything changes, so a bad file leaves the asset as it was. Never throws on the text
    /// itself but for the one exception below; keys it does not know, or cannot decode, are
    /// skipped and listed in the report with the known keys the text lacks.
    /// </summary>
    /// <exception cref="FormatException">The text is not JSON, or a value has the wrong shape.</exception>
    public static ReadReport Read(GameData data, string json)
    {
        using var doc = JsonText.Parse(json, default, out var problem) ?? throw new FormatException(problem);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not a JSON object");
        var report = new ReadReport(new List<string>(), new List<string>());
        ReadRecord(doc.RootElement, data, "", apply: false, report);
        ReadRecord(doc.RootElement, data, "", apply: true, null);
        return report;
    }

    /// <summary>What a read skipped: keys no field has (<see cref="Unknown"/>) and fields whose key the text lacks (<see cref="Missing"/>), by path.</summary>
    public sealed record ReadReport(List<string> Unknown, List<string> Missing);

    // Metadata order is declaration order, which is the file's key order.
    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    });

    static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        foreach (var f in FieldsOf(record.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, Type type, object? value)
    {
        switch (value)
        {
            case int i: w.WriteNumberValue(i); return;
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : 0f); return;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? d : 0d); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt32(e)); return;
            case IDataAsset asset:
                w.WriteStartObject();
                w.WriteString(AssetKey, asset.AssetName);
                w.WriteEndObject();
                return;
            case IList list:
                var itemType = type.GetGenericArguments()[0];
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, itemType, item);
                w.WriteEndArray();
                return;
            case null:
                if (IsList(type)) { w.WriteStartArray(); w.WriteEndArray(); }
                else w.WriteNullValue();
                return;
            default:
                WriteRecord(w, value);
                return;
        }
    }

    // Looked up through decoded names: a lookup by name throws on a key whose escapes make no string.
    static void ReadRecord(JsonElement obj, object target, string path, bool apply, ReadReport? report)
    {
        var properties = JsonText.Properties(obj, out int undecodable);
        var fields = FieldsOf(target.GetType());
        foreach (var f in fields)
        {
            var fieldPath = path.Length == 0 ? f.Name : path + "." + f.Name;
            if (!properties.TryGetValue(f.Name, out var el))
            {
                report?.Missing.Add(fieldPath);
                continue;
            }
            var current = f.GetValue(target);
            var value = ReadValue(el, f.FieldType, current, fieldPath, apply, report);
            if (apply && !ReferenceEquals(value, current)) f.SetValue(target, value);
        }
        if (report is null) return;
        foreach (var name in properties.Keys)
            if (Array.FindIndex(fields, f => f.Name == name) < 0) report.Unknown.Add(path.Length == 0 ? name : path + "." + name);
        for (int i = 0; i < undecodable; i++) report.Unknown.Add(path.Length == 0 ? "(a key that cannot be decoded)" : path + ".(a key that cannot be decoded)");
    }

    static object? ReadValue(JsonElement el, Type type, object? current, string path, bool apply, ReadReport? report)
    {
        if (type == typeof(int) || type.IsEnum)
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int i)) throw Bad(path, "an integer", el);
            return type.IsEnum ? Enum.ToObject(type, i) : i;
        }
        if (type == typeof(float))
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetSingle(out float f) || !float.IsFinite(f)) throw Bad(path, "a number", el);
            return f;
        }
        if (type == typeof(double))
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out double d) || !double.IsFinite(d)) throw Bad(path, "a number", el);
            return d;
        }
        if (typeof(IDataAsset).IsAssignableFrom(type))
        {
            if (el.ValueKind != JsonValueKind.Object || !JsonText.Properties(el, out _).TryGetValue(AssetKey, out var name) || name.ValueKind != JsonValueKind.String)
                throw Bad(path, "an asset reference", el);
            // The game holds one asset of each kind: the reference resolves to the one in memory.
            return current;
        }
        if (IsList(type))
        {
            if (el.ValueKind != JsonValueKind.Array) throw Bad(path, "an array", el);
            var itemType = type.GetGenericArguments()[0];
            var list = apply ? (IList)Activator.CreateInstance(type)! : null;
            int index = 0;
            foreach (var item in el.EnumerateArray())
            {
                var seed = IsRecord(itemType) ? Activator.CreateInstance(itemType) : null;
                var v = ReadValue(item, itemType, seed, $"{path}[{index++}]", apply, report);
                list?.Add(v);
            }
            return apply ? list : current;
        }
        if (IsRecord(type))
        {
            if (el.ValueKind != JsonValueKind.Object) throw Bad(path, "an object", el);
            var target = current ?? Activator.CreateInstance(type)!;
            ReadRecord(el, target, path, apply, report);
            return target;
        }
        throw new NotSupportedException($"{path}: fields of type {type.Name} are not saved.");
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    static bool IsRecord(Type t) => t.IsClass && !IsList(t) && t != typeof(string) && !typeof(IDataAsset).IsAssignableFrom(t);

    static FormatException Bad(string path, string expected, JsonElement el) =>
        new($"'{path}' should be {expected}, found {el.ValueKind}");
}
