/*
 * Runs altered copies of shipped level 5 that have no normal end, and checks that both the game
 * and the tools get past them. Level5 hands back a level dictionary that GunlineGame.Create and
 * LevelSimulator.Run take in place of the shipped file. One copy can only be ended by the time
 * limit, the other is over before its first tap. The games are stopped in finally blocks because
 * GameManager and UIManager are reached through static instances.
 */
using System.Text.Json.Nodes;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;

namespace Gunline.Tests.Content;

/// <summary>Play never hangs: a level no one can finish ends itself, and the tools report such a level instead of stopping.</summary>
[Collection("GameStatics")]
public sealed class LevelTimeLimitTests
{
    /// <summary>
    /// Parses the shipped text anew on each call, so a change made for one test cannot reach
    /// another. The altered tree goes back to text and through LevelFile.Parse, as a level file
    /// would.
    /// </summary>
    static Dictionary<int, LevelFile> Level5(Action<JsonArray> change)
    {
        var root = JsonNode.Parse(ShippedData.LevelText(5)!)!;
        change(root["objects"]!.AsArray());
        return new Dictionary<int, LevelFile> { [5] = LevelFile.Parse("level5.json", root.ToJsonString()) };
    }

    [Fact]
    public void A_level_that_cannot_be_finished_ends_itself_after_the_limit_with_one_line()
    {
        // Scaled away, no stand or wall can stop the rig, and the road never ends.
        var levels = Level5(o => { foreach (var x in o.OfType<JsonObject>()) x["scale"] = new JsonArray(-100, -100, -100); });
        var game = GunlineGame.Create(new EngineOptions { Seed = 1 }, levels);
        // Both counters are set before Start, so that the game opens on the replaced level.
        game.Data.LevelCount = game.Data.UILevelCount = 5;
        var host = new HeadlessHost(game.Engine);
        game.Start();
        try
        {
            host.Step(30);
            host.Tap(new System.Numerics.Vector2(270, 800));
            // Stops one second short of the limit, where the level must still be running. The two
            // seconds that follow end one second past it.
            host.RunSeconds(LevelTimeLimit.Limit - 1f);
            // Without this check a tap that missed would look the same as a level that is merely
            // unfinished.
            Assert.True(GameManager.Instance!._isGameStarted, "the tap started the level");
            Assert.NotNull(GameManager.Instance.GetComponent<LevelTimeLimit>());
            Assert.False(GameManager.Instance!._isGameFinished);
            host.RunSeconds(2f);
            Assert.True(GameManager.Instance!._isGameFinished);
            Assert.Single(game.Engine.Log.Lines, l => l == $"level 5 has not ended after {LevelTimeLimit.Limit:0} s of play; ending it");
            Assert.True(UIManager.Instance!.BTN_Continue!.GameObject.ActiveInHierarchy);   // the player can move on
        }
        finally { game.Stop(); }
    }

    [Fact]
    public void A_level_that_ends_before_its_tap_is_played_out_by_the_built_in_player_and_simulated_without_throwing()
    {
        // Taking the position from the finish object makes the level end at once, which the
        // player's line below shows as 0.0 s.
        var levels = Level5(o => o.OfType<JsonObject>().First(x => (string?)x["kind"] == "finish").Remove("position"));
        var lines = new List<string>();
        var game = GunlineGame.Create(new EngineOptions { Seed = 1 }, levels);
        game.Data.LevelCount = game.Data.UILevelCount = 5;
        var host = new HeadlessHost(game.Engine);
        using (var player = new AutoPlayer(game, levels: 1, lines.Add))
        {
            game.Start();
            try
            {
                // The bound of 600 frames turns a player that never gets done into a failed
                // assertion instead of an endless loop.
                for (int f = 0; f < 600 && !player.Done; f++) { player.BeforeFrame(); host.Step(); }
                Assert.True(player.Done);
            }
            finally { game.Stop(); }
        }
        Assert.StartsWith("level 5: no finish line, finished after 0.0 s", Assert.Single(lines));

        var curve = Assert.Single(LevelSimulator.Run(levels, runs: 1));
        Assert.Null(curve.Runs[0].FinishLineAfter);
    }

    /// <summary>
    /// A loss brings its own minus and must not get a plus before it: -48.4 is shown as -48. Zero
    /// counts as a gain and reads +0.
    /// </summary>
    [Theory]
    [InlineData(-48.4, "(-48,")]
    [InlineData(12.0, "(+12,")]
    [InlineData(0.0, "(+0,")]
    public void The_summary_shows_money_lost_with_one_sign(double earned, string shown) =>
        Assert.Contains($"money 100 {shown} spent 0)", new LevelResult(1, 1, null, null, 1800, 0, 0, 0, 0, 0, 0, earned, 100).Summary);
}
