using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Audio;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Time;
using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>Plays the game in a raylib window: input in, one engine frame, the 3D pass, the UI pass.</summary>
public static class WindowHost
{
    const string NoDisplay = "gunline: no display to open a window on; use --headless, or run under xvfb-run -a";
    /// <summary>Set to 1, the first window frame and the steps before it are reported on stderr in milliseconds since the process started (the startup benchmark reads them).</summary>
    public const string StartupTraceVariable = StartupTrace.Variable;

    public static string StartupLine() => $"startup: first frame {StartupTrace.Milliseconds:0} ms after the process started";

    /// <summary>Off Linux, always; on Linux, an X display is named and answers.</summary>
    internal static bool HasDisplay() => DisplayProbe.Reachable(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Plays in the window. With <paramref name="early"/>, the window was opened, hidden, on the
    /// thread that waits in it, and the window's part of the run is handed over to that thread.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr, EarlyWindow? early = null)
    {
        // An early window was opened only once the display answered.
        if (early is null && !HasDisplay())
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }

        // A record that cannot be played is said before anything is shown.
        var session = PlaySession.Open(options, stderr);
        if (session is null) return 1;
        options = session.Options;

        // The font look-up, the sound device, the game and its first frame need no window, so
        // they are made while raylib opens it.
        TextPainter.StartFontLookup();
        AudioContent.StartMaking();
        // So is the drawing's generic code: compiled here, the first frame does not wait for it.
        Task.Run(SceneRenderer.CompileGenericCode);
        var preparing = Task.Run(() => Prepare(options, session, stdout, stderr));
        if (early is not null) return early.RunInWindow(() => Show(options, preparing, stdout, stderr, opened: true));
        return Show(options, preparing, stdout, stderr, opened: false);
    }

    /// <summary>The window at its first size, not yet shown: see <see cref="EarlyWindow"/>.</summary>
    internal static void OpenHidden() => OpenWindow(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, ConfigFlags.HiddenWindow);

