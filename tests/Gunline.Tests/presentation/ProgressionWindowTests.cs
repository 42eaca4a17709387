/*
 * Draws the real HUD in a Raylib window and checks the result both through the scene objects and
 * through the pixels of the finished picture. One test opens the window, creates the two renderers
 * and hands them to four scenarios, each of which builds its own HudWorld and drives it by taps,
 * simulated seconds and broadcast events. Every scenario ends in the same capture helper, which
 * saves the picture and then checks place and text. The waits are tied to the timing of the HUD,
 * so changing a delay there can make a picture catch the wrong moment.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Tests.Desktop;
using Gunline.Track;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Gunline.Tests.Presentation;

/// <summary>
/// What a newcomer sees of their progress, at 540 × 960: the first-play hints, the banner of a
/// newer gun, and the win panel while it counts and once it has settled. The pictures are written
/// to GUNLINE_SCREENSHOT_DIR for a look.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class ProgressionWindowTests
{
    /// <summary>
    /// The HUD is drawn at this size and the bounds check in Shot uses the same numbers. The taps
    /// at x 270 land in the middle of the width.
    /// </summary>
    const int W = 540, H = 960;

    [WindowFact]
    public void Hints_the_era_banner_and_the_win_panel_are_drawn_where_they_belong()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "gunline progression window test");
        // The renderers are declared inside the try, so they are disposed at the end of its block,
        // before the finally closes the window they draw into. A failed assertion takes the same
        // way out.
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            Hints(scene, ui);
            Era(scene, ui);
            Win(scene, ui);
            Wrap(scene, ui);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Walks the three hints in playing order, each brought on by what the player has just done:
    /// starting the level, holding the finger long enough, and gaining years.
    /// </summary>
    static void Hints(SceneRenderer scene, UiRenderer ui)
    {
        using var w = new HudWorld(hints: true);
        var h = w.Engine.SceneManager.ActiveScene.FindFirstActive<Onboarding>()!;
        w.Host.Tap(new Vector2(270, 560));
        // Once the camera has settled behind the row.
        w.Host.RunSeconds(1.3f);
        Shot(w, scene, ui, "gunline-hint-hold.png", h.OBJ_HoldHint!);

        w.Host.Hold(w.CentreOf(h.FingerRect!.GameObject));
        // Held a little longer than the learning time, so that the hold hint has surely given way
        // to the gate hint.
        w.Host.RunSeconds(Onboarding.HoldToLearn + 0.3f);
        Shot(w, scene, ui, "gunline-hint-gate.png", h.OBJ_GateHint!);
        w.Host.Release();

        w.Data.upgradeVariables.Years += 2;
        w.Host.Step(10);
        Shot(w, scene, ui, "gunline-hint-year.png", h.OBJ_YearHint!);
    }

    /// <summary>
    /// Starts one year short of 1820 and then adds a year: 1819 + 1 = 1820, the step that brings
    /// the banner. The 2.2 seconds before it outlast the upgrade offers, which go two seconds after
    /// the tap.
    /// </summary>
    static void Era(SceneRenderer scene, UiRenderer ui)
    {
        using var w = new HudWorld(d => d.upgradeVariables.InitialYear = 1819);
        w.Host.Tap(new Vector2(270, 560));
        w.Host.RunSeconds(2.2f);
        w.Data.upgradeVariables.Years = 1;
        w.Host.RunSeconds(0.45f);
        Assert.True(EraBanner.Instance!.IsShowing);
        Shot(w, scene, ui, "gunline-era-change.png", EraBanner.Instance.OBJ_Banner!);
    }

    /// <summary>
    /// Earns from pickups, enemies and all stands but one before ending the level, so each row of
    /// the panel has something to count. The first picture comes 0.7 seconds after the finish,
    /// while the sums still run, the second at 3.2 seconds, once the panel has settled.
    /// </summary>
    static void Win(SceneRenderer scene, UiRenderer ui)
    {
        using var w = new HudWorld(d => d.LevelCount = d.UILevelCount = 3);
        w.Host.Tap(new Vector2(270, 560));
        w.Host.RunSeconds(2.5f);
        var found = new List<Money>();
        w.Engine.SceneManager.ActiveScene.FindActive(found);
        foreach (var m in found) m.GiveMoney();
        var enemies = new List<Enemy>();
        w.Engine.SceneManager.ActiveScene.FindActive(enemies);
        foreach (var e in enemies) e.OutOfHit();
        var stands = new List<FinalStand>();
        w.Engine.SceneManager.ActiveScene.FindActive(stands);
        foreach (var s in stands.Take(stands.Count - 1)) s.OutOfHit();
        EventManager.Broadcast(GameEvent.OnFinishLine);
        EventManager.Broadcast(GameEvent.OnFinish);
        w.Host.RunSeconds(0.7f);
        var panel = w.Ui.OBJ_WinPanel!;
        Shot(w, scene, ui, "gunline-win-counting.png", panel);
        w.Host.RunSeconds(2.5f);
        var result = WinResult.Instance!;
        Assert.True(result.Settled);
        // Kept because the star colours are read from it below; this method must then unload it
        // itself.
        var frame = Shot(w, scene, ui, "gunline-win-result.png", panel, keep: true);
        try
        {
            // Earned stars are gold, the rest dim.
            for (int i = 0; i < result.IMA_Stars.Count; i++)
            {
                var r = result.IMA_Stars[i].GetComponent<UiRect>()!.ScreenRect;
                // Samples a fifth of the way across and halfway down the star's box: a box 50 wide
                // at x 100 is read at x 110.
                var c = Raylib.GetImageColor(frame, (int)(r.X + r.Width * 0.2f), (int)(r.Y + r.Height * 0.5f));
                bool gold = c.R > 200 && c.G > 150 && c.B < 120;
                // The comparison binds tighter than the equality, so this reads gold == (i <
                // Stars). With two stars, indexes 0 and 1 must be gold and index 2 must not.
                Assert.True(gold == i < result.Stars, $"star {i + 1} of {result.Stars} saw {c.R},{c.G},{c.B}");
            }
        }
        finally { Raylib.UnloadImage(frame); }
    }

    /// <summary>
    /// Finishes the last row of the shipped table with the shown level number equal to the row,
    /// which is how a first pass through the levels looks, so the note announces the replay.
    /// </summary>
    static void Wrap(SceneRenderer scene, UiRenderer ui)
    {
        int last = Gunline.Content.ShippedData.LoadGameData().levels.Count - 1;
        using var w = new HudWorld(d => d.LevelCount = d.UILevelCount = last);
        w.Host.Tap(new Vector2(270, 560));
        EventManager.Broadcast(GameEvent.OnFinishLine);
        EventManager.Broadcast(GameEvent.OnFinish);
        w.Host.RunSeconds(3f);
        Assert.StartsWith("All levels done!", WinResult.Instance!.TMP_Note!.Value);
        Shot(w, scene, ui, "gunline-win-wrap.png", WinResult.Instance.TMP_Note.GameObject);
    }

    /// <summary>Draws, saves, and checks that <paramref name="shown"/> is on screen and drawn over what lies behind it.</summary>
    static Image Shot(HudWorld w, SceneRenderer scene, UiRenderer ui, string file, GameObject shown, bool keep = false)
    {
        Assert.True(shown.ActiveInHierarchy, $"{file}: {shown.Name} is hidden");
        var frame = Render(w, scene, ui);
        var dir = Environment.GetEnvironmentVariable("GUNLINE_SCREENSHOT_DIR") ?? Path.GetTempPath();
        // Saved before the place and text checks, so a picture that fails them can still be looked
        // at.
        Raylib.ExportImage(frame, Path.Combine(dir, file));
        var r = shown.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= W && r.Bottom <= H, $"{file}: {shown.Name} at {r} leaves the window");
        // Somewhere inside, a light text pixel: the words are drawn, not only a box.
        bool text = false;
        // Looks at every second pixel both ways and stops at the first hit. A box of 100 by 40
        // costs at most 50 × 20 = 1000 reads.
        for (int y = (int)r.Y; y < (int)r.Bottom && !text; y += 2)
            for (int x = (int)r.X; x < (int)r.Right && !text; x += 2)
            {
                var c = Raylib.GetImageColor(frame, x, y);
                text = c.R > 230 && c.G > 230 && c.B > 230;
            }
        // Freed before the assertion, so a failure does not leak it. Without keep the returned
        // image no longer has valid pixels, and the caller must not touch it.
        if (!keep) Raylib.UnloadImage(frame);
        Assert.True(text, $"{file}: no text seen in {shown.Name} at {r}");
        return frame;
    }

    static Image Render(HudWorld w, SceneRenderer scene, UiRenderer ui) => HudWindowTests.Render(w, scene, ui, W, H, frames: 2);
}
