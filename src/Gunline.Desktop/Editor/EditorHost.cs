using Gunline.Desktop.Hosting;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

/// <summary>
/// The level editor's window (--edit N): the document opened, its level drawn from above with the
/// game's renderer and the editor's panels over it, and F5 swapping in a play-test of the document
/// in the same window until Escape brings the editor back as it was.
/// </summary>
public static class EditorHost
{
    const string NoDisplay = "gunline: no display to open the editor's window on; run it under xvfb-run -a, or on a desktop";
    const int DefaultWidth = 1280;
    const int DefaultHeight = 800;

    /// <summary>A window test's hands: called once a frame, before the editor or the play-test reads the frame's input.</summary>
    internal static Action<EditorTestFrame>? TestHook;

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr, EarlyWindow? early = null)
    {
        if (early is null && !WindowHost.HasDisplay())
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }
        var session = EditorSession.Open(options, stderr);
        if (session is null) return 1;
        TextPainter.StartFontLookup();
        if (early is not null) return early.RunInWindow(() => Show(options, session, stdout, stderr, opened: true));
        return Show(options, session, stdout, stderr, opened: false);
    }

    /// <summary>For a window test: the editor in the window the test has open, which stays open afterwards.</summary>
    internal static int RunInOpenWindow(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var session = EditorSession.Open(options, stderr);
        if (session is null) return 1;
        return Show(options, session, stdout, stderr, opened: true, ownsWindow: false);
    }

    static int Show(LaunchOptions options, EditorSession session, TextWriter stdout, TextWriter stderr, bool opened, bool ownsWindow = true)
    {
        int width = options.SizeGiven ? options.Width : DefaultWidth, height = options.SizeGiven ? options.Height : DefaultHeight;
        if (!opened)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(width, height, "Gunline editor");
        }
        if (!Raylib.IsWindowReady())
        {
            session.Dispose();
            stderr.WriteLine(NoDisplay);
            return 1;
        }
        Raylib.SetWindowTitle("Gunline editor");
        if (!options.SizeGiven)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0) (width, height) = (Math.Min(width, mw - 40), Math.Min(height, mh - 80));
        }
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        WindowIcon.Apply();
        var scene = new SceneRenderer { MaxPixels = options.ScenePixels };
        var painter = new EditorPainter(stderr.WriteLine);
        var labels = new UiRenderer(stderr.WriteLine);
        try
        {
            scene.Prepare();
            session.Start();
            if (ownsWindow && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            labels.Prepare();
            return Loop(options, session, scene, labels, painter, stdout, stderr);
        }
        finally
        {
            session.Dispose();
            painter.Dispose();
            labels.Dispose();
            scene.Dispose();
            if (ownsWindow) Raylib.CloseWindow();
        }
    }

    static int Loop(LaunchOptions options, EditorSession session, SceneRenderer scene, UiRenderer labels, EditorPainter painter, TextWriter stdout, TextWriter stderr)
    {
        var input = new EditorInput();
        // Escape belongs to the editor (and ends a play-test); the close button still closes.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Fps ?? CommandLine.DefaultFps);
        PlayTest? play = null;
        long frame = 0;
        int exit = 0;
        while (true)
        {
            var test = TestHook is null ? null : new EditorTestFrame { Frame = frame, Session = session, Input = input, PlayEngine = play?.Engine };
            if (test is null)
            {
                if (play is null) input.ReadDevices();
                else { input.Clear(); input.Close = Raylib.WindowShouldClose(); }
            }
            else
            {
                input.Clear();
                TestHook!(test);
                if (test.Quit) break;
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

            Raylib.BeginDrawing();
            if (play is not null)
            {
                // Escape ends the play-test before the game sees it: it would open the pause menu.
                if (play.Frame(w, h, devicesDrive: test is null, escape: input.KeyPressed(KeyboardKey.Escape), painter) == false)
                {
                    play.Dispose();
                    play = null;
                    session.Resume();
                    // The Escape that ended it is not the editor's (it would drop the selection).
                    input.Clear();
                }
            }
            if (play is null)
            {
                session.Update(input, w, h);
                session.Draw(scene, labels, painter, w, h);
            }
            frame++;
            bool last = options.Frames is int n && frame >= n;
            if (last && options.Screenshot is not null) exit = WindowHost.Screenshot(options.Screenshot, stdout, stderr);
            if (test?.Screenshot is { } shot) WindowHost.Screenshot(shot, TextWriter.Null, stderr);
            Raylib.EndDrawing();

            if (play is null && session.PlayTestAsked)
            {
                session.PlayTestAsked = false;
                play = session.StartPlayTest(stderr);
            }
            if (last || session.QuitAsked) break;
            if (input.Close)
            {
                // Unsaved edits hold the first close even in a play-test: the editor comes back to say so.
                if (play is not null && session.Document.Dirty)
                {
                    play.Dispose();
                    play = null;
                    session.Resume();
                }
                if (play is not null || session.MayClose()) break;
            }
        }
        play?.Dispose();
        return exit;
    }
}

/// <summary>One frame as a window test sees it: it may write the frame's input, ask for its picture, or end the run.</summary>
internal sealed class EditorTestFrame
{
    public long Frame;
    public EditorSession Session = null!;
    public EditorInput Input = null!;
    /// <summary>The play-test's engine while one runs: the test drives its pointer.</summary>
    public Engine? PlayEngine;
    public string? Screenshot;
    public bool Quit;
}
