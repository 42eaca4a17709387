namespace Gunline.Desktop.Hosting;

/// <summary>
/// The designer commands, group and name. Kept apart from <see cref="CommandLine"/> so the early
/// window can tell a command from play without loading the parser first.
/// </summary>
internal static class CommandWords
{
    internal static readonly (string Group, string Name, string Description)[] All =
    {
        ("data", "reset", "progress back to a new game"),
        ("data", "full-source", "set money to 10000"),
        ("data", "set-ranges", "age thresholds every 20 years from 1800"),
        ("prefs", "clear", "delete every preference"),
        ("levels", "check", "check the level files against the level table"),
        ("levels", "simulate", "the difficulty curve: every level played by the built-in player"),
        ("sounds", "export", "write every sound as a WAV file into DIR, with its peak, RMS and loudness"),
    };

    /// <summary>True for the first word of a command (data, prefs, ...).</summary>
    public static bool IsGroup(string word)
    {
        foreach (var c in All) if (c.Group == word) return true;
        return false;
    }
}
