using System.Text;
using System.Text.Json;

namespace Gunline.Core;

/// <summary>
/// The one way the game turns a save or level file into JSON. Parsing never throws: a text that
/// is not JSON comes back as one short line. Names and strings are read through
/// <see cref="TryName"/> and <see cref="TryString"/>, because an escape no string can hold (a lone
/// "\udc00") parses fine and only throws when the text is asked for, from deep inside a lookup.
/// </summary>
public static class JsonText
{
    /// <summary>The most characters of a parser's message a problem line keeps: a bad literal would otherwise echo the rest of the file.</summary>
    public const int MaxMessage = 160;

    /// <summary>The document, or null with one line in <paramref name="problem"/>.</summary>
    public static JsonDocument? Parse(string text, JsonDocumentOptions options, out string? problem)
    {
        problem = null;
        try { return JsonDocument.Parse(text, options); }
        catch (JsonException e)
        {
            problem = "not valid JSON" + (e.LineNumber is long line ? $" at line {line + 1}" : "") + ": " + OneLine(e.Message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = "not valid JSON: " + OneLine(e.Message);
        }
        return null;
    }

    /// <summary>The property's name; false when its escapes make no string.</summary>
    public static bool TryName(JsonProperty property, out string name)
    {
        try { name = property.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    /// <summary>The string's text; false when it is no string or its escapes make none.</summary>
    public static bool TryString(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String) return false;
        try { text = element.GetString() ?? ""; return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The properties of <paramref name="obj"/> whose names decode, the last of a repeated name
    /// winning; <paramref name="undecodable"/> counts the others.
    /// </summary>
    public static Dictionary<string, JsonElement> Properties(JsonElement obj, out int undecodable)
    {
        var byName = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        undecodable = 0;
        foreach (var p in obj.EnumerateObject())
        {
            if (TryName(p, out var name)) byName[name] = p.Value;
            else undecodable++;
        }
        return byName;
    }

    /// <summary>A message cut to its first line and <see cref="MaxMessage"/> characters, control characters shown as '?'.</summary>
    public static string OneLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        if (end >= 0) message = message[..end];
        bool cut = message.Length > MaxMessage;
        if (cut) message = message[..MaxMessage];
        var text = new StringBuilder(message.Length + 1);
        foreach (char c in message) text.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        if (cut) text.Append('…');
        return text.ToString();
    }
}
