using System.Reflection;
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
    readonly SortedDictionary<int, LevelFile> _levels = new();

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
    /// <summary>The parsed level files by level number (= build index).</summary>
    public IReadOnlyDictionary<int, LevelFile> Levels => _levels;

    public static GunlineGame Create(EngineOptions options) => Create(options, ShippedData.LevelFiles());

    /// <summary>A game that plays <paramref name="levels"/> (level number → parsed file) in place of the shipped files.</summary>
    public static GunlineGame Create(EngineOptions options, IReadOnlyDictionary<int, LevelFile> levels)
    {
        var engine = new Engine(options).MakeCurrent();
        // Corners of the HUD go to the window's corners, and a tap anywhere in a wide window starts.
        engine.Ui.ExpandToWindow = true;
        var game = new GunlineGame(engine, ShippedData.LoadGameData());
        game.Modules = FindModules();
        foreach (var module in game.Modules) module.Register(game.Registry);
        game.RegisterScenes(levels);
        return game;
    }

    /// <summary>The level the start-up scene loads in place of the saved one; null for the saved one.</summary>
    public int? StartLevel { get; set; }

    /// <summary>Opens the start-up scene; from there the SDK's ready callback loads the saved level (or <see cref="StartLevel"/>).</summary>
    public void Start()
    {
        Engine.MakeCurrent();
        Engine.SceneManager.LoadSceneNow(0);
    }

    /// <summary>Unloads the running scene without saving, so its components leave the event bus.</summary>
    public void Stop() => Engine.SceneManager.UnloadActiveScene();

    void RegisterScenes(IReadOnlyDictionary<int, LevelFile> levels)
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
            _levels[n] = file;
            var played = StandIn(levels, n);
            if (file.Broken)
            {
                var why = file.Errors.Count > 0 ? file.Errors[0] : $"{file.FileName}: cannot be read";
                Engine.Log.Write(played.Broken
                    ? $"{why}; no level file can be read, so level {n} plays what could be read of it"
                    : $"{why}; level {n} plays {played.FileName} in its place");
            }
            Engine.SceneManager.Register(n, played.Name ?? played.FileName,
                scene => LevelLoader.Build(Registry, played, new LevelBuildContext(Engine, scene, Data)));
        }
    }

    /// <summary>The file level <paramref name="n"/> plays: its own, or for a broken one the nearest readable level, the earlier on a tie.</summary>
    internal static LevelFile StandIn(IReadOnlyDictionary<int, LevelFile> levels, int n)
    {
        var own = levels[n];
        if (!own.Broken) return own;
        LevelFile? best = null;
        int bestDistance = int.MaxValue, bestNumber = int.MaxValue;
        foreach (var (m, file) in levels)
        {
            if (file.Broken) continue;
            int d = Math.Abs(m - n);
            if (d < bestDistance || (d == bestDistance && m < bestNumber)) (best, bestDistance, bestNumber) = (file, d, m);
        }
        return best ?? own;
    }

    static List<IContentModule> FindModules()
    {
        var modules = new List<IContentModule>();
        foreach (var type in typeof(GunlineGame).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IContentModule).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
                throw new InvalidOperationException($"Content module {type.FullName} needs a parameterless constructor.");
            modules.Add((IContentModule)Activator.CreateInstance(type, nonPublic: true)!);
        }
        modules.Sort(static (a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            if (c == 0) c = string.CompareOrdinal(a.GetType().Name, b.GetType().Name);
            return c != 0 ? c : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
        });
        return modules;
    }
}
