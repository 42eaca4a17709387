/*
 * Turns one command line into a single edit of stored state and an exit code. Run picks the
 * command and passes data edits to OnData, which loads, edits, saves and only then reports;
 * clearing preferences goes straight to their store. Log lines and usage errors go to stderr,
 * results to stdout.
 */
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Prefs;
using Gunline.Platform.Storage;

namespace Gunline.Content.Tools;

/// <summary>
/// The data asset's designer commands from the command line. Data commands read the save file
/// over the shipped data as the game does, apply the command and save. Exit codes: 0 done,
/// 1 the result could not be saved, 2 unknown command.
/// </summary>
public static class DesignerCommands
{
    public const string Usage = "usage: gunline data reset | data full-source | data set-ranges | prefs clear";

    public static int Run(IReadOnlyList<string> args, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        // The match is exact, case included: "data" "reset" and a quoted "data reset" both work,
        // but one extra argument ends in exit code 2.
        var command = string.Join(' ', args);
        var storage = new DataStorage(dataDir);
        var log = new DebugLog();
        log.LineWritten += stderr.WriteLine;
        switch (command)
        {
            case "data reset":
                return OnData(storage, log, stdout, static d => d.ResetData(), "reset progress to a new game");
            case "data full-source":
                return OnData(storage, log, stdout, static d => d.FullSource(), "set money to 10000");
            case "data set-ranges":
                // The message is a function here because the range count is read after SetRanges
                // has run.
                return OnData(storage, log, stdout, static d => d.SetRanges(),
                    static d => $"set {d.AgeRanges.Count} age ranges from 648000 days, 7200 days apart");
            case "prefs clear":
                if (!new PreferenceStore(storage, log).DeleteAll()) return 1;
                stdout.WriteLine($"deleted every preference in {storage.PathOf(PreferenceStore.FileName)}");
                return 0;
            default:
                stderr.WriteLine(args.Count == 0 ? Usage : $"unknown command '{command}'; {Usage}");
                return 2;
        }
    }

    static int OnData(DataStorage storage, DebugLog log, TextWriter stdout, Action<GameData> apply, string done) =>
        OnData(storage, log, stdout, apply, _ => done);

    static int OnData(DataStorage storage, DebugLog log, TextWriter stdout, Action<GameData> apply, Func<GameData, string> done)
    {
        var data = ShippedData.LoadGameData();
        // Lays the save over the shipped data in place, so it must come before apply, or saved
        // values could overwrite the edit.
        SaveManager.LoadData(data, storage, log);
        apply(data);
        if (!SaveManager.SaveData(data, storage, log)) return 1;
        stdout.WriteLine($"{done(data)} in {storage.PathOf(SaveManager.FileName)}");
        return 0;
    }
}
