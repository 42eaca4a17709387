/*
 * Draws a small world into a hidden window and checks the pixels read back, in one test for lit
 * and flat shading and in another for the driver's own clear and stretch against raylib's calls.
 * BuildScene makes the world and returns a Shot with the parts the checks ask about. Render and
 * Still each draw three frames and return the third as an image, which the caller must unload. The
 * assert helpers project a part's position through the scene's own camera and judge the colour of
 * the pixel there. The window has to be open before a renderer is made and to outlive it.
 */
using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;
using GameColor = Gunline.Platform.Rendering.Color;
using Material = Gunline.Platform.Rendering.Material;
using Texture = Gunline.Platform.Rendering.Texture;
using Transform = Gunline.Platform.Scene.Transform;

namespace Gunline.Tests.Desktop;

/// <summary>
/// Tests of one xunit collection do not run at the same time, which matters here because raylib
/// keeps its window and drawing state globally.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class SceneRendererWindowTests
{
    /// <summary>
    /// The world's screen, the window and the draw calls share this size, so a point from
    /// WorldToScreenPoint is also a pixel of the image.
    /// </summary>
    const int Width = 540, Height = 960;

    sealed class Shot
    {
        public Camera Camera = null!;
        public Transform Marker = null!, Left = null!, Box = null!, Belt = null!;
        public Material BeltMat = null!;
        public ParticleSystem Sparks = null!;
    }

    static Shot BuildScene(Scene _)
    {
        var s = new Shot();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Standing at negative z and tilted down, the camera sees the top of a box and its face at
        // -z, the two faces the lit check compares.
        camGo.Transform.Position = new Vector3(0f, 6f, -9f);
        camGo.Transform.EulerAngles = new Vector3(28f, 0f, 0f);
        s.Camera = camGo.AddComponent<Camera>();

        Part("Ground", PrimitiveMesh.Box, new Vector3(0f, -0.05f, 6f), new Vector3(8f, 0.1f, 30f), new Material("ground", new GameColor(0.35f, 0.6f, 0.35f)));
        s.Box = Part("Box", PrimitiveMesh.Box, new Vector3(0f, 0.5f, 0f), Vector3.One, new Material("white", new GameColor(0.9f, 0.9f, 0.9f))).Transform;
        Part("Ball", PrimitiveMesh.Sphere, new Vector3(-1.6f, 0.6f, 3f), new Vector3(1.2f), new Material("ball", new GameColor(0.95f, 0.7f, 0.2f)));
        Part("Post", PrimitiveMesh.Cylinder, new Vector3(1.6f, 0.75f, 3f), new Vector3(0.8f, 1.5f, 0.8f), new Material("post", new GameColor(0.6f, 0.3f, 0.8f)));
        Part("Spike", PrimitiveMesh.Cone, new Vector3(0f, 0.5f, 5f), new Vector3(1f), new Material("spike", new GameColor(0.5f, 0.5f, 0.55f)));
        s.Marker = Part("MarkerRight", PrimitiveMesh.Box, new Vector3(3f, 0.5f, 1f), Vector3.One, new Material("red", new GameColor(0.9f, 0.1f, 0.1f))).Transform;
        // Mirrored by its scale: it must still show its outside.
        s.Left = Part("MarkerLeft", PrimitiveMesh.Box, new Vector3(-3f, 0.5f, 1f), new Vector3(-1f, 1f, 1f), new Material("blue", new GameColor(0.1f, 0.2f, 0.9f))).Transform;

        s.BeltMat = new Material("belt", GameColor.White)
        {
            MainTexture = new Texture("belt", TexturePattern.Stripes, new GameColor(0.15f, 0.15f, 0.15f), new GameColor(0.95f, 0.85f, 0.1f), 6),
            Emission = 1f,
        };
        s.Belt = Part("Belt", PrimitiveMesh.Box, new Vector3(0f, 0.05f, 9f), new Vector3(1.5f, 0.1f, 6f), s.BeltMat).Transform;

        var fx = new GameObject("Sparks");
        fx.Transform.Position = new Vector3(-1.6f, 2f, 3f);
        s.Sparks = fx.AddComponent<ParticleSystem>();
        s.Sparks.BurstCount = 30; s.Sparks.Lifetime = 5f; s.Sparks.StartSpeed = 1.5f; s.Sparks.StartSize = 0.15f;
        s.Sparks.StartColor = new GameColor(1f, 1f, 0.3f); s.Sparks.EndColor = new GameColor(1f, 1f, 0.3f, 0.8f);
        return s;
    }

    static MeshRenderer Part(string name, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    [WindowFact]
    public void The_world_is_drawn_lit_with_plus_x_on_the_right_where_the_camera_math_projects_it()
    {
        Shot s = null!;
        using var world = new TestWorld(scene => s = BuildScene(scene), screenWidth: Width, screenHeight: Height, sceneName: "window-test");
        var (engine, host) = (world.Engine, world.Host);

        using (var window = new HiddenWindow(Width, Height, "gunline window test"))
        {
            var dir = window.Shots;

            using (var lit = new SceneRenderer())
            {
                var frame = Render(engine, host, s, lit);
                try
                {
                    Raylib.ExportImage(frame, Path.Combine(dir, "gunline-scene-renderer.png"));
                    Assert.True(lit.Lit, "the lit shader loads on this driver");
                    AssertMarkersOnTheirSides(frame, s);

                    // Lit: the top and the camera-facing side of one white box differ clearly in brightness.
                    var top = Pixel(frame, s.Camera.WorldToScreenPoint(s.Box.Position + new Vector3(0f, 0.5f, 0f)));
                    var front = Pixel(frame, s.Camera.WorldToScreenPoint(s.Box.Position + new Vector3(0f, 0f, -0.5f)));
                    // Both faces have one material, so without lighting this difference would be
                    // near 0.
                    Assert.True(Math.Abs(Luma(top.C) - Luma(front.C)) > 25, $"top {Luma(top.C)} vs front {Luma(front.C)}");
                    Assert.True(Luma(top.C) > 120 && Luma(front.C) > 60, "both faces of the box are visible, not culled away");
                    // The mirrored box shows its lit front, not the shaded inside of its back.
                    var mirroredFront = Pixel(frame, s.Camera.WorldToScreenPoint(s.Left.Position + new Vector3(0f, 0f, -0.5f)));
                    Assert.True(mirroredFront.C.B > 130, $"mirrored box front {mirroredFront.C.B}");

                    AssertBeltStriped(frame, s);
                    Assert.True(s.Sparks.ParticleCount > 0);
                }
                finally { Raylib.UnloadImage(frame); }
            }

            using (var flat = new SceneRenderer(new FlatDrawer()))
            {
                var frame = Render(engine, host, s, flat);
                try
                {
                    Assert.False(flat.Lit);
                    AssertMarkersOnTheirSides(frame, s);
                    // Flat colours still repeat and scroll the belt's pattern.
                    AssertBeltStriped(frame, s);
                }
                finally { Raylib.UnloadImage(frame); }
            }
        }
    }

    [WindowFact]
    public void The_drivers_own_clear_and_stretch_draw_what_raylibs_calls_draw()
    {
        Shot s = null!;
        using var world = new TestWorld(scene => s = BuildScene(scene), screenWidth: Width, screenHeight: Height, sceneName: "window-test");
        var (engine, host) = (world.Engine, world.Host);
        using var window = new HiddenWindow(Width, Height, "gunline window test");
        if (OperatingSystem.IsLinux()) Assert.True(GlCalls.Available, "raylib's library exports the entry points it loaded");
        // At the window's size, and drawn at a quarter of its pixels and stretched.
        foreach (int maxPixels in new[] { 0, Width * Height / 4 })
        {
            Image ours = default, raylibs = default;
            try
            {
                // One step serves both pictures: Still does not advance the world, so a difference
                // comes from the calls that drew it.
                host.Step();
                using (var renderer = new SceneRenderer { MaxPixels = maxPixels }) ours = Still(engine, renderer);
                // The switch is static and outlives this test, so the finally block turns it back
                // on even after a failed check.
                GlCalls.Enabled = false;
                using (var renderer = new SceneRenderer { MaxPixels = maxPixels }) raylibs = Still(engine, renderer);
                Raylib.ExportImage(ours, window.Shot($"gunline-driver-calls-{maxPixels}.png"));
                Raylib.ExportImage(raylibs, window.Shot($"gunline-raylib-calls-{maxPixels}.png"));
                AssertMarkersOnTheirSides(ours, s);
                var (off, mean) = ImageDifference.Of(ours, raylibs);
                // The first number is a share, not a percentage: 0.005 of 540 x 960 allows fewer
                // than 2592 differing pixels.
                Assert.True(off < 0.005 && mean < 0.3, $"scene pixels {maxPixels}: {100 * off:0.00}% of pixels differ, mean difference {mean:0.00}");
            }
            finally
            {
                GlCalls.Enabled = true;
                // A width of 0 marks an image that was never loaded, as when the first renderer
                // throws.
                if (ours.Width > 0) Raylib.UnloadImage(ours);
                if (raylibs.Width > 0) Raylib.UnloadImage(raylibs);
            }
        }
    }

    /// <summary>The third frame of a world that does not move: the first ones may still be loading.</summary>
    static Image Still(Engine engine, SceneRenderer renderer)
    {
        Image frame = default;
        for (int f = 0; f < 3; f++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine, Width, Height);
            if (f == 2) frame = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        return frame;
    }

    /// <summary>
    /// Unlike Still, this moves the world: each frame steps the host once and scrolls the belt by
    /// 0.05, so one call scrolls it by 0.15. The flat pass goes on from where the lit one stopped,
    /// so the belt check must not depend on where a stripe lies.
    /// </summary>
    static Image Render(Engine engine, HeadlessHost host, Shot s, SceneRenderer renderer)
    {
        Image frame = default;
        for (int f = 0; f < 3; f++)
        {
            host.Step();
            s.BeltMat.MainTextureOffset -= new Vector2(0f, 0.05f);
            Raylib.BeginDrawing();
            renderer.Draw(engine, Width, Height);
            if (f == 2) frame = Raylib.LoadImageFromScreen(); // read before the swap: defined contents
            Raylib.EndDrawing();
        }
        return frame;
    }

    static void AssertBeltStriped(Image frame, Shot s)
    {
        // The belt's stripes: both colours of the pattern show along its length, repeated.
        int dark = 0, yellow = 0, changes = 0;
        bool? wasDark = null;
        // The samples run down the middle of the belt's top face. It is 6 long, so going 2.9
        // either way stays 0.1 inside its ends.
        for (float z = -2.9f; z < 2.9f; z += 0.1f)
        {
            var c = Pixel(frame, s.Camera.WorldToScreenPoint(s.Belt.Position + new Vector3(0f, 0.05f, z))).C;
            // The dark stripe, 0.15 of 255, is about 38 in each channel and in brightness. The
            // yellow one is about 242, 217, 26 with a brightness near 202, so a limit of 70 parts
            // them widely. A sample that is neither still counts as not dark when changes are
            // counted.
            bool isDark = Luma(c) < 70;
            if (isDark) dark++;
            else if (c.R > 150 && c.G > 130 && c.B < 90) yellow++;
            if (wasDark is bool w && w != isDark) changes++;
            wasDark = isDark;
        }
        // Four changes mean at least five bands in turn, so a belt that is dark on one half and
        // yellow on the other, with a single change, fails.
        Assert.True(dark > 5 && yellow > 5 && changes >= 4, $"belt stripes: {dark} dark, {yellow} yellow samples, {changes} changes");
    }

    static void AssertMarkersOnTheirSides(Image frame, Shot s)
    {
        // The marker placed at +x shows red where the camera math says, on the right half.
        var red = Pixel(frame, s.Camera.WorldToScreenPoint(s.Marker.Position));
        // If the projection and the drawing were mirrored alike, the colour would still match; the
        // side of the image, split at x = 270, catches that.
        Assert.True(red.X > Width / 2f);
        Assert.True(red.C.R > 120 && red.C.G < 80 && red.C.B < 80, $"red marker expected at {red.X},{red.Y}, saw {red.C.R},{red.C.G},{red.C.B}");
        var blue = Pixel(frame, s.Camera.WorldToScreenPoint(s.Left.Position));
        Assert.True(blue.X < Width / 2f);
        Assert.True(blue.C.B > 120 && blue.C.R < 80, $"blue marker expected at {blue.X},{blue.Y}, saw {blue.C.R},{blue.C.G},{blue.C.B}");
    }

    /// <summary>
    /// Rounds to the nearest pixel and clamps to the image, so a point off screen reads the edge
    /// instead of failing: x = 545.2 becomes 539 in an image 540 wide. The returned X and Y are the
    /// clamped ones, and the point's Z is ignored.
    /// </summary>
    static (int X, int Y, Raylib_cs.Color C) Pixel(Image image, Vector3 screen)
    {
        int x = Math.Clamp((int)MathF.Round(screen.X), 0, image.Width - 1);
        int y = Math.Clamp((int)MathF.Round(screen.Y), 0, image.Height - 1);
        return (x, y, Raylib.GetImageColor(image, x, y));
    }

    /// <summary>
    /// The weights sum to 1000, so white stays 255. Green counts most and blue least: full blue
    /// alone gives 255 * 114 / 1000 = 29.
    /// </summary>
    static int Luma(Raylib_cs.Color c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
}
