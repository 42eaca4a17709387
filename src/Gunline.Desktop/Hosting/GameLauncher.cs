using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Storage;

namespace Gunline.Desktop.Hosting;

/// <summary>Makes the game for a launch: data folder, seed, sound, level files, and the debug log echoed to the terminal.</summary>
public static class GameLauncher
{
    /// <summary>
    /// The level files the launch plays: the shipped ones, with those of --levels-dir in place of
    /// the same names; null with one line in <paramref name="error"/> when they cannot be used.
    /// </summary>
    public static IReadOnlyDictionary<int, LevelFile>? LevelFiles(LaunchOptions options, out string? error)
    {
        error = null;
        var files = options.LevelsDir is { } dir ? LevelFolder.OverShipped(dir, out error) : ShippedData.LevelFiles();
        if (files is null) return null;
        if (options.Level is int level && !files.ContainsKey(level))
        {
            error = $"--level {level}: there is no level {level} (levels {files.Keys.Min()} … {files.Keys.Max()})";
            return null;
        }
        return files;
    }

    /// <summary>True when the launch must leave the save file as it is: a designer's or the built-in player's session.</summary>
    public static bool KeepsSaveFile(LaunchOptions options) => options.Level is not null || options.LevelsDir is not null || options.Autoplay;

    public static GunlineGame Create(LaunchOptions options, IAudioBackend? audio, TextWriter log)
    {
        var levels = LevelFiles(options, out var error) ?? throw new InvalidOperationException(error);
        var game = GunlineGame.Create(new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDir ?? DataStorage.DefaultDirectory(),
            AudioBackend = audio,
        }, levels);
        // What the game said while it was made (a broken level file) is shown too.
        foreach (var line in game.Engine.Log.Lines) log.WriteLine(line);
        game.Engine.Log.LineWritten += log.WriteLine;
        if (KeepsSaveFile(options)) game.Engine.Storage.KeepOnDisk(SaveManager.FileName);
        game.StartLevel = options.Level;
        return game;
    }
}
