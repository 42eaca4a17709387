using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Gunline.Platform.Scene;
using Gunline.Tests.Content;
using Gunline.Tests.Desktop;
using Gunline.Track;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;

namespace Gunline.Tests.Track;

[Trait("Category", "Window")]
[Collection("Window")]
public sealed class GateWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>A nerf and a buff side by side, seen from behind the rig: their posts in their colours, their amounts in white.</summary>
    [WindowFact]
    public void A_buff_and_a_nerf_show_their_colours_and_readable_amounts()
    {
        using var world = TestWorld.Unloaded(new EngineOptions(), screenWidth: Width, screenHeight: Height);
        var (engine, host) = (world.Engine, world.Host);
        var registry = new ContentRegistry(engine, new GameData());
        new GateContent().Register(registry);
        GateNormal nerf = null!, buff = null!;
        world.Load(scene =>
        {
            var cam = new GameObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 2.5f, -9f);
            cam.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
            cam.AddComponent<Camera>();
            var template = engine.Templates.Load(GateContent.GateKey)!;
            nerf = Component.Instantiate(template, new Vector3(-1.5f, 0f, 0f), Quaternion.Identity).GetComponent<GateNormal>()!;
            nerf.SetGateValues(GateType.FireRate, -10, 2f);
            buff = Component.Instantiate(template, new Vector3(1.5f, 0f, 0f), Quaternion.Identity).GetComponent<GateNormal>()!;
            buff.SetGateValues(GateType.Year, 20, 1f);
        }, "gates");
        host.Step();

        using (var window = new HiddenWindow(Width, Height, "gunline gate window test"))
        {
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            var frame = LevelSceneWindowTests.Render(engine, host, scene, ui);
            try
            {
                var dir = window.Shots;
                Raylib.ExportImage(frame, Path.Combine(dir, "gunline-gates.png"));
                var camera = engine.Rendering.MainCamera!;

                // The outer posts, halfway up.
                var nerfPost = Sample(frame, camera, new Vector3(-1.5f - 1.25f, 1.2f, -0.05f));
                Assert.True(nerfPost.R > 180 && nerfPost.B < 90, $"nerf post saw {nerfPost.R},{nerfPost.G},{nerfPost.B}");
                var buffPost = Sample(frame, camera, new Vector3(1.5f + 1.25f, 1.2f, -0.05f));
                Assert.True(buffPost.B > 180 && buffPost.R < 90, $"buff post saw {buffPost.R},{buffPost.G},{buffPost.B}");

                // Each amount label puts bright white strokes around its anchor.
                foreach (var gate in new[] { nerf, buff })
                {
                    var at = camera.WorldToScreenPoint(gate.TMP_GateAmount.Transform.Position, Width, Height);
                    int white = 0;
                    for (int dy = -20; dy <= 20; dy += 2)
                        for (int dx = -40; dx <= 40; dx += 2)
                        {
                            var c = Raylib.GetImageColor(frame, (int)at.X + dx, (int)at.Y + dy);
                            if (c.R > 220 && c.G > 220 && c.B > 220) white++;
                        }
                    Assert.True(white > 20, $"{gate.TMP_GateAmount.Text} label near {at.X:0},{at.Y:0}: {white} white samples");
                }
            }
            finally { Raylib.UnloadImage(frame); }
        }
    }

    static Color Sample(Raylib_cs.Image frame, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world, Width, Height);
        Assert.True(p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height, $"{world} off screen at {p}");
        return Raylib.GetImageColor(frame, (int)p.X, (int)p.Y);
    }
}
