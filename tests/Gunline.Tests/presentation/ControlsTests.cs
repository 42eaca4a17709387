/*
 * Drives the game through held controls and stepped frames, and checks what a press does on the
 * start screen, during a level and at the finish. Each test builds its own HudWorld, sends input
 * mostly through Press, then reads the focused element, the live or saved data, or the game
 * singletons. Before the start, arrows move the focus and Confirm acts on it, or starts the level
 * when nothing is focused; once the level runs, the arrows steer the hand.
 */
using Gunline.Core;
using Gunline.Platform.Input;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Presentation;

/// <summary>Keyboard and pad play, driven through the engine's controls as the window host feeds them.</summary>
[Collection("GameStatics")]
public sealed class ControlsTests
{
    /// <summary>
    /// Holds the controls for one frame and releases them for another, so a repeated press arrives
    /// as a new one. Controls that are not passed are left alone, so Fire can stay held across a
    /// Press of Left or Right.
    /// </summary>
    static void Press(HudWorld w, params Control[] controls)
    {
        foreach (var c in controls) w.Engine.Controls.SetHeld(c, true);
        w.Host.Step();
        foreach (var c in controls) w.Engine.Controls.SetHeld(c, false);
        w.Host.Step();
    }

    [Theory]
    [InlineData(Control.Fire)]
    [InlineData(Control.Confirm)]
    public void Fire_or_confirm_with_nothing_focused_starts_the_level(Control control)
    {
        using var w = new HudWorld();
        Press(w, control);
        Assert.True(GameManager.Instance!._isGameStarted);
        Assert.False(w.Ui.OBJ_TapToPlay!.ActiveSelf);
    }

    [Fact]
    public void Arrows_move_the_focus_between_the_offers_and_confirm_buys_the_focused_one_without_starting()
    {
        using var w = new HudWorld(d => d.TotalMoney = 1000);
        var ui = w.Ui;
        var focus = () => w.Engine.Ui.FocusedElement?.GameObject;
        w.Host.RunSeconds(UpgradeManager.CheckPeriod);

        Press(w, Control.Down);   // nothing focused yet: the offer nearest the middle
        var first = focus();
        Assert.True(first == ui.OBJ_FireRate || first == ui.OBJ_InitialYear, $"focused {first?.Name}");
        // Left has to end on the fire rate offer from either start, so it does not matter which of
        // the two the first press chose.
        Press(w, Control.Left);
        Assert.Same(ui.OBJ_FireRate, focus());
        Press(w, Control.Right);
        Assert.Same(ui.OBJ_InitialYear, focus());

        // A pad's A is Fire and Confirm at once: it buys and starts nothing.
        Press(w, Control.Confirm, Control.Fire);
        Assert.Equal(1, w.Data.upgradeVariables.Index_InitialYear);
        Assert.False(GameManager.Instance!._isGameStarted);

        // A pointer press drops the focus; then Confirm starts the level.
        w.Host.Tap(new System.Numerics.Vector2(60, 600));
        Assert.Null(focus());
        Assert.True(GameManager.Instance._isGameStarted);
    }

    [Fact]
    public void At_the_finish_the_continue_button_has_the_focus_and_enter_continues()
    {
        using var w = new HudWorld();
        Press(w, Control.Fire);
        // While the level runs the arrows steer the hand, not the focus.
        Press(w, Control.Up);
        Assert.Null(w.Engine.Ui.FocusedElement);

        EventManager.Broadcast(GameEvent.OnFinish);
        // No frame is stepped after the broadcast, so the focus must be set while the event is
        // handled.
        Assert.Same(w.Ui.BTN_Continue!.GameObject, w.Engine.Ui.FocusedElement?.GameObject);
        Press(w, Control.Confirm);
        Assert.Equal((2, 2), (w.Data.LevelCount, w.SavedData().UILevelCount));
    }

    [Fact]
    public void A_level_left_while_running_does_not_leave_the_next_start_screen_without_arrow_keys()
    {
        using var w = new HudWorld();
        Press(w, Control.Fire);
        // The level is left without OnFinish being broadcast here, so whatever kept the arrows off
        // the focus during the run must not carry over into the new scene.
        w.Engine.SceneManager.LoadScene(2);
        w.Host.Step(3);
        Press(w, Control.Down);
        Assert.NotNull(w.Engine.Ui.FocusedElement);
    }

    [Fact]
    public void Left_and_right_move_the_hand_from_pack_to_pack_and_holding_fire_grips_the_nearest_gun()
    {
        using var w = new HudWorld();
        Press(w, Control.Fire);
        var hand = HandChooseGun.Instance!.hand;
        var packs = GunsPackController.Instance!.AllGunsPacks;
        // Index of the pack whose hierarchy holds the hand's target point, or -1 when there is no
        // target or it lies under no pack.
        int PackOfHand() => packs.FindIndex(p => hand.HandTargetPoint is { } t && t.IsChildOf(p.Transform));
        // With three or more packs the middle one has a neighbour on both sides: for three, the
        // middle is 3 / 2 = 1 and the steps reach 2 and 0.
        Assert.True(packs.Count >= 3);
        hand.ResetTargetPoint();

        w.Engine.Controls.SetHeld(Control.Fire, true);
        w.Host.RunSeconds(0.3f);
        int middle = PackOfHand();
        Assert.Equal(packs.Count / 2, middle);

        Press(w, Control.Right);
        Assert.Equal(middle + 1, PackOfHand());
        Press(w, Control.Left);
        Press(w, Control.Left);
        Assert.Equal(middle - 1, PackOfHand());
        for (int i = 0; i < packs.Count; i++) Press(w, Control.Left);
        Assert.Equal(0, PackOfHand());
        w.Engine.Controls.SetHeld(Control.Fire, false);

        // The guns by the hand fire.
        w.Host.RunSeconds(1.5f);
        var gun = hand.HandTargetPoint!.GameObject.GetComponentInParent<GunAbstract>()!;
        Assert.True(gun._gunActive);
    }
}
