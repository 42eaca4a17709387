/*
 * Drives the real game in a window from inside its own loop. Play sets the host's static test hook
 * and runs the launcher until the game quits; the hook acts at fixed frame numbers and notes what
 * it sees in captured locals, which the test asserts once Play has returned. What must outlive a
 * restart is tested by calling Play twice in one test, as both runs share its data folder. The
 * hook is static and raylib has one window per process, so these tests must stay in the "Window"
 * collection.
 */
using Gunline.Core;
using Gunline.Desktop.Hosting;
using Gunline.Platform;
using Gunline.Platform.Input;
using Gunline.Presentation;
using Raylib_cs;

namespace Gunline.Tests.Desktop;

/// <summary>The game in a real window, driven frame by frame through the host's test hook: pause, fullscreen, a restart.</summary>
[Collection("Window")]
public sealed class PauseWindowTests : IDisposable
{
    /// <summary>
    /// New for each test, so no settings or progress pass from one test to another, only between
    /// the runs within one.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-pause-").FullName;

    public void Dispose()
    {
        WindowHost.TestHook = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Plays in the window until the hook quits; the hook sees every frame.</summary>
    int Play(Action<WindowHost.TestFrame> hook, params string[] extra)
    {
        WindowHost.TestHook = f =>
        {
            hook(f);
            // However a test goes, the window closes.
            if (f.Frame > 600) f.Engine.Quit();
        };
        // Returns the launcher's exit code. The hook is cleared even when the run throws, or it
        // would go on acting in the next window opened.
        try { return Launch.Run(new[] { "--data-dir", Path.Combine(_dir, "data") }.Concat(extra).ToArray(), TextWriter.Null, TextWriter.Null); }
        finally { WindowHost.TestHook = null; }
    }

    static T Find<T>(Engine engine) where T : class => engine.SceneManager.ActiveScene.FindFirstActive<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    /// <summary>
    /// Points at the centre of a named button under the pause menu and sets whether the pointer is
    /// held. One call is half a click: a press with true needs a later frame with false to release
    /// it.
    /// </summary>
    static void Click(Engine engine, string name, bool down)
    {
        var rect = engine.SceneManager.ActiveScene.FindFirstActive<PauseMenu>()!.GameObject.Transform;
        var target = Descendant(rect, name) ?? throw new InvalidOperationException(name);
        engine.Pointer.SetPosition(target.GameObject.GetComponent<Gunline.Platform.Ui.UiRect>()!.ScreenRect.Center);
        engine.Pointer.SetHeld(down);
    }

    /// <summary>
    /// Searches depth first, the transform itself included; the first match in child order wins,
    /// and null means there is none.
    /// </summary>
    static Gunline.Platform.Scene.Transform? Descendant(Gunline.Platform.Scene.Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children) if (Descendant(c, name) is { } found) return found;
        return null;
    }

