namespace Gunline.Platform.Sdk;

/// <summary>
/// The publisher SDK, implemented locally. Initialisation completes one frame after it starts,
/// as a real SDK reports asynchronously; each ready callback is then called exactly once, on the
/// main thread at the start of a frame, including one registered after the SDK became ready.
/// Level notifications are recorded and logged with their level number.
/// </summary>
public sealed class PublisherSdk
{
    readonly Engine _engine;
    readonly List<Action> _waiting = new();
    readonly List<Action> _calling = new();
    readonly List<string> _notifications = new();
    long _readyFrame = -1;

    internal PublisherSdk(Engine engine) => _engine = engine;

    public bool IsInitialised { get; private set; }
    public bool IsReady { get; private set; }
    public IReadOnlyList<string> Notifications => _notifications;

    public void RegisterReadyCallback(Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        _waiting.Add(onReady);
    }

    /// <summary>Starts initialisation; calls after the first do nothing.</summary>
    public void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        _readyFrame = _engine.Time.FrameCount + 1;
    }

    /// <summary>The level number goes as a 64-bit integer with an optional custom text, as the SDK takes them.</summary>
    public void LevelStarted(long level, string customText = "") => Notify($"level started {level}", customText);
    public void LevelCompleted(long level, string customText = "") => Notify($"level completed {level}", customText);

    void Notify(string line, string customText)
    {
        if (customText.Length > 0) line += " " + customText;
        _notifications.Add(line);
        _engine.Log.Write("sdk: " + line);
    }

    internal void Tick()
    {
        if (!IsInitialised || _engine.Time.FrameCount < _readyFrame) return;
        IsReady = true;
        if (_waiting.Count == 0) return;
        // Taken off the list before calling: each callback runs once even if it registers another.
        _calling.AddRange(_waiting);
        _waiting.Clear();
        try { foreach (var cb in _calling) cb(); }
        finally { _calling.Clear(); }
    }
}
