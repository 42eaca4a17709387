/*
 * Builds part of a shipped level, runs it headless, draws it into a hidden window and judges the
 * picture by the colour of single pixels. Most sample points come from the engine: the camera
 * projects the marker and the laid-out UI gives the centres of the switches. The world, the window
 * and the draw calls share one size, so a projected point can be used directly as a pixel
 * coordinate. Render returns an unmanaged image that its caller has to unload.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Tests.Desktop;
using Raylib_cs;
using Camera = Gunline.Platform.Rendering.Camera;

namespace Gunline.Tests.Content;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because raylib keeps
/// a single window per process.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LevelSceneWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The shipped first level's dressing seen from the main view. Only the kinds that stay off the
    /// event bus are built, and the view is switched by hand as a tap would, so this test can run
    /// beside the game-wide ones.
    /// </summary>
    [WindowFact]
    public void The_main_view_shows_the_red_marker_on_the_right_and_the_screen_pieces_on_top()
    {
        using var world = TestWorld.Unloaded(new EngineOptions { DataDirectory = _dir }, screenWidth: Width, screenHeight: Height);
        var (engine, host) = (world.Engine, world.Host);
        var registry = new ContentRegistry(engine, ShippedData.LoadGameData());
        foreach (var module in new IContentModule[] { new CoreContent(), new CameraContent(), new SceneryContent(), new HudContent() })
            module.Register(registry);
        var shipped = LevelFile.Parse("level1.json", ShippedData.LevelText(1)!);
        var file = new LevelFile("level1.json");
        // The kinds kept here go together with the modules registered above: letting another kind
        // through may call for its module as well.
        file.Objects.AddRange(shipped.Objects.Where(o => o.Kind is "track" or "decor" or "yearSlider" or "settings" or CameraContent.Kind));
        world.Load(scene =>
        {
            // The cameras can be switched only once the loader has built them, as they are found
            // by name. CameraManager goes off first, so the choice of CMMain over CMStart is left
            // to the two lines after it.
            LevelLoader.Build(registry, file, new LevelBuildContext(engine, scene, registry.Data));
            scene.Find("CameraManager")!.SetActive(false);
            scene.Find("CMStart")!.SetActive(false);
            scene.Find("CMMain")!.SetActive(true);
        }, "level1");
        // Two seconds of frames run between the switch of view and the first picture, so the
        // picture is not taken in the very frame of the switch.
        host.RunSeconds(2f);

        using (var window = new HiddenWindow(Width, Height, "gunline level window test"))
        {
            // The renderers are made after the window, since raylib needs its graphics context
            // first, and they are disposed before it when the block ends.
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            var frame = Render(engine, host, scene, ui);
            try
            {
                var dir = window.Shots;
                // Exported before the assertions, so a failed check still leaves a picture to look
                // at.
                Raylib.ExportImage(frame, Path.Combine(dir, "gunline-level-main-view.png"));

                var camera = engine.Rendering.MainCamera!;
                var marker = engine.SceneManager.ActiveScene.Find(SceneryContent.MarkerName)!.Transform.Position;
                // The point two units above the marker's foot lies on its pole. It must land right
                // of x = 324 (0.6 of 540) and inside the picture, which also makes it a valid
                // pixel to read in the next step.
                var pole = camera.WorldToScreenPoint(marker + new Vector3(0f, 2f, 0f), Width, Height);
                Assert.True(pole.X > Width * 0.6f && pole.X < Width && pole.Y > 0 && pole.Y < Height, $"marker pole at {pole}");
                var c = Raylib.GetImageColor(frame, (int)pole.X, (int)pole.Y);
                // Bounds instead of an exact colour leave room for shading: clearly red, with
                // hardly any green or blue.
                Assert.True(c.R > 150 && c.G < 70 && c.B < 70, $"red marker expected at {pole.X:0},{pole.Y:0}, saw {c.R},{c.G},{c.B}");

                // The settings button and the slider box are drawn over the world near the top.
                var setButton = Raylib.GetImageColor(frame, 492, 22); // above the caption
                Assert.True(setButton.B > setButton.R && setButton.R < 90, $"settings button saw {setButton.R},{setButton.G},{setButton.B}");
            }
            finally { Raylib.UnloadImage(frame); }

            // Opened, with haptics switched off: the sound switch shows its mark, the haptics switch an empty box.
            host.Tap(new Vector2(492, 47));
            var settings = engine.SceneManager.ActiveScene.FindFirstActive<SettingsManager>()!;
            // Only haptics is switched off, so one picture shows both states of a switch.
            settings.HapticToggle.IsOn = false;
            frame = Render(engine, host, scene, ui);
            try
            {
                var dir = window.Shots;
                Raylib.ExportImage(frame, Path.Combine(dir, "gunline-level-settings.png"));
                var on = MarkCentre(settings.SoundToggle);
                var off = MarkCentre(settings.HapticToggle);
                var cOn = Raylib.GetImageColor(frame, (int)on.X, (int)on.Y);
                var cOff = Raylib.GetImageColor(frame, (int)off.X, (int)off.Y);
                Assert.True(cOn.G > 150 && cOn.R < 100, $"on mark saw {cOn.R},{cOn.G},{cOn.B}");
                Assert.True(cOff.R > 180 && cOff.G > 180 && cOff.B > 180, $"empty box saw {cOff.R},{cOff.G},{cOff.B}");
            }
            finally { Raylib.UnloadImage(frame); }
        }
    }

    /// <summary>
    /// Takes the rectangle of the toggle's mark, which keeps its place when the toggle is off. The
    /// same point then shows the mark on one switch and the bare box on the other.
    /// </summary>
    static Vector2 MarkCentre(Gunline.Platform.Ui.Toggle toggle) =>
        toggle.Graphic!.GetComponent<Gunline.Platform.Ui.UiRect>()!.ScreenRect.Center;

    /// <summary>Three frames drawn, the last one read back.</summary>
    internal static Raylib_cs.Image Render(Engine engine, HeadlessHost host, SceneRenderer scene, UiRenderer ui)
    {
        // The engine steps before each drawing, so the image shows the state after the third step.
        // It is read before EndDrawing, which swaps the buffers.
        Raylib_cs.Image frame = default;
        for (int f = 0; f < 3; f++)
        {
            host.Step();
            Raylib.BeginDrawing();
            scene.Draw(engine, Width, Height);
            ui.Draw(engine, Width, Height);
            if (f == 2)
            {
                Rlgl.DrawRenderBatchActive(); // 2D draws wait in the batch until flushed
                frame = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        return frame;
    }
}
