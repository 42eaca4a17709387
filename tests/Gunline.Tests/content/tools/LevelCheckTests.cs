/*
 * Checks the shipped levels in two ways: that the static level check accepts them and reports
 * broken copies, and that they form a sensible progression. The first class edits the text of
 * level 5, parses it and expects exactly one line per fault. The second class reads all the level
 * files once and compares neighbouring levels, then simulates spending the pickups' money on
 * upgrades.
 */
using Gunline.Content;
using Gunline.Content.Tools;

namespace Gunline.Tests.Content.Tools;

[Collection("GameStatics")]
public sealed class LevelCheckTests
{
    // The first shipped level with every family of track object: gates, enemies, a belt, a bullet gate row.
    const int Level = 5;
    static readonly string Name = ShippedData.LevelFileName(Level);
    static readonly HashSet<string> Kinds = LevelCheck.KnownKinds();

    /// <summary>
    /// Parses the text under level 5's file name but files it under the given number, so a test can
    /// pair a sound level with a number that has no table row.
    /// </summary>
    static List<string> CheckCopy(string text, int number = Level) =>
        LevelCheck.Check(new Dictionary<int, LevelFile> { [number] = LevelFile.Parse(Name, text) }, ShippedData.LoadGameData(), Kinds);

    static string Shipped => ShippedData.LevelText(Level)!;

    static string Replace(string text, string from, string to)
    {
        // string.Replace returns the text unchanged when nothing matches, so without this check an
        // outdated edit would test a sound level. It also changes every match, so the searched
        // text should occur once where a single line is expected.
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    [Fact]
    public void The_shipped_levels_are_sound()
    {
        Assert.Empty(LevelCheck.Check(ShippedData.LevelFiles(), ShippedData.LoadGameData(), Kinds));
    }

    /// <summary>
    /// The edits match the shipped file's exact spelling and spacing, so reformatting level 5 means
    /// updating them. The gate and enemy cases turn a pickup into one more object instead of adding
    /// one: a ninth gate against 8 gate values, a third enemy against 2 hit counts. The "no finish
    /// area" edit takes the comma before the object with it, so that the JSON still parses.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, how the copy is broken (from => to, or the whole text), what the one line says
        { "not a level file", "=>{\"objects\": [", "malformed level file" },
        { "unknown kind", "\"kind\": \"spike\"=>\"kind\": \"spikes\"", "'spikes': unknown kind" },
        { "past the end of the track", "\"position\": [0, 0, 24]=>\"position\": [0, 0, 400]", "'money' at [0, 0, 400]: off the track, which runs along z 0 … 140" },
        { "beside the track", "\"position\": [0, 0, 24]=>\"position\": [9, 0, 24]", "'money' at [9, 0, 24]: off the track, which spans x" },
        { "finish area longer than the track", "\"length\": 140=>\"length\": 130", "'finish' at [0, 0, 114]: the finish area runs to z" },
        { "more gates than the row", "{\"kind\": \"money\", \"position\": [0, 0, 24]}=>{\"kind\": \"gate\", \"position\": [0, 0, 24]}", "row 5 of the level table has 8 gate values for 9 gates" },
        { "more enemies than the row", "{\"kind\": \"money\", \"position\": [0, 0, 24]}=>{\"kind\": \"enemy\", \"position\": [0, 0, 24]}", "row 5 of the level table has 2 hit counts for 3 enemies" },
        { "no finish area", ",\n    {\"kind\": \"finish\", \"position\": [0, 0, 114], \"values\": {\"stands\": 9, \"scoreStep\": 3, \"xOffset\": 2, \"zOffset\": 5}}=>", "no 'finish' area" },
        { "value out of range", "\"capacity\": 5=>\"capacity\": 50", "capacity 50 is outside" },
        { "table value in the file", "{\"shootCooldown\": 2.2}=>{\"hitCount\": 3, \"shootCooldown\": 2.2}", "\"hitCount\" comes from row 5 of the level table" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_copy_gives_one_line_naming_the_file_the_object_and_the_fault(string fault, string edit, string expected)
    {
        // An edit that starts with "=>" has an empty first part, and its second part is then the
        // whole file text.
        var parts = edit.Split("=>");
        var text = parts[0].Length == 0 ? parts[1] : Replace(Shipped, parts[0], parts[1]);
        // Single also proves that one fault does not set off further lines about the same copy.
        var problem = Assert.Single(CheckCopy(text));
        Assert.StartsWith(Name + ": ", problem);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), $"{fault}: {problem}");
    }

