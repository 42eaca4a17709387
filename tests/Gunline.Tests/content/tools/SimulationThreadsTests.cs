/*
 * Compares simulation on several threads with simulation on one, at three levels: the simulator
 * called with different run players, the levels simulate command with a fake player that fails,
 * and the built program in a child process. A PlayRuns delegate is the seam throughout: the
 * simulator asks it for runs, and PlayAhead answers from work spread over threads. One more test
 * covers what this rests on, the per-thread event bus and object pools that stand in for the
 * process-wide ones until they are disposed.
 */
using System.Diagnostics;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Desktop.Hosting;
using Gunline.Desktop.Tools;
using Gunline.Presentation;

namespace Gunline.Tests.Content.Tools;

/// <summary>The simulator on several threads: the same table as one thread, and a failing run said in one line.</summary>
[Collection("GameStatics")]
public sealed class SimulationThreadsTests
{
    /// <summary>
    /// The result is a sorted copy, so its keys ascend and Keys.Last() further down is the highest
    /// level number taken.
    /// </summary>
    static SortedDictionary<int, LevelFile> FirstLevels(int n) =>
        new(ShippedData.LevelFiles().Take(n).ToDictionary(kv => kv.Key, kv => kv.Value));

    /// <summary>
    /// The second case asks for more threads (4) than there are campaigns to play (2).
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3)]
    [InlineData(true, 2, 4)]
    public void Runs_on_several_threads_give_the_runs_and_table_of_one_thread(bool campaign, int runs, int jobs)
    {
        var levels = FirstLevels(3);
        var style = AutoPlayerStyle.BuiltIn;
        List<LevelSimulator.LevelCurve> Curves(LevelSimulator.PlayRuns play) => campaign
            ? LevelSimulator.RunCampaign(levels, runs, null, style, null, play)
            : LevelSimulator.Run(levels, runs, null, style, null, play);

        var one = Curves(SimulationThreads.Reported());
        // The list to play ahead is drawn from the same levels, run count and campaign flag as the
        // simulator call, so the threads play what the simulator then asks for.
        var many = Curves(SimulationThreads.PlayAhead(levels, LevelSimulator.Runs(levels, runs, campaign).ToList(), style, jobs));

        // Results are compared one by one in order, so runs that merely finished in a different
        // order must still come back in their places.
        Assert.Equal(one.SelectMany(c => c.Runs), many.SelectMany(c => c.Runs));
        Assert.Equal(LevelSimulator.Table(one), LevelSimulator.Table(many));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_run_that_throws_ends_the_simulation_with_one_line_naming_it(int jobs)
    {
        var levels = FirstLevels(3);
        int failing = levels.Keys.Last(), played = 0;
        LevelSimulator.PlayRuns play = (all, level, count, seed, style) =>
        {
            // The fake player is called from several threads at once, where a plain increment
            // could lose counts.
            Interlocked.Increment(ref played);
            if (level == failing && seed == 1) throw new InvalidOperationException("the belt jammed");
            // Long enough that the other threads are still on their runs when the failure is known.
            Thread.Sleep(50);
            // It answers with one result per level asked for, numbered upward from the first:
            // level 2 with a count of 3 gives results 2, 3 and 4.
            return Enumerable.Range(level, count).Select(n => new LevelResult(n, n, 1, 1, 1800, 1, 1, 0, 0, 0, 0, 0, 0)).ToList();
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = LevelsSimulate.Run(new LaunchOptions { Command = ["levels", "simulate"], Levels = 3, Runs = 4, SimulateJobs = jobs }, stdout, stderr, play);

        Assert.Equal(1, code);
        Assert.Equal("", stdout.ToString());
        // Other lines may stand on stderr, but just one may start with the program's prefix,
        // however many threads were busy when the run failed.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("gunline:", StringComparison.Ordinal));
        Assert.Equal($"gunline: the run of level {failing} with seed 1 failed: InvalidOperationException: the belt jammed", line);
        // The rest stop: no thread takes a new run once one has failed.
        Assert.InRange(played, 1, 12 - 1);
    }

    [Fact]
    public void A_thread_of_its_own_hears_and_holds_nothing_of_the_process_and_is_back_on_it_after()
    {
        const GameEvent e = GameEvent.OnSendRayToSelectGun;
        var heard = new List<string>();
        Action process = () => heard.Add("process");
        EventManager.AddHandler(e, process);
        ObjectPool.ResetPools();
        // The named pool is a marker: it must be out of sight inside the scope and back after it.
        ObjectPool.ObjectPools.Add(new PooledObjectInfo { LookupString = "Kept" });
        try
        {
            // Both scopes end in reverse order when the block is left, which puts the thread back
            // on the process-wide bus and pools.
            using (EventManager.UseOwnBusOnThisThread())
            using (ObjectPool.UseOwnPoolsOnThisThread())
            {
                Action own = () => heard.Add("own");
                EventManager.AddHandler(e, own);
                EventManager.Broadcast(e);
                // A count of one means only the handler added inside is seen; the process handler
                // added earlier is not.
                Assert.Equal(1, EventManager.HandlerCount(e));
                Assert.Empty(ObjectPool.ObjectPools);
            }
            // This reaches the process handler alone: the other one was added to the thread's own
            // bus and left with it, so it needs no removal.
            EventManager.Broadcast(e);
            Assert.Equal(new[] { "own", "process" }, heard);
            Assert.Equal(1, EventManager.HandlerCount(e));
            Assert.Equal("Kept", Assert.Single(ObjectPool.ObjectPools).LookupString);
        }
        finally
        {
            // The bus and pools outlive the test, so what it put there is taken out even when an
            // assertion fails.
            EventManager.RemoveHandler(e, process);
            ObjectPool.ResetPools();
        }
    }

    [Fact]
    public async Task The_program_plays_on_its_threads_in_a_child_and_prints_the_table_of_one_thread()
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gunline.Desktop.exe" : "Gunline.Desktop");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "levels", "simulate", "--levels", "2", "--runs", "2", "--jobs", "3" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Stderr is read in the background while stdout is drained. Reading one to its end before
        // the other could hang, since a child blocks once the unread pipe is full.
        var errors = process.StandardError.ReadToEndAsync();
        string table = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "levels simulate did not end");
        Assert.Equal(0, process.ExitCode);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The same command runs inside the test process on one thread as the reference; both
        // output streams of the child must match it to the character.
        Assert.Equal(0, LevelsSimulate.Run(new LaunchOptions { Command = ["levels", "simulate"], Levels = 2, Runs = 2, SimulateJobs = 1 }, stdout, stderr));
        Assert.Equal(stdout.ToString(), table);
        Assert.Equal(stderr.ToString(), await errors);
    }
}
