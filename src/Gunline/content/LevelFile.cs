using System.Numerics;
using System.Text.Json;

namespace Gunline.Content;

/// <summary>
/// A parsed level file: {"name": ..., "objects": [{kind, position [x,y,z], rotation (Euler
/// degrees), scale, id, values}, ...]}. Parsing never throws: what cannot be read is listed in
/// <see cref="Errors"/> and the objects read before it are kept.
/// </summary>
public sealed class LevelFile
{
    public LevelFile(string fileName) => FileName = fileName;

    public string FileName { get; }
    public string? Name { get; private set; }
    public List<PlacedObject> Objects { get; } = new();
    public List<string> Errors { get; } = new();

    public static LevelFile Parse(string fileName, string text)
    {
        var file = new LevelFile(fileName);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            file.ReadRoot(ref reader);
        }
        catch (JsonException e)
        {
            file.Errors.Add($"{fileName}: malformed level file ({e.Message}); kept the {file.Objects.Count} objects read before it");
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
            reader.Read();
            if (key == "name" && reader.TokenType == JsonTokenType.String) Name = reader.GetString();
            else if (key == "objects")
            {
                if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("\"objects\" is not an array");
                sawObjects = true;
                int index = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    using var doc = JsonDocument.ParseValue(ref reader);
                    var placed = ReadObject(doc.RootElement, out var error);
                    if (placed is not null) Objects.Add(placed);
                    else Errors.Add($"{FileName}: object {index} skipped: {error}");
                    index++;
                }
            }
            else reader.Skip();
        }
        if (!sawObjects) Errors.Add($"{FileName}: no \"objects\" list");
    }

    static PlacedObject? ReadObject(JsonElement el, out string error)
    {
        error = "";
        if (el.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
        if (!el.TryGetProperty("kind", out var kindEl) || kindEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(kindEl.GetString()))
        {
            error = "no \"kind\"";
            return null;
        }
        var kind = kindEl.GetString()!;
        if (!TryVector(el, "position", Vector3.Zero, out var position, ref error)
            || !TryVector(el, "rotation", Vector3.Zero, out var rotation, ref error)
            || !TryVector(el, "scale", Vector3.One, out var scale, ref error))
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
        var values = el.TryGetProperty("values", out var v) ? v.Clone() : default;
        if (values.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
        {
            error = $"'{kind}': \"values\" is not an object";
            return null;
        }
        return new PlacedObject(kind, position, rotation, scale, id, values);
    }

    static bool TryVector(JsonElement el, string key, Vector3 fallback, out Vector3 result, ref string error)
    {
        result = fallback;
        if (!el.TryGetProperty(key, out var arr)) return true;
        if (arr.ValueKind == JsonValueKind.Array && arr.GetArrayLength() == 3
            && Number(arr[0], out float x) && Number(arr[1], out float y) && Number(arr[2], out float z))
        {
            result = new Vector3(x, y, z);
            return true;
        }
        error = $"\"{key}\" is not [x, y, z]";
        return false;
    }

    internal static bool Number(JsonElement el, out float value)
    {
        value = 0;
        return el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out value) && float.IsFinite(value);
    }
}