    [Fact]
    public void A_level_with_no_row_in_the_level_table_is_named()
    {
        // The level itself is sound, so the missing row 40 must be the sole complaint.
        var problem = Assert.Single(CheckCopy(Shipped, number: 40));
        Assert.Contains("the level table has no row 40", problem);
    }
}

/// <summary>The shipped levels as a designer signs them off: a rising curve and money for the shop.</summary>
public sealed class ShippedLevelCurveTests
{
    /// <summary>
    /// Sorted by level number, so Values runs in playing order, which the comparison of neighbours
    /// depends on.
    /// </summary>
    static readonly SortedDictionary<int, LevelFile> Files = ShippedData.LevelFiles();

    static int Count(LevelFile file, params string[] kinds) => file.Objects.Count(o => kinds.Contains(o.Kind));

    [Fact]
    public void The_first_level_teaches_with_gates_and_money_and_later_ones_bring_every_obstacle_on_longer_tracks()
    {
        Assert.True(Files.Count >= 10);
        var first = Files[1];
        Assert.DoesNotContain(first.Objects, o => o.Kind is "spike" or "wall" or "enemy" or "battery" or "bulletGates");
        Assert.True(Count(first, "gate") > 0 && Count(first, "money") > 0);
        // Each kind needs to appear in at least one level after the first; no single level has to
        // bring them all.
        foreach (var kind in new[] { "spike", "wall", "enemy", "battery", "conveyor", "bulletGates" })
            Assert.Contains(Files.Values.Skip(1), f => Count(f, kind) > 0);

        // A missing length counts as 0, as do missing stands below, so a later level that omits
        // the value fails against a neighbour that has it.
        float Length(LevelFile f) => f.Objects.First(o => o.Kind == "track").GetFloat("length", 0f);
        int Stands(LevelFile f) => f.Objects.First(o => o.Kind == "finish").GetInt("stands", 0);
        var levels = Files.Values.ToList();
        // Starts at 1 because each level is compared with the one before it. Equal values pass, so
        // the curve may stay flat for a while but never drop.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(Length(levels[i]) >= Length(levels[i - 1]), $"{levels[i].FileName} is shorter than {levels[i - 1].FileName}");
            Assert.True(Stands(levels[i]) >= Stands(levels[i - 1]), $"{levels[i].FileName} has a smaller finish than {levels[i - 1].FileName}");
            Assert.True(Count(levels[i], "enemy") >= Count(levels[i - 1], "enemy"), $"{levels[i].FileName} has fewer enemies than {levels[i - 1].FileName}");
        }
        // The loop alone would accept tracks that are all the same length, so this asks for real
        // growth over the whole set.
        Assert.True(Length(levels[^1]) > Length(levels[0]) * 2);
    }

    [Fact]
    public void The_money_of_the_early_levels_buys_an_upgrade_every_one_or_two_levels()
    {
        // Every pickup at the base income, the cheapest next upgrade bought whenever it is affordable.
        var u = ShippedData.LoadGameData().upgradeVariables;
        var costs = new[] { u.UpgradeCost_FireRate, u.UpgradeCost_Range, u.UpgradeCost_InitialYear, u.UpgradeCost_Income };
        // Counts the purchases per upgrade and so doubles as the index of the next price: with two
        // bought, costs[i][2] is what the third costs.
        var bought = new int[costs.Length];
        float money = 0f;
        int sinceLast = 0;
        for (int level = 1; level <= 6; level++)
        {
            money += Count(Files[level], "money") * u.Income;
            bool any = false;
            while (true)
            {
                // MinBy returns the first of equal prices, so a tie goes to the upgrade listed
                // earlier in costs.
                int cheapest = Enumerable.Range(0, costs.Length).MinBy(i => costs[i][bought[i]]);
                // If the cheapest upgrade is too dear, so are the others, and the remaining money
                // carries over to the next level.
                if (costs[cheapest][bought[cheapest]] > money) break;
                money -= costs[cheapest][bought[cheapest]];
                bought[cheapest]++;
                any = true;
            }
            // Counts levels in a row without a purchase. One such level gives 1 and passes; a
            // second in a row gives 2 and fails, while any purchase sets it back to 0.
            sinceLast = any ? 0 : sinceLast + 1;
            Assert.True(sinceLast < 2, $"no upgrade affordable after levels {level - 1} and {level}");
        }
    }
}
