namespace Gunline.Platform.Sdk;

/// <summary>
/// The publisher SDK, implemented locally: a ready callback registered before initialisation is
/// called exactly once, on the main thread, one frame after initialisation starts (as a real SDK
/// reports asynchronously). Level notifications are recorded and logged.
/// </summary>
public sealed class PublisherSdk
{
    readonly Engine _engine;
    Action? _onReady;
    int _readyInFrames = -1;
    readonly List<string> _notifications = new();

    internal PublisherSdk(Engine engine) => _engine = engine;

    public bool IsInitialised { get; private set; }
    public bool IsReady { get; private set; }
    public IReadOnlyList<string> Notifications => _notifications;

    public void RegisterReadyCallback(Action onReady) => _onReady += onReady;

    public void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        _readyInFrames = 0;
    }

    public void LevelStarted(int level) => Notify($"level started {level}");
    public void LevelCompleted(int level) => Notify($"level completed {level}");

    void Notify(string line)
    {
        _notifications.Add(line);
        _engine.Log.Write("sdk: " + line);
    }

    internal void Tick()
    {
        if (_readyInFrames < 0) return;
        if (_readyInFrames-- > 0) return;
        _readyInFrames = -1;
        IsReady = true;
        var cb = _onReady;
        _onReady = null;
        cb?.Invoke();
    }
}
