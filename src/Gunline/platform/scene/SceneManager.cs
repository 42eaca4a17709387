namespace Gunline.Platform.Scene;

/// <summary>
/// Scenes by build index. A scene is made by a builder function; loading is deferred to the end
/// of the frame, where the leaving scene's components are disabled (so they drop their event
/// handlers), then destroyed, and only then is the next scene built.
/// </summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    int? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(engine, -1, "Empty") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public int SceneCountInBuild => _builders.Count;
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Requests the scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not in the build ({_builders.Count} scenes).");
        _pending = buildIndex;
    }

    /// <summary>Loads at once; for hosts and tests outside the frame loop.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ProcessPendingLoad();
    }

    /// <summary>
    /// Disables then destroys every object of the current scene and leaves an empty one, so its
    /// components drop their process-wide handlers; for hosts closing a game and for tests.
    /// </summary>
    public void UnloadActiveScene()
    {
        _pending = null;
        var previous = Engine.CurrentOrNull;
        Engine.Current = _engine;
        try
        {
            Unload(ActiveScene);
            ActiveScene = new Scene(_engine, -1, "Empty") { IsLoaded = true };
        }
        finally { Engine.Current = previous ?? _engine; }
    }

    static void Unload(Scene old)
    {
        var roots = old.RootObjects.ToArray();
        old.Engine.Dormancy.Clear();
        old.IsLoaded = false;
        foreach (var root in roots) root.RefreshActivation();
        foreach (var root in roots) SceneGraph.DestroyImmediate(root);
        old.Engine.Recycled.Clear();
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        var previous = Engine.CurrentOrNull;
        Engine.Current = _engine;
        try
        {
            Unload(ActiveScene);
            var (name, build) = _builders[index];
            var scene = new Scene(_engine, index, name);
            ActiveScene = scene;
            build(scene);
            scene.Activate();
            _engine.Recycled.MakeRoomInPlay();
        }
        finally { Engine.Current = previous ?? _engine; }
        SceneLoaded?.Invoke(ActiveScene);
    }
}
