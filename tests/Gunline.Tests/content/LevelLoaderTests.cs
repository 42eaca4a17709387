using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public class LevelLoaderTests
{
    sealed class Marker : Component
    {
        public string Kind = "";
        public GameObject? Target;
        public bool Awoke;
        protected internal override void Awake() => Awoke = true;
    }

    static (Engine engine, List<string> order) Load(string text)
    {
        var world = TestWorld.Unloaded();
        var engine = world.Engine;
        var registry = new ContentRegistry(engine, new GameData());
        var order = new List<string>();
        registry.AddLevelKind("box", (ctx, placed) =>
        {
            var m = ctx.Spawn(placed, "box").AddComponent<Marker>();
            m.Kind = placed.GetString("label") ?? "";
            order.Add("box " + m.Kind);
        });
        registry.AddLevelKind("pointer", (ctx, placed) =>
        {
            var m = ctx.Spawn(placed, "pointer").AddComponent<Marker>();
            var targetId = placed.GetString("target")!;
            order.Add("pointer");
            ctx.AfterAll(() => { m.Target = ctx.Find(targetId); order.Add("link"); });
        });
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
        var box = scene.RootObjects[1];
        Assert.Equal(new Vector3(1, 2, 30), box.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);
        // +90° about y turns +z into +x.
        var forward = Vector3.Transform(Vector3.UnitZ, box.Transform.Rotation);
        Assert.Equal(1f, forward.X, 4);
        Assert.Same(box, scene.RootObjects[0].GetComponent<Marker>()!.Target);
        Assert.Equal(Vector3.One, scene.RootObjects[2].Transform.LocalScale);
        Assert.All(scene.RootObjects, o => Assert.True(o.GetComponent<Marker>()!.Awoke));
        Assert.Empty(engine.Log.Lines);
    }

    [Fact]
    public void Unknown_kinds_bad_objects_and_failing_builders_are_logged_and_skipped()
    {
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
        Assert.Equal(built, engine.SceneManager.ActiveScene.RootObjects.Count);
        var line = Assert.Single(engine.Log.Lines);
        Assert.StartsWith("test.json: malformed level file", line);
    }
}