    [WindowFact]
    public void Escape_pauses_and_freezes_the_picture_and_resume_goes_on()
    {
        string a = Path.Combine(_dir, "paused-a.png"), b = Path.Combine(_dir, "paused-b.png");
        float pausedAt = -1f, pausedLater = -1f, resumedAt = -1f, resumedLater = -1f;
        // Both flags start at the value that fails, so a frame that is never reached cannot pass
        // for a good result. The two paused times both start at -1 and would compare equal, which
        // is why pausedSeen is asserted before them.
        bool pausedSeen = false, resumedSeen = true;
        Assert.Equal(0, Play(f =>
        {
            var e = f.Engine;
            switch (f.Frame)
            {
                // Held for one frame and released in the next, to make a single key press.
                case 30: e.Controls.SetHeld(Control.Pause, true); break;
                case 31: e.Controls.SetHeld(Control.Pause, false); break;
                case 40: f.Screenshot = a; pausedAt = e.Time.Time; pausedSeen = e.Paused; break;
                case 100: f.Screenshot = b; pausedLater = e.Time.Time; break;
                case 110: Click(e, "Resume", true); break;
                // The pointer stays on the button until the release is surely stepped: a frame that
                // comes early steps nothing, and the window's idle mouse is read between frames.
                case > 110 and < 118: Click(e, "Resume", false); break;
                case 120: resumedAt = e.Time.Time; resumedSeen = e.Paused; break;
                case 180: resumedLater = e.Time.Time; e.Quit(); break;
            }
        }));
        Assert.True(pausedSeen);
        Assert.Equal(pausedAt, pausedLater);
        // Compares the files byte for byte, so one moving pixel behind the menu is enough to fail.
        Assert.True(File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)), "a second apart, the paused pictures differ");
        Assert.False(resumedSeen);
        // Sixty frames lie between the two readings; asking for only half a second of game time
        // leaves room for uneven frames.
        Assert.True(resumedLater > resumedAt + 0.5f, $"time went from {resumedAt} to {resumedLater} after resuming");
        KeepPicture(a, "pause-menu.png");
    }

    [WindowFact]
    public void F11_fills_the_screen_a_restart_comes_back_so_and_again_gives_the_window_back()
    {
        (int, int) before = default, full = default, after = default, monitor = default;
        bool wasFull = false, startedFull = false, isFull = true;
        Assert.Equal(0, Play(f =>
        {
            switch (f.Frame)
            {
                // The size is read before the switch is asked for. The result is read only at
                // frame 20, which gives the window time to change.
                case 5: before = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); f.ToggleFullscreen = true; break;
                case 20:
                    wasFull = WindowState.IsFullscreen;
                    full = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    int m = Raylib.GetCurrentMonitor();
                    monitor = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                    // Quits without leaving fullscreen, since that is the state the second run has
                    // to find.
                    f.Engine.Quit();
                    break;
            }
        }));
        // Left in fullscreen: the next start fills the screen, and leaving it gives the window as it was.
        Assert.Equal(0, Play(f =>
        {
            switch (f.Frame)
            {
                // Read before the toggle, so it shows how the run started and not what the test
                // did to it.
                case 5: startedFull = WindowState.IsFullscreen; f.ToggleFullscreen = true; break;
                case 20: isFull = WindowState.IsFullscreen; after = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); f.Engine.Quit(); break;
            }
        }));
        Assert.True(wasFull);
        Assert.Equal(monitor, full);
        Assert.True(startedFull);
        Assert.False(isFull);
        // The first number comes from the first run's window and the second from the second run's,
        // so the windowed size has to survive a restart made in fullscreen.
        Assert.Equal(before, after);
    }

    [WindowFact]
    public void A_restart_gives_back_the_window_size_and_the_music_volume()
    {
        Assert.Equal(0, Play(f =>
        {
            if (f.Frame == 5) Raylib.SetWindowSize(420, 700);
            if (f.Frame == 10) Find<SettingsManager>(f.Engine).MusicSlider!.Value = 0.3f;
            // Opened after the slider was moved, so the picture taken two frames later shows the
            // new value.
            if (f.Frame == 12) Find<SettingsManager>(f.Engine).SetPanelOpen(true);
            if (f.Frame == 14) f.Screenshot = Path.Combine(_dir, "settings.png");
            if (f.Frame == 20) f.Engine.Quit();
        }));
        (int, int) size = default;
        float music = -1f, slider = -1f;
        Assert.Equal(0, Play(f =>
        {
            // Reads early and changes nothing in this run, so the values can only come from what
            // the first run left.
            if (f.Frame != 3) return;
            size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The volume in use and the slider's position are read apart, because one could come
            // back without the other.
            music = f.Engine.Audio.MusicVolume;
            slider = Find<SettingsManager>(f.Engine).MusicSlider!.Value;
            f.Engine.Quit();
        }));
        KeepPicture(Path.Combine(_dir, "settings.png"), "settings.png");
        Assert.Equal((420, 700), size);
        Assert.Equal(0.3f, music, 3);
        Assert.Equal(0.3f, slider, 3);
    }

    [WindowFact]
    public void Quitting_on_the_win_panel_starts_the_next_level_after_a_restart()
    {
        int wonLevel = 0;
        Assert.Equal(0, Play(f =>
        {
            var e = f.Engine;
            switch (f.Frame)
            {
                // The level number is noted before the level is started and won, as winning may
                // move it on.
                case 5: wonLevel = Find<GameManager>(e).data.UILevelCount; EventManager.Broadcast(GameEvent.OnStart); break;
                case 10: EventManager.Broadcast(GameEvent.OnFinish); break;
                // Pause, Quit and QuitYes are pressed over the win panel, each released a frame
                // later, with some frames between for the next button to show. The run is meant to
                // end through the menu, not through Engine.Quit.
                case 20: e.Controls.SetHeld(Control.Pause, true); break;
                case 21: e.Controls.SetHeld(Control.Pause, false); break;
                case 30: Click(e, "Quit", true); break;
                case 31: Click(e, "Quit", false); break;
                case 40: Click(e, "QuitYes", true); break;
                case 41: Click(e, "QuitYes", false); break;
            }
        }));
        int level = 0;
        Assert.Equal(0, Play(f =>
        {
            if (f.Frame != 3) return;
            level = Find<GameManager>(f.Engine).data.UILevelCount;
            f.Engine.Quit();
        }));
        // If the first run began at level 1, the second must begin at 2.
        Assert.Equal(wonLevel + 1, level);
    }

    /// <summary>With GUNLINE_KEEP_SHOTS=DIR the picture is kept there to be looked at.</summary>
    static void KeepPicture(string file, string name)
    {
        // Copied because Dispose deletes the test's folder. The target folder must exist already,
        // as File.Copy does not create it; with the variable unset or empty nothing is kept.
        if (Environment.GetEnvironmentVariable("GUNLINE_KEEP_SHOTS") is { Length: > 0 } dir) File.Copy(file, Path.Combine(dir, name), overwrite: true);
    }
}
