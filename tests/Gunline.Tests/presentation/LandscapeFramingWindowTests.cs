/*
 * Opens a real 1920 × 1080 window, runs the level with a HudWorld, draws it and then checks the
 * framing by geometry, not by reading pixels. One tap sets the run going, and after 2.5 s three
 * frames are stepped and drawn, the last being exported as a picture. The gate labels are then
 * projected through the main camera into window pixels and compared with the screen rectangles of
 * the visible HUD elements. The pointer's screen size, the renderers and the projection must all
 * use W and H, or the two sets of coordinates would not match.
 */
using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Ui;
using Gunline.Tests.Desktop;
using Gunline.Track;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gunline.Tests.Presentation;

/// <summary>
/// The shipped first level in a 1920 × 1080 window, running: the next three gate rows, with their
/// labels, are in the picture and no HUD piece covers them. The picture is written to
/// GUNLINE_SCREENSHOT_DIR (else the temp folder) as gunline-landscape-1920x1080.png.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LandscapeFramingWindowTests
{
    const int W = 1920, H = 1080;

    [WindowFact]
    public void At_1920x1080_the_next_three_gate_rows_are_on_screen_and_clear_of_the_hud()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "gunline landscape test");
        // The renderers and the world are declared inside this block so that they are disposed
        // before the finally closes the window, while the graphics context they draw with still
        // exists.
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            using var world = new HudWorld();
            world.Engine.Pointer.SetScreenSize(W, H);
            world.Host.Tap(new Vector2(W * 0.5f, H * 0.6f));
            // The main view blended in and the upgrade offers gone.
            world.Host.RunSeconds(2.5f);

            Image frame = default;
            for (int f = 0; f < 3; f++)
            {
                world.Host.Step();
                Raylib.BeginDrawing();
                scene.Draw(world.Engine, W, H);
                ui.Draw(world.Engine, W, H);
                if (f == 2)
                {
                    // Raylib collects draw calls in a batch, so the batch is flushed before the
                    // read-back, or the last things drawn could be missing. The read comes before
                    // EndDrawing because that swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    frame = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            // The picture is exported before the framing checks, so a failing run still leaves one
            // to look at.
            try
            {
                var dir = Environment.GetEnvironmentVariable("GUNLINE_SCREENSHOT_DIR") ?? Path.GetTempPath();
                Raylib.ExportImage(frame, Path.Combine(dir, "gunline-landscape-1920x1080.png"));
            }
            finally { Raylib.UnloadImage(frame); }

            var engine = world.Engine;
            var camera = engine.Rendering.MainCamera!;
            // Rows count from the rig, so gates already passed are left out; without an object
            // named Rig the camera's own Z serves.
            float rigZ = engine.SceneManager.ActiveScene.Find("Rig")?.Transform.Position.Z ?? camera.Transform.Position.Z;
            var gates = new List<GateAbstract>();
            engine.SceneManager.ActiveScene.FindActive(gates);
            // Gates side by side make one row: rounding Z puts gates at 29.8 and 30.1 both under
            // key 30. Ordering by key before taking three gives the nearest rows ahead.
            var rows = gates
                .Where(g => g.Transform.Position.Z > rigZ)
                .GroupBy(g => MathF.Round(g.Transform.Position.Z))
                .OrderBy(r => r.Key)
                .Take(3)
                .ToList();
            Assert.Equal(3, rows.Count);

            var hud = engine.Ui.Elements
                .Where(e => e.GetComponent<Gunline.Platform.Ui.Image>() is { IsActiveAndEnabled: true } || e.GetComponent<Text>() is { IsActiveAndEnabled: true })
                .Select(e => (e.Name, e.ScreenRect))
                .Where(e => e.ScreenRect.Width < W * 0.9f) // a full-window piece would be the start area, which shows nothing
                .ToList();
            // With an empty list the overlap loop below would pass without checking anything.
            Assert.NotEmpty(hud);
            foreach (var row in rows)
                foreach (var gate in row)
                    foreach (var label in new[] { gate.TMP_GateName, gate.TMP_GateAmount })
                    {
                        // Z is the depth in front of the camera. It has to be positive, since a
                        // point behind the camera can still project to X and Y inside the window.
                        var p = camera.WorldToScreenPoint(label.Transform.Position, W, H);
                        Assert.True(p.Z > 0 && p.X > 0 && p.X < W && p.Y > 0 && p.Y < H, $"{gate.Name} at z {row.Key}: label off screen at {p}");
                        foreach (var (name, r) in hud)
                            Assert.False(r.Contains(new Vector2(p.X, p.Y)), $"{gate.Name} at z {row.Key}: label at {p.X:0},{p.Y:0} under {name} {r}");
                    }
        }
        finally { Raylib.CloseWindow(); }
    }
}
