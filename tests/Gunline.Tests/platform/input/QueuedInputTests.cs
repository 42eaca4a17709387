using System.Numerics;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Input;
using Gunline.Rig;
using Gunline.Tests.Presentation;

namespace Gunline.Tests.Platform.Input;

/// <summary>Input that comes and goes between two steps still reaches the game, one change a step.</summary>
[Collection("GameStatics")]
public sealed class QueuedInputTests
{
    [Fact]
    public void A_press_and_release_between_two_steps_are_a_press_in_one_step_and_a_release_in_the_next_at_the_pressed_place()
    {
        using var w = new TestWorld();
        var p = w.Engine.Pointer;
        p.Press(new Vector2(100, 200));
        p.SetPosition(new Vector2(120, 220));
        p.Release();
        p.SetPosition(new Vector2(300, 400));
        w.Step();
        Assert.True(p.Pressed && p.Held);
        Assert.Equal(new Vector2(100, 200), p.Position);
        w.Step();
        Assert.True(p.Released && !p.Held);
        Assert.Equal(new Vector2(300, 400), p.Position);
        w.Step();
        Assert.False(p.Pressed || p.Released || p.Held);
    }

    [Fact]
    public void A_press_held_across_steps_follows_the_pointer_as_before()
    {
        using var w = new TestWorld();
        var p = w.Engine.Pointer;
        p.Press(new Vector2(10, 10));
        w.Step();
        p.SetPosition(new Vector2(50, 60));
        w.Step();
        Assert.True(p.Held && !p.Pressed);
        Assert.Equal(new Vector2(50, 60), p.Position);
    }

    // What a host saw between two looks (presses counted by the key queue, down or up now) and the presses the steps then see.
    [Theory]
    [InlineData(false, 1, true, 1)]    // pressed and still held
    [InlineData(false, 1, false, 1)]   // tapped between two looks
    [InlineData(false, 3, false, 3)]   // three quick taps
    [InlineData(true, 1, true, 1)]     // let go and pressed again
    [InlineData(true, 0, true, 0)]     // held on: key repeat is no press
    [InlineData(false, 0, false, 0)]
    public void Taps_seen_between_two_looks_are_each_a_press_of_their_own(bool downBefore, int presses, bool downNow, int expected)
    {
        using var w = new TestWorld();
        var c = w.Engine.Controls;
        c.Feed(Control.Right, 0, downBefore);
        w.Step(2);
        c.Feed(Control.Right, presses, downNow);
        int seen = 0;
        for (int i = 0; i < 10; i++)
        {
            w.Step();
            if (c.Pressed(Control.Right)) seen++;
        }
        Assert.Equal(expected, seen);
        Assert.Equal(downNow, c.Held(Control.Right));
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_before_one_step_starts_the_level()
    {
        using var w = new HudWorld();
        var p = w.Engine.Pointer;
        p.Press(new Vector2(270, 768));
        p.Release();
        w.Host.Step();
        Assert.True(GameManager.Instance!._isGameStarted);
    }

    [Fact]
    public void Three_quick_right_taps_move_the_hand_three_packs()
    {
        using var w = new HudWorld();
        w.Engine.Controls.Feed(Control.Fire, 1, false);
        w.Host.Step(2);
        Assert.True(GameManager.Instance!._isGameStarted);
        var hand = HandChooseGun.Instance!.hand;
        var packs = GunsPackController.Instance!.AllGunsPacks;
        int PackOfHand() => packs.FindIndex(p => hand.HandTargetPoint is { } t && t.IsChildOf(p.Transform));
        Assert.True(packs.Count >= 5);
        w.Engine.Controls.Feed(Control.Left, packs.Count, false);
        w.Host.RunSeconds(0.5f);
        Assert.Equal(0, PackOfHand());

        // All three between two looks of the host, released by the time it looks.
        w.Engine.Controls.Feed(Control.Right, 3, false);
        w.Host.Step();
        w.Host.RunSeconds(0.2f);
        Assert.Equal(3, PackOfHand());
    }
}
