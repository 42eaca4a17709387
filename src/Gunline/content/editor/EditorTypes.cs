using System.Numerics;
using System.Text.Json;
using Gunline.Core;

namespace Gunline.Content.Editor;

/// <summary>A gate's entry of the level table: what it changes, by how much, and how much a hit adds.</summary>
public sealed record GateEntry(GateType Type, int Amount, float Stack)
{
    /// <summary>What a new gate gives until edited: one more year, one step a hit.</summary>
    public static readonly GateEntry New = new(GateType.Year, 1, 1f);
}

/// <summary>
/// One object of a level being edited. <see cref="Handle"/> names it for as long as the document
/// lives (through moves, undo and redo); <see cref="Placed"/> is what the level file holds for it;
/// a gate carries its table entry and an enemy its hit count, which the save writes into the row
/// in the order the game hands them out (along the track).
/// </summary>
public sealed record EditorObject(int Handle, PlacedObject Placed, GateEntry? Gate = null, int? HitCount = null)
{
    public string Kind => Placed.Kind;
    public Vector3 Position => Placed.Position;
    public string? Id => Placed.Id;
    /// <summary>The value as written in the file, or null.</summary>
    public JsonElement? Value(string key) =>
        Placed.Values.ValueKind == JsonValueKind.Object && Placed.Values.TryGetProperty(key, out var v) ? v : null;
}

/// <summary>
/// One value of a selected object the side panel edits. A number has <see cref="Min"/> …
/// <see cref="Max"/> in <see cref="Step"/>s; a choice (a gate's type, the row a loader feeds) has
/// <see cref="Choices"/> and its <see cref="Choice"/>. <see cref="FromTable"/> marks the level
/// table's values (gate type, amount, stack; enemy hits); <see cref="Written"/> is false for a
/// file value the file leaves out, which then shows the game's default.
/// </summary>
public sealed record EditorValue(
    string Key, string Label, bool FromTable, double Value, double Min, double Max, double Step, bool Whole,
    IReadOnlyList<string>? Choices = null, string? Choice = null, bool Written = true)
{
    public bool IsChoice => Choices is not null;
}

/// <summary>A line of the live check; <see cref="Handle"/> is the object it names, null for the level as a whole.</summary>
public sealed record EditorProblem(string Text, int? Handle);

/// <summary>
/// What a save did: <see cref="Ok"/> with the two files written, or the one-line
/// <see cref="Error"/> and nothing written. <see cref="Message"/> is the line to show either way.
/// </summary>
public sealed record SaveResult(bool Ok, string Folder, string? LevelPath, string? TablePath, string? Error)
{
    public string Message => Ok ? $"saved {LevelPath} and {TablePath}" : $"not saved: {Error}";
}
