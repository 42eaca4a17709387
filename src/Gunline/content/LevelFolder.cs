using System.Text.RegularExpressions;

namespace Gunline.Content;

/// <summary>
/// Level files a designer keeps in a folder of their own ("level1.json", "level2.json", ...),
/// played in place of the shipped files of the same names. A file that cannot be read is kept as
/// a broken level, so it is reported the way a broken shipped file is.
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
