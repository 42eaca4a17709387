/*
 * Checks how the win panel accounts for a level: where the money came from, how the sums count up,
 * how many stars are given and how the best stars are stored. A run is played by calling pickups,
 * enemies and stands directly and then broadcasting the finish, after which the panel needs about
 * three seconds to settle. Best stars live in a file of their own beside the save, keyed by level
 * number. The tests write or read that file directly, so its exact text is part of what they hold
 * fixed.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Tests.Presentation;

/// <summary>The win panel's account of a level: the split of the money earned, counted up, the stars and the best stars kept beside the save.</summary>
[Collection("GameStatics")]
public sealed class WinResultTests
{
    /// <summary>
    /// Finds only the active objects of the active scene, in a new list on each call, so the result
    /// belongs to the scene as it is at that moment.
    /// </summary>
    static List<T> All<T>(HudWorld w) where T : class
    {
        var found = new List<T>();
        w.Engine.SceneManager.ActiveScene.FindActive(found);
        return found;
    }

    static WinResult Result => WinResult.Instance!;
    static string StarsPath(HudWorld w) => Path.Combine(w.Dir, StarsFile.FileName);

    /// <summary>Starts the level, knocks down <paramref name="standsDown"/> of its stands and ends it.</summary>
    // Half the level's stands, rounded up: two stars on any stand count.
    static int Half(HudWorld w) => (All<FinalStand>(w).Count + 1) / 2;

    /// <summary>
    /// Take stops at the end of the list, so 99 simply means every stand. The three seconds outlast
    /// the count, and a result that has not settled fails here before the caller reads it.
    /// </summary>
    static void Finish(HudWorld w, int standsDown)
    {
        w.Host.Tap(new Vector2(270, 560));
        foreach (var stand in All<FinalStand>(w).Take(standsDown)) stand.OutOfHit();
        EventManager.Broadcast(GameEvent.OnFinish);
        w.Host.RunSeconds(3f);
        Assert.True(Result.Settled);
    }

    [Fact]
    public void The_panel_splits_the_money_into_pickups_enemies_and_stands_counts_it_up_and_gives_stars_for_the_stands_down()
    {
        using var w = new HudWorld(d => d.LevelCount = d.UILevelCount = 3);
        w.Host.Tap(new Vector2(270, 560));
        w.Host.RunSeconds(2.5f);   // the offers go, so nothing is bought meanwhile
        // Taken after the offers have gone, so that from here on the money changes only through
        // what the test earns.
        double before = w.Data.TotalMoney;
        float income = w.Data.upgradeVariables.Income;

        All<Money>(w)[0].GiveMoney();
        // What the pickup paid is measured, not assumed, and serves below as the expected pickups
        // row.
        double picked = w.Data.TotalMoney - before;
        var enemy = All<Enemy>(w)[0];
        enemy.OutOfHit();
        enemy.OutOfHit();   // told twice, paid once
        var stands = All<FinalStand>(w);
        int total = stands.Count;
        // Half the stands, rounded up: 15 stands give 8, enough for two stars but not for three.
        int down = (total + 1) / 2;
        foreach (var s in stands.Take(down)) { s.OutOfHit(); s.OutOfHit(); }
        // Each knock-down pays a share of the income rounded to a whole amount, and rounding
        // happens per stand, before multiplying by their number.
        float bounty = MathF.Round(income * LevelEarnings.EnemyShare);
        float standBounty = MathF.Round(income * LevelEarnings.StandShare);
        Assert.Equal(before + picked + bounty + down * standBounty, w.Data.TotalMoney, 3);

        EventManager.Broadcast(GameEvent.OnFinish);
        // A stand that a late shot knocks down after the finish pays nothing the panel would not show.
        double atFinish = w.Data.TotalMoney;
        // The last stand in the list is not among those knocked down above, so only the finish
        // keeps it from paying.
        stands[^1].OutOfHit();
        Assert.Equal(atFinish, w.Data.TotalMoney);
        w.Host.RunSeconds(WinResult.CountStart + 0.2f);
        // Counting: the first row is on its way, the later ones have not started.
        long shownPickups = long.Parse(Result.TMP_Pickups!.Value.TrimStart('$'));
        // At least 1 and less than the full sum: the row has begun to count but has not arrived.
        // The rows run one after another, so the stands row must still read $0.
        Assert.InRange(shownPickups, 1, (long)picked - 1);
        Assert.Equal("$0", Result.TMP_Stands!.Value);
        Assert.All(Result.IMA_Stars, s => Assert.True(s.Color.A < 0.5f));
        Assert.True(Result.Confetti!.IsPlaying && Result.Confetti.GameObject.ActiveInHierarchy);

        w.Host.RunSeconds(3f);
        Assert.True(Result.Settled);
        Assert.Equal(
            (WinResult.MoneyText((long)Math.Round(picked)), WinResult.MoneyText((long)bounty), WinResult.MoneyText((long)(down * standBounty)),
             WinResult.MoneyText((long)Math.Round(picked + bounty + down * standBounty)), $"Stands {down}/{total}"),
            (Result.TMP_Pickups.Value, Result.TMP_Enemies!.Value, Result.TMP_Stands.Value, Result.TMP_Total!.Value, Result.TMP_StandsLabel!.Value));
        int stars = WinResult.StarsFor(down, total);
        Assert.Equal(stars, Result.Stars);
        // Lit stars are told by their opacity: above 0.9 once earned, below 0.5 while still dim.
        Assert.Equal(stars, Result.IMA_Stars.Count(s => s.Color.A > 0.9f));
        Assert.False(Result.Confetti!.IsPlaying || Result.Confetti.GameObject.ActiveInHierarchy);
        Assert.Equal(WinResult.DefaultNote, Result.TMP_Note!.Value);
    }

    /// <summary>
    /// One star is given for finishing at all. The second comes between 7/15 and 8/15 of the
    /// stands, the third between 13/15 and 14/15, so one stand of fifteen may be left up.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(7, 15, 1)]
    [InlineData(8, 15, 2)]
    [InlineData(13, 15, 2)]
    [InlineData(14, 15, 3)]
    [InlineData(0, 0, 3)]    // nothing to knock down
    [InlineData(5, 3, 3)]    // more than there are counts as all
    public void Stars_follow_the_share_of_stands_knocked_down(int down, int total, int stars) =>
        Assert.Equal(stars, WinResult.StarsFor(down, total));

    [Fact]
    public void The_best_stars_of_a_level_survive_a_restart_and_a_worse_run_does_not_lower_them()
    {
        using var w = new HudWorld();
        // Kept for comparison: writing the stars must not change a single character of the save.
        var saveBefore = File.ReadAllText(w.SavePath);
        Finish(w, standsDown: 99);
        Assert.Equal((3, 0), (Result.Stars, Result.BestBefore));
        Assert.Equal("{\"1\":3}", File.ReadAllText(StarsPath(w)));
        // The save file is the save file's business alone.
        Assert.Equal(saveBefore, File.ReadAllText(w.SavePath));

        w.Launch();
        Finish(w, standsDown: 0);
        // The second run earns one star while the stored best is still three, so the panel shows
        // the old best and the file keeps its 3.
        Assert.Equal((1, 3), (Result.Stars, Result.BestBefore));
        Assert.Equal("Best: 3 stars", Result.TMP_Best!.Value);
        Assert.True(Result.TMP_Best.GameObject.ActiveInHierarchy);
        Assert.Equal("{\"1\":3}", File.ReadAllText(StarsPath(w)));
    }

    /// <summary>
    /// In the last row the key x is no level number, 9 is more stars than there are and 1.5 is not
    /// whole, so only level 4 is carried over, next to the new entry for level 1.
    /// </summary>
    [Theory]
    [InlineData("{not json", "{\"1\":2}")]
    [InlineData("[1,2,3]", "{\"1\":2}")]
    [InlineData("{\"4\":3,\"x\":2,\"5\":9,\"6\":1.5}", "{\"1\":2,\"4\":3}")]   // the good entry stays
    public void A_stars_file_that_cannot_be_read_is_kept_aside_with_one_line_and_play_goes_on(string spoiled, string after)
    {
        using var w = new HudWorld();
        // Written before the finish, so the panel meets the spoiled text when it looks up the best
        // stars.
        File.WriteAllText(StarsPath(w), spoiled);
        Finish(w, standsDown: Half(w));
        var lines = w.Engine.Log.Lines.Where(l => l.StartsWith(StarsFile.FileName)).ToList();
        Assert.Single(lines);
        Assert.Contains("kept it as Stars.json.bad", lines[0]);
        // The copy must hold the spoiled text unchanged, while the stars file itself is written
        // afresh with what could be used.
        Assert.Equal(spoiled, File.ReadAllText(StarsPath(w) + ".bad"));
        Assert.Equal(after, File.ReadAllText(StarsPath(w)));
        Assert.Equal(2, Result.Stars);
    }

    [Fact]
    public void A_designer_session_reads_the_stars_but_leaves_the_file_as_it_is()
    {
        using var w = new HudWorld();
        File.WriteAllText(StarsPath(w), "{\"1\":1}");
        // From here on the storage must leave this file as it is. The run earns three stars
        // against a stored best of one, a result that would otherwise be written.
        w.Engine.Storage.KeepOnDisk(StarsFile.FileName);
        Finish(w, standsDown: 99);
        Assert.Equal((3, 1), (Result.Stars, Result.BestBefore));
        Assert.Equal("{\"1\":1}", File.ReadAllText(StarsPath(w)));
    }

    /// <summary>
    /// A shown number ahead of the row means play has already gone back to level 3 at least once.
    /// The notice therefore needs the last row and both numbers equal.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]     // the last row, never wrapped: says so
    [InlineData(0, 1, false)]    // wrapped before
    [InlineData(-1, 0, false)]   // not the last row
    public void The_first_finish_of_the_last_row_says_play_goes_on_from_level_three(int rowFromLast, int shownPastTable, bool says)
    {
        int last = ShippedData.LoadGameData().levels.Count - 1;
        // Both numbers count from the same row; only the shown one gets the extra, which sets up a
        // player who has wrapped before.
        using var w = new HudWorld(d => { d.LevelCount = last + rowFromLast; d.UILevelCount = last + rowFromLast + shownPastTable; });
        Finish(w, standsDown: 0);
        Assert.Equal(says, Result.FirstWrap);
        Assert.Equal(says ? "All levels done! Replaying from level 3" : WinResult.DefaultNote, Result.TMP_Note!.Value);
    }
}
