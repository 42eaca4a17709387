using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Tools;
using Gunline.Platform.Storage;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// The executable from arguments to exit code: 0 done, 1 the work failed, 2 bad usage.
/// Everything that would fail late (the data folder, the screenshot's folder) is checked before
/// the first frame, and the data folder stays locked until the run ends.
/// </summary>
public static class Launch
{
    /// <summary>The executable's entry: a run that looks like play opens its window at once (see <see cref="EarlyWindow"/>).</summary>
    public static int RunExecutable(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Before the window and the driver's threads exist (see NativeHeap).
        if (EarlyWindow.LooksLikePlay(args)) NativeHeap.Configure();
        return EarlyWindow.Worthwhile(args) ? EarlyWindow.Run(early => Run(args, stdout, stderr, early)) : Run(args, stdout, stderr);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, EarlyWindow? early = null)
    {
        var options = CommandLine.Parse(args, out var error);
        StartupTrace.Mark("command line read");
        if (options is null)
        {
            stderr.WriteLine($"gunline: {error} (gunline --help shows the usage)");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(options.HelpText);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(VersionLine());
            return 0;
        }

        // These read no save and lock no data folder: level files, or play and render in memory.
        if (options.Command is ["levels", "check"]) return LevelCommands.Check(options.LevelsDir, stdout, stderr);
        if (options.Command is ["levels", "simulate"]) return LevelsSimulate.Run(options, stdout, stderr);
        if (options.Command is ["sounds", "export", var soundsDir]) return SoundExport.Run(soundsDir, stdout, stderr);
        // The editor may start a folder or a level that does not exist yet.
        if (options.Command.Count == 0 && options.Edit is null && GameLauncher.LevelsProblem(options, out bool badUsage) is { } levelsError)
        {
            stderr.WriteLine($"gunline: {levelsError}" + (badUsage ? " (gunline --help shows the usage)" : ""));
            return badUsage ? 2 : 1;
        }

        var dataDir = options.DataDir ?? DataStorage.DefaultDirectory();
        DataFolderLock folder;
        try { folder = DataFolderLock.Acquire(dataDir); }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine($"gunline: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"gunline: the data folder {dataDir} cannot be used: {e.Message}");
            return 1;
        }
        using (folder)
        {
            options = options with { DataDir = dataDir };
            if (options.Screenshot is { } shot && OutputProblem(shot, "screenshot") is { } problem)
            {
                stderr.WriteLine($"gunline: {problem}");
                return 1;
            }
            // Found out now, not after the play it would have kept.
            if (options.Record is { } record && OutputProblem(record, "record") is { } recordProblem)
            {
                stderr.WriteLine($"gunline: {recordProblem}");
                return 1;
            }
            if (options.Command.Count > 0) return DesignerCommands.Run(options.Command, dataDir, stdout, stderr);
            if (options.Edit is not null) return Editor.EditorHost.Run(options, stdout, stderr, early);
            return options.Headless ? HeadlessRun.Run(options, stdout, stderr) : WindowHost.Run(options, stdout, stderr, early);
        }
    }

    const int MaxNameBytes = 255;
    /// <summary>"gunline 0.9.0+1a2b3c4": the version the build stamped, with the commit it was built from.</summary>
    public static string VersionLine()
    {
        var assembly = typeof(Launch).Assembly;
        var version = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        // The commit's short form is enough to tell builds apart.
        int plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 8) version = version[..(plus + 8)];
        return $"gunline {version}";
    }

    /// <summary>Why an output file could not be written after the run, or null: its folder is made and tried now.</summary>
    internal static string? OutputProblem(string file, string what)
    {
        if (Directory.Exists(file)) return $"the {what} {file} is a folder";
        // Found now, not after the whole run: the folder's own check below uses a shorter name.
        if (System.Text.Encoding.UTF8.GetByteCount(Path.GetFileName(file)) > MaxNameBytes) return $"the {what}'s name is longer than {MaxNameBytes} bytes: {Path.GetFileName(file)[..40]}…";
        var dir = Path.GetDirectoryName(file) ?? ".";
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(Path.Combine(dir, $".gunline-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the {what} cannot be written to {dir}: {e.Message}";
        }
    }
}
