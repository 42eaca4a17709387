/*
 * Follows the HUD through a level: the prompt and first offers before the tap, the hidden offers
 * during play, the win panel with the other two offers after the finish, and the step to the next
 * level. Each test makes its own HudWorld, changes the game data or broadcasts an event, lets
 * simulated time pass and reads the visible objects, texts, SDK notices and saved data. Events
 * take effect at once, while texts and offers follow after a delay, so some checks come straight
 * after a broadcast and others only after a wait.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class UIManagerTests
{
    /// <summary>
    /// Asks for the whole chain of parents, so an object that is itself active under a hidden
    /// parent counts as hidden. A missing object counts as hidden too.
    /// </summary>
    static bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;

    [Fact]
    public void Before_the_tap_the_hud_offers_fire_rate_and_initial_year_shows_the_texts_and_tells_the_sdk_the_level_started()
    {
        using var w = new HudWorld();
        var ui = w.Ui;
        // The HUD is a copy of the template, not the template itself.
        Assert.EndsWith("(Clone)", ui.GameObject.Name);
        Assert.Equal((true, true, false, false), (Shown(ui.OBJ_FireRate), Shown(ui.OBJ_InitialYear), Shown(ui.OBJ_Range), Shown(ui.OBJ_Income)));
        Assert.True(Shown(ui.OBJ_TapToPlay) && Shown(ui.OBJ_LevelBox) && Shown(ui.OBJ_SliderBox));
        Assert.False(Shown(ui.OBJ_WinPanel));
        // The texts of the range and income offers are filled in although those two offers are
        // still hidden. The initial-year offer shows the year itself where the others show a
        // level.
        Assert.Equal(
            new[] { "Level 1", "$0", "100$", "100$", "150$", "120$", "Level 1", "Level 1", "Year 1800", "Level 1" },
            new[] { ui.TMP_LevelText, ui.TMP_TotalMoney, ui.TMP_CostFireRate, ui.TMP_CostRange, ui.TMP_CostInitialYear, ui.TMP_CostIncome,
                    ui.TMP_LevelFireRate, ui.TMP_LevelRange, ui.TMP_LevelInitialYear, ui.TMP_LevelIncome }.Select(t => t!.Value));
        Assert.Equal(new[] { "level started 1" }, w.Engine.Sdk.Notifications);
    }

    /// <summary>
    /// Money and price lose their fraction before they are shortened, so 999.9 reads 999 and does
    /// not round up to 1000.
    /// </summary>
    [Theory]
    [InlineData(2500f, 150f, 12, 0, "$2.5k", "150$", "Level 12")]
    [InlineData(999.9f, 999.9f, 1, 0, "$999", "999$", "Level 1")]   // truncated, not rounded
    [InlineData(1_530_000f, 12_000f, 3, 0, "$1.5M", "12.0k$", "Level 3")]
    [InlineData(0f, 100f, 1, 2, "$0", "MAX", "Level 1")]             // index past the end of the list
    public void Texts_follow_the_data_within_a_fifth_of_a_second(float money, float price, int uiLevel, int index, string moneyText, string priceText, string levelText)
    {
        using var w = new HudWorld();
        var ui = w.Ui;
        w.Data.TotalMoney = money;
        w.Data.UILevelCount = uiLevel;
        // Two prices make indexes 0 and 1 valid; index 2 is past the end and must read MAX.
        w.Data.upgradeVariables.UpgradeCost_Range = new List<float> { price, price };
        w.Data.upgradeVariables.Index_Range = index;
        // Texts are refreshed periodically, so one whole period must pass before the new values
        // are sure to show.
        w.Host.RunSeconds(UIManager.TextPeriod);
        Assert.Equal((moneyText, priceText, levelText), (ui.TMP_TotalMoney!.Value, ui.TMP_CostRange!.Value, ui.TMP_LevelText!.Value));
        // The level shown is the index plus one, even when sold out: index 2 still reads Level 3.
        Assert.Equal($"Level {index + 1}", ui.TMP_LevelRange!.Value);
    }

    [Fact]
    public void The_phases_switch_the_prompt_boxes_offers_and_win_panel_and_the_sdk_hears_of_the_completed_level()
    {
        using var w = new HudWorld(d => d.UILevelCount = 12);
        var ui = w.Ui;
        var panel = ui.UpgradePanelAnim!;
        var panelRect = panel.GetComponent<Gunline.Platform.Ui.UiRect>()!;

        // A tap on the road hides the prompt at once and the offers two seconds later.
        w.Host.Tap(new Vector2(270, 560));
        Assert.True(GameManager.Instance!._isGameStarted);
        Assert.False(Shown(ui.OBJ_TapToPlay));
        // 1.8 seconds is just short of the two-second delay and the next 0.3 seconds carry it
        // past, so the two checks hold the delay from both sides.
        w.Host.RunSeconds(1.8f);
        Assert.True(Shown(ui.OBJ_FireRate));
        w.Host.RunSeconds(0.3f);
        Assert.False(Shown(ui.OBJ_FireRate) || Shown(ui.OBJ_InitialYear));
        Assert.False(panel.GetBool(UIManager.PanelActiveParameter));

        EventManager.Broadcast(GameEvent.OnFinishLine);
        // Checked without a step in between: the broadcast itself must hide both boxes.
        Assert.False(Shown(ui.OBJ_LevelBox) || Shown(ui.OBJ_SliderBox));

        EventManager.Broadcast(GameEvent.OnFinish);
        Assert.True(Shown(ui.OBJ_WinPanel));
        Assert.True(panel.GetBool(UIManager.PanelActiveParameter));
        // The new offers must appear between 0.9 and 1.1 seconds after the finish, and by then the
        // panel must also have reached its raised position.
        w.Host.RunSeconds(0.9f);
        Assert.False(Shown(ui.OBJ_Range) || Shown(ui.OBJ_Income));
        w.Host.RunSeconds(0.2f);
        Assert.Equal((true, true, false, false), (Shown(ui.OBJ_Range), Shown(ui.OBJ_Income), Shown(ui.OBJ_FireRate), Shown(ui.OBJ_InitialYear)));
        Assert.Equal(Gunline.Content.HudContent.UpgradePanelRaised, panelRect.AnchoredPosition);
        Assert.Equal(new[] { "level started 12", "level completed 12" }, w.Engine.Sdk.Notifications);
    }

    [Fact]
    public void Continue_saves_the_next_level_and_loads_it_once_however_often_it_is_pressed_in_that_frame()
    {
        using var w = new HudWorld();
        EventManager.Broadcast(GameEvent.OnFinish);
        var button = w.Ui.BTN_Continue!;
        Assert.EndsWith("(Clone)", button.Transform.Root.GameObject.Name);

        // Two clicks before the scene changes at the end of the frame (a mouse release and Enter together).
        button.Click();
        // The level change waits for the end of the frame, so the button is still there for a
        // second click. Moving on twice would give level 3 and a shown number of 3.
        button.Click();
        w.Host.Step();

        Assert.Equal(2, w.Engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal((2, 2), (w.Data.LevelCount, w.Data.UILevelCount));
        // Read back from the save, so the step is known to have been stored and not just held in
        // memory.
        var saved = w.SavedData();
        Assert.Equal((2, 2), (saved.LevelCount, saved.UILevelCount));
        w.Host.RunSeconds(0.2f);
        Assert.Equal("Level 2", w.Ui.TMP_LevelText!.Value);
        Assert.True(Shown(w.Ui.OBJ_TapToPlay));
    }

    /// <summary>
    /// The next row is taken while it is still inside the table: 8 goes to 9 of 10 rows, but 9
    /// would go to 10, which does not exist, so play returns to 3. The shown number grows by one in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 9)]
    [InlineData(10, 9, 3)]   // the last row: play goes on at level 3
    [InlineData(4, 2, 3)]
    [InlineData(4, 3, 3)]
    [InlineData(10, 4, 5)]
    public void Continue_moves_to_the_next_row_and_after_the_last_one_back_to_level_3_while_the_shown_number_grows(int rows, int from, int to)
    {
        using var w = new HudWorld();
        var scenes = w.Engine.SceneManager;
        // Empty scenes stand in for the higher levels, so that every row of the table has a scene
        // to load. With four rows the loop adds nothing.
        for (int i = 4; i < rows; i++) scenes.Register(i, "extra" + i, _ => { });
        while (w.Data.levels.Count < rows) w.Data.levels.Add(new Levels());
        // The loop above can only lengthen the table; this cuts it to exactly the wanted number of
        // rows.
        w.Data.levels.RemoveRange(rows, w.Data.levels.Count - rows);
        w.Data.LevelCount = from;
        // Chosen far from the row number, so a shown number that was derived from the row would be
        // noticed.
        w.Data.UILevelCount = 41;

        w.Ui.ButtonContinue();
        w.Host.Step();

        Assert.Equal((to, 42), (w.Data.LevelCount, w.Data.UILevelCount));
        Assert.Equal(to, scenes.ActiveScene.BuildIndex);
        Assert.Equal((to, 42), (w.SavedData().LevelCount, w.SavedData().UILevelCount));
    }

    [Fact]
    public void A_table_longer_than_the_shipped_scenes_goes_on_at_level_3_instead_of_failing()
    {
        using var w = new HudWorld();
        // The table is made longer than the scenes, so the next row, last + 1, does exist and the
        // row count alone would not send play back. It is the missing scene that does, with a line
        // in the log.
        int last = ShippedData.LevelNumbers()[^1];
        while (w.Data.levels.Count < last + 3) w.Data.levels.Add(new Levels());
        w.Data.LevelCount = last;
        w.Ui.ButtonContinue();
        w.Host.Step();
        Assert.Equal(3, w.Engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(3, w.Data.LevelCount);
        Assert.Contains($"no level scene {last + 1} in the build; going on at level scene 3", w.Engine.Log.Lines);
    }
}
