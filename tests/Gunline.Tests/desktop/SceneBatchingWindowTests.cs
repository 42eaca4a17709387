using System.Numerics;
using Gunline.Content;
using Gunline.Desktop.Rendering;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.TestSupport;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;
using Material = Gunline.Platform.Rendering.Material;
using Texture = Gunline.Platform.Rendering.Texture;

namespace Gunline.Tests.Desktop;

[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SceneBatchingWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The shipped first level's road and scenery, seen from the main view, with moving parts of
    /// every kind beside them: a mirrored box, a scrolling belt, see-through panes (plain and
    /// textured, overlapping) and a burst of sparks. Drawn culled, merged and instanced, the picture is the one drawn part by part.
    /// </summary>
    /// <summary>Level 1's road and scenery seen from the main view, with a few moving parts of every kind on it.</summary>
    (TestWorld World, Material Belt) Level1Scenery()
    {
        var world = TestWorld.Unloaded(new EngineOptions { DataDirectory = _dir }, screenWidth: Width, screenHeight: Height);
        var (engine, host) = (world.Engine, world.Host);
        var registry = new ContentRegistry(engine, ShippedData.LoadGameData());
        foreach (var module in new IContentModule[] { new CoreContent(), new CameraContent(), new SceneryContent() })
            module.Register(registry);
        var shipped = LevelFile.Parse("level1.json", ShippedData.LevelText(1)!);
        var file = new LevelFile("level1.json");
        file.Objects.AddRange(shipped.Objects.Where(o => o.Kind is "track" or "decor" or CameraContent.Kind));
        Material belt = null!;
        world.Load(scene =>
        {
            LevelLoader.Build(registry, file, new LevelBuildContext(engine, scene, registry.Data));
            scene.Find("CameraManager")!.SetActive(false);
            scene.Find("CMStart")!.SetActive(false);
            scene.Find("CMMain")!.SetActive(true);
            belt = MovingParts();
        }, "level1");
        host.RunSeconds(2f);
        return (world, belt);
    }

    [WindowFact]
    public void Batched_drawing_shows_the_picture_drawn_one_call_per_part_with_far_fewer_calls()
    {
        var (world, belt) = Level1Scenery();
        using var owned = world;
        var (engine, host) = (world.Engine, world.Host);
        // The part-by-part picture draws everything there is: so does the game's here.
        engine.Rendering.MainCamera!.DrawDistance = 0f;

        using (var window = new HiddenWindow(Width, Height, "gunline batching window test"))
        {
            foreach (bool lighting in new[] { true, false })
            {
                using var reference = new SceneRenderer(new ReferenceDrawer(lighting));
                using var batched = lighting ? new SceneRenderer() : new SceneRenderer(new FlatDrawer());
                // The same frame drawn both ways: the engine does not step between the two.
                var before = Render(engine, host, reference, belt, step: true);
                var after = Render(engine, host, batched, belt, step: false);
                try
                {
                    var dir = window.Shots;
                    Raylib.ExportImage(before, Path.Combine(dir, $"gunline-batching-{(lighting ? "lit" : "flat")}-per-part.png"));
                    Raylib.ExportImage(after, Path.Combine(dir, $"gunline-batching-{(lighting ? "lit" : "flat")}-batched.png"));
                    var (off, mean) = ImageDifference.Of(before, after);
                    Assert.True(off < 0.005 && mean < 1.0, $"{(lighting ? "lit" : "flat")}: {off:P2} of pixels differ by more than 24, mean difference {mean:0.00}");
                    Assert.True(batched.StaticMerges == 1, $"static parts merged {batched.StaticMerges} times");
                    Assert.Equal(lighting, batched.Lit);
                    Assert.Equal(lighting, reference.Lit);
                    if (lighting)
                        Assert.True(batched.DrawCalls * 3 < reference.DrawCalls, $"{batched.DrawCalls} calls batched against {reference.DrawCalls} one per part");
                }
                finally
                {
                    Raylib.UnloadImage(before);
                    Raylib.UnloadImage(after);
                }
            }
        }
    }

    [WindowFact]
    public void Past_the_draw_distance_nothing_is_drawn_and_the_edge_fades_into_the_background()
    {
        var (world, belt) = Level1Scenery();
        using var owned = world;
        var (engine, host) = (world.Engine, world.Host);
        var camera = engine.Rendering.MainCamera!;
        using var window = new HiddenWindow(Width, Height, "gunline draw distance window test");
        using var renderer = new SceneRenderer();
        camera.DrawDistance = 0f;
        var all = Render(engine, host, renderer, belt, step: false);
        int allTriangles = renderer.Triangles;
        camera.DrawDistance = 25f;
        var near = Render(engine, host, renderer, belt, step: false);
        int nearTriangles = renderer.Triangles;
        try
        {
            Raylib.ExportImage(near, Path.Combine(window.Shots, "gunline-draw-distance.png"));
            Raylib.ExportImage(all, Path.Combine(window.Shots, "gunline-draw-distance-none.png"));
            Assert.True(nearTriangles < allTriangles * 0.9, $"{nearTriangles} triangles within the distance against {allTriangles} in all");
            // Just under the horizon lie the far road and scenery: gone into the background, where
            // the whole level showed grass; the near road at the bottom is untouched.
            var sky = camera.Background.ToRaylib();
            int from = Height * 12 / 100, to = Height * 22 / 100;
            Assert.True(MeanOff(near, sky, from, to) < 4.0, $"far rows {MeanOff(near, sky, from, to):0.0} off the background");
            Assert.True(MeanOff(all, sky, from, to) > 20.0, $"far rows of the whole level {MeanOff(all, sky, from, to):0.0} off the background");
            var (a, b) = (Crop(all, Height * 3 / 4), Crop(near, Height * 3 / 4));
            var (off, _) = ImageDifference.Of(a, b);
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
            Assert.True(off < 0.01, $"the near road changed: {off:P2} of its pixels");
        }
        finally
        {
            Raylib.UnloadImage(all);
            Raylib.UnloadImage(near);
        }
    }

    /// <summary>
    /// The triangles the corner batch leaves out (outside the view, past the draw distance, or
    /// covering no pixel's centre) are ones the driver would have drawn nothing of: the picture is
    /// the same to the pixel, drawn at the window's size and drawn smaller and stretched.
    /// </summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(Width * Height / 5)]
    public void Leaving_out_the_triangles_that_show_nothing_changes_no_pixel(int maxPixels)
    {
        var (world, belt) = Level1Scenery();
        using var owned = world;
        var (engine, host) = (world.Engine, world.Host);
        using var window = new HiddenWindow(Width, Height, "gunline unseen triangles window test");
        using var all = new SceneRenderer(new CornerDrawer(leaveOutUnseen: false)) { MaxPixels = maxPixels };
        using var culled = new SceneRenderer() { MaxPixels = maxPixels };
        var before = Render(engine, host, all, belt, step: false);
        var after = Render(engine, host, culled, belt, step: false);
        try
        {
            Raylib.ExportImage(after, Path.Combine(window.Shots, $"gunline-unseen-left-out-{maxPixels}.png"));
            Raylib.ExportImage(before, Path.Combine(window.Shots, $"gunline-unseen-kept-{maxPixels}.png"));
            int differ = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var (p, q) = (Raylib.GetImageColor(before, x, y), Raylib.GetImageColor(after, x, y));
                    if (p.R != q.R || p.G != q.G || p.B != q.B) differ++;
                }
            Assert.True(differ == 0, $"{differ} pixels differ");
            Assert.True(culled.Triangles < all.Triangles * 0.9, $"{culled.Triangles} triangles sent against {all.Triangles}");
        }
        finally
        {
            Raylib.UnloadImage(before);
            Raylib.UnloadImage(after);
        }
    }

    static double MeanOff(Raylib_cs.Image image, Raylib_cs.Color color, int fromRow, int toRow)
    {
        double sum = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                sum += (Math.Abs(p.R - color.R) + Math.Abs(p.G - color.G) + Math.Abs(p.B - color.B)) / 3.0;
            }
        return sum / ((toRow - fromRow) * (double)image.Width);
    }

    /// <summary>The rows from <paramref name="fromRow"/> down, as an image of their own.</summary>
    static Raylib_cs.Image Crop(Raylib_cs.Image image, int fromRow)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageCrop(ref copy, new Raylib_cs.Rectangle(0, fromRow, image.Width, image.Height - fromRow));
        return copy;
    }

    static Material MovingParts()
    {
        // In front of the main view, on the road.
        Part("Mirrored", PrimitiveMesh.Box, new Vector3(-1.5f, 0.5f, 8f), new Vector3(-1f, 1f, 1f), new Material("blue", new GameColor(0.1f, 0.2f, 0.9f)));
        Part("Ball", PrimitiveMesh.Sphere, new Vector3(1.5f, 0.6f, 9f), new Vector3(1.2f), new Material("ball", new GameColor(0.95f, 0.7f, 0.2f)));
        Part("Panel", PrimitiveMesh.Box, new Vector3(0f, 1f, 11f), new Vector3(2.5f, 2f, 0.1f), new Material("panel", new GameColor(0.35f, 0.7f, 1f, 0.3f)));
        // A textured see-through pane between two plain ones: blended in the wrong order, their overlap shows it.
        var glass = new Material("glass", new GameColor(1f, 1f, 1f, 0.6f))
        {
            MainTexture = new Texture("glass", TexturePattern.Stripes, new GameColor(0.1f, 0.8f, 0.2f), new GameColor(0.9f, 0.1f, 0.6f), 3),
        };
        Part("Glass", PrimitiveMesh.Box, new Vector3(0.4f, 1.3f, 10.3f), new Vector3(2.6f, 2f, 0.1f), glass);
        Part("Veil", PrimitiveMesh.Box, new Vector3(-0.2f, 1.1f, 9.6f), new Vector3(2.4f, 1.8f, 0.1f), new Material("veil", new GameColor(0.9f, 0.15f, 0.1f, 0.55f)));
        var belt = new Material("belt", GameColor.White)
        {
            MainTexture = new Texture("belt", TexturePattern.Stripes, new GameColor(0.15f, 0.15f, 0.15f), new GameColor(0.95f, 0.85f, 0.1f), 6),
            Emission = 1f,
        };
        Part("Belt", PrimitiveMesh.Box, new Vector3(0f, 0.05f, 13f), new Vector3(1.5f, 0.1f, 5f), belt);
        var fx = new GameObject("Sparks");
        fx.Transform.Position = new Vector3(1.5f, 2f, 9f);
        var sparks = fx.AddComponent<ParticleSystem>();
        sparks.BurstCount = 30; sparks.Lifetime = 50f; sparks.StartSpeed = 0.3f; sparks.StartSize = 0.15f;
        sparks.StartColor = new GameColor(1f, 1f, 0.3f); sparks.EndColor = new GameColor(1f, 0.2f, 0.3f, 0.8f);
        return belt;
    }

    static void Part(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    static Raylib_cs.Image Render(Engine engine, HeadlessHost host, SceneRenderer renderer, Material belt, bool step)
    {
        Raylib_cs.Image frame = default;
        for (int f = 0; f < 3; f++)
        {
            // Both renderers see the belt scrolled to the same place in their last frame.
            if (step && f == 2) { host.Step(); belt.MainTextureOffset -= new Vector2(0f, 0.13f); }
            Raylib.BeginDrawing();
            renderer.Draw(engine, Width, Height);
            if (f == 2) frame = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        return frame;
    }
}