    static void OpenWindow(int width, int height, ConfigFlags extra)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | extra);
        Raylib.InitWindow(width, height, "Gunline");
        if (Raylib.IsWindowReady()) WindowIcon.Apply();
        StartupTrace.Mark("window open");
    }

    static int Show(LaunchOptions options, Task<Prepared> preparing, TextWriter stdout, TextWriter stderr, bool opened)
    {
        if (!opened) OpenWindow(options.Width, options.Height, 0);
        else if (Raylib.IsWindowReady() && (Raylib.GetScreenWidth() != options.Width || Raylib.GetScreenHeight() != options.Height))
            Raylib.SetWindowSize(options.Width, options.Height);
        var scene = new SceneRenderer { MaxPixels = options.ScenePixels };
        var ui = new UiRenderer(stderr.WriteLine);
        var merging = Task.CompletedTask;
        if (Raylib.IsWindowReady())
        {
            // Meshes, shaders and the font load while the game is still being made; its scenery
            // is merged on another thread meanwhile, as soon as the game is there.
            merging = scene.Prepare(preparing.ContinueWith(p => p.Result.Game.Engine, TaskContinuationOptions.OnlyOnRanToCompletion));
            ui.Prepare();
            StartupTrace.Mark("meshes, shaders and font ready");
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
            // Sized and placed while still hidden, so the player never sees it jump.
            var window = WindowState.Remembered(options) ? new WindowState() : null;
            window?.Restore(prepared.Game.Engine.Prefs);
            // Shown once there is a frame to show. raylib keeps the flags a window was opened with
            // for every later window of the process (a hidden one before this), so this asks, not assumes.
            if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return Loop(options, prepared, scene, ui, window, stdout, stderr);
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
    sealed class Prepared(RaylibAudioBackend audio, GunlineGame game, AutoPlayer? autoplay, bool firstFrameStepped, PlaySession session) : IDisposable
    {
        public RaylibAudioBackend Audio => audio;
        public PlaySession Session => session;
        public GunlineGame Game => game;
        public AutoPlayer? Autoplay => autoplay;
        public bool FirstFrameStepped => firstFrameStepped;

        public void Dispose()
        {
            autoplay?.Dispose();
            audio.Dispose();
        }
    }

    static Prepared Prepare(LaunchOptions options, PlaySession session, TextWriter stdout, TextWriter stderr)
    {
        var log = GameLauncher.Log(options, stderr);
        var audio = RaylibAudioBackend.Open(log.Write);
        var game = session.CreateGame(audio, log);
        MemoryTrace.Follow(game.Engine, stderr);
        StartupTrace.Mark("game made");
        var autoplay = options.Autoplay ? new AutoPlayer(game, options.Levels ?? 1, stdout.WriteLine) : null;
        game.Start();
        // A recorded or replayed play takes every step in the loop, where the session sees it.
        if (autoplay is not null || session.Active) return new Prepared(audio, game, autoplay, false, session);
        // Nobody can have pressed anything before the window exists: the first frame steps untouched.
        game.Engine.Pointer.SetScreenSize(options.Width, options.Height);
        game.Engine.Step(StepClock.Step);
        StartupTrace.Mark("first step done");
        return new Prepared(audio, game, null, true, session);
    }

    /// <summary>A window test's hands: called each frame once the input is read; may press window keys and ask for that frame's picture.</summary>
    internal static Action<TestFrame>? TestHook;

    internal sealed class TestFrame
    {
        public long Frame;
        public Engine Engine = null!;
        public bool ToggleFullscreen;
        public string? Screenshot;
    }

    const int FocusGraceFrames = 30;

    /// <summary>
    /// Frames at the display's pace, steps at the game's: each frame runs as many fixed 1/60 s steps
    /// as the time since the last one asks (a few at most, after a stall), exactly the steps a
    /// headless run takes, and draws the latest. A counted run (--frames) draws one frame per step,
    /// so its last frame shows the state after N steps on any machine. While it waits for the next
    /// frame the loop keeps polling the devices, so input between two frames is not lost.
    /// </summary>
    static int Loop(LaunchOptions options, Prepared prepared, SceneRenderer scene, UiRenderer ui, WindowState? window, TextWriter stdout, TextWriter stderr)
    {
        var game = prepared.Game;
        var engine = game.Engine.MakeCurrent();
        var autoplay = prepared.Autoplay;
        var session = prepared.Session;
        bool devicesDrive = autoplay is null && session.Replaying is null;
        var clock = new StepClock((int)Math.Ceiling(MaxCatchUpSteps * options.Speed), options.Speed);
        var input = new WindowInput();
        long steps = prepared.FirstFrameStepped ? 1 : 0;
        bool stepped = prepared.FirstFrameStepped;

        long frame = 0;
        // The loop keeps the pace itself, polling while it waits; raylib's own wait would not poll.
        Raylib.SetTargetFPS(0);
        double lastTime = Raylib.GetTime();
        double nextFrameAt = lastTime;
        int exit = 0;
        var frameClock = new FrameClock();
        var cleanup = new LevelChangeCleanup(engine, scene.ReleaseFrameBuffers);
        long focusGraceUntil = 0;
        // Escape pauses; the window's close button still closes it.
        Raylib.SetExitKey(KeyboardKey.Null);
        while (!engine.QuitRequested)
        {
            // The close button quits as the pause menu's Quit does (a won level is kept).
            if (input.CloseRequested || Raylib.WindowShouldClose())
            {
                engine.Quit();
                break;
            }
            frameClock.Begin();
            int fps = options.Fps ?? (engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60);
            // A replay shows its play at the canvas size it was recorded at.
            if (session.NextSize is var (rw, rh) && (rw != Raylib.GetScreenWidth() || rh != Raylib.GetScreenHeight())) Raylib.SetWindowSize(rw, rh);
            input.Read(engine, devicesDrive);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // A window manager may take the focus away for a moment while the window changes to or from
            // fullscreen: that is no reason to pause. Nor is it in a recorded play, whose record holds no focus.
            if (devicesDrive && !session.Active) engine.HasFocus = Raylib.IsWindowFocused() || (frame < focusGraceUntil && engine.HasFocus);
            else engine.HasFocus = true;
            TestFrame? test = null;
            if (TestHook is { } hook) hook(test = new TestFrame { Frame = frame, Engine = engine });
            if (WindowKeys.FullscreenPressed(input) || test?.ToggleFullscreen == true)
            {
                WindowState.ToggleFullscreen();
                focusGraceUntil = frame + FocusGraceFrames;
            }
            window?.Track();

            double now = Raylib.GetTime();
            int due = options.Frames is not null ? 1 : clock.StepsFor(now - lastTime);
            lastTime = now;
            if (stepped) { due = 0; stepped = false; }
            for (int k = 0; k < due && !Finished(); k++)
            {
                autoplay?.BeforeFrame();
                session.BeforeStep(engine);
                engine.Step(StepClock.Step);
                session.AfterStep(engine);
                steps++;
            }
            frameClock.Lap(FrameClock.Step);

            Raylib.BeginDrawing();
            scene.Draw(engine, w, h);
            frameClock.Lap(FrameClock.Scene);
            ui.Draw(engine, w, h);
            frameClock.Draw(input.KeyPressed(KeyboardKey.F3), scene.DrawnSize.Width, scene.DrawnSize.Height, fps);
            frameClock.Lap(FrameClock.Canvas);
            frame++;
            bool last = Finished();
            if (last && options.Screenshot is not null) exit = Screenshot(options.Screenshot, stdout, stderr);
            if (test?.Screenshot is { } testShot) Screenshot(testShot, TextWriter.Null, stderr);
            Raylib.EndDrawing();
            input.BeginFrame();
            frameClock.Lap(FrameClock.Present);
            if (cleanup.AfterFrame()) MemoryTrace.CleanedUp(stderr, cleanup.LastMilliseconds, cleanup.Trimmed);
            if (StartupTrace.On && frame == 1) stderr.WriteLine(StartupLine());
            if (last) break;
            // Uncapped (--fps 0), the next frame is due at once; the devices are still polled.
            nextFrameAt = fps > 0 ? Math.Max(nextFrameAt + 1.0 / fps, Raylib.GetTime() - 1.0 / fps) : Raylib.GetTime();
            WaitPolling(nextFrameAt, input, engine, devicesDrive);
        }
        window?.Save(engine.Prefs);
        MemoryTrace.End(stderr);
        int sessionExit = session.Finish(stdout, stderr);
        game.Stop();
        return exit != 0 ? exit : sessionExit;

        bool Finished() => (options.Frames is int n && steps >= n) || autoplay is { Done: true } || session.Ended;
    }

    // At most this many steps a frame at normal speed: a tenth of a second, as the stall guard always allowed.
    const int MaxCatchUpSteps = 6;

    /// <summary>Sleeps to the next frame in short slices, polling the devices after each.</summary>
    static void WaitPolling(double until, WindowInput input, Engine engine, bool devicesDrive)
    {
        input.Read(engine, devicesDrive);
        while (Raylib.GetTime() < until - 0.0015)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Read(engine, devicesDrive);
        }
        while (Raylib.GetTime() < until) Thread.SpinWait(64);
    }

    // Read back before the buffers swap: after EndDrawing the back buffer holds nothing defined.
    // Encoded in memory and written by the game: raylib's own file write reports a full disk as success.
    internal static unsafe int Screenshot(string path, TextWriter stdout, TextWriter stderr)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            int size = 0;
            fixed (byte* type = ".png"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) throw new IOException("the frame could not be encoded as PNG");
            Gunline.Platform.Storage.OutputFile.Write(path, new ReadOnlySpan<byte>(png, size));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"gunline: could not write the screenshot {path}: {e.Message}");
            return 1;
        }
        finally
        {
            if (png is not null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
        stdout.WriteLine($"screenshot: {path}");
        return 0;
    }
}

