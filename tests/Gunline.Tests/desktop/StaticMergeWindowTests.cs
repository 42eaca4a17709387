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

namespace Gunline.Tests.Desktop;

/// <summary>The static parts merged on another thread while the window opens, and uploaded by the first draw.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class StaticMergeWindowTests
{
    const int Width = 360, Height = 640;

    static MeshRenderer Static(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, GameColor color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        r.IsStatic = true;
        return r;
    }

    static (MeshRenderer Road, MeshRenderer Post) BuildScene()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 6f, -9f);
        cam.Transform.EulerAngles = new Vector3(28f, 0f, 0f);
        cam.AddComponent<Camera>();
        var road = Static("Road", PrimitiveMesh.Box, new Vector3(0f, -0.05f, 10f), new Vector3(6f, 0.1f, 40f), new GameColor(0.3f, 0.3f, 0.35f));
        // Mirrored by its scale, round and far: every way a part is merged.
        Static("Wall", PrimitiveMesh.Box, new Vector3(-2.5f, 0.5f, 2f), new Vector3(-1f, 1f, 3f), new GameColor(0.1f, 0.2f, 0.9f));
        var post = Static("Post", PrimitiveMesh.Cylinder, new Vector3(2f, 0.75f, 4f), new Vector3(0.8f, 1.5f, 0.8f), new GameColor(0.6f, 0.3f, 0.8f));
        Static("Ball", PrimitiveMesh.Sphere, new Vector3(-1f, 0.6f, 30f), new Vector3(1.2f), new GameColor(0.95f, 0.7f, 0.2f));
        return (road, post);
    }

    static Raylib_cs.Image Frame(Engine engine, SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(engine, Width, Height);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    static bool Same(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                if (p.R != q.R || p.G != q.G || p.B != q.B) return false;
            }
        return true;
    }

    /// <summary>
    /// Prepared off the GL thread, the merge draws the picture of one made at the first draw; when
    /// the static set changes before that draw (a part leaves, one moves after all), the prepared
    /// merge is dropped and the draw shows the set as it is then, merged once.
    /// </summary>
    [WindowFact]
    public void A_merge_prepared_while_the_window_opens_draws_the_static_set_as_it_is_at_the_first_draw()
    {
        using (var window = new HiddenWindow(Width, Height, "gunline static merge window test"))
        {
            foreach (var change in new[] { "unchanged", "left", "moved" })
            {
                MeshRenderer road = null!, post = null!;
                using var world = new TestWorld(_ => (road, post) = BuildScene(), screenWidth: Width, screenHeight: Height, sceneName: "merge-test");
                var engine = world.Engine;
                using var prepared = new SceneRenderer();
                prepared.Prepare(Task.Run(() => engine)).GetAwaiter().GetResult();
                if (change == "left") road.GameObject.SetActive(false);
                if (change == "moved") post.Transform.Position += new Vector3(-3f, 0f, 0f);
                using var atDraw = new SceneRenderer();
                var a = Frame(engine, prepared);
                var b = Frame(engine, atDraw);
                try
                {
                    Assert.True(Same(a, b), $"{change}: the prepared merge drew another picture than the merge made at the draw");
                    Assert.Equal(1, prepared.StaticMerges);
                }
                finally
                {
                    Raylib.UnloadImage(a);
                    Raylib.UnloadImage(b);
                }
            }
        }
    }
}
