using System.Numerics;
using System.Text.Json;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Content;

/// <summary>
/// A slice of the game's content: templates, level object kinds, sounds. Each module is listed
/// in <see cref="ContentModules"/> and registered when a game is created, in
/// <see cref="Order"/> then name order.
/// </summary>
public interface IContentModule
{
    int Order => 0;
    void Register(ContentRegistry registry);
}

/// <summary>What content modules add to a game being created.</summary>
public sealed class ContentRegistry
{
    readonly Dictionary<string, Action<LevelBuildContext, PlacedObject>> _kinds = new();

    public ContentRegistry(Engine engine, GameData data)
    {
        Engine = engine;
        Data = data;
        GameLayers.Name(engine.Physics);
    }

    public Engine Engine { get; }
    public GameData Data { get; }

    /// <summary>Builds a detached template and stores it under <paramref name="key"/>.</summary>
    public GameObject AddTemplate(string key, Func<GameObject> build)
    {
        var template = build();
        Engine.Templates.Register(key, template);
        return template;
    }

    /// <summary>A kind of object that level files may place.</summary>
    public void AddLevelKind(string kind, Action<LevelBuildContext, PlacedObject> build)
    {
        if (!_kinds.TryAdd(kind, build)) throw new InvalidOperationException($"Level kind '{kind}' is registered twice.");
    }

    public bool TryGetLevelKind(string kind, out Action<LevelBuildContext, PlacedObject> build) => _kinds.TryGetValue(kind, out build!);

    public IEnumerable<string> LevelKinds => _kinds.Keys;
}

/// <summary>One object placed by a level file: its kind, placement and the kind's own values.</summary>
public sealed record PlacedObject(string Kind, Vector3 Position, Vector3 EulerAngles, Vector3 Scale, string? Id, JsonElement Values)
{
    /// <summary>A kind placed with its defaults, as the loader adds the standard kinds a file leaves out.</summary>
    public static PlacedObject Standard(string kind) => new(kind, Vector3.Zero, Vector3.Zero, Vector3.One, null, default);

    /// <summary>Its place in the file's object list, counting the objects skipped; -1 when the loader added it.</summary>
    public int Index { get; init; } = -1;

    public float GetFloat(string name, float fallback) =>
        Values.ValueKind == JsonValueKind.Object && Values.TryGetProperty(name, out var v) && LevelFile.Number(v, out var f) ? f : fallback;

    public int GetInt(string name, int fallback) =>
        Values.ValueKind == JsonValueKind.Object && Values.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    /// <summary>The text of a value, or null when it is missing, not a string, or holds a lone surrogate that no string can carry.</summary>
    public string? GetString(string name)
    {
        if (Values.ValueKind != JsonValueKind.Object || !Values.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return null;
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    public bool GetBool(string name, bool fallback) =>
        Values.ValueKind == JsonValueKind.Object && Values.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
}

/// <summary>The scene being built from a level file, for the kinds' builders.</summary>
public sealed class LevelBuildContext
{
    readonly Dictionary<string, GameObject> _byId = new();
    readonly List<Action> _links = new();

    public LevelBuildContext(Engine engine, Platform.Scene.Scene scene, GameData data)
    {
        Engine = engine;
        Scene = scene;
        Data = data;
    }

    public Engine Engine { get; }
    public Platform.Scene.Scene Scene { get; }
    public GameData Data { get; }
    /// <summary>The first-play hints may show: a person plays in a window (not headless, not the built-in player).</summary>
    public bool Hints { get; init; }

    public void Name(string id, GameObject obj) => _byId[id] = obj;
    public GameObject? Find(string id) => _byId.TryGetValue(id, out var o) ? o : null;

    /// <summary>Gives <paramref name="obj"/> the placed position, rotation and scale, and files it under the placed id.</summary>
    public GameObject Place(PlacedObject placed, GameObject obj)
    {
        var t = obj.Transform;
        t.LocalPosition = placed.Position;
        t.LocalEulerAngles = placed.EulerAngles;
        t.LocalScale = placed.Scale;
        if (placed.Id is { } id) Name(id, obj);
        return obj;
    }

    /// <summary>A new top-level object of the scene, placed as the level file says.</summary>
    public GameObject Spawn(PlacedObject placed, string name) => Place(placed, new GameObject(name));

    /// <summary>A copy of the template stored under <paramref name="key"/>, placed as the level file says.</summary>
    public GameObject SpawnTemplate(PlacedObject placed, string key) => Place(placed, Component.Instantiate(Template(key)));

    /// <summary>The template stored under <paramref name="key"/>; a missing one is an error naming it.</summary>
    public GameObject Template(string key) =>
        Engine.Templates.Load(key) ?? throw new InvalidOperationException($"template '{key}' is not registered");

    /// <summary>Work that needs every object placed first (references between placed objects).</summary>
    public void AfterAll(Action link) => _links.Add(link);

    /// <summary>Runs the queued links in order; a failing link is reported and the rest still run.</summary>
    internal void RunLinks(Action<Exception>? onError = null)
    {
        for (int i = 0; i < _links.Count; i++)
        {
            try { _links[i](); }
            catch (Exception e) when (onError is not null) { onError(e); }
        }
        _links.Clear();
    }
}
