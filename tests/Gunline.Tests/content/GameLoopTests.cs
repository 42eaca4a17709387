/*
 * Plays whole levels without a window and checks that progress carries over from one to the next.
 * PlayToTheWinPanel expects a loaded level and leaves its win panel open, PressContinue needs that
 * open panel, and AssertAt then compares the new scene with the save file, the live data and the
 * label. The helpers have to run in that order.
 */
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Presentation;
using Gunline.Tests.Presentation;

namespace Gunline.Tests.Content;

/// <summary>The game as a player meets it: tap, play to the win panel, press continue, and the save holds the progress.</summary>
[Collection("GameStatics")]
public sealed class GameLoopTests
{
    /// <summary>The built-in player plays the running level from the tap until a moment after its finish.</summary>
    static void PlayToTheWinPanel(HudWorld w)
    {
        // Read before play starts, so the check below can show that finishing a level does not
        // itself change the scene.
        int level = w.Engine.SceneManager.ActiveScene.BuildIndex;
        var lines = new List<string>();
        using (var player = new AutoPlayer(w.Game, levels: 1, lines.Add))
        {
            // The limit is 9000 frames, or 150 seconds at 60 a second. A level that never finishes
            // ends the loop there and fails the assertions below instead of hanging the run.
            for (int f = 0; f < 60 * 150 && !player.Done; f++)
            {
                player.BeforeFrame();
                w.Host.Step();
            }
        }
        var summary = Assert.Single(lines);
        Assert.Contains(", finished after ", summary);
        Assert.Equal(level, w.Engine.SceneManager.ActiveScene.BuildIndex);
        Assert.True(GameManager.Instance!._isGameFinished, summary);
        Assert.True(w.Ui.OBJ_WinPanel!.ActiveInHierarchy, summary);
    }

    /// <summary>Taps the win panel's continue button where it shows and lets the next level load.</summary>
    static void PressContinue(HudWorld w)
    {
        var button = w.Ui.BTN_Continue!;
        // Checked before the click, so a hidden or disabled button fails here and not later as a
        // level that did not change.
        Assert.True(button.GameObject.ActiveInHierarchy && button.Interactable);
        w.Click(button.GameObject);
        w.Host.Step(3);
    }

    /// <summary>
    /// The build index and the number shown to the player are passed separately, because they part
    /// once the level table has been played through.
    /// </summary>
    static void AssertAt(HudWorld w, int level, int shown)
    {
        Assert.Equal(level, w.Engine.SceneManager.ActiveScene.BuildIndex);
        var saved = w.SavedData();
        Assert.Equal((level, shown), (saved.LevelCount, saved.UILevelCount));
        Assert.Equal((level, shown), (w.Data.LevelCount, w.Data.UILevelCount));
        Assert.False(GameManager.Instance!._isGameStarted);
        Assert.Equal("Level " + shown, w.Ui.TMP_LevelText!.Value);
    }

    [Fact]
    public void Level_one_is_played_from_the_tap_to_the_win_panel_and_continue_loads_level_two_with_the_progress_saved()
    {
        using var w = new HudWorld();
        Assert.Equal(1, w.Engine.SceneManager.ActiveScene.BuildIndex);
        PlayToTheWinPanel(w);
        // Read before continue is pressed, so the last assertion shows that the money won reaches
        // the save unchanged.
        double money = w.Data.TotalMoney;
        Assert.True(money > 0f);
        PressContinue(w);
        AssertAt(w, level: 2, shown: 2);
        Assert.Equal(money, w.SavedData().TotalMoney);
    }

    [Fact]
    public void Continuing_from_the_last_row_of_the_level_table_goes_on_at_level_three_while_the_shown_number_grows()
    {
        // The table is indexed by level number, so its last index has to equal the highest number
        // among the level files.
        int last = ShippedData.LoadGameData().levels.Count - 1;
        Assert.Equal(ShippedData.LevelNumbers()[^1], last);
        using var w = new HudWorld(d => d.LevelCount = d.UILevelCount = last);
        Assert.Equal(last, w.Engine.SceneManager.ActiveScene.BuildIndex);
        PlayToTheWinPanel(w);
        PressContinue(w);
        AssertAt(w, level: UIManager.ReplayFromLevel, shown: last + 1);
        // A second round shows that play moves on from the replay level instead of staying on it.
        PlayToTheWinPanel(w);
        PressContinue(w);
        AssertAt(w, level: UIManager.ReplayFromLevel + 1, shown: last + 2);
    }
}
