using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Haptics;
using Gunline.Platform.Storage;

namespace Gunline.Desktop.Hosting;

/// <summary>Makes the game for a launch: data folder, seed, sound, level files, and the debug log (see <see cref="GameLog"/>).</summary>
public static class GameLauncher
{
    /// <summary>
    /// What the launch plays: the shipped level files, with those of --levels-dir in place of the
    /// same names and the rows of the folder's own table (levels.json) for its levels; null with one
    /// line in <paramref name="error"/> when they cannot be used.
    /// </summary>
    public static LevelSet? Levels(LaunchOptions options, out string? error)
    {
        error = null;
        var set = options.LevelsDir is { } dir ? LevelFolder.OverShippedSet(dir, out error) : new LevelSet(ShippedData.LevelFiles());
        if (set is null) return null;
        error = MissingLevel(options, set.Files.Keys);
        return error is null ? set : null;
    }

    /// <summary>
    /// Why the launch's level files cannot be used, or null. The shipped files are not parsed for
    /// this: each one is read when its level is first built.
    /// </summary>
    public static string? LevelsProblem(LaunchOptions options) => LevelsProblem(options, out _);

    /// <summary>As above; <paramref name="badUsage"/> is true when the fault is a --level no file has (exit 2), not files that cannot be used.</summary>
    public static string? LevelsProblem(LaunchOptions options, out bool badUsage)
    {
        badUsage = false;
        IEnumerable<int> levels = ShippedData.LevelNumbers();
        if (options.LevelsDir is { } dir)
        {
            if (LevelFolder.OverShippedSet(dir, out var folderError) is not { } set) return folderError;
            levels = set.Files.Keys;
        }
        var missing = MissingLevel(options, levels);
        badUsage = missing is not null;
        return missing;
    }

    static string? MissingLevel(LaunchOptions options, IEnumerable<int> levels)
    {
        if (options.Level is not int level || levels.Contains(level)) return null;
        return $"--level {level}: there is no level {level} (levels {levels.Min()} … {levels.Max()})";
    }

    /// <summary>True when the launch must leave the save file as it is: a designer's or the built-in player's session.</summary>
    public static bool KeepsSaveFile(LaunchOptions options) => options.Level is not null || options.LevelsDir is not null || options.Autoplay;

    /// <param name="startSave">A replay's: the save text the recorded play started from, kept in memory, so nothing is written.</param>
    public static GunlineGame Create(LaunchOptions options, IAudioBackend? audio, TextWriter log, string? startSave = null) =>
        Create(options, audio, Log(options, log), startSave);

    /// <summary>The launch's log: the data folder's log file, and <paramref name="terminal"/> as --verbose says.</summary>
    internal static GameLog Log(LaunchOptions options, TextWriter terminal) => new(options.DataDir, terminal, options.Verbose);

    /// <summary>
    /// A game that plays <paramref name="set"/> from level <paramref name="level"/> (an editor's
    /// play-test): the player's save and stars are read but never written.
    /// </summary>
    public static GunlineGame CreatePlayTest(LaunchOptions options, LevelSet set, int level, IAudioBackend? audio, TextWriter log) =>
        Create(options with { Level = level }, audio, Log(options, log), set: set);

    internal static GunlineGame Create(LaunchOptions options, IAudioBackend? audio, GameLog log, string? startSave = null, LevelSet? set = null)
    {
        var engineOptions = new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = startSave is not null ? null : options.DataDir ?? DataStorage.DefaultDirectory(),
            AudioBackend = audio,
            // Nothing on a desktop vibrates: the settings leave the switch out.
            HapticsBackend = NoHapticsDevice.Instance,
        };
        GunlineGame game;
        if (set is not null) game = GunlineGame.Create(engineOptions, set);
        else if (options.LevelsDir is null)
        {
            if (LevelsProblem(options) is { } problem) throw new InvalidOperationException(problem);
            game = GunlineGame.Create(engineOptions);
        }
        else game = GunlineGame.Create(engineOptions, Levels(options, out var error) ?? throw new InvalidOperationException(error));
        // What the game said while it was made (a broken level file) is shown too.
        foreach (var line in game.Engine.Log.Lines) log.Write(line);
        game.Engine.Log.LineWritten += log.Write;
        if (KeepsSaveFile(options) || set is not null)
        {
            game.Engine.Storage.KeepOnDisk(SaveManager.FileName);
            game.Engine.Storage.KeepOnDisk(Presentation.StarsFile.FileName);
        }
        if (startSave is { Length: > 0 }) game.Engine.Storage.WriteAllText(SaveManager.FileName, startSave);
        game.StartLevel = options.Level;
        // A recorded play and its replay must build the same scene, so neither shows the hints.
        game.ShowsHints = !options.Headless && !options.Autoplay && options.Record is null && options.Replay is null;
        return game;
    }
}
