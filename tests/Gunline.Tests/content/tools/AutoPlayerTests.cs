using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Rig;

namespace Gunline.Tests.Content.Tools;

/// <summary>Whole plays of the shipped first level by the built-in player, headless.</summary>
[Collection("GameStatics")]
public sealed class AutoPlayerTests
{
    [Fact]
    public void Plays_a_level_with_enemies_and_walls_to_the_finish_taking_the_better_gates_and_the_money()
    {
        var game = GunlineGame.Create(new EngineOptions { Seed = 3 });
        var host = new HeadlessHost(game.Engine);
        var lines = new List<string>();
        using var player = new AutoPlayer(game, levels: 1, lines.Add);
        game.StartLevel = 4;
        game.Start();
        int startYear = 0, maxActiveGuns = 0;
        var guns = new List<GunNormal>();
        try
        {
            for (int f = 0; f < 60 * 120 && !player.Done; f++)
            {
                player.BeforeFrame();
                host.Step();
                if (f == 5) startYear = game.Data.upgradeVariables.ShownYear;
                guns.Clear();
                game.Engine.SceneManager.ActiveScene.FindActive(guns);
                maxActiveGuns = Math.Max(maxActiveGuns, guns.Count(g => g._gunActive));
            }
        }
        finally { game.Stop(); }

        Assert.True(player.Done);
        var summary = Assert.Single(lines);
        Assert.StartsWith("level 4: finish line after ", summary);
        Assert.InRange(maxActiveGuns, 1, 2);
        Assert.Contains(", finished after ", summary);
        // Spikes, walls and enemy bullets cost years on the way; the gates it shoots up and takes give more back.
        Assert.True(game.Data.upgradeVariables.ShownYear > startYear, summary);
        Assert.True(game.Data.TotalMoney > 0f, summary);
        Assert.DoesNotContain("enemies 0/", summary);
    }

    /// <summary>The first five shipped levels in one game, moved on by the win panel's continue; the summary lines.</summary>
    static (List<string> Lines, IReadOnlyList<LevelResult> Results) PlayFive(int seed)
    {
        var game = GunlineGame.Create(new EngineOptions { Seed = seed });
        var host = new HeadlessHost(game.Engine);
        var lines = new List<string>();
        using var player = new AutoPlayer(game, levels: 5, lines.Add);
        game.Start();
        try
        {
            for (int f = 0; f < 60 * 200 * 5 && !player.Done; f++)
            {
                player.BeforeFrame();
                host.Step();
            }
        }
        finally { game.Stop(); }
        Assert.True(player.Done, string.Join("\n", lines));
        return (lines, player.Results.ToList());
    }

    [Fact]
    public void Five_shipped_levels_with_one_seed_play_out_the_same_every_time()
    {
        var (once, results) = PlayFive(seed: 4);
        var (again, _) = PlayFive(seed: 4);

        Assert.Equal(once, again);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, results.Select(r => r.Level));
        Assert.All(results, r => Assert.NotNull(r.FinishedAfter));   // each level won, so continue moved it on
        Assert.True(results[^1].Money > 0, "money carries from level to level");
    }
}
