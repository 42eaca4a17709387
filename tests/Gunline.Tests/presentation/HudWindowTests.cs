using System.Numerics;
using Gunline.Core;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Tests.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Gunline.Tests.Presentation;

/// <summary>
/// The HUD of the shipped first level as the player sees it, in portrait and in a wide window:
/// the start screen with its two offers, and the win panel (the finish raised on the bus) with the
/// other two. The pictures are written to GUNLINE_SCREENSHOT_DIR for a look.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class HudWindowTests
{
    [WindowFact]
    public void Start_screen_and_win_panel_are_drawn_with_their_offers_in_portrait_and_in_a_wide_window()
    {
        using (var window = new HiddenWindow(540, 960, "gunline hud window test", flags: ConfigFlags.ResizableWindow))
        {
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            {
                Raylib.SetWindowSize(w, h);
                using var world = new HudWorld();
                world.Engine.Pointer.SetScreenSize(w, h);
                world.Data.TotalMoney = 130; // fire rate affordable, initial year not
                world.Host.RunSeconds(0.3f);

                var normal = Check(world, scene, ui, w, h, window.Shot($"gunline-hud-start-{w}x{h}.png"), world.Ui.OBJ_FireRate!, world.Ui.OBJ_InitialYear!, greyedSecond: true);
                // Hovering lightens the button under the pointer.
                world.Host.MovePointer(world.CentreOf(world.Ui.OBJ_FireRate!));
                var hovered = Check(world, scene, ui, w, h, window.Shot($"gunline-hud-hover-{w}x{h}.png"), world.Ui.OBJ_FireRate!, world.Ui.OBJ_InitialYear!, greyedSecond: true);
                Assert.True(hovered.G > normal.G + 10 && hovered.B > normal.B + 10, $"hover saw {hovered.R},{hovered.G},{hovered.B} after {normal.R},{normal.G},{normal.B}");

                world.Host.Tap(new Vector2(w * 0.5f, h * 0.45f));
                EventManager.Broadcast(GameEvent.OnFinishLine);
                EventManager.Broadcast(GameEvent.OnFinish);
                world.Host.RunSeconds(1.5f);
                Check(world, scene, ui, w, h, window.Shot($"gunline-hud-win-{w}x{h}.png"), world.Ui.OBJ_Range!, world.Ui.OBJ_Income!, greyedSecond: false);
            }
        }
    }

    /// <summary>Both offers on screen, inside the window and clear of each other, in their own colours (or grey while unaffordable).</summary>
    /// <returns>The colour sampled on the first offer.</returns>
    static Color Check(HudWorld world, SceneRenderer scene, UiRenderer ui, int w, int h, string file, GameObject first, GameObject second, bool greyedSecond)
    {
        var frame = Render(world, scene, ui, w, h);
        try
        {
            Raylib.ExportImage(frame, file);
            var a = first.GetComponent<UiRect>()!.ScreenRect;
            var b = second.GetComponent<UiRect>()!.ScreenRect;
            foreach (var r in new[] { a, b })
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= w && r.Bottom <= h, $"{file}: an offer at {r} leaves the {w}x{h} window");
            Assert.True(a.Right <= b.X, $"{file}: offers overlap: {a} and {b}");

            var ca = Raylib.GetImageColor(frame, (int)a.X + 12, (int)a.Center.Y);
            var cb = Raylib.GetImageColor(frame, (int)b.X + 12, (int)b.Center.Y);
            Assert.True(Spread(ca) > 60, $"{file}: the affordable offer should keep its colour, saw {ca.R},{ca.G},{ca.B}");
            if (greyedSecond) Assert.True(Spread(cb) < 12, $"{file}: the unaffordable offer should be grey, saw {cb.R},{cb.G},{cb.B}");

            if (world.Ui.OBJ_WinPanel!.ActiveInHierarchy)
            {
                var button = world.Ui.BTN_Continue!.GetComponent<UiRect>()!.ScreenRect;
                Assert.True(button.Bottom <= a.Y, $"{file}: the continue button {button} runs into the offers {a}");
                var c = Raylib.GetImageColor(frame, (int)(button.X + 10), (int)button.Center.Y);
                Assert.True(c.G > 150 && c.R < 120, $"{file}: continue button saw {c.R},{c.G},{c.B}");
            }
            return ca;
        }
        finally { Raylib.UnloadImage(frame); }
    }

    static int Spread(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));

    /// <summary>Steps and draws <paramref name="frames"/> frames and reads back the last one.</summary>
    internal static Image Render(HudWorld world, SceneRenderer scene, UiRenderer ui, int w, int h, int frames = 3)
    {
        Image frame = default;
        for (int f = 0; f < frames; f++)
        {
            world.Host.Step();
            Raylib.BeginDrawing();
            scene.Draw(world.Engine, w, h);
            ui.Draw(world.Engine, w, h);
            if (f == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                frame = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        return frame;
    }
}
