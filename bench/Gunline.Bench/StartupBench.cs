using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Gunline.Desktop.Hosting;
using Raylib_cs;

namespace Gunline.Bench;

/// <summary>
/// How long after its process starts the game shows its first window frame, next to a bare raylib
/// program that opens the same window and shows one empty frame: both started the same way
/// (dotnet and a Release build), taking turns, each reporting the time itself. Needs a display.
/// Arguments: [--runs N] per program (default 7).
/// </summary>
public sealed partial class StartupBench : IBench
{
    public string Name => "startup";

    public void Run(string[] args)
    {
        int runs = 7;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out int r) && r > 0) { runs = r; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: startup [--runs N]"); return; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no display; run under xvfb-run -a");
            return;
        }

        var here = AppContext.BaseDirectory;
        var gameDll = Path.Combine(here, "Gunline.Desktop.dll");
        var benchDll = Path.Combine(here, "Gunline.Bench.dll");
        var data = Directory.CreateTempSubdirectory("gunline-startup-").FullName;
        try
        {
            var game = new List<double>();
            var bare = new List<double>();
            var steps = new Dictionary<string, List<double>>();
            // One run of each first, unmeasured: the disk cache then serves both alike.
            FirstFrame(gameDll, null, "--frames", "1", "--data-dir", data);
            FirstFrame(benchDll, null, BareWindowBench.BenchName);
            for (int i = 0; i < runs; i++)
            {
                game.Add(FirstFrame(gameDll, steps, "--frames", "1", "--data-dir", data));
                bare.Add(FirstFrame(benchDll, null, BareWindowBench.BenchName));
            }
            double g = Stats.Median(game), b = Stats.Median(bare);
            Console.WriteLine($"startup: first window frame after the process starts, median of {runs} runs each, taking turns");
            var plain = Precompiled.Where(n => !HasNativeCode(Path.Combine(here, n))).ToList();
            Console.WriteLine(plain.Count == 0 ? $"  precompiled: {string.Join(", ", Precompiled)}" : $"  NOT precompiled (all compiled at run time): {string.Join(", ", plain)}");
            Console.WriteLine($"  game: {g:0} ms (runs {string.Join(", ", game.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
            // The window opens on the main thread while the game is made on another: two chains that meet at the first frame.
            Console.WriteLine($"    its steps, medians: {string.Join("; ", steps.OrderBy(kv => Stats.Median(kv.Value)).Select(kv => $"{kv.Key} {Stats.Median(kv.Value):0}"))}; first frame {g:0}");
            Console.WriteLine($"  bare raylib window: {b:0} ms (runs {string.Join(", ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"startup: game {g:0} ms, bare window {b:0} ms, {g / b:0.00}x");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>What the build compiles ahead of time for the game's start-up.</summary>
    static readonly string[] Precompiled = { "Gunline.dll", "Gunline.Desktop.dll", "Raylib-cs.dll", "System.CommandLine.dll" };

    /// <summary>True when the assembly carries ahead-of-time compiled code beside its IL.</summary>
    static bool HasNativeCode(string dll)
    {
        using var pe = new PEReader(File.OpenRead(dll));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>The first frame's time as the program reports it; its earlier steps, if it reports any, are added to <paramref name="steps"/>.</summary>
    static double FirstFrame(string dll, Dictionary<string, List<double>>? steps, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[WindowHost.StartupTraceVariable] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var output = stderr + stdout.Result;
        var m = StartupLine().Match(output);
        if (steps is not null)
            foreach (Match step in StepLine().Matches(output))
            {
                var name = step.Groups[1].Value;
                if (!steps.TryGetValue(name, out var list)) steps[name] = list = new();
                list.Add(double.Parse(step.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        if (!m.Success) throw new InvalidOperationException($"{Path.GetFileName(dll)} reported no first frame (exit {process.ExitCode}): {stderr.Trim()}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"startup: first frame (\d+) ms")]
    private static partial Regex StartupLine();

    [GeneratedRegex(@"startup: (.+) at (\d+) ms")]
    private static partial Regex StepLine();
}

/// <summary>The reference for <see cref="StartupBench"/>: raylib opens the game's window, shows one cleared frame and closes.</summary>
public sealed class BareWindowBench : IBench
{
    public const string BenchName = "bare-window";

    public string Name => BenchName;

    public void Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Error.WriteLine(WindowHost.StartupLine());
        Raylib.CloseWindow();
    }
}
