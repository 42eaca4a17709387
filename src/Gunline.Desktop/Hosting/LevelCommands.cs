/*
 * Checks a folder's level files, or the shipped ones when no folder is given, and returns the exit
 * code that Launch.Run passes on. Findings go to stdout; an unreadable set and the summary of a
 * failed check go to stderr.
 */
using Gunline.Content;
using Gunline.Content.Tools;

namespace Gunline.Desktop.Hosting;

/// <summary>`levels check`: the level files against the level table, then each sound one played by the built-in player; one line per problem; exit 0 when clean, 1 otherwise.</summary>
public static class LevelCommands
{
    public static int Check(string? levelsDir, TextWriter stdout, TextWriter stderr)
    {
        string? error = null;
        // Only ReadSet can give null here, so the error printed below is its own.
        var set = levelsDir is null ? new LevelSet(ShippedData.LevelFiles()) : LevelFolder.ReadSet(levelsDir, out error);
        if (set is null)
        {
            stderr.WriteLine($"gunline: {error}");
            return 1;
        }
        var files = set.Files;
        var problems = LevelCheck.CheckAndPlay(set, ShippedData.LoadGameData(), LevelCheck.KnownKinds());
        foreach (var problem in problems) stdout.WriteLine(problem);
        // Notes are printed beside problems but never fail the check: no problems and 2 notes ends
        // in "(2 notes)" and returns 0.
        var notes = LevelCheck.Notes(set);
        foreach (var note in notes) stdout.WriteLine(note);
        string where = levelsDir ?? "the shipped levels";
        if (problems.Count > 0)
        {
            stderr.WriteLine($"levels check: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {files.Count} level files of {where}");
            return 1;
        }
        stdout.WriteLine($"levels check: {files.Count} level files of {where} are sound" + (notes.Count > 0 ? $" ({notes.Count} note{(notes.Count == 1 ? "" : "s")})" : ""));
        return 0;
    }
}
