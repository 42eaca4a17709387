/*
 * Renders a small 3D scene in a real window and counts white pixels to see whether world labels
 * are hidden by a wall. The scene holds a camera, a brick wall with a matching occluder box, and
 * three labels: behind, in front and beside. One frame is rendered to an image, the labels'
 * positions are projected through the same camera, and the pixels around those points are checked.
 */
using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Tests.Desktop;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;
using GameColor = Gunline.Platform.Rendering.Color;
using Material = Gunline.Platform.Rendering.Material;

namespace Gunline.Tests.Platform.Ui;

/// <summary>
/// World labels are drawn over the picture; a wall in front of one must hide it. The picture is
/// written to GUNLINE_SCREENSHOT_DIR (else the temp folder) as gunline-label-behind-wall.png.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class LabelCoverWindowTests
{
    /// <summary>
    /// The window, the projection and the pixel bounds share this size, so projected points can be
    /// used directly as image coordinates.
    /// </summary>
    const int Width = 540, Height = 960;

    [WindowFact]
    public void A_label_behind_a_wall_is_not_drawn_and_one_in_front_of_it_is()
    {
        Camera camera = null!;
        WorldText behind = null!, front = null!, aside = null!;
        using var world = new TestWorld(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 4f, -9f);
            // From (0, 4, -9) this direction passes through (0, 1.5, 0), the middle of the wall,
            // so the wall sits at the centre of the picture.
            cam.Transform.Rotation = CameraMath.LookRotation(new Vector3(0f, -2.5f, 9f));
            camera = cam.AddComponent<Camera>();
            camera.Background = new GameColor(0f, 0f, 0f);

            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 0f);
            var body = new GameObject("Bricks");
            body.Transform.SetParent(wall.Transform, worldPositionStays: false);
            body.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            body.Transform.LocalScale = new Vector3(4f, 3f, 0.4f);
            var r = body.AddComponent<MeshRenderer>();
            r.Material = new Material("Brick", new GameColor(0.72f, 0.3f, 0.2f)) { Emission = 1f };
            // The box is given in the wall's own space and repeats the body's position and scale,
            // so what hides labels matches the visible bricks. Change both together.
            LabelOccluder.AddTo(wall, new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.4f));

            // The line from the camera to this label crosses z = 0 at a height of about 2.1,
            // inside the box's 0 to 3.
            behind = Label("Behind", new Vector3(0f, 1.2f, 4f));
            front = Label("Front", new Vector3(0f, 1.2f, -2f));
            // Same depth as the hidden label, but its line crosses z = 0 at x of about 2.5, past
            // the box's edge at 2.
            aside = Label("Aside", new Vector3(3.6f, 1.2f, 4f));
        }, screenWidth: Width, screenHeight: Height, sceneName: "label-cover");
        var (engine, host) = (world.Engine, world.Host);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "gunline label cover test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // Both renderers are disposed at the end of this try block, before the finally closes
            // the window whose graphics context they need.
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            var frame = Gunline.Tests.Content.LevelSceneWindowTests.Render(engine, host, scene, ui);
            try
            {
                // The picture is saved before the checks, so it is there to look at when one of
                // them fails.
                var dir = Environment.GetEnvironmentVariable("GUNLINE_SCREENSHOT_DIR") ?? Path.GetTempPath();
                Raylib.ExportImage(frame, Path.Combine(dir, "gunline-label-behind-wall.png"));

                var hidden = At(camera, behind);
                // WhitePixels skips points outside the image, so a label projected off screen
                // would count zero and pass the next check without showing anything.
                Assert.True(hidden.X > 0 && hidden.X < Width && hidden.Y > 0 && hidden.Y < Height, $"label behind projects off screen at {hidden}");
                // Where the covered label would be, the wall shows: no white letters on the bricks.
                Assert.Equal(0, WhitePixels(frame, hidden, 30));
                var brick = Raylib.GetImageColor(frame, (int)hidden.X, (int)hidden.Y);
                // The brick colour (0.72, 0.3, 0.2) is about 184, 77, 51 in bytes. The black
                // background would fail the red limit and a white letter the green one.
                Assert.True(brick.R > 140 && brick.G < 110, $"wall expected at the covered label, saw {brick.R},{brick.G},{brick.B}");
                Assert.True(WhitePixels(frame, At(camera, front), 30) > 20, "the label in front of the wall is drawn over it");
                Assert.True(WhitePixels(frame, At(camera, aside), 30) > 20, "a label behind the wall's plane but beside it is drawn");
            }
            finally { Raylib.UnloadImage(frame); }
        }
        finally { Raylib.CloseWindow(); }
    }

    static WorldText Label(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var label = go.AddComponent<WorldText>();
        // White letters are what WhitePixels counts; another colour would make the visible labels
        // look missing.
        label.Text = "88";
        label.FontSize = 0.9f;
        label.Color = GameColor.White;
        return label;
    }

    static Vector2 At(Camera camera, WorldText label)
    {
        var p = camera.WorldToScreenPoint(label.Transform.Position, Width, Height);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Scans a square of 2 * half + 1 pixels a side, 61 by 61 for a half of 30, and clips it to the
    /// window size. The frame must therefore be at least Width by Height.
    /// </summary>
    static int WhitePixels(Raylib_cs.Image frame, Vector2 centre, int half)
    {
        int n = 0;
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var c = Raylib.GetImageColor(frame, x, y);
                if (c.R > 215 && c.G > 215 && c.B > 215) n++;
            }
        return n;
    }
}
