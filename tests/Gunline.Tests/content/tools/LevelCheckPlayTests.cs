/*
 * Breaks copies of one shipped level in ways that still parse, then checks that the combined check
 * and headless play report each fault. Broken pairs a fault's name with the words expected in the
 * report, and Text turns the name into an edited level by changing the JSON tree through Edit, Of
 * and Add. CheckAndPlay runs the result against the shipped game data. A last test plays the
 * shipped levels unchanged and expects no report.
 */
using System.Text.Json.Nodes;
using Gunline.Content;
using Gunline.Content.Tools;

namespace Gunline.Tests.Content.Tools;

/// <summary>
/// Level files that read well but fail in play or break a limit: `levels check` flags each one.
/// Every row here passed as sound before the check played the levels and knew the value keys.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelCheckPlayTests
{
    const int Level = 5;
    static readonly string Name = ShippedData.LevelFileName(Level);
    static readonly HashSet<string> Kinds = LevelCheck.KnownKinds();

    /// <summary>
    /// The dictionary key is the level number, which decides the table row the copy is checked
    /// against, so the copy keeps the number of the level it came from.
    /// </summary>
    static List<string> CheckAndPlay(string text) =>
        LevelCheck.CheckAndPlay(new Dictionary<int, LevelFile> { [Level] = LevelFile.Parse(Name, text) }, ShippedData.LoadGameData(), Kinds);

    /// <summary>
    /// Parses the shipped text anew on each call, so one fault can't leak into the next case.
    /// </summary>
    static string Edit(Action<JsonArray> change)
    {
        var root = JsonNode.Parse(ShippedData.LevelText(Level)!)!;
        change(root["objects"]!.AsArray());
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the node inside the tree, so changes to it end up in the edited text. First throws
    /// if the kind is absent, which stops a case from passing over a level that lacks the object.
    /// </summary>
    static JsonObject Of(JsonArray objects, string kind) => objects.OfType<JsonObject>().First(o => (string?)o["kind"] == kind);

    static JsonObject Add(JsonArray objects, string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        // Inserting before the last two entries leaves those at the end of the list. A JSON node
        // can have only one parent, so each call parses its own object.
        objects.Insert(objects.Count - 2, o);
        return o;
    }

    public static TheoryData<string, string> Broken => new()
    {
        // what is wrong, what the line says
        { "finish without a position", "ended after 0.0 s, before its finish line" },
        { "loader feeding no row", "no bullet gate row with id 'row9'" },
        { "loader naming no row", "building 'bulletLoader'" },
        { "extra finish before the line", "before its finish line" },
        { "everything scaled -100", "in play the level did not end" },
        { "misspelt value key", "unknown value \"stand\"" },
        { "an id used twice", "id 'row1' is already object" },
        { "a second track", "'track' object past the limit of 1" },
        { "a second rig", "'rig' object past the limit of 1" },
        { "a second level manager", "'levelManager' object past the limit of 1" },
        { "too many money pickups", "'money' objects past the limit of 200" },
    };

    /// <summary>
    /// Must have an arm for every name in Broken. The rig and the level manager are added twice,
    /// which passes a limit of 1 whether or not the file already has one. The 201 pickups pass the
    /// limit of 200 by themselves, spread from z 20 to 40 to stay on the track.
    /// </summary>
    static string Text(string fault) => fault switch
    {
        "finish without a position" => Edit(o => Of(o, "finish").Remove("position")),
        "loader feeding no row" => Edit(o => Of(o, "bulletLoader")["values"]!["gates"] = "row9"),
        "loader naming no row" => Edit(o => Of(o, "bulletLoader").Remove("values")),
        "extra finish before the line" => Edit(o => Add(o, """{"kind": "finish", "position": [0, 0, 30], "values": {"stands": 0}}""")),
        "everything scaled -100" => Edit(o => { foreach (var x in o.OfType<JsonObject>()) x["scale"] = new JsonArray(-100, -100, -100); }),
        "misspelt value key" => Edit(o => Of(o, "finish")["values"]!["stand"] = 9),
        "an id used twice" => Edit(o => Of(o, "bulletLoader")["id"] = "row1"),
        "a second track" => Edit(o => Add(o, """{"kind": "track", "position": [0, 0, 0]}""")),
        "a second rig" => Edit(o => { Add(o, """{"kind": "rig"}"""); Add(o, """{"kind": "rig"}"""); }),
        "a second level manager" => Edit(o => { Add(o, """{"kind": "levelManager"}"""); Add(o, """{"kind": "levelManager"}"""); }),
        "too many money pickups" => Edit(o => { for (int i = 0; i < 201; i++) Add(o, $$"""{"kind": "money", "position": [0, 0, {{20 + i * 0.1}}]}"""); }),
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_that_reads_well_but_breaks_in_play_or_past_a_limit_is_flagged(string fault, string expected)
    {
        // One fault may give several lines, so any line that starts with the file's name and holds
        // the expected words is enough. On failure the message lists them all.
        var problems = CheckAndPlay(Text(fault));
        Assert.True(problems.Any(p => p.StartsWith(Name + ": ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal)),
            $"{fault}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void Every_shipped_level_plays_to_its_end_past_its_finish_line()
    {
        Assert.Empty(LevelCheck.Play(ShippedData.LevelFiles(), ShippedData.LevelFiles().Keys));
    }
}
