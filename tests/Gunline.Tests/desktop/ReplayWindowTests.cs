using System.Diagnostics;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Desktop;

/// <summary>
/// The window steps as a headless run does, and a real pointer (xdotool on the test's display)
/// reaches the game and its record: the play replays headless to the same summary.
/// </summary>
[Collection("Window")]
public sealed class ReplayWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        Gunline.Tests.TestWorld.ResetGameState();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launch.Run(args, stdout, stderr);
        Gunline.Tests.TestWorld.ResetGameState();
        return (code, stdout.ToString(), stderr.ToString());
    }

    static string[] LevelLines(string output) => output.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray();

    [WindowFact]
    public void Ten_levels_of_the_built_in_player_end_alike_in_a_window_and_headless()
    {
        // Twenty times real time, so the window plays 450 s of game in about 25 s; its steps are the same fixed ones.
        var window = Run("--autoplay", "--levels", "10", "--seed", "1", "--speed", "20", "--data-dir", Path.Combine(_dir, "w"));
        var headless = Run("--headless", "--autoplay", "--levels", "10", "--seed", "1", "--data-dir", Path.Combine(_dir, "h"));
        Assert.Equal(0, window.Code);
        Assert.Equal(0, headless.Code);
        Assert.Equal(10, LevelLines(headless.Out).Length);
        Assert.Equal(LevelLines(headless.Out), LevelLines(window.Out));
    }

    /// <summary>Runs xdotool with these arguments on the test's display; the window is found by its title.</summary>
    static void Xdo(string args)
    {
        var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit(20_000);
        Assert.True(p.HasExited && p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Plays level 1 in the window while <paramref name="play"/> drives the pointer from another thread, recording it.</summary>
    (int Code, string Out, string Err, PlayRecord Record) PlayByHand(string name, Action<string> play)
    {
        var record = Path.Combine(_dir, name);
        var hand = Task.Run(() =>
        {
            Xdo("search --sync --onlyvisible --name ^Gunline$ windowmove --sync %1 0 0");
            Thread.Sleep(1500);
            play("search --onlyvisible --name ^Gunline$");
            // Escape pauses: the menu's QUIT, then QUIT on its question, ends the play.
            Xdo("search --onlyvisible --name ^Gunline$ windowfocus --sync %1 key Escape");
            foreach (var key in new[] { "Down", "Down", "Return", "Up", "Return" }) { Thread.Sleep(250); Xdo("key " + key); }
        });
        // At the size the pointer's places below are for: the first window otherwise fits the screen.
        var run = Run("--level", "1", "--size", "540x960", "--record", record, "--data-dir", Path.Combine(_dir, "data-" + name));
        hand.GetAwaiter().GetResult();
        return (run.Code, run.Out, run.Err, PlayRecord.Read(record));
    }

    [WindowFact]
    public void A_click_whose_press_and_release_come_together_starts_the_level_with_a_press_of_one_step()
    {
        var (code, _, err, record) = PlayByHand("click.rec", window =>
        {
            Xdo($"{window} mousemove --window %1 270 800");
            Thread.Sleep(300);
            // xdotool's click sends the press and the release at once: they reach the window in one poll.
            Xdo("click 1");
            Thread.Sleep(800);
        });
        Assert.True(code == 0, err);
        Assert.Contains("level 1 (running)", record.Summary);
        int press = record.Steps.FindIndex(s => s.Held);
        Assert.True(press >= 0, "no step saw the button down");
        Assert.False(record.Steps[press + 1].Held);
        Assert.Equal(1, record.Steps.Count(s => s.Held));
    }

    [WindowFact]
    public void A_play_by_a_real_pointer_in_the_window_replays_headless_to_the_same_summary()
    {
        var (code, output, err, record) = PlayByHand("hand.rec", window =>
        {
            Xdo($"{window} mousemove --window %1 270 800");
            Thread.Sleep(200);
            Xdo("click 1");
            Thread.Sleep(500);
            Xdo($"{window} mousemove --window %1 270 525 mousedown 1");
            foreach (int x in new[] { 250, 220, 190, 180 }) { Thread.Sleep(60); Xdo($"{window} mousemove --window %1 {x} 525"); }
            Thread.Sleep(2000);
            foreach (int x in new[] { 230, 300, 356 }) { Thread.Sleep(60); Xdo($"{window} mousemove --window %1 {x} 527"); }
            Thread.Sleep(1500);
            Xdo("mouseup 1");
            Thread.Sleep(500);
        });
        Assert.True(code == 0, err);
        Assert.Contains(record.Summary, output);
        Assert.Contains(record.Steps, s => s.Held);
        Assert.Contains(record.Steps, s => s.Position.X == 180);

        var replay = Run("--headless", "--replay", Path.Combine(_dir, "hand.rec"), "--data-dir", Path.Combine(_dir, "other"));
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Contains(record.Summary, replay.Out);
    }
}
