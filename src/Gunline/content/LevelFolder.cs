using System.Text.RegularExpressions;

namespace Gunline.Content;

/// <summary>
/// Level files a designer keeps in a folder of their own ("level1.json", "level2.json", ...),
/// played in place of the shipped files of the same names. A file that cannot be read is kept as
/// a broken level, so it is reported the way a broken shipped file is. The folder may hold its own
/// level table too (<see cref="LevelTable"/>, "levels.json"), whose rows serve its levels.
/// </summary>
public static partial class LevelFolder
{
    [GeneratedRegex(@"^level([1-9][0-9]{0,8})\.json$")]
    private static partial Regex LevelName();

    /// <summary>The level files of <paramref name="dir"/> by level number; null with one line in <paramref name="error"/> when the folder holds none.</summary>
    public static SortedDictionary<int, LevelFile>? Read(string dir, out string? error)
    {
        error = null;
        if (!Directory.Exists(dir))
        {
            error = File.Exists(dir) ? $"the levels folder {dir} is a file, not a folder" : $"the levels folder {dir} does not exist";
            return null;
        }
        var files = new SortedDictionary<int, LevelFile>();
        var folder = new Platform.Storage.DataStorage(dir);
        try
        {
            foreach (var path in Directory.EnumerateFiles(dir, "level*.json"))
            {
                var name = Path.GetFileName(path);
                var match = LevelName().Match(name);
                if (!match.Success || !int.TryParse(match.Groups[1].Value, out int n)) continue;
                files[n] = ReadFile(folder, name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the levels folder {dir} cannot be read: {e.Message}";
            return null;
        }
        if (files.Count == 0)
        {
            error = $"the levels folder {dir} holds no level files (level1.json, level2.json, ...)";
            return null;
        }
        return files;
    }

    /// <summary>The shipped level files with those of <paramref name="dir"/> in place of the ones of the same names.</summary>
    public static SortedDictionary<int, LevelFile>? OverShipped(string dir, out string? error)
    {
        var own = Read(dir, out error);
        if (own is null) return null;
        var files = ShippedData.LevelFiles();
        foreach (var (n, file) in own) files[n] = file;
        return files;
    }

    /// <summary>
    /// The folder's level table; null when it has none. A table that cannot be used (not JSON, not
    /// {"levels": [...]}) is null with its one line in <paramref name="error"/>.
    /// </summary>
    public static LevelTable? ReadTable(string dir, out string? error)
    {
        error = null;
        var path = Path.Combine(dir, LevelTable.FileName);
        if (!File.Exists(path)) return null;
        LevelTable table;
        try { table = LevelTable.Parse(path, new Platform.Storage.DataStorage(dir).ReadAllText(LevelTable.FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            table = LevelTable.Unreadable(path, $"cannot be read: {e.Message}");
        }
        if (table.Broken) error = table.Problems[0];
        return table.Broken ? null : table;
    }

    /// <summary>
    /// The folder's level files (<see cref="Read"/>), each with its own table's row where the table
    /// has one; null with one line in <paramref name="error"/> when the files or the table cannot be used.
    /// </summary>
    public static LevelSet? ReadSet(string dir, out string? error) => Set(dir, overShipped: false, out error);

    /// <summary><see cref="ReadSet"/> with the shipped files beside the folder's: what --levels-dir plays.</summary>
    public static LevelSet? OverShippedSet(string dir, out string? error) => Set(dir, overShipped: true, out error);

    static LevelSet? Set(string dir, bool overShipped, out string? error)
    {
        var own = Read(dir, out error);
        if (own is null) return null;
        var table = ReadTable(dir, out error);
        if (error is not null) return null;
        var rows = new Dictionary<int, Core.Levels>();
        // Only the folder's own levels: a shipped level keeps the row it was made for.
        if (table is not null)
            foreach (var n in own.Keys)
                if (table.Rows.TryGetValue(n, out var row)) rows[n] = row;
        SortedDictionary<int, LevelFile> files = own;
        if (overShipped)
        {
            files = ShippedData.LevelFiles();
            foreach (var (n, file) in own) files[n] = file;
        }
        return new LevelSet(files, rows, table);
    }

    // Read as the save file is: a pipe, a device or a huge file is refused unread.
    static LevelFile ReadFile(Platform.Storage.DataStorage folder, string name)
    {
        try { return LevelFile.Parse(name, folder.ReadAllText(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LevelFile.Unreadable(name, $"cannot be read: {e.Message}");
        }
    }
}