/// <summary>
/// Opening the window takes longer than anything else before the first frame, and needs no
/// options but the size: a run that looks like play opens it at once, hidden, on the thread that
/// will draw in it, while the command line is read, the data folder locked and the game made on
/// another thread. A run that turns out to need no window (a command, a mistake) closes it unseen.
/// </summary>
public sealed class EarlyWindow
{
    readonly TaskCompletionSource<Func<int>?> _window = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<int> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>True when there is a display and the arguments look like play (see <see cref="LooksLikePlay"/>).</summary>
    public static bool Worthwhile(IReadOnlyList<string> args) => WindowHost.HasDisplay() && LooksLikePlay(args);

    /// <summary>
    /// No help, no headless run and no word that names a command. Only a guess: a run it lets
    /// through that needs no window (a mistake) closes the window unseen.
    /// </summary>
    internal static bool LooksLikePlay(IReadOnlyList<string> args) =>
        !args.Any(a => a is "-h" or "--help" or "--version" or "--headless" || CommandWords.IsGroup(a));

    /// <summary>
    /// Opens the window hidden on this thread, runs <paramref name="launch"/> on another with this
    /// handle, and draws here whatever window run it hands over; returns its exit code.
    /// </summary>
    public static int Run(Func<EarlyWindow, int> launch)
    {
        var early = new EarlyWindow();
        var launching = Task.Run(() =>
        {
            try { return launch(early); }
            finally { early._window.TrySetResult(null); }
        });
        WindowHost.OpenHidden();
        var window = early._window.Task.GetAwaiter().GetResult();
        if (window is null)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
        else
        {
            try { early._done.SetResult(window()); }
            catch (Exception e) { early._done.SetException(e); }
        }
        return launching.GetAwaiter().GetResult();
    }

    /// <summary>Called on the launching thread: <paramref name="window"/> runs on the window's thread, and this waits for its exit code.</summary>
    internal int RunInWindow(Func<int> window)
    {
        if (!_window.TrySetResult(window)) throw new InvalidOperationException("the early window has already been handed a run");
        return _done.Task.GetAwaiter().GetResult();
    }
}
