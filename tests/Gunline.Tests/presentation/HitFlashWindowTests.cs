/*
 * Draws a brick wall in a real window and compares the colour of one pixel before, during and
 * after a hit flash. The local Sample steps the host one frame, draws the scene and the interface,
 * reads the screen back and returns the pixel at the middle of the wall. The window must be open
 * before the renderers are made, and they are disposed at the end of the try block, before the
 * window closes.
 */
using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Tests.Desktop;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;
using GameColor = Gunline.Platform.Rendering.Color;
using Material = Gunline.Platform.Rendering.Material;

namespace Gunline.Tests.Presentation;

/// <summary>
/// A hit flash as drawn: the struck wall shows lighter for a moment and then exactly as before.
/// The flashed picture is written to GUNLINE_SCREENSHOT_DIR (else the temp folder) as gunline-hit-flash.png.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class HitFlashWindowTests
{
    const int Width = 540, Height = 960;

    [WindowFact]
    public void A_struck_wall_is_drawn_lighter_for_a_moment_and_then_as_before()
    {
        Camera camera = null!;
        GameObject wall = null!;
        using var world = new TestWorld(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 4f, -9f);
            // From (0, 4, -9) this direction leads to (0, 1.5, 0), the centre of the bricks, so
            // the sampled pixel lies well inside the wall.
            cam.Transform.Rotation = CameraMath.LookRotation(new Vector3(0f, -2.5f, 9f));
            camera = cam.AddComponent<Camera>();
            wall = new GameObject("Wall");
            var bricks = new GameObject("Bricks");
            bricks.Transform.SetParent(wall.Transform, worldPositionStays: false);
            bricks.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            // Three high around y = 1.5 puts the foot at 0; 0.4 deep puts the front face at z =
            // -0.2, the point sampled below.
            bricks.Transform.LocalScale = new Vector3(4f, 3f, 0.4f);
            bricks.AddComponent<MeshRenderer>().Material = new Material("Brick", new GameColor(0.72f, 0.3f, 0.2f));
        }, screenWidth: Width, screenHeight: Height, sceneName: "hit-flash");
        var (engine, host) = (world.Engine, world.Host);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "gunline hit flash test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            var centre = camera.WorldToScreenPoint(new Vector3(0f, 1.5f, -0.2f), Width, Height);
            RayColor Sample()
            {
                host.Step();
                Raylib.BeginDrawing();
                scene.Draw(engine, Width, Height);
                ui.Draw(engine, Width, Height);
                // Draws still queued in the batch must be carried out before the screen is read,
                // or the image would lack them.
                Rlgl.DrawRenderBatchActive();
                var frame = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                // The image lives in unmanaged memory, so it is released even if the export or the
                // read throws.
                try
                {
                    if (wall.GetComponent<HitFlash>() is { IsFlashing: true })
                        Raylib.ExportImage(frame, Path.Combine(Environment.GetEnvironmentVariable("GUNLINE_SCREENSHOT_DIR") ?? Path.GetTempPath(), "gunline-hit-flash.png"));
                    var c = Raylib.GetImageColor(frame, (int)centre.X, (int)centre.Y);
                    return new RayColor(c.R, c.G, c.B);
                }
                finally { Raylib.UnloadImage(frame); }
            }

            Sample();
            var before = Sample();
            // The flash is asked of the parent, which has no renderer itself; it must reach the
            // bricks below it.
            HitFlash.On(wall);
            // Not stepped by Sample's own frame past its end: the flash lasts several frames.
            var lit = Sample();
            host.RunSeconds(HitFlash.Duration + 0.05f);
            var after = Sample();

            // Red is left out: the brick's 0.72 red has less room to rise than its 0.3 green and
            // 0.2 blue.
            Assert.True(lit.G > before.G + 50 && lit.B > before.B + 50, $"flash: {before} then {lit}");
            Assert.Equal(before, after);
        }
        finally { Raylib.CloseWindow(); }
    }

    readonly record struct RayColor(byte R, byte G, byte B);
}
