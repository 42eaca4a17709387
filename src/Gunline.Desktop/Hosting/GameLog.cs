namespace Gunline.Desktop.Hosting;

/// <summary>
/// Where the game's log lines go: always to "gunline.log" in the data folder (at most
/// <see cref="MaxBytes"/>, the older half of the lines kept as "gunline.log.1"), and to the
/// terminal with --verbose. Lines a player must act on (a save or preference file that cannot be
/// read or written) reach the terminal either way; the game's running chatter (a year change, the
/// pool's warning, the publisher SDK's notices, the sound device) does not.
/// </summary>
internal sealed class GameLog
{
    public const string FileName = "gunline.log";
    public const long MaxBytes = 1024 * 1024;

    static readonly string[] Chatter = { "yil ekledim", "There is something wrong about pool!", "sdk: ", "audio: ", "ui: " };

    readonly string? _path;
    readonly TextWriter _terminal;
    readonly bool _verbose;
    readonly Lock _lock = new();
    bool _fileFailed;

    public GameLog(string? dataDir, TextWriter terminal, bool verbose)
    {
        _path = dataDir is null ? null : Path.Combine(dataDir, FileName);
        _terminal = terminal;
        _verbose = verbose;
    }

    public static bool IsChatter(string line)
    {
        foreach (var c in Chatter)
            if (line.StartsWith(c, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(string line)
    {
        if (_verbose || !IsChatter(line)) _terminal.WriteLine(line);
        lock (_lock) Append(line);
    }

    // Opened for each line: the lines are few (a hundred over ten levels), and nothing is held open.
    void Append(string line)
    {
        if (_path is null || _fileFailed) return;
        try
        {
            var info = new FileInfo(_path);
            if (info.Exists && info.Length > MaxBytes) File.Move(_path, _path + ".1", overwrite: true);
            File.AppendAllText(_path, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} {line}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once; the game goes on without its log file.
            _fileFailed = true;
            _terminal.WriteLine($"gunline: the log file {_path} cannot be written: {e.Message}");
        }
    }
}
