/*
 * Gives LevelFile.Parse undecodable text and extreme numbers, then builds games from such files.
 * Parsing reports instead of throwing: a fault in one object leaves the rest of the file usable, a
 * fault at the top level marks the file Broken, and a number out of range is replaced by a limit
 * and noted in Clamps. The tests that build levels check what follows from this, namely that
 * clamped numbers keep the build small and that a broken level is replaced by a readable one.
 */
using Gunline.Content;
using Gunline.Platform;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Content;

/// <summary>Level files as a hostile designer might write them: nothing stops the game or hangs the build.</summary>
[Collection("GameStatics")]
public sealed class LevelFileTests
{
    /// <summary>
    /// The escaped backslash makes this six plain characters, so the parser meets a JSON escape and
    /// not a lone surrogate in the C# string. It is a constant so that the attributes can use it.
    /// </summary>
    const string Surrogate = "\\ud800";

    /// <summary>
    /// With three dollar signs only triple braces interpolate, which leaves the }} of nested JSON
    /// objects as plain text. The flag is true where the bad text is the file's name or a top-level
    /// key, and false where it sits inside one object.
    /// </summary>
    [Theory]
    [InlineData($$$"""{"name": "{{{Surrogate}}}", "objects": []}""", true)]
    [InlineData($$$"""{"objects": [{"kind": "{{{Surrogate}}}"}, {"kind": "track"}]}""", false)]
    [InlineData($$$"""{"objects": [{"kind": "wall", "id": "{{{Surrogate}}}"}, {"kind": "track"}]}""", false)]
    [InlineData($$$"""{"objects": [{"kind": "wall", "values": {"{{{Surrogate}}}": 1}}, {"kind": "track"}]}""", false)]
    [InlineData($$$"""{"objects": [{"kind": "track", "values": {"gate": "{{{Surrogate}}}"}}]}""", false)]
    [InlineData($$$"""{"{{{Surrogate}}}": 1, "objects": []}""", true)]
    public void A_lone_surrogate_anywhere_is_reported_without_throwing(string text, bool broken)
    {
        var file = LevelFile.Parse("level9.json", text);
        Assert.Equal(broken, file.Broken);
        var problem = Assert.Single(file.Problems);
        Assert.StartsWith("level9.json: ", problem);
        // The track must survive, both when the object before it is bad and when the bad value is
        // its own.
        if (!broken) Assert.Contains(file.Objects, o => o.Kind == "track");
        // An undecodable value reads as null, the same as a missing one.
        Assert.All(file.Objects, o => Assert.Null(o.GetString("gate")));
    }

