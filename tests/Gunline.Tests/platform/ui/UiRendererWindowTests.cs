/*
 * Draws a canvas and a few world items with the UI renderer in a hidden window, then compares
 * single pixels and the renderer's own counters with worked-out values. The helpers build placed
 * elements and give them coloured images. The host is stepped and the UI drawn for three frames,
 * and the last one is read back while its drawing is still open. At 540 by 960 the canvas scale is
 * 0.5, so sizes in canvas units halve on screen.
 */
using System.Numerics;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Tests.Desktop;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;
using GameColor = Gunline.Platform.Rendering.Color;
using Image = Gunline.Platform.Ui.Image;
using Transform = Gunline.Platform.Scene.Transform;

namespace Gunline.Tests.Platform.Ui;

[Trait("Category", "Window")]
[Collection("Window")]
public class UiRendererWindowTests
{
    const int Width = 540, Height = 960;

    static UiRect Element(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<UiRect>().Place(anchor, size, offset);
    }

    static Image Paint(UiRect r, GameColor color)
    {
        var image = r.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [WindowFact]
    public void Canvas_draws_in_hierarchy_order_fills_from_the_left_and_places_world_items_through_the_camera()
    {
        Camera camera = null!;
        Transform worldBar = null!;
        using var world = new TestWorld(_ =>
        {
            // The camera keeps its default pose, for which positive z lies ahead: the bar at z =
            // 10 shows and the label at z = -10 does not.
            camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var bar = new GameObject("health");
            bar.Transform.Position = new Vector3(2f, 0f, 10f);
            // This image has no UiRect; its size comes from WorldSize and its place on screen from
            // the camera.
            var world = bar.AddComponent<Image>();
            world.Color = new GameColor(0f, 1f, 0f);
            world.WorldSize = new Vector2(1f, 1f);
            worldBar = bar.Transform;
            var behind = new GameObject("behind");
            behind.Transform.Position = new Vector3(0f, 0f, -10f);
            var label = behind.AddComponent<WorldText>();
            label.Text = "MMMM";
            label.FontSize = 3f;

            var panel = Element("panel", null, Vector2.Zero, new Vector2(540, 960));
            Paint(panel, new GameColor(0f, 0f, 1f));
            Paint(Element("square", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200)), GameColor.White);
            // On screen the bar starts at (50, 750) and is 440 by 50 pixels. Half filled, red runs
            // to x = 270 and the back colour on to 490, so the samples at x 100 and 400 land in
            // different parts.
            var fill = Paint(Element("bar", null, Vector2.Zero, new Vector2(880, 100), new Vector2(100, 1500)), new GameColor(1f, 0f, 0f));
            fill.BackColor = new GameColor(0.2f, 0.2f, 0.2f);
            fill.FillAmount = 0.5f;
        }, screenWidth: Width, screenHeight: Height, sceneName: "ui-window");
        var (engine, host) = (world.Engine, world.Host);

        using (var window = new HiddenWindow(Width, Height, "gunline ui window test"))
        {
            using var ui = new UiRenderer();
            // The compiler can't tell that the loop reaches its last pass, so the image needs a
            // value before it.
            Raylib_cs.Image frame = default;
            for (int f = 0; f < 3; f++)
            {
                host.Step();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                ui.Draw(engine, Width, Height);
                if (f == 2)
                {
                    Rlgl.DrawRenderBatchActive(); // 2D draws wait in the batch until flushed
                    // The screen is read before EndDrawing, which swaps the buffers and would
                    // leave the finished frame out of reach.
                    frame = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            try
            {
                var dir = window.Shots;
                Raylib.ExportImage(frame, Path.Combine(dir, "gunline-ui-renderer.png"));

                AssertColour(frame, 135, 240, 255, 255, 255, "child square over its panel");
                AssertColour(frame, 20, 20, 0, 0, 255, "panel");
                AssertColour(frame, 100, 775, 255, 0, 0, "filled half of the bar");
                AssertColour(frame, 400, 775, 51, 51, 51, "back of the bar");
                var p = camera.WorldToScreenPoint(worldBar.Position, Width, Height);
                // The bar stands at x = 2, so a mirrored projection would put it in the left half.
                Assert.True(p.X > Width / 2f);
                AssertColour(frame, (int)p.X, (int)p.Y, 0, 255, 0, "world image at its projection");
                // The label behind the camera would project onto the centre if it were drawn.
                AssertColour(frame, Width / 2, Height / 2 + 60, 0, 0, 0, "nothing behind the camera");
                // What the draw bench reports: the panel, the square, the bar's back and fill and the
                // world image, the label behind the camera not at all; the canvas is at half its
                // reference size, so the panel is 270 × 480 pixels and the square 100 a side.
                Assert.Equal((5, 0, 0), (ui.Shapes, ui.Texts, ui.Letters));
                // Overlaps count twice, the square on the panel and the fill on the bar's back:
                // 129600 + 10000 + 22000 + 11000 = 172600 pixels.
                double screen = 270 * 480 + 100 * 100 + 440 * 50 + 220 * 50;
                // The world image makes up the rest. It must add at least one pixel and at most a
                // tenth of the window, 51840.
                Assert.InRange(ui.CoveredPixels, screen + 1, screen + 0.1 * Width * Height);
            }
            finally { Raylib.UnloadImage(frame); }
        }
    }

    /// <summary>
    /// Allows a difference of 8 per channel for rounding and ignores alpha.
    /// </summary>
    static void AssertColour(Raylib_cs.Image frame, int x, int y, int r, int g, int b, string what)
    {
        var c = Raylib.GetImageColor(frame, x, y);
        Assert.True(Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8,
            $"{what} at {x},{y}: expected {r},{g},{b}, saw {c.R},{c.G},{c.B}");
    }
}
