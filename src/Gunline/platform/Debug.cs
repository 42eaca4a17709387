namespace Gunline.Platform;

/// <summary>The debug log of one engine. Lines are kept (tests read them) and forwarded to <see cref="LineWritten"/>.</summary>
public sealed class DebugLog
{
    const int DefaultCapacity = 10_000;

    // Room for every kept line from the start: a line written in play (a year change) must not grow the list.
    readonly List<string> _lines = new(DefaultCapacity);
    public IReadOnlyList<string> Lines => _lines;
    /// <summary>How many lines are kept; older ones are dropped so a long play cannot grow without end.</summary>
    public int Capacity { get; set; } = DefaultCapacity;
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, _lines.Count / 2);
        _lines.Add(line);
        LineWritten?.Invoke(line);
    }

    public int Count(string line) => _lines.Count(l => l == line);
    public void Clear() => _lines.Clear();
}

/// <summary>The game's log call; writes to the log of the engine that is running.</summary>
public static class Debug
{
    public static void Log(string message) => Engine.Current.Log.Write(message);
    public static void LogWarning(string message) => Engine.Current.Log.Write(message);
    public static void LogError(string message) => Engine.Current.Log.Write(message);
}
