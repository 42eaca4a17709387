namespace Gunline.Platform.Storage;

/// <summary>
/// The persistent data folder. Without a folder everything lives in memory (tests, bench).
/// Names are plain file names inside the folder; anything that would leave it is refused.
/// </summary>
public sealed class DataStorage
{
    readonly Dictionary<string, string> _memory = new();

    public DataStorage(string? directory) => Directory = directory;

    /// <summary>The folder, or null for in-memory storage.</summary>
    public string? Directory { get; }

    /// <summary>The platform's default folder: $XDG_DATA_HOME/gunline, else ~/.local/share/gunline.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "gunline");
    }

    public string PathOf(string fileName)
    {
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Directory is null ? fileName : Path.Combine(Directory, fileName);
    }

    public bool Exists(string fileName) => Directory is null ? _memory.ContainsKey(PathOf(fileName)) : File.Exists(PathOf(fileName));

    public string ReadAllText(string fileName) =>
        Directory is null
            ? (_memory.TryGetValue(PathOf(fileName), out var s) ? s : throw new FileNotFoundException(fileName))
            : File.ReadAllText(PathOf(fileName), System.Text.Encoding.UTF8);

    /// <summary>Writes the whole file through a temporary file that then replaces it, so a crash never leaves half a file.</summary>
    public void WriteAllText(string fileName, string text)
    {
        var path = PathOf(fileName);
        if (Directory is null) { _memory[path] = text; return; }
        System.IO.Directory.CreateDirectory(Directory);
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, text, new System.Text.UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // The old file is untouched; only the half-written temporary goes.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public void Delete(string fileName)
    {
        var path = PathOf(fileName);
        if (Directory is null) _memory.Remove(path);
        else if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Moves a file aside under a new name in the same folder, replacing an older one of that name.</summary>
    public void Move(string fileName, string newName)
    {
        var from = PathOf(fileName);
        var to = PathOf(newName);
        if (Directory is null)
        {
            if (_memory.Remove(from, out var s)) _memory[to] = s;
        }
        else if (File.Exists(from)) File.Move(from, to, overwrite: true);
    }
}
