/*
 * Follows level text into a built scene, at two depths. Load registers three small kinds of its
 * own and calls LevelLoader.Build directly, so a test can see the order in which builders ran and
 * what was logged. RootsOfGameLevel starts the whole game instead, with its real kinds, to see
 * which standard objects are added around those in the file. Builders run in file order, and
 * actions given to AfterAll run once all objects exist. A bad object costs one log line and does
 * not stop the others.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public class LevelLoaderTests
{
    /// <summary>
    /// Records what a builder gave the object and whether Awake ran, so tests can inspect a built
    /// object without any game component.
    /// </summary>
    sealed class Marker : Component
    {
        public string Kind = "";
        public GameObject? Target;
        public bool Awoke;
        protected internal override void Awake() => Awoke = true;
    }

    /// <summary>
    /// Returns the engine, for its scene and log, and the builders' entries in the order they ran.
    /// The kinds must be registered before Build, which looks them up by name.
    /// </summary>
    static (Engine engine, List<string> order) Load(string text)
    {
        var world = TestWorld.Unloaded();
        var engine = world.Engine;
        var registry = new ContentRegistry(engine, new GameData());
        var order = new List<string>();
        registry.AddLevelKind("box", (ctx, placed) =>
        {
            var m = ctx.Spawn(placed, "box").AddComponent<Marker>();
            // A box without a label is recorded as "box " with a trailing space, which the
            // expected lists have to match.
            m.Kind = placed.GetString("label") ?? "";
            order.Add("box " + m.Kind);
        });
        registry.AddLevelKind("pointer", (ctx, placed) =>
        {
            var m = ctx.Spawn(placed, "pointer").AddComponent<Marker>();
            var targetId = placed.GetString("target")!;
            order.Add("pointer");
            // The target may come later in the file, so it is looked up only after all objects are
            // built. A lookup made right here would not find a box that follows the pointer.
            ctx.AfterAll(() => { m.Target = ctx.Find(targetId); order.Add("link"); });
        });
        // Throws from inside a builder; its message has to turn up in the log line for that
        // object.
        registry.AddLevelKind("broken", (_, _) => throw new InvalidOperationException("no model"));
        var file = LevelFile.Parse("test.json", text);
        world.Load(scene => LevelLoader.Build(registry, file, new LevelBuildContext(engine, scene, registry.Data)));
        return (engine, order);
    }

    [Fact]
    public void Objects_are_built_by_kind_placed_and_linked_after_all_of_them()
    {
        var (engine, order) = Load("""
            {"name": "t", "objects": [
              {"kind": "pointer", "values": {"target": "b"}},
              {"kind": "box", "id": "b", "position": [1, 2, 30], "rotation": [0, 90, 0], "scale": [2, 2, 2], "values": {"label": "first"}},
              {"kind": "box"}
            ]}
            """);
        Assert.Equal(new[] { "pointer", "box first", "box ", "link" }, order);
        var scene = engine.SceneManager.ActiveScene;
        // Roots stand in file order, so index 1 is the box with id "b" and index 0 the pointer
        // that names it.
        var box = scene.RootObjects[1];
        Assert.Equal(new Vector3(1, 2, 30), box.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);
        // +90° about y turns +z into +x.
        var forward = Vector3.Transform(Vector3.UnitZ, box.Transform.Rotation);
        Assert.Equal(1f, forward.X, 4);
        Assert.Same(box, scene.RootObjects[0].GetComponent<Marker>()!.Target);
        // The third object gives no scale and must get 1 on each axis, not 0.
        Assert.Equal(Vector3.One, scene.RootObjects[2].Transform.LocalScale);
        Assert.All(scene.RootObjects, o => Assert.True(o.GetComponent<Marker>()!.Awoke));
        Assert.Empty(engine.Log.Lines);
    }

    [Fact]
    public void Unknown_kinds_bad_objects_and_failing_builders_are_logged_and_skipped()
    {
        // Load registers only box, pointer and broken, so "cameras" is unknown here although the
        // game itself has that kind. The good boxes stand first and last, so the second shows that
        // building went on past all four faults.
        var (engine, order) = Load("""
            {"objects": [
              {"kind": "box", "values": {"label": "a"}},
              {"kind": "cameras"},
              {"kind": "box", "position": [1, 2]},
              {"position": [0, 0, 0]},
              {"kind": "broken"},
              {"kind": "box", "values": {"label": "b"}}
            ]}
            """);
        Assert.Equal(new[] { "box a", "box b" }, order);
        var lines = engine.Log.Lines;
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("test.json: ", l));
        Assert.Contains(lines, l => l.Contains("unknown kind 'cameras'"));
        Assert.Contains(lines, l => l.Contains("\"position\" is not [x, y, z]"));
        Assert.Contains(lines, l => l.Contains("no \"kind\""));
        Assert.Contains(lines, l => l.Contains("'broken'") && l.Contains("no model"));
    }

    /// <summary>
    /// The first text lacks only its closing brackets, so both boxes are complete and kept. The
    /// second breaks off inside an object and the third lacks a comma, which leaves one box each.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"kind": "box", "values": {"label": "a"}}, {"kind": "box", "values": {"label": "b"}}""", 2)]
    [InlineData("""{"objects": [{"kind": "box", "values": {"label": "a"}}, {"kind": "bo""", 1)]
    [InlineData("""{"objects": [{"kind": "box", "values": {"label": "a"}} {"kind": "box"}]}""", 1)]
    [InlineData("not json", 0)]
    [InlineData("", 0)]
    public void A_malformed_file_gives_one_line_and_keeps_what_was_read_before_the_fault(string text, int built)
    {
        var (engine, order) = Load(text);
        Assert.Equal(built, order.Count);
        // Counting the roots as well as the builder calls shows that no extra object was left in
        // the scene.
        Assert.Equal(built, engine.SceneManager.ActiveScene.RootObjects.Count);
        var line = Assert.Single(engine.Log.Lines);
        Assert.StartsWith("test.json: malformed level file", line);
    }

    /// <summary>The roots of level 1 built by the whole game from <paramref name="text"/>.</summary>
    static List<string> RootsOfGameLevel(string text, out GunlineGame game)
    {
        // Pools are held statically and could carry over from an earlier test, so they are cleared
        // before the new game is made.
        ObjectPool.ResetPools();
        game = GunlineGame.Create(new EngineOptions(), new Dictionary<int, LevelFile> { [1] = LevelFile.Parse("level1.json", text) });
        var host = new HeadlessHost(game.Engine);
        game.Start();
        // The first step loads level 1. The game is still running when it is handed out, so the
        // caller has to stop it.
        host.Step();
        return game.Engine.SceneManager.ActiveScene.RootObjects.Select(r => r.Name).ToList();
    }

    [Fact]
    public void A_file_listing_only_its_track_gets_the_standard_scene_kinds_and_the_level_manager_last()
    {
        var roots = RootsOfGameLevel("""
            {"objects": [
              {"kind": "track", "values": {"length": 60}},
              {"kind": "finish", "position": [0, 0, 30], "values": {"stands": 3}}
            ]}
            """, out var game);
        try
        {
            // These four are missing from the file and must come ahead of the objects it lists.
            Assert.Equal(new[] { "GameManager", "ObjectPool", "TapArea", "Settings" }, roots.Take(4));
            // The pool's holder is made when the pool wakes, after the build.
            Assert.Equal("LevelManager", roots.Last(r => r != ObjectPool.PoolHolderName));
            Assert.Single(roots, r => r == "LevelManager");
            Assert.Single(roots, r => r == "Rig");
            Assert.NotNull(GameManager.Instance);
            Assert.NotNull(UIManager.Instance);
            Assert.NotNull(GunsPackController.Instance);
            // Filling in standard kinds is normal and must not be reported as a problem with the
            // file.
            Assert.DoesNotContain(game.Engine.Log.Lines, l => l.StartsWith("level1.json", StringComparison.Ordinal));
        }
        finally { game.Stop(); }
    }

    [Fact]
    public void A_standard_kind_the_file_places_itself_is_not_added_again()
    {
        // The levelManager is listed first here, yet its root must still come last, wherever the
        // file puts it.
        var roots = RootsOfGameLevel("""
            {"objects": [
              {"kind": "levelManager"},
              {"kind": "track", "values": {"length": 60}},
              {"kind": "rig", "position": [0, 0, 5], "values": {"packsCount": 3}}
            ]}
            """, out var game);
        try
        {
            Assert.Single(roots, r => r == "Rig");
            // The pool's holder is made when the pool wakes, after the build.
            Assert.Equal("LevelManager", roots.Last(r => r != ObjectPool.PoolHolderName));
            Assert.Single(roots, r => r == "LevelManager");
            var packs = GunsPackController.Instance!;
            // Three packs and z 5 come from the file, so the single rig is the one it placed and
            // not a standard one.
            Assert.Equal(3, packs.PacksCount);
            Assert.Equal(5f, packs.Transform.Root.Position.Z);
        }
        finally { game.Stop(); }
    }
}
