using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Content;

/// <summary>
/// The whole game on one engine: the shipped data asset, every content module of the assembly,
/// the start-up scene (build index 0) and one level scene per shipped level file (1..N).
/// The data asset lives as long as the game, across scene loads.
/// </summary>
public sealed class GunlineGame
{
    public const string StartupSceneName = "Startup";

    // Each level file is read when its scene is first built (or when all are asked for), not at start-up.
    readonly SortedDictionary<int, Lazy<LevelFile>> _levels = new();
    // Rows that serve their levels in place of the data asset's (a levels folder's own table).
    IReadOnlyDictionary<int, Levels> _rows = new Dictionary<int, Levels>();

    GunlineGame(Engine engine, GameData data)
    {
        Engine = engine;
        Data = data;
        Registry = new ContentRegistry(engine, data);
    }

    public Engine Engine { get; }
    public GameData Data { get; }
    public ContentRegistry Registry { get; }
    public IReadOnlyList<IContentModule> Modules { get; private set; } = Array.Empty<IContentModule>();
    /// <summary>The parsed level files by level number (= build index); reading them all parses every file.</summary>
    public IReadOnlyDictionary<int, LevelFile> Levels => _levels.ToDictionary(kv => kv.Key, kv => kv.Value.Value);

    public static GunlineGame Create(EngineOptions options) => Create(options, ShippedData.LazyLevelFiles());

    /// <summary>A game that plays <paramref name="levels"/> (level number → parsed file) in place of the shipped files.</summary>
    public static GunlineGame Create(EngineOptions options, IReadOnlyDictionary<int, LevelFile> levels) =>
        Create(options, levels.ToDictionary(kv => kv.Key, kv => new Lazy<LevelFile>(kv.Value)));

    /// <summary>A game that plays <paramref name="set"/>: its files in place of the shipped ones, and its rows in place of the table's.</summary>
    public static GunlineGame Create(EngineOptions options, LevelSet set) =>
        Create(options, set.Files.ToDictionary(kv => kv.Key, kv => new Lazy<LevelFile>(kv.Value)), set.Rows);

    static GunlineGame Create(EngineOptions options, IReadOnlyDictionary<int, Lazy<LevelFile>> levels, IReadOnlyDictionary<int, Levels>? rows = null)
    {
        var engine = new Engine(options).MakeCurrent();
        // Corners of the HUD go to the window's corners, and a tap anywhere in a wide window starts.
        engine.Ui.ExpandToWindow = true;
        var game = new GunlineGame(engine, ShippedData.LoadGameData());
        if (rows is not null) game._rows = rows;
        game.Modules = ContentModules.Create();
        foreach (var module in game.Modules) module.Register(game.Registry);
        game.RegisterScenes(levels);
        return game;
    }

    /// <summary>Whether level 1 may show its first-play hints; off unless the host says a person plays in a window.</summary>
    public bool ShowsHints { get; set; }

    /// <summary>The level the start-up scene loads in place of the saved one; null for the saved one.</summary>
    public int? StartLevel { get; set; }

    /// <summary>Opens the start-up scene; from there the SDK's ready callback loads the saved level.</summary>
    public void Start()
    {
        Engine.MakeCurrent();
        Engine.SceneManager.LoadSceneNow(0);
    }

    /// <summary>Unloads the running scene without saving, so its components leave the event bus.</summary>
    public void Stop() => Engine.SceneManager.UnloadActiveScene();

    void RegisterScenes(IReadOnlyDictionary<int, Lazy<LevelFile>> levels)
    {
        Engine.SceneManager.Register(0, StartupSceneName, _ =>
        {
            var go = new GameObject(nameof(LoadManager));
            var loader = go.AddComponent<LoadManager>();
            loader.data = Data;
            loader.StartLevel = StartLevel;
        });
        foreach (var (n, file) in levels)
        {
            int number = n;
            _levels[n] = file;
            // Files are named after themselves ("level1"), so the scene is named without parsing.
            Engine.SceneManager.Register(n, Path.GetFileNameWithoutExtension(ShippedData.LevelFileName(n)),
                scene =>
                {
                    UseOwnRow(number);
                    LevelLoader.Build(Registry, Played(number), new LevelBuildContext(Engine, scene, Data) { Hints = ShowsHints });
                });
        }
    }

    // Set as the level is built, not at start: the save, read after start-up, brings its own table.
    void UseOwnRow(int n)
    {
        if (!_rows.TryGetValue(n, out var row)) return;
        while (Data.levels.Count <= n) Data.levels.Add(new Levels());
        Data.levels[n] = LevelTable.Copy(row);
    }

    /// <summary>
    /// The file level <paramref name="n"/> plays: its own, or for a broken one the nearest readable
    /// level, the earlier on a tie (said once in the log each time the level is built).
    /// </summary>
    LevelFile Played(int n)
    {
        var own = _levels[n].Value;
        if (!own.Broken) return own;
        LevelFile? best = null;
        int bestDistance = int.MaxValue;
        foreach (var (m, file) in _levels)
        {
            int d = Math.Abs(m - n);
            // Ascending numbers: on a tie the earlier level is already the best.
            if (d >= bestDistance || file.Value.Broken) continue;
            (best, bestDistance) = (file.Value, d);
        }
        var why = own.Errors.Count > 0 ? own.Errors[0] : $"{own.FileName}: cannot be read";
        Engine.Log.Write(best is null
            ? $"{why}; no level file can be read, so level {n} plays what could be read of it"
            : $"{why}; level {n} plays {best.FileName} in its place");
        return best ?? own;
    }
}
