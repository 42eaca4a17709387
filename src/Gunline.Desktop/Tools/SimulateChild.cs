using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime;
using System.Runtime.InteropServices;
using Gunline.Desktop.Hosting;

namespace Gunline.Desktop.Tools;

/// <summary>
/// levels simulate on many threads wants a garbage collector made for throughput, and the program's
/// own is made for the window. Level builds allocate a few megabytes per run, so with the window's
/// collector (one heap, collected by the thread that ran out) the threads spent a third of their time
/// stopped for collections, 2.5 s of 6. The simulation therefore runs in one child of this same
/// program, started with the server collector on four heaps (collected in parallel: 0.6 s; four beat
/// one heap per core, which spin on a shared machine, and the self-sizing default, which starts at
/// one) and the console handed over as it stands; nothing else differs.
/// </summary>
internal static class SimulateChild
{
    // Set for the child, so it never starts a child of its own whatever its collector turned out to be.
    const string Marker = "GUNLINE_SIMULATE_CHILD";
    const int Heaps = 4;

    /// <summary>
    /// The simulation played by a child and its exit code; null when this process should play it:
    /// one thread, the server collector already, not this program (a test host), or no child could start.
    /// </summary>
    public static int? Run(LaunchOptions options, int jobs, TextWriter stderr)
    {
        if (jobs < 2 || Environment.GetEnvironmentVariable(Marker) is not null) return null;
        if (GCSettings.IsServerGC) return null;
        if (Assembly.GetEntryAssembly() != typeof(SimulateChild).Assembly || Command() is not { } command) return null;

        var start = new ProcessStartInfo(command.File) { UseShellExecute = false };
        start.Environment[Marker] = "1";
        start.Environment["DOTNET_gcServer"] = "1";
        // Read as hexadecimal: the same digits up to 9.
        start.Environment["DOTNET_GCHeapCount"] = Text(Math.Min(Heaps, jobs));
        // Code the build did not precompile is compiled optimised at once: every thread's first run
        // starts cold at the same moment, and a fifth less CPU was spent than with the quick first tier.
        start.Environment["DOTNET_TC_QuickJit"] = "0";
        foreach (var a in command.Prefix) start.ArgumentList.Add(a);
        // Arguments go one by one, never through a shell: a folder's name is taken as it stands.
        foreach (var a in Arguments(options, jobs)) start.ArgumentList.Add(a);

        Process child;
        try { child = Process.Start(start) ?? throw new InvalidOperationException("no process"); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { return null; }

        // An end of this process by Ctrl+C or a signal to end takes the child with it.
        void Stop()
        {
            try { if (!child.HasExited) child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }
        // Ctrl+C reaches both processes, so the child's end and this handler race: one line either way.
        int said = 0;
        void SayStopped()
        {
            if (Interlocked.Exchange(ref said, 1) == 0) stderr.WriteLine("gunline: levels simulate stopped");
        }
        void Cancelled(object? sender, ConsoleCancelEventArgs e)
        {
            Stop();
            SayStopped();
        }
        Console.CancelKeyPress += Cancelled;
        using var ended = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => { Stop(); SayStopped(); });
        using var hungUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, _ => Stop());
        try
        {
            using (child)
            {
                child.WaitForExit();
                if (child.ExitCode is >= 0 and <= 2) return child.ExitCode;
                // 128 + the signal: 130 Ctrl+C, 137 killed, 143 asked to end.
                if (child.ExitCode is 130 or 137 or 143) SayStopped();
                else stderr.WriteLine($"gunline: the simulation's process ended with code {child.ExitCode}");
                return 1;
            }
        }
        finally
        {
            Console.CancelKeyPress -= Cancelled;
        }
    }

    /// <summary>The options levels simulate reads, written back as arguments.</summary>
    internal static List<string> Arguments(LaunchOptions options, int jobs)
    {
        var args = new List<string> { "levels", "simulate", "--runs", Text(options.Runs), "--jobs", Text(jobs) };
        if (options.Campaign) args.Add("--campaign");
        if (options.IdlePlayer) args.AddRange(["--player", "idle"]);
        if (options.Levels is { } n) args.AddRange(["--levels", Text(n)]);
        if (options.LevelsDir is { } dir) args.AddRange(["--levels-dir", dir]);
        if (options.Chart is { } chart) args.AddRange(["--chart", chart]);
        return args;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>This program as it was started: the app itself, or the runtime host and the app's assembly.</summary>
    static (string File, string[] Prefix)? Command()
    {
        var path = Environment.ProcessPath;
        if (path is null) return null;
        if (!Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return (path, Array.Empty<string>());
        // Run by the runtime host: the app's own assembly beside it (a single-file build is its own program, above).
        var assembly = Path.Combine(AppContext.BaseDirectory, typeof(SimulateChild).Assembly.GetName().Name + ".dll");
        return File.Exists(assembly) ? (path, new[] { assembly }) : null;
    }
}
