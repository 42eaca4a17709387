namespace Gunline.Platform.Storage;

/// <summary>
/// The persistent data folder. Without a folder everything lives in memory (tests, bench).
/// Names are plain file names inside the folder; anything that would leave it is refused.
/// </summary>
public sealed class DataStorage
{
    readonly Dictionary<string, string> _memory = new();
    readonly HashSet<string> _kept = new();

    /// <summary>Larger files are refused: no save or preference file comes near it.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    const int TempAttempts = 8;

    public DataStorage(string? directory) => Directory = directory;

    /// <summary>The middle of each temporary file name; fixed only by tests.</summary>
    internal Func<string> TempSuffix { get; init; } = static () => Guid.NewGuid().ToString("N");

    /// <summary>The folder, or null for in-memory storage.</summary>
    public string? Directory { get; }

    /// <summary>
    /// The system's own place for a program's data: on Linux $XDG_DATA_HOME/gunline, else
    /// ~/.local/share/gunline; on Windows the local application data folder; on macOS
    /// ~/Library/Application Support/gunline.
    /// </summary>
    public static string DefaultDirectory() => DefaultDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), CurrentSystem());

    /// <summary>The systems whose data folders differ.</summary>
    public enum HostSystem { Linux, Windows, MacOS }

    internal static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>A relative XDG_DATA_HOME is ignored, as the XDG rules ask: it would move with the working folder.</summary>
    internal static string DefaultDirectory(string? xdgDataHome, HostSystem system = HostSystem.Linux, string? home = null, string? localAppData = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (system)
        {
            case HostSystem.Windows:
                localAppData ??= Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                // A profile without the folder set still has it in its usual place.
                if (string.IsNullOrEmpty(localAppData)) localAppData = Path.Combine(home, "AppData", "Local");
                return Path.Combine(localAppData, "gunline");
            case HostSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "gunline");
        }
        var baseDir = string.IsNullOrEmpty(xdgDataHome) || !Path.IsPathFullyQualified(xdgDataHome)
            ? Path.Combine(home, ".local", "share")
            : xdgDataHome;
        return Path.Combine(baseDir, "gunline");
    }

    public string PathOf(string fileName)
    {
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Directory is null ? fileName : Path.Combine(Directory, fileName);
    }

    public bool Exists(string fileName)
    {
        var path = PathOf(fileName);
        return _memory.ContainsKey(path) || (Directory is not null && File.Exists(path));
    }

    /// <summary>
    /// Leaves the file on disk as it is for the life of this storage: it is still read from the
    /// folder, but writes go to memory and later reads see them. A designer's session (another
    /// level, other level files, the built-in player) must not change the player's progress.
    /// </summary>
    public void KeepOnDisk(string fileName) => _kept.Add(PathOf(fileName));

    bool InMemory(string path) => Directory is null || _kept.Contains(path);

    /// <summary>
    /// Reads a whole file. A file that is not a regular file (a pipe, a device, a link to one) or
    /// is larger than <see cref="MaxFileBytes"/> is refused with an <see cref="IOException"/>
    /// before it is opened, so a planted pipe cannot stall the game and /dev/zero cannot fill memory.
    /// </summary>
    public string ReadAllText(string fileName)
    {
        var path = PathOf(fileName);
        if (_memory.TryGetValue(path, out var s)) return s;
        if (Directory is null) throw new FileNotFoundException(fileName);
        FileProbe.CheckReadable(path, MaxFileBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The file may have grown since the check: never read past the cap.
        var bytes = new byte[checked((int)Math.Min(stream.Length, MaxFileBytes) + 1)];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        if (read > MaxFileBytes) throw new IOException($"{path} is larger than {MaxFileBytes / (1024 * 1024)} MB");
        return new System.Text.UTF8Encoding(false).GetString(bytes, 0, read).TrimStart('\uFEFF');
    }

    /// <summary>
    /// Writes the whole file through a temporary file in the same folder that is flushed to disk
    /// and then renamed over it, so a crash never leaves half a file. The temporary name is fresh
    /// for every write and made only if nothing is there, so two writers never share one and a
    /// link planted at it is never followed.
    /// </summary>
    public void WriteAllText(string fileName, string text)
    {
        var path = PathOf(fileName);
        if (InMemory(path)) { _memory[path] = text; return; }
        WriteToDisk(path, new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Writes a file that is not text (a play record) the same safe way, always to disk.</summary>
    public void WriteAllBytes(string fileName, byte[] bytes)
    {
        if (Directory is null) throw new InvalidOperationException("an in-memory storage has no folder to write to");
        WriteToDisk(PathOf(fileName), bytes);
    }

    void WriteToDisk(string path, byte[] bytes)
    {
        System.IO.Directory.CreateDirectory(Directory!);
        for (int attempt = 1; ; attempt++)
        {
            var tmp = $"{path}.{TempSuffix()}.tmp";
            FileStream stream;
            try { stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < TempAttempts && Path.Exists(tmp)) { continue; }
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(tmp, path, overwrite: true);
                return;
            }
            catch
            {
                // The old file is untouched; only our own half-written temporary goes.
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
        }
    }

    public void Delete(string fileName)
    {
        var path = PathOf(fileName);
        if (InMemory(path)) _memory.Remove(path);
        else if (File.Exists(path)) File.Delete(path);
        // A folder under the name is not a deleted file: saying so would be a success that is not.
        else if (System.IO.Directory.Exists(path)) throw new IOException($"{path} is a folder");
    }

    /// <summary>
    /// Copies a file, byte for byte, under the first free name of <paramref name="newName"/>,
    /// <paramref name="newName"/>.2, ... as <see cref="MoveAside"/> names it; the file itself stays.
    /// Returns the name used.
    /// </summary>
    public string CopyAside(string fileName, string newName)
    {
        var from = PathOf(fileName);
        for (int n = 1; n <= MaxAsideCopies; n++)
        {
            var name = n == 1 ? newName : $"{newName}.{n}";
            var to = PathOf(name);
            if (Directory is null || _memory.ContainsKey(from))
            {
                if (_memory.ContainsKey(to)) continue;
                _memory[to] = _memory.TryGetValue(from, out var s) ? s : throw new FileNotFoundException(fileName);
                return name;
            }
            if (Taken(to)) continue;
            try { File.Copy(from, to, overwrite: false); }
            catch (IOException) when (Taken(to) && Path.Exists(from)) { continue; }
            return name;
        }
        throw new IOException($"{MaxAsideCopies} copies named {newName} are already kept");
    }

    /// <summary>
    /// Deletes the temporaries <see cref="WriteAllText"/> left for <paramref name="fileName"/> when
    /// the process was killed mid-write; the caller holds the folder's lock, so none is in use.
    /// Returns how many went.
    /// </summary>
    public int DeleteLeftoverTemporaries(string fileName)
    {
        var path = PathOf(fileName);
        if (Directory is null || !System.IO.Directory.Exists(Directory)) return 0;
        int deleted = 0;
        foreach (var tmp in System.IO.Directory.EnumerateFiles(Directory, Path.GetFileName(path) + ".*.tmp"))
        {
            var middle = Path.GetFileName(tmp)[(Path.GetFileName(path).Length + 1)..^4];
            // Only names this class makes: 32 hex digits.
            if (middle.Length != 32 || !middle.All(Uri.IsHexDigit)) continue;
            try { File.Delete(tmp); deleted++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return deleted;
    }

    /// <summary>
    /// Moves a file aside under the first free name of <paramref name="newName"/>,
    /// <paramref name="newName"/>.2, .3, ... in the same folder, so no earlier copy is lost.
    /// Returns the name used.
    /// </summary>
    public string MoveAside(string fileName, string newName)
    {
        var from = PathOf(fileName);
        if (Directory is not null && _kept.Contains(from)) throw new IOException($"{fileName} is left as it is in this session");
        for (int n = 1; n <= MaxAsideCopies; n++)
        {
            var name = n == 1 ? newName : $"{newName}.{n}";
            var to = PathOf(name);
            if (Directory is null)
            {
                if (_memory.ContainsKey(to)) continue;
                if (_memory.Remove(from, out var s)) _memory[to] = s;
                return name;
            }
            if (Taken(to)) continue;
            try { File.Move(from, to, overwrite: false); }
            catch (IOException) when (Taken(to) && Path.Exists(from)) { continue; }
            return name;
        }
        throw new IOException($"{MaxAsideCopies} copies named {newName} are already kept");
    }

    const int MaxAsideCopies = 1000;

    // A dangling link still takes the name, though Path.Exists follows it and says no.
    static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;
}

/// <summary>
/// One game per data folder: an exclusive lock on "gunline.lock" in it, held for the life of
/// the process, so a second game cannot race the first's saves.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gunline.lock";
    readonly FileStream _stream;

    DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Creates the folder if needed and takes the lock; an <see cref="IOException"/> says why not.</summary>
    public static DataFolderLock Acquire(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        try
        {
            // On Unix an unshared open takes an exclusive advisory lock on the file.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new DataFolderInUseException(directory);
        }
    }

    public void Dispose() => _stream.Dispose();
}

/// <summary>Another process holds the data folder's lock.</summary>
public sealed class DataFolderInUseException(string directory) : IOException($"another gunline is already using {directory}");
