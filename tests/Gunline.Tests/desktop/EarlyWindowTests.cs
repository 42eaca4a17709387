/*
 * Covers the choice to open the window before the arguments are fully read, the probe that tests
 * the display first, and the threads a window run uses. EarlyWindow.Run calls its launcher on a
 * second thread, and RunInWindow passes the drawing back to the thread that opened the window. The
 * tests check exit codes, exceptions and the closed window on each way out.
 */
using Gunline.Desktop.Hosting;
using Raylib_cs;

namespace Gunline.Tests.Desktop;

/// <summary>
/// The window and the DISPLAY variable belong to the whole process, so these tests share a
/// collection, whose tests xunit does not run side by side.
/// </summary>
[Collection("Window")]
public sealed class EarlyWindowTests
{
    /// <summary>
    /// The guess goes by the words alone. In the last case "sounds" is merely the value of
    /// --data-dir, yet it reads as a command and the window is not opened early.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--frames", "1", "--data-dir", "d" }, true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--help" }, false)]
    [InlineData(new[] { "--version" }, false)]
    [InlineData(new[] { "--data-dir", "d", "levels", "check" }, false)]
    [InlineData(new[] { "data", "reset" }, false)]
    [InlineData(new[] { "prefs", "clear" }, false)]
    [InlineData(new[] { "sounds", "export", "d" }, false)]
    [InlineData(new[] { "--data-dir", "sounds" }, false)]
    public void Only_a_run_that_looks_like_play_opens_its_window_early(string[] args, bool early) =>
        Assert.Equal(early, EarlyWindow.LooksLikePlay(args));

    // raylib's window opening crashes the process on a display that does not answer, so it is tried first.
    [Theory]
    [InlineData(":987", false)]
    [InlineData("unix:987.0", false)]
    [InlineData("no-colon", false)]
    [InlineData(":x", false)]
    [InlineData(":1234567890123", false)]
    [InlineData("nowhere.invalid:10.0", false)] // a remote display that cannot be reached
    [InlineData("localhost:987", false)]
    [InlineData("", false)]                     // no X display: a session without XWayland
    public void A_display_without_a_server_is_told_apart_before_the_window_opens(string display, bool reachable)
    {
        // Elsewhere the window layer is left to try.
        Assert.Equal(reachable || !OperatingSystem.IsLinux(), DisplayProbe.Reachable(display));
    }

    [Fact]
    public void A_display_that_does_not_answer_ends_the_run_with_a_line_not_a_crash()
    {
        // The variable is put back in finally, because later window tests in this process need the
        // real display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var dir = Directory.CreateTempSubdirectory("gunline-display-").FullName;
        Environment.SetEnvironmentVariable("DISPLAY", ":987");
        try
        {
            var err = new StringWriter();
            Assert.Equal(1, Launch.RunExecutable(new[] { "--frames", "1", "--data-dir", dir }, TextWriter.Null, err));
            Assert.Contains("no display", err.ToString());
            // Bad usage still exits with 2 while the display is dead, so it is not hidden behind
            // the display's exit 1.
            Assert.Equal(2, Launch.RunExecutable(new[] { "--frames", "0" }, TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void The_display_the_window_tests_run_on_answers() =>
        Assert.True(DisplayProbe.Reachable(Environment.GetEnvironmentVariable("DISPLAY")));

    [WindowFact]
    public void A_window_run_is_drawn_on_the_opening_thread_in_the_window_opened_hidden()
    {
        int opener = Environment.CurrentManagedThreadId;
        int launcher = 0, drawer = 0;
        bool hidden = false, ready = false;
        // The 3 returned by the drawing code has to pass through RunInWindow and then Run to
        // become the exit code.
        int code = EarlyWindow.Run(early =>
        {
            launcher = Environment.CurrentManagedThreadId;
            return early.RunInWindow(() =>
            {
                drawer = Environment.CurrentManagedThreadId;
                ready = Raylib.IsWindowReady();
                hidden = Raylib.IsWindowHidden();
                // The drawing code closes the window itself, after reading its state, since a
                // closed window is no longer ready.
                Raylib.CloseWindow();
                return 3;
            });
        });
        Assert.Equal(3, code);
        Assert.True(ready);
        Assert.True(hidden);
        Assert.Equal(opener, drawer);
        Assert.NotEqual(opener, launcher);
    }

    [WindowFact]
    public void A_run_that_needs_no_window_closes_it_unseen_and_a_failure_reaches_the_caller()
    {
        // This launcher never calls RunInWindow, so closing the unused window falls to Run.
        Assert.Equal(7, EarlyWindow.Run(_ => 7));
        Assert.False(Raylib.IsWindowReady());

        // The exception is thrown on the launcher's thread but must surface from Run with its type
        // and message intact, and with the window closed.
        var e = Assert.Throws<InvalidOperationException>(() => EarlyWindow.Run(_ => throw new InvalidOperationException("broken level")));
        Assert.Equal("broken level", e.Message);
        Assert.False(Raylib.IsWindowReady());

        var err = new StringWriter();
        Assert.Equal(2, Launch.RunExecutable(new[] { "--frames", "0" }, TextWriter.Null, err));
        Assert.Contains("--frames", err.ToString());
        Assert.False(Raylib.IsWindowReady());
    }
}