    /// <summary>
    /// Each row gives the number as written and the value expected after parsing. A packsCount of
    /// 100000 is cut to 20, and 2.7 becomes 2 and is reported too, because the count has to be
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("decor", "signEvery", "0.0000001", 5.0)]
    [InlineData("decor", "signEvery", "0", 0.0)]              // off stays off, silently
    [InlineData("decor", "spacing", "-3", 2.0)]
    [InlineData("track", "length", "1e7", 2000.0)]
    [InlineData("track", "length", "1e400", 2000.0)]          // past a double: still just very large
    [InlineData("track", "width", "-1e400", 1.0)]
    [InlineData("rig", "packsCount", "100000", 20.0)]
    [InlineData("rig", "packsCount", "2.7", 2.0)]
    [InlineData("enemy", "hitCount", "0", 1.0)]
    [InlineData("enemy", "shootCooldown", "0", 0.1)]
    [InlineData("audio", "volume", "3", 1.0)]
    [InlineData("cameras", "mainFov", "1000", 150.0)]
    [InlineData("wall", "anythingElse", "1e9", 10000.0)]
    public void A_value_outside_its_range_is_clamped_with_one_line(string kind, string key, string raw, double clamped)
    {
        // The number is pasted in as text, so a literal such as 1e400, which no double can hold,
        // reaches the parser as written.
        var file = LevelFile.Parse("l.json", $$$"""{"objects": [{"kind": "{{{kind}}}", "values": {"{{{key}}}": {{{raw}}}, "other": "kept"}}]}""");
        var placed = Assert.Single(file.Objects);
        // The cast matters for 0.1, whose float and double values differ. NaN as the fallback
        // keeps a missing value from passing for a clamped one.
        Assert.Equal((float)clamped, placed.GetFloat(key, float.NaN));
        Assert.Equal("kept", placed.GetString("other"));
        Assert.Empty(file.Errors);
        bool inRange = raw == "0" && key == "signEvery";
        if (inRange) Assert.Empty(file.Clamps);
        else Assert.StartsWith($"l.json: object 0 '{kind}': {key} {raw} is outside ", Assert.Single(file.Clamps));
        if (kind == "rig") Assert.Equal((int)clamped, placed.GetInt(key, -1));
    }

    [Fact]
    public void Placement_numbers_are_clamped_axis_by_axis()
    {
        var file = LevelFile.Parse("l.json", """{"objects": [{"kind": "spike", "position": [1, 2, 1e30], "rotation": [0, -99999, 0], "scale": [1, 1, 1]}]}""");
        var placed = Assert.Single(file.Objects);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 10000), placed.Position);
        Assert.Equal(-3600f, placed.EulerAngles.Y);
        // Of the nine numbers only position z and rotation y are out of range, and each gives its
        // own line.
        Assert.Equal(2, file.Clamps.Count);
        Assert.Contains("position z 1e30 is outside -10000 … 10000, clamped to 10000", file.Clamps[0]);
    }

    [Fact]
    public void Every_shipped_level_is_within_its_ranges()
    {
        foreach (var (_, file) in ShippedData.LevelFiles())
            Assert.Empty(file.Problems);
    }

    [Fact]
    public async Task Hostile_values_build_a_playable_level_in_bounded_time_and_memory()
    {
        // Three values are out of range: length becomes 2000, signEvery 5 and packsCount 20. At
        // one sign every 5 units that is about 400 signs, where the raw numbers would ask for
        // 1e14.
        var hostile = LevelFile.Parse("level1.json", """
            {"objects": [
              {"kind": "gameManager"}, {"kind": "pool"}, {"kind": "tapArea"},
              {"kind": "track", "values": {"length": 1e7, "width": 6}},
              {"kind": "cameras"},
              {"kind": "decor", "values": {"spacing": 8, "signEvery": 0.0000001}},
              {"kind": "rig", "values": {"packsCount": 100000}},
              {"kind": "finishLine", "position": [0, 0, 84]}
            ]}
            """);
        var game = GunlineGame.Create(new EngineOptions(), new Dictionary<int, LevelFile> { [1] = hostile });
        // Runs on a worker so that the wait below can give up on a build that never ends.
        // MakeCurrent is called there because that is the thread that builds the scene.
        var build = Task.Run(() =>
        {
            game.Engine.MakeCurrent();
            game.Engine.SceneManager.LoadSceneNow(1);
        });
        // WhenAny returns the task that finishes first, so getting the delay back means the 20
        // seconds ran out.
        Assert.Same(build, await Task.WhenAny(build, Task.Delay(TimeSpan.FromSeconds(20))));   // bounded time
        // WhenAny does not rethrow a failure of the build; awaiting the task does.
        await build;
        Assert.Equal(3, game.Engine.Log.Lines.Count(l => l.Contains("clamped")));
        var controller = game.Engine.SceneManager.ActiveScene.FindFirstActive<Gunline.Rig.GunsPackController>()!;
        Assert.Equal(20, controller.PacksCount);
        game.Stop();
    }

    [Fact]
    public void A_broken_level_file_is_played_as_the_nearest_readable_level_and_said_once()
    {
        var shipped = ShippedData.LevelFiles();
        // Levels 2 and 3 cannot be read. From 2 the nearest readable level is 1, one step away
        // against two for 4; from 3 it is 4, for the same reason. Slot 4 holds the shipped level
        // 2, so the log names level2.json.
        var levels = new SortedDictionary<int, LevelFile>
        {
            [1] = shipped[1],
            [2] = LevelFile.Parse("level2.json", """{"name": "\ud800", "objects": []}"""),
            [3] = LevelFile.Parse("level3.json", "{ truncated"),
            [4] = shipped[2],
        };
        var game = GunlineGame.Create(new EngineOptions { Seed = 1 }, levels);
        var log = game.Engine.Log.Lines;
        Assert.Empty(log);   // nothing is parsed or said before a level is built

        // As the game loads a level: its row of the level table goes with it.
        game.Data.LevelCount = 2;
        game.Engine.SceneManager.LoadSceneNow(2);
        Assert.EndsWith("level 2 plays level1.json in its place", Assert.Single(log));
        game.Data.LevelCount = 3;
        game.Engine.SceneManager.LoadSceneNow(3);
        // The fault and the replacement share one line, so each broken level adds exactly one to
        // the log.
        Assert.Equal(2, log.Count);
        Assert.StartsWith("level3.json: malformed level file", log[1]);
        Assert.EndsWith("level 3 plays level2.json in its place", log[1]);   // the nearest readable: 4, which holds level2.json
        // Comparing track lengths shows that the replacement was really built and not just
        // announced.
        float level2Length = shipped[2].Objects.Single(o => o.Kind == "track").GetFloat("length", float.NaN);
        Assert.Equal(level2Length, game.Engine.SceneManager.ActiveScene.Find("Track")!.GetComponent<Gunline.Track.TrackLayout>()!.Length);
        game.Stop();
    }
}
