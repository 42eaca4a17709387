using System.Numerics;
using Gunline.Desktop.Hosting;
using Gunline.Desktop.Rendering;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;
using GameColor = Gunline.Platform.Rendering.Color;
using Material = Gunline.Platform.Rendering.Material;
using Texture = Gunline.Platform.Rendering.Texture;

namespace Gunline.Tests.Desktop;

/// <summary>What a level puts on the GPU comes down when the next one comes: drawn again, a level holds what it held the first time.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LevelResourcesWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-resources-").FullName;

    public void Dispose()
    {
        WindowHost.TestHook = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The game in its window goes through levels 1 to 4 three times; some frames after each load
    /// the meshes and textures alive are counted. Once every level has been seen (the textures and
    /// the batch pages are kept by their looks, for the next level that has them), each visit of a
    /// level must hold what the visit before did: nothing grows with the levels played.
    /// </summary>
    [WindowFact]
    public void Once_every_level_has_been_seen_a_level_drawn_again_holds_the_meshes_and_textures_it_held_before()
    {
        int[] visits = { 1, 2, 3, 4, 1, 2, 3, 4, 1, 2, 3, 4 };
        const int Settle = 20;
        var counts = new List<(int Level, int Meshes, int Textures)>();
        int visit = 0;
        long loadedAt = -1;
        WindowHost.TestHook = f =>
        {
            var manager = f.Engine.SceneManager;
            if (f.Frame > 2000 || visit == visits.Length) { f.Engine.Quit(); return; }
            if (manager.ActiveScene.BuildIndex != visits[visit]) { if (loadedAt < 0) manager.LoadScene(visits[visit]); loadedAt = -1; return; }
            if (loadedAt < 0) loadedAt = f.Frame;
            if (f.Frame - loadedAt < Settle) return;
            counts.Add((visits[visit], GpuResources.Meshes, GpuResources.Textures));
            visit++;
        };
        var before = (GpuResources.Meshes, GpuResources.Textures);
        int exit;
        try { exit = Launch.Run(new[] { "--data-dir", Path.Combine(_dir, "data") }, TextWriter.Null, TextWriter.Null); }
        finally { WindowHost.TestHook = null; }

        Assert.Equal(0, exit);
        Assert.Equal(visits.Length, counts.Count);
        for (int level = 1; level <= 4; level++)
        {
            var seen = counts.Where(c => c.Level == level).ToList();
            Assert.True(seen[0].Meshes > 0, $"level {level}: no meshes counted");
            Assert.Equal(seen[1], seen[2]);
        }
        // Every level's merged stretches differ: had the counts not moved, they would count nothing of the level's own.
        Assert.NotEqual(counts[0].Meshes, counts[3].Meshes);
        // The window closed, everything came down.
        Assert.Equal(before, (GpuResources.Meshes, GpuResources.Textures));
    }

    /// <summary>
    /// In flat colours a textured mesh is drawn from a copy found by its vertex array id, and GL
    /// gives a freed mesh's id to the next one made: a second scene's textured scenery must show
    /// as itself, not as the first scene's that had its ids, and hold no more copies than the
    /// first did.
    /// </summary>
    [WindowFact]
    public void In_flat_colours_the_next_scenes_textured_scenery_is_drawn_as_itself()
    {
        const int W = 240, H = 320;
        using var window = new HiddenWindow(W, H, "gunline flat scenery window test");
        using var world = new TestWorld(_ => Scenery(new Vector3(-1.5f, 0f, 6f), 1f), screenWidth: W, screenHeight: H, sceneName: "first");
        using var flat = new SceneRenderer(new FlatDrawer());
        int meshesBefore = GpuResources.Meshes;
        using (Frame(world, flat, W, H)) { }
        int afterFirst = GpuResources.Meshes;
        world.Load(_ => Scenery(new Vector3(1.5f, 0f, 9f), 2.5f), "second");
        using var reused = Frame(world, flat, W, H);
        Assert.Equal(afterFirst, GpuResources.Meshes);
        using var fresh = new SceneRenderer(new FlatDrawer());
        using var reference = Frame(world, fresh, W, H);
        Assert.True(reused.SameAs(reference), "the second scene drawn after the first differs from the same scene drawn by a new renderer");
        Assert.True(afterFirst > meshesBefore);
    }

    static void Scenery(Vector3 at, float length)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 4f, -4f);
        cam.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        cam.AddComponent<Camera>();
        var go = new GameObject("Belt");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(2f, 0.2f, length * 3f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Box;
        r.Material = new Material("belt", new GameColor(1f, 1f, 1f))
        {
            MainTexture = new Texture("stripes", TexturePattern.Stripes, new GameColor(0.9f, 0.2f, 0.1f), new GameColor(0.1f, 0.1f, 0.8f), 1),
        };
        r.IsStatic = true;
    }

    sealed class Picture(Raylib_cs.Image image) : IDisposable
    {
        public bool SameAs(Picture other)
        {
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    var q = Raylib.GetImageColor(other.Image, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B) return false;
                }
            return true;
        }

        public Raylib_cs.Image Image => image;
        public void Dispose() => Raylib.UnloadImage(image);
    }

    static Picture Frame(TestWorld world, SceneRenderer renderer, int width, int height)
    {
        Raylib.BeginDrawing();
        renderer.Draw(world.Engine, width, height);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return new Picture(image);
    }
}
