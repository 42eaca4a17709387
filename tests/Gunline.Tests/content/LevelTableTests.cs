/*
 * Pins down how LevelTable reads the text of levels.json and how it writes one row back. Parse
 * reports trouble in Problems instead of throwing, and gives two views of the table: Entries holds
 * the array as it stands, nulls and bad rows included, while Rows holds the readable rows under
 * their numbers. WithRow works from Entries, so a rewritten table keeps what it held before.
 */
using Gunline.Content;
using Gunline.Core;

namespace Gunline.Tests.Content;

public sealed class LevelTableTests
{
    /// <summary>
    /// The first two texts are not JSON at all. The others parse but have the wrong shape: a bare
    /// array, an object in place of the array, a missing key. The last is a string with half a
    /// surrogate pair, correct in grammar but impossible to decode as text.
    /// </summary>
    [Theory]
    // text, what its one line says
    [InlineData("{\"levels\": [", "levels.json: not valid JSON")]
    [InlineData("", "levels.json: not valid JSON")]
    [InlineData("[{\"GateNormalValues\": [], \"EnemyHitCount\": []}]", "levels.json: not a level table: the file holds {\"levels\": [row 0, row 1, ...]}")]
    [InlineData("{\"levels\": {}}", "levels.json: not a level table")]
    [InlineData("{\"rows\": []}", "levels.json: not a level table")]
    [InlineData("\"\\ud800\"", "levels.json: not a level table")]
    public void A_text_that_is_no_table_is_broken_with_one_line(string text, string expected)
    {
        var table = LevelTable.Parse("levels.json", text);
        Assert.True(table.Broken);
        // The start of the line is compared, which leaves the detail after it free. A line break
        // in that detail would turn one problem into two lines, so it is ruled out.
        var line = Assert.Single(table.Problems);
        Assert.StartsWith(expected, line);
        Assert.DoesNotContain('\n', line);
        Assert.Empty(table.Rows);
    }

    [Fact]
    public void Rows_are_read_by_number_a_null_leaves_the_shipped_row_and_each_bad_row_is_named()
    {
        const string text = """
            {"levels": [
              null,
              {"GateNormalValues": [{"Type": 3, "Count": -10, "Stack": 2}], "EnemyHitCount": [4, 6]},
              "row two",
              {"GateNormalValues": [{"Type": 1, "Count": "many", "Stack": 1}]},
              {"GateNormalValues": [{"Type": 9, "Count": 5000, "Stack": 1}], "EnemyHitCount": [0], "Hits": [3]}
            ], "note": 1}
            """;
        var table = LevelTable.Parse("levels.json", text);
        Assert.False(table.Broken);
        // Of the five entries, 0 is null and is skipped without a word, 2 and 3 are unreadable and
        // 1 and 4 remain. Rows keeps the original numbers and does not close the gaps.
        Assert.Equal(new[] { 1, 4 }, table.Rows.Keys);
        Assert.Equal(5, table.Entries.Count);
        var g = table.Rows[1].GateNormalValues[0];
        Assert.Equal((GateType.FireRate, -10, 2f), (g.Type, g.Count, g.Stack));
        Assert.Equal(new[] { 4, 6 }, table.Rows[1].EnemyHitCount);
        // Out-of-range values come clamped to the level value ranges.
        Assert.Equal((GateType.Range, 1000, 1), (table.Rows[4].GateNormalValues[0].Type, table.Rows[4].GateNormalValues[0].Count, table.Rows[4].EnemyHitCount[0]));
        // The order counts as well: the file's own problem comes first, then the rows by number,
        // and within row 4 the unknown key before the values. One unreadable field costs row 3 its
        // place in Rows, whereas values out of range only get clamped.
        Assert.Equal(new[]
        {
            "levels.json: unknown key \"note\" (the game ignores it)",
            "levels.json: row 2 is not a row (an object or null); the shipped row serves",
            "levels.json: row 3 cannot be read ('GateNormalValues[0].Count' should be an integer, found String); the shipped row serves",
            "levels.json: row 4: unknown key \"Hits\" (the game ignores it)",
            "levels.json: row 4: gate value 0 Type 9 is outside 0 … 4 whole, clamped to 4",
            "levels.json: row 4: gate value 0 Count 5000 is outside -1000 … 1000 whole, clamped to 1000",
            "levels.json: row 4: hit count 0 0 is outside 1 … 1000 whole, clamped to 1",
        }, table.Problems);
    }

    [Fact]
    public void A_row_written_into_a_table_reads_back_and_the_other_entries_stay()
    {
        // The old table ends at entry 1 and the new row goes to 4, so entries 2 and 3 have to be
        // filled with null to keep the numbering. The last assertion looks at entry 3 for that.
        var old = LevelTable.Parse("levels.json", "{\"levels\": [null, {\"GateNormalValues\": [], \"EnemyHitCount\": [7]}]}");
        var row = new Levels { GateNormalValues = { new GateValues { Type = GateType.Day, Count = -3, Stack = 0.5f } }, EnemyHitCount = { 2 } };
        var back = LevelTable.Parse("levels.json", LevelTable.WithRow(old.Entries, 4, row));
        Assert.Empty(back.Problems);
        Assert.Equal(new[] { 1, 4 }, back.Rows.Keys);
        Assert.Equal(new[] { 7 }, back.Rows[1].EnemyHitCount);
        Assert.Equal((GateType.Day, -3, 0.5f), (back.Rows[4].GateNormalValues[0].Type, back.Rows[4].GateNormalValues[0].Count, back.Rows[4].GateNormalValues[0].Stack));
        Assert.Equal(System.Text.Json.JsonValueKind.Null, back.Entries[3].ValueKind);
    }
}
