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
    const string NoDisplay = "gunline: no display to open a window on; use --headless, or run under xvfb-run -a";
    /// <summary>Set to 1, the first window frame is reported on stderr in milliseconds since the process started (the startup benchmark reads it).</summary>
    public const string StartupTraceVariable = "GUNLINE_TRACE_STARTUP";

    public static string StartupLine() =>
        $"startup: first frame {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started";

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }

        // The font look-up, the sound device, the game and its first frame need no window, so
        // they are made while raylib opens it.
        TextPainter.StartFontLookup();
        AudioContent.StartMaking();
        var preparing = Task.Run(() => Prepare(options, stdout, stderr));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Gunline");
        var scene = new SceneRenderer();
        var ui = new UiRenderer(stderr.WriteLine);
        var merging = Task.CompletedTask;
        if (Raylib.IsWindowReady())
        {
            // Meshes, shaders and the font load while the game is still being made; its scenery
            // is merged on another thread meanwhile, as soon as the game is there.
            merging = scene.Prepare(preparing.ContinueWith(p => p.Result.Game.Engine, TaskContinuationOptions.OnlyOnRanToCompletion));
            ui.Prepare();
        }
        Prepared prepared;
        try { prepared = preparing.GetAwaiter().GetResult(); }
        catch
        {
            ui.Dispose();
            scene.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            prepared.Dispose();
            stderr.WriteLine(NoDisplay);
            return 1;
        }


        try
        {
            merging.GetAwaiter().GetResult();
            return Loop(options, prepared, scene, ui, stdout, stderr);
        }
        finally
        {
            // GPU resources must go while the GL context still exists.
            ui.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
            prepared.Dispose();
        }
    }

    /// <summary>What is made before the window is there: sound, the game started, and (without the built-in player) its first frame.</summary>
    sealed class Prepared(RaylibAudioBackend audio, GunlineGame game, AutoPlayer? autoplay, bool firstFrameStepped) : IDisposable
    {
        public RaylibAudioBackend Audio => audio;
        public GunlineGame Game => game;
        public AutoPlayer? Autoplay => autoplay;
        public bool FirstFrameStepped => firstFrameStepped;

        public void Dispose()
        {
            autoplay?.Dispose();
            audio.Dispose();
        }
    }

    static Prepared Prepare(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var audio = RaylibAudioBackend.Open(stderr.WriteLine);
        var game = GameLauncher.Create(options, audio, stderr);
        var autoplay = options.Autoplay ? new AutoPlayer(game, options.Levels ?? 1, stdout.WriteLine) : null;
        game.Start();
        if (autoplay is not null) return new Prepared(audio, game, autoplay, false);
        // Nobody can have pressed anything before the window exists: the first frame steps untouched.
        game.Engine.Pointer.SetScreenSize(options.Width, options.Height);
        game.Engine.Step(HeadlessHost.DefaultFrameTime);
        return new Prepared(audio, game, null, true);
    }

    static int Loop(LaunchOptions options, Prepared prepared, SceneRenderer scene, UiRenderer ui, TextWriter stdout, TextWriter stderr)
    {
        var game = prepared.Game;
        var engine = game.Engine.MakeCurrent();
        var autoplay = prepared.Autoplay;
        bool stepped = prepared.FirstFrameStepped;
        bool traceStartup = Environment.GetEnvironmentVariable(StartupTraceVariable) == "1";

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
                // A key held while the window lost focus would stay down for good.
                if (Raylib.IsWindowFocused()) ControlMapping.Read(engine.Controls);
                else engine.Controls.ReleaseAll();
            }

            // A stall (window drag, breakpoint) must not fling the game forward.
            // A counted run steps fixed frames so its screenshot is repeatable.
            float dt = options.Frames is not null ? HeadlessHost.DefaultFrameTime : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            if (dt <= 0f) dt = HeadlessHost.DefaultFrameTime;
            if (!stepped) engine.Step(dt);
            stepped = false;

            Raylib.BeginDrawing();
            scene.Draw(engine, w, h);
            ui.Draw(engine, w, h);
            frame++;
            bool last = (options.Frames is int n && frame >= n) || autoplay is { Done: true };
            if (last && options.Screenshot is not null) exit = Screenshot(options.Screenshot, stdout, stderr);
            Raylib.EndDrawing();
            if (traceStartup && frame == 1) stderr.WriteLine(StartupLine());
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
