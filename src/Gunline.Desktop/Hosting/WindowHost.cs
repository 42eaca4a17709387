using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Audio;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>Plays the game in a raylib window: input in, one engine frame, the 3D pass, the UI pass.</summary>
public static class WindowHost
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    const string NoDisplay = "gunline: no display to open a window on; use --headless, or run under xvfb-run -a";

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(StartWidth, StartHeight, "Gunline");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }

        var audio = RaylibAudioBackend.Open(stderr.WriteLine);
        var scene = new SceneRenderer();
        var ui = new UiRenderer(stderr.WriteLine);
        try
        {
            return Loop(options, audio, scene, ui, stdout, stderr);
        }
        finally
        {
            // GPU resources must go while the GL context still exists.
            ui.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
            audio.Dispose();
        }
    }

    static int Loop(LaunchOptions options, RaylibAudioBackend audio, SceneRenderer scene, UiRenderer ui, TextWriter stdout, TextWriter stderr)
    {
        var game = GameLauncher.Create(options, audio, stderr);
        var engine = game.Engine;
        using var autoplay = options.Autoplay ? new AutoPlayer(game, options.Levels ?? 1, stdout.WriteLine) : null;
        game.Start();

        long frame = 0;
        int appliedFps = 0;
        int exit = 0;
        while (!Raylib.WindowShouldClose())
        {
            int fps = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;
            if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var pointer = engine.Pointer;
            pointer.SetScreenSize(w, h);
            if (autoplay is not null) autoplay.BeforeFrame();
            else
            {
                pointer.SetPosition(Raylib.GetMousePosition());
                pointer.SetHeld(Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0);
            }

            // A stall (window drag, breakpoint) must not fling the game forward.
            // A counted run steps fixed frames so its screenshot is repeatable.
            float dt = options.Frames is not null ? HeadlessHost.DefaultFrameTime : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            if (dt <= 0f) dt = HeadlessHost.DefaultFrameTime;
            engine.Step(dt);

            Raylib.BeginDrawing();
            scene.Draw(engine, w, h);
            ui.Draw(engine, w, h);
            frame++;
            bool last = (options.Frames is int n && frame >= n) || autoplay is { Done: true };
            if (last && options.Screenshot is not null) exit = Screenshot(options.Screenshot, stdout, stderr);
            Raylib.EndDrawing();
            if (last) break;
        }
        game.Stop();
        return exit;
    }

    // Read back before the buffers swap: after EndDrawing the back buffer holds nothing defined.
    static int Screenshot(string path, TextWriter stdout, TextWriter stderr)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path))
            {
                stderr.WriteLine($"gunline: could not write the screenshot {path}");
                return 1;
            }
        }
        finally { Raylib.UnloadImage(image); }
        stdout.WriteLine($"screenshot: {path}");
        return 0;
    }
}
