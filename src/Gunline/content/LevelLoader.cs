using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Content;

/// <summary>
/// Builds a level scene from its file: first the standard scene kinds the file does not place
/// itself (managers, pool, tap area, cameras, audio, screen, rig), then the file's objects, each by
/// the builder of its kind, then the links between objects, and last the level manager, which
/// must find every gate and enemy already built, and then the spare shots and effects the level
/// can have in the air (<see cref="ShotReserve"/>), and the time limit that ends a level no one can
/// finish (<see cref="LevelTimeLimit"/>). Unknown kinds and failing builders are logged
/// and skipped, so a level always loads with what could be built.
///
/// The file's own objects are track objects the engine lets sleep while far from the rig
/// (<see cref="Dormancy"/>): awake from <see cref="AwakeBehind"/> units behind it to
/// <see cref="AwakeAhead"/> in front, so a frame costs what is near the rig whatever the level's length.
/// </summary>
public static class LevelLoader
{
    public const string LevelManagerKind = "levelManager";

    /// <summary>The camera's draw distance: nothing that sleeps ahead is ever drawn.</summary>
    public const float AwakeAhead = 80f;
    /// <summary>Past the camera (8 to 10 units behind the rig) by a good stretch; no shot or enemy acts this far behind.</summary>
    public const float AwakeBehind = 24f;

    /// <summary>
    /// The kinds every level scene holds, in the order they are added. The tap area comes before
    /// the settings and the screen so it lies behind their widgets.
    /// </summary>
    public static readonly IReadOnlyList<string> StandardKinds = new[]
    {
        "gameManager", "pool", "tapArea", "settings", "cameras", "audio", "yearSlider", "hud", "pauseMenu", "rig", LevelManagerKind,
    };

    public static void Build(ContentRegistry registry, LevelFile file, LevelBuildContext ctx)
    {
        var log = ctx.Engine.Log;
        foreach (var problem in file.Problems) log.Write(problem);
        var objects = WithStandardKinds(file, registry);
        var trackObjects = new List<GameObject>();
        var seen = new HashSet<GameObject>();
        void Link() => ctx.RunLinks(e => log.Write($"{file.FileName}: linking objects failed: {e.GetType().Name}: {e.Message}"));
        for (int i = 0; i < objects.Count; i++)
        {
            var placed = objects[i];
            // The level manager's search needs the placed objects linked (guards, rows) first.
            if (placed.Kind == LevelManagerKind && (i == 0 || objects[i - 1].Kind != LevelManagerKind)) Link();
            string label = placed.Index >= 0 ? $"object {placed.Index}" : "standard";
            if (!registry.TryGetLevelKind(placed.Kind, out var build))
            {
                log.Write($"{file.FileName}: unknown kind '{placed.Kind}' ({label}), skipped");
                continue;
            }
            try { build(ctx, placed); }
            catch (Exception e)
            {
                log.Write($"{file.FileName}: building '{placed.Kind}' ({label}) failed: {e.GetType().Name}: {e.Message}");
            }
            bool track = placed.Index >= 0 && !StandardKinds.Contains(placed.Kind);
            foreach (var root in ctx.Scene.RootObjects)
                if (seen.Add(root) && track) trackObjects.Add(root);
        }
        Link();
        LetSleep(ctx, trackObjects);
        // Beside the level's game state: a level without one never starts, so never needs ending.
        foreach (var root in ctx.Scene.RootObjects)
            if (root.GetComponent<Core.GameManager>() is { } state) { state.GameObject.AddComponent<LevelTimeLimit>(); break; }
        try { ShotReserve.Make(ctx); }
        catch (Exception e) { log.Write($"{file.FileName}: making spare shots failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>The track objects may sleep while far from the rig; a level without a rig keeps everything awake.</summary>
    static void LetSleep(LevelBuildContext ctx, List<GameObject> trackObjects)
    {
        Rig.GunsPackController? rig = null;
        foreach (var root in ctx.Scene.RootObjects)
            if ((rig = root.GetComponentInChildren<Rig.GunsPackController>(includeInactive: true)) is not null) break;
        if (rig is null) return;
        var dormancy = ctx.Engine.Dormancy;
        dormancy.Follow(rig.Transform, AwakeAhead, AwakeBehind);
        foreach (var root in trackObjects)
            if (!root.IsDestroyed && root.Transform.Parent is null) Manage(dormancy, root);
    }

    /// <summary>Longer than this along the track, an object sleeps piece by piece (the road's scenery, say), not whole.</summary>
    public const float LongestPiece = 40f;

    static void Manage(Dormancy dormancy, GameObject obj)
    {
        var (from, to) = Dormancy.Reach(obj);
        if (to - from <= LongestPiece) { dormancy.Manage(obj); return; }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Manage(dormancy, t.GetChild(i).GameObject);
    }

    /// <summary>
    /// What a level scene is built from: the standard kinds the file lacks (of those the registry
    /// holds: a test's own registry may hold none), the file's own objects, and the level manager
    /// (the file's or the standard one) at the end.
    /// </summary>
    public static List<PlacedObject> WithStandardKinds(LevelFile file, ContentRegistry registry)
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var placed in file.Objects) present.Add(placed.Kind);
        var objects = new List<PlacedObject>();
        foreach (var kind in StandardKinds)
            if (kind != LevelManagerKind && !present.Contains(kind) && registry.TryGetLevelKind(kind, out _)) objects.Add(PlacedObject.Standard(kind));
        foreach (var placed in file.Objects)
            if (placed.Kind != LevelManagerKind) objects.Add(placed);
        foreach (var placed in file.Objects)
            if (placed.Kind == LevelManagerKind) objects.Add(placed);
        if (!present.Contains(LevelManagerKind) && registry.TryGetLevelKind(LevelManagerKind, out _)) objects.Add(PlacedObject.Standard(LevelManagerKind));
        return objects;
    }
}
