using System.Diagnostics;
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Haptics;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Desktop.Editor;

/// <summary>
/// The level as the game builds it, for the editor to draw: the document's file goes through the
/// game's own loader into a scene of an engine of its own, which takes one step (so every part has
/// set itself up: gate labels, the level manager's table values) and then waits, never tapped.
/// After an edit the scene is built again; <see cref="LastBuild"/> says what that cost. Each
/// object of the file is found again in the scene by where it was placed, for picking and the
/// highlight.
/// </summary>
public sealed class EditorPreview : IDisposable
{
    readonly GunlineGame _game;
    readonly List<Bounds> _bounds = new();
    readonly List<string> _kinds = new();

    public EditorPreview()
    {
        var options = new EngineOptions { Seed = 1, HapticsBackend = NoHapticsDevice.Instance };
        // No data folder: the preview's game state lives in memory and is never saved.
        _game = GunlineGame.Create(options, new Dictionary<int, LevelFile>());
    }

    public Engine Engine => _game.Engine;
    public GunlineGame Game => _game;
    public TimeSpan LastBuild { get; private set; }
    /// <summary>Lines the last build logged (a kind that failed to build, a clamped value).</summary>
    public List<string> BuildLog { get; } = new();

    /// <summary>The world box of object <paramref name="index"/> of the file, empty when the scene holds nothing of it.</summary>
    public Bounds BoundsOf(int index) => index >= 0 && index < _bounds.Count ? _bounds[index] : Bounds.Empty;
    public int ObjectCount => _bounds.Count;

    /// <summary>
    /// Builds <paramref name="file"/> as level <paramref name="level"/>, its gates and enemies
    /// given <paramref name="row"/> (the document's own row of the level table) when there is one.
    /// </summary>
    public void Build(LevelFile file, int level, Levels? row = null)
    {
        var clock = Stopwatch.StartNew();
        var engine = Engine.MakeCurrent();
        // The level manager hands out the row of the level the data says is being played.
        var data = _game.Data;
        data.LevelCount = level;
        if (row is not null)
        {
            while (data.levels.Count <= level) data.levels.Add(new Levels());
            data.levels[level] = row;
        }
        engine.SceneManager.Register(level, $"level{level}", scene => LevelLoader.Build(_game.Registry, file, new LevelBuildContext(engine, scene, _game.Data)));
        BuildLog.Clear();
        engine.Log.LineWritten += BuildLog.Add;
        try
        {
            engine.SceneManager.LoadSceneNow(level);
            engine.Step(1f / 60f);
        }
        finally { engine.Log.LineWritten -= BuildLog.Add; }
        // The level's screen (its HUD, the tap to start) would cover the editor's panels; the world labels stay.
        // A screen part holds widgets and no meshes; every placed object has meshes.
        foreach (var root in engine.SceneManager.ActiveScene.RootObjects)
            if (root.GetComponentInChildren<Gunline.Platform.Ui.UiRect>(includeInactive: true) is not null
                && root.GetComponentInChildren<MeshRenderer>(includeInactive: true) is null) root.SetActive(false);
        Index(file);
        LastBuild = clock.Elapsed;
    }

    /// <summary>Finds each placed object's root by its placed position: the loader puts every root exactly there.</summary>
    void Index(LevelFile file)
    {
        _bounds.Clear();
        _kinds.Clear();
        var roots = Engine.SceneManager.ActiveScene.RootObjects;
        var taken = new HashSet<GameObject>();
        var found = new List<GameObject?>();
        foreach (var placed in file.Objects)
        {
            _kinds.Add(placed.Kind);
            GameObject? root = null;
            foreach (var r in roots)
                if (!taken.Contains(r) && r.Transform.LocalPosition == placed.Position && r.ActiveSelf && NotStandard(r)) { root = r; break; }
            // A loader hangs under the row it feeds once the level is linked.
            root ??= Nested(roots, placed.Position, taken);
            if (root is not null) taken.Add(root);
            found.Add(root);
        }
        // Each box leaves out what belongs to another object (a row's box, the loader under it).
        foreach (var root in found) _bounds.Add(root is null ? Bounds.Empty : BoundsOfTree(root, taken));
    }

    static GameObject? Nested(IReadOnlyList<GameObject> roots, Vector3 position, HashSet<GameObject> taken)
    {
        foreach (var r in roots)
            foreach (Transform child in r.Transform.Children)
                if (!taken.Contains(child.GameObject) && child.GameObject.Name.EndsWith("(Clone)", StringComparison.Ordinal)
                    && Vector3.DistanceSquared(child.Position, position) < 1e-6f) return child.GameObject;
        return null;
    }

    // The standard kinds are placed at the origin too; they are none of the file's objects.
    static bool NotStandard(GameObject r) => r.GetComponent<Camera>() is null && r.GetComponent<CameraBrain>() is null;

    readonly List<MeshRenderer> _renderers = new();

    Bounds BoundsOfTree(GameObject root, HashSet<GameObject> others)
    {
        var b = Gather(root, root, others, Bounds.Empty);
        if (b.IsEmpty) b = new Bounds(root.Transform.Position - new Vector3(0.5f, 0f, 0.5f), root.Transform.Position + new Vector3(0.5f, 1f, 0.5f));
        return b;
    }

    Bounds Gather(GameObject node, GameObject root, HashSet<GameObject> others, Bounds b)
    {
        if (node != root && others.Contains(node)) return b;
        if (!node.ActiveInHierarchy) return b;
        _renderers.Clear();
        node.GetComponents(_renderers);
        foreach (var r in _renderers)
            if (r.Enabled && r.WorldBounds is { IsEmpty: false } rb) b = b.Union(rb);
        foreach (Transform child in node.Transform.Children) b = Gather(child.GameObject, root, others, b);
        return b;
    }

    /// <summary>
    /// The file's object under the pointer's ray: the nearest box it passes through, the track and
    /// the scenery left out (they are everywhere); -1 for none.
    /// </summary>
    public int Pick(Ray ray, Func<string, bool>? pickable = null)
    {
        int best = -1;
        float bestT = float.MaxValue;
        for (int i = 0; i < _bounds.Count; i++)
        {
            if (_bounds[i].IsEmpty || (pickable is not null && !pickable(_kinds[i]))) continue;
            if (Hit(ray, _bounds[i], out float t) && t < bestT) (best, bestT) = (i, t);
        }
        return best;
    }

    /// <summary>Slab test of a ray against a box; <paramref name="t"/> is where it enters (0 when it starts inside).</summary>
    public static bool Hit(Ray ray, Bounds box, out float t)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max) { t = 0f; return false; }
                continue;
            }
            float a = (min - o) / d, b = (max - o) / d;
            if (a > b) (a, b) = (b, a);
            near = MathF.Max(near, a);
            far = MathF.Min(far, b);
            if (near > far) { t = 0f; return false; }
        }
        t = near;
        return true;
    }

    /// <summary>The scene's main camera, which the editor's view puts where it looks from.</summary>
    public Camera? Camera => Engine.Rendering.MainCamera;

    /// <summary>Lets the scene go (its components leave the game's shared event bus) until the next build.</summary>
    public void Unload()
    {
        _game.Stop();
        _bounds.Clear();
        _kinds.Clear();
    }

    public void Dispose() => _game.Stop();
}
