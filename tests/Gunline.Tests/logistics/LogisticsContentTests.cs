/*
 * Builds small levels from JSON text and checks the objects and log lines that come out. Load
 * registers the logistics kinds in a fresh registry, parses the text as a level file, builds it
 * into the test world's scene and hands back the engine's log. Tests then look up the finished
 * components in the scene, or read the log when a level is meant to be refused in part.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Rendering;

namespace Gunline.Tests.Logistics;

/// <summary>The logistics level kinds read their values, clamp them, and link the loader to its row.</summary>
[Collection("GameStatics")]
public sealed class LogisticsContentTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Unloaded();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes only the inside of the objects array and adds the rest of the file around it. The name
    /// test.json matters, because the log lines begin with it.
    /// </summary>
    List<string> Load(string objects)
    {
        var registry = new ContentRegistry(_world.Engine, new GameData());
        new LogisticsContent().Register(registry);
        var file = LevelFile.Parse("test.json", "{\"objects\": [" + objects + "]}");
        _world.Load(scene => LevelLoader.Build(registry, file, new LevelBuildContext(_world.Engine, scene, registry.Data)));
        return _world.Engine.Log.Lines.ToList();
    }

    [Fact]
    public void Kinds_take_their_values_within_range_and_the_loader_feeds_the_named_row()
    {
        // The loader is listed before the row it names, so the link must also work for an id that
        // comes later in the file.
        var log = Load("""
            {"kind": "battery", "position": [-2, 0.9, 10], "values": {"capacity": 3}},
            {"kind": "battery", "position": [-1, 0.9, 10], "values": {"capacity": 40}},
            {"kind": "conveyor", "position": [-3.6, 0, 10], "values": {"length": 12, "scrollSpeed": 1}},
            {"kind": "conveyor", "position": [-3.6, 0, 30]},
            {"kind": "bulletLoader", "position": [-3.6, 0, 24], "values": {"gates": "row"}},
            {"kind": "bulletGates", "id": "row", "position": [0, 0, 27], "values": {"day": 90, "month": 30, "capacity": 2}}
            """);
        // The capacity past its range is clamped, with its one line.
        Assert.Equal("test.json: object 1 'battery': capacity 40 is outside 1 … 8 whole, clamped to 8", Assert.Single(log));
        var scene = _world.Scene;
        var batteries = new List<BatteryController>();
        scene.FindActive(batteries);
        Assert.Equal(new[] { 3, 8 }, batteries.Select(b => b.AllBulletsInBattery.Count));
        // The drum's notch follows the capacity: 360 / 3 = 120 degrees.
        Assert.Equal(120f, batteries[0].RotateDegree);

        var belts = new List<ConveyorTexture>();
        scene.FindActive(belts);
        Assert.Equal(new[] { 1f, ConveyorTexture.DefaultScrollSpeed }, belts.Select(b => b.scrollSpeed));
        // Each belt needs its own material, since the two scroll at different speeds. The next
        // check makes sure the belt's mesh draws with that same one.
        Assert.NotSame(belts[0].conveyorMat, belts[1].conveyorMat);
        Assert.Same(belts[0].conveyorMat, belts[0].Transform.Find("Belt")!.GetComponent<MeshRenderer>()!.Materials[0]);

        var row = scene.FindFirstActive<BulletsGateController>()!;
        var loader = row.GetComponentInChildren<BulletLoader>();
        Assert.NotNull(loader);
        // The loader hangs under the row, which stands at z 27, yet keeps the world position given
        // in the file.
        Assert.Equal(new Vector3(-3.6f, 0f, 24f), loader.Transform.Position);
        Assert.True(row.BulletSpawnPoint.IsChildOf(loader.Transform));
        // The gates' labels are read only after a step has run.
        _world.Host.Step();
        // The level gives no year value, so that gate shows its default of 50.
        Assert.Equal(new[] { "+90", "+30", "+50" }, row.BulletGates.Select(g => g.TMP_GateAmount.Text));
        Assert.All(row.BulletGates, g => Assert.Equal(2, g.GateCapacity));
    }

    [Theory]
    [InlineData("""{"kind": "bulletLoader"}""", "'gates' must name")]
    [InlineData("""{"kind": "bulletLoader", "values": {"gates": "nowhere"}}""", "no bullet gate row with id 'nowhere'")]
    public void A_loader_without_its_row_is_one_clear_line(string objects, string expected)
    {
        var log = Load(objects);
        // Single holds the loader to one line per mistake, and getting this far shows that the bad
        // object did not make the load throw.
        var line = Assert.Single(log);
        Assert.StartsWith("test.json: ", line);
        Assert.Contains(expected, line);
    }
}
