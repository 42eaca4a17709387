/*
 * Loads a level from inline level-file JSON, with the core and scenery content registered, and
 * checks where its decorations stand and how they move. Load returns the host that drives frames
 * and the scenery root. Decorations lists the pieces under that root, and Extents measures a piece
 * from its rendered parts, so the road check works on visible size rather than on the pivot alone.
 * Only the first test runs frames; the others inspect the level as it was built.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Content;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these never overlap with other tests
/// that carry this collection name.
/// </summary>
[Collection("GameStatics")]
public class SceneryContentTests
{
    /// <summary>A level of the road and its scenery, built from level-file text.</summary>
    static (HeadlessHost host, GameObject decor) Load(string objects)
    {
        var world = TestWorld.Unloaded();
        var engine = world.Engine;
        var registry = new ContentRegistry(engine, new GameData());
        new CoreContent().Register(registry);
        new SceneryContent().Register(registry);
        // With two dollar signs only doubled braces are a hole, so the single braces around
        // "objects" stay literal JSON and the caller's text lands inside the array.
        var file = LevelFile.Parse("scenery.json", $$"""{"objects": [{{objects}}]}""");
        Assert.Empty(file.Errors);
        world.Load(scene => LevelLoader.Build(registry, file, new LevelBuildContext(engine, scene, registry.Data)), "scenery");
        // The parse errors checked above cover the text alone; this also fails the test when
        // anything logged "failed" while the level was built.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("failed"));
        return (world.Host, world.Scene.Find(SceneryContent.RootName)!);
    }

    /// <summary>World x and z extents of every part of a decoration's renderers.</summary>
    static (float minX, float maxX, float minZ, float maxZ) Extents(GameObject decoration)
    {
        // Each bound starts at the opposite extreme, so the first corner sets all four. With no
        // parts they come back unchanged, with min above max.
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var r in decoration.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            foreach (var part in r.Parts)
            {
                var m = r.PartToWorld(part);
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose a corner of a unit cube centred on the
                    // origin: i = 5 (binary 101) gives (0.5, -0.5, 0.5). All eight are needed
                    // because a rotated part can reach furthest at any of them.
                    var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                    minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                }
            }
        return (minX, maxX, minZ, maxZ);
    }

    /// <summary>
    /// Takes the direct children of the scenery root and skips the one named "Ground", which is not
    /// a roadside piece.
    /// </summary>
    static List<GameObject> Decorations(GameObject decor)
    {
        var list = new List<GameObject>();
        foreach (var child in decor.Transform.Children)
            if (child.GameObject.Name != "Ground") list.Add(child.GameObject);
        return list;
    }

    static void AssertBesideTheRoad(GameObject decor, float width)
    {
        // The limit is half the road plus 0.2, so a road of width 6 gives 3.2. A piece must lie
        // wholly beyond it on one side; touching the limit fails.
        float rail = width / 2f + 0.2f;
        foreach (var d in Decorations(decor))
        {
            var (minX, maxX, _, _) = Extents(d);
            Assert.True(minX > rail || maxX < -rail, $"{d.Name} spans x {minX:0.00}..{maxX:0.00} over a road of width {width}");
        }
    }

    /// <summary>
    /// The rows differ in how the scenery gets its road: a track listed before it, a track listed
    /// after it, its own length and width with no track, and a track named by id.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "track", "values": {"length": 120, "width": 6}}, {"kind": "decor", "values": {"spacing": 8, "seed": 1}}""", 120f, 6f, 8f)]
    [InlineData("""{"kind": "decor", "values": {"spacing": 3, "seed": 5}}, {"kind": "track", "values": {"length": 60, "width": 10}}""", 60f, 10f, 3f)]
    [InlineData("""{"kind": "decor", "values": {"length": 90, "width": 8, "spacing": 12}}""", 90f, 8f, 12f)]
    [InlineData("""{"kind": "decor", "values": {"track": "main", "spacing": 8}}, {"kind": "track", "id": "main", "values": {"length": 80, "width": 9}}""", 80f, 9f, 8f)]
    public void Decorations_line_both_sides_outside_the_road_for_its_whole_length_and_stay_there_while_they_move(
        string objects, float length, float width, float spacing)
    {
        var (host, decor) = Load(objects);
        var all = Decorations(decor);
        AssertBesideTheRoad(decor, width);

        // Both sides, from near the start to near the end, about one decoration per spacing on each side.
        var near = all.Where(d => d.Name is not ("Tree" or "Bush")).ToList();
        foreach (int side in new[] { -1, 1 })
        {
            // A piece at exactly x = 0 has sign 0 and counts for neither side. Sorting by z makes
            // the first and last entries the two ends of the row.
            var zs = near.Where(d => MathF.Sign(d.Transform.Position.X) == side).Select(d => d.Transform.Position.Z).Order().ToList();
            // For length 120 and spacing 8 the quotient is 15, so 12 to 17 pieces pass; for 90 and
            // 12 it is cut from 7.5 to 7, so 4 to 9 pass.
            Assert.InRange(zs.Count, (int)(length / spacing) - 3, (int)(length / spacing) + 2);
            Assert.True(zs[0] < 12f && zs[^1] > length - spacing - 4f, $"side {side}: z {zs[0]:0}..{zs[^1]:0}");
        }

        // Coins and gears spin, balloons hover, arrows pulse: each on its moving part above a fixed base.
        var hovers = decor.GetComponentsInChildren<HoverAnimation>();
        var spins = decor.GetComponentsInChildren<RotationAnimation>();
        var pulses = decor.GetComponentsInChildren<ScaleAnimation>();
        Assert.Contains(hovers, h => h.Name == "Balloon" && h.HoverDistance is > 0f and < 0.5f);
        Assert.Contains(spins, s => s.Name == "Coin" && s.Distance == 360f);
        Assert.Contains(spins, s => s.Name is "Gear" or "Flag");
        Assert.Contains(pulses, p => p.Name is "Arrow" or "Bush");
        // An animated part directly under the scenery root would move the whole piece, so its
        // parent must be something else. Pulsing parts are not held to this.
        Assert.All(hovers.Cast<Component>().Concat(spins), a => Assert.NotSame(decor.Transform, a.Transform.Parent));

        var balloon = hovers[0].Transform;
        float restY = balloon.LocalPosition.Y;
        var coin = spins.First(s => s.Name == "Coin").Transform;
        var coinTurn = coin.LocalRotation;
        host.RunSeconds(2.2f);
        Assert.NotEqual(restY, balloon.LocalPosition.Y);
        Assert.NotEqual(coinTurn, coin.LocalRotation);
        // Extents reads the current transforms, so this repeat catches a part that swings over the
        // road once it moves.
        AssertBesideTheRoad(decor, width);
    }

    [Fact]
    public void The_same_seed_lays_out_the_same_scenery_and_another_seed_a_different_one()
    {
        // Each call builds a fresh level. The lines keep child order and round x and z to three
        // decimals, so a changed order counts as a different layout too.
        static List<string> Layout(int seed)
        {
            // Three dollar signs make only triple braces a hole, so the paired braces that close
            // the JSON objects stay literal.
            var (_, decor) = Load($$$"""{"kind": "track", "values": {"length": 100}}, {"kind": "decor", "values": {"seed": {{{seed}}}}}""");
            return Decorations(decor).Select(d => $"{d.Name} {d.Transform.Position.X:0.000} {d.Transform.Position.Z:0.000}").ToList();
        }
        Assert.Equal(Layout(3), Layout(3));
        Assert.NotEqual(Layout(3), Layout(4));
    }

    [Fact]
    public void A_red_marker_stands_on_the_right_near_the_start_and_distance_signs_label_their_marks()
    {
        var (_, decor) = Load("""{"kind": "track", "values": {"length": 100, "width": 6}}, {"kind": "decor", "values": {"signEvery": 25}}""");
        var marker = decor.Transform.FindDeep(SceneryContent.MarkerName)!.GameObject;
        var (minX, _, minZ, maxZ) = Extents(marker);
        // 3.2 is the same limit as in the road check: 6 / 2 + 0.2.
        Assert.True(minX > 3.2f && maxZ < 15f && minZ > 0f, $"marker at {marker.Transform.Position}");
        var red = marker.GetComponent<MeshRenderer>()!.MaterialFor(0)!.Color;
        Assert.True(red.R > 0.8f && red.G < 0.2f && red.B < 0.2f);

        var signs = decor.GetComponentsInChildren<WorldText>();
        // The comparison covers order and count, so a sign at 0 or at the road's end, 100, would
        // fail it.
        Assert.Equal(new[] { "25m", "50m", "75m" }, signs.Select(s => s.Text));
        // Dropping the last character turns "25m" into 25, which must equal the z of the text's
        // parent exactly, with no tolerance.
        Assert.All(signs, s => Assert.Equal(float.Parse(s.Text[..^1]), s.Transform.Parent!.Position.Z));
    }
}
