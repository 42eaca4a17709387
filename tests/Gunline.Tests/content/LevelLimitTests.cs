/*
 * Parses oversized level texts and checks that the limits hold and the report stays short: one
 * line for a syntax fault, one for each kind past its own limit, and one for everything past the
 * total.
 */
using Gunline.Content;

namespace Gunline.Tests.Content;

/// <summary>A level file's counts have limits, and one problem is one short line however large the file.</summary>
public class LevelLimitTests
{
    [Fact]
    public void A_bad_literal_in_a_huge_file_is_one_short_line()
    {
        // Begins like null and goes wrong at the fourth letter, followed by a million characters
        // full of line breaks, which must not end up in the message.
        var text = "{\"objects\": [nul" + string.Concat(Enumerable.Repeat("x\n", 500_000)) + "]}";
        var file = LevelFile.Parse("big.json", text);
        var line = Assert.Single(file.Problems);
        Assert.StartsWith("big.json: malformed level file (", line);
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length < 250, line);
    }

    [Fact]
    public void Objects_past_a_limit_are_skipped_with_one_line_per_kind_and_the_first_ones_kept()
    {
        var objects = new List<string> { """{"kind": "track"}""", """{"kind": "track"}""" };
        // The two tracks have indexes 0 and 1, so the 205 gates have 2 to 206. The first 200 are
        // kept, with z from 0 to 199, and 202 to 206 are skipped.
        for (int i = 0; i < LevelValueRanges.MaxOfAnyKind + 5; i++) objects.Add($$"""{"kind": "gate", "position": [0, 0, {{i}}]}""");
        // Each of these kinds stays exactly at its own limit, so only the total can stop them.
        // That makes 1207 objects in all; less 1 track, 5 gates and the 1000 kept, 201 are past
        // the total, at indexes 1006 to 1206.
        foreach (var kind in new[] { "money", "spike", "wall", "battery", "enemy" })
            for (int i = 0; i < LevelValueRanges.MaxOfAnyKind; i++) objects.Add($$"""{"kind": "{{kind}}"}""");
        var file = LevelFile.Parse("many.json", "{\"objects\": [" + string.Join(",", objects) + "]}");

        Assert.Equal(LevelValueRanges.MaxObjects, file.Objects.Count);
        Assert.Single(file.Objects, o => o.Kind == "track");
        Assert.Equal(LevelValueRanges.MaxOfAnyKind, file.Objects.Count(o => o.Kind == "gate"));
        Assert.Equal(199f, file.Objects.Where(o => o.Kind == "gate").Max(o => o.Position.Z));
        // Kept: one track, 200 gates, then 799 more before the level is full; the rest past the total.
        int pastTotal = objects.Count - 1 - 5 - LevelValueRanges.MaxObjects;
        Assert.Equal(new[]
        {
            "many.json: 1 'track' object past the limit of 1 a level skipped (object 1)",
            "many.json: 5 'gate' objects past the limit of 200 a level skipped (objects 202 … 206)",
            $"many.json: {pastTotal} objects past the limit of 1000 a level skipped (objects {objects.Count - pastTotal} … {objects.Count - 1})",
        }, file.Errors);
    }
}
