/*
 * Supplies track obstacles in two steps: templates registered under string keys, and level kinds
 * that spawn a copy of a template for each placed object. Enemies then take overrides from the
 * level file, and walls are linked to their gate once the rest of the level stands. Spikes and the
 * finish line are spawned as they are; their models, colliders and animation are put together
 * here, while enemies and walls come from their own model classes. The collider and model sizes
 * are separate numbers that have to be kept in step by hand.
 */
using System.Numerics;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Rig;
using Gunline.Track;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// Track objects the rig meets and shoots: enemies, spikes, breakable walls with the gates they
/// guard, and the finish line. Level kinds: "enemy" (hitCount, shootCooldown), "spike", "wall"
/// (gate: the id of the guarded gate) and "finishLine".
/// </summary>
public sealed class TrackContent : IContentModule
{
    public const string EnemyKey = "PRE_Enemy";
    public const string SpikeKey = "PRE_Spike";
    public const string WallKey = "PRE_GateWall";
    public const string FinishLineKey = "PRE_FinishLine";

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        registry.AddTemplate(EnemyKey, () => EnemyModel.Build(data));
        registry.AddTemplate(SpikeKey, () => BuildSpike(data));
        registry.AddTemplate(WallKey, () => WallModel.Build(data));
        registry.AddTemplate(FinishLineKey, BuildFinishLine);

        registry.AddLevelKind("enemy", BuildEnemyKind);
        registry.AddLevelKind("spike", (ctx, placed) => Spawn(ctx, placed, SpikeKey));
        registry.AddLevelKind("wall", BuildWallKind);
        registry.AddLevelKind("finishLine", (ctx, placed) => Spawn(ctx, placed, FinishLineKey));
    }

    static GameObject Spawn(LevelBuildContext ctx, PlacedObject placed, string key) => ctx.SpawnTemplate(placed, key);

    static void BuildEnemyKind(LevelBuildContext ctx, PlacedObject placed)
    {
        // Relies on the template carrying an Enemy on its root object; without one the next line
        // fails on null.
        var enemy = Spawn(ctx, placed, EnemyKey).GetComponent<Enemy>()!;
        // The template's own value is the fallback, so a level file lists only what differs.
        enemy.HitCount = placed.GetInt("hitCount", enemy.HitCount);
        enemy.ShootCooldown = placed.GetFloat("shootCooldown", enemy.ShootCooldown);
    }

    static void BuildWallKind(LevelBuildContext ctx, PlacedObject placed)
    {
        var wall = Spawn(ctx, placed, WallKey).GetComponent<ObstacleGateWall>()!;
        var gateId = placed.GetString("gate");
        // A wall may stand without a gate; its gateCollider then stays as the template left it.
        if (gateId is null) return;
        // The gate may be placed after the wall in the level file, so the lookup waits until every
        // object exists. A wrong id, or a gate object without a box collider of its own, stops the
        // build with an error naming the id.
        ctx.AfterAll(() =>
        {
            var gate = ctx.Find(gateId) ?? throw new InvalidOperationException($"wall: no object with id '{gateId}' to guard");
            wall.gateCollider = gate.GetComponent<BoxCollider>()
                ?? throw new InvalidOperationException($"wall: object '{gateId}' has no box collider to guard");
        });
    }

    static GameObject BuildSpike(GameData data)
    {
        var go = Root("Spike", TagHolder.TAG_ObstacleSpike);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.3f, 0f);
        box.Size = new Vector3(2f, 0.6f, 0.9f);
        go.AddComponent<SpikeObstacle>().data = data;

        var hazard = new Material("Hazard", new Color(0.95f, 0.78f, 0.1f))
        {
            MainTexture = new Texture("HazardStripes", TexturePattern.Stripes, new Color(0.95f, 0.78f, 0.1f), new Color(0.08f, 0.08f, 0.08f), 6),
        };
        // The last argument of each box picks the material by its place in this list: 0 is the
        // plate, 1 the hazard stripes along the front and rear edges.
        new ModelBuilder(Mat("SpikePlate", 0.22f, 0.22f, 0.25f), hazard)
            .Box(new Vector3(0f, 0.04f, 0f), new Vector3(2f, 0.08f, 0.9f), 0)
            .Box(new Vector3(0f, 0.05f, -0.47f), new Vector3(2f, 0.1f, 0.06f), 1)
            .Box(new Vector3(0f, 0.05f, 0.47f), new Vector3(2f, 0.1f, 0.06f), 1)
            .AddTo(go);

        // The spikes are a separate child so that the animation can move and squash them while the
        // plate and the collider on the root stay put.
        var spikes = Child(go, "Spikes", Vector3.Zero);
        var cones = new ModelBuilder(Mat("SpikeSteel", 0.78f, 0.8f, 0.84f), Mat("SpikeTip", 0.75f, 0.12f, 0.1f));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 7; col++)
            {
                // Seven columns in steps of 0.27 centre the row on the road. Only the middle row
                // shifts, by 0.06, so x runs from -0.81 to 0.87, inside the plate's half width of
                // 1.
                float x = -0.81f + col * 0.27f + (row % 2) * 0.06f;
                float z = -0.27f + row * 0.27f;
                cones.Cone(new Vector3(x, 0.27f, z), new Vector3(0.16f, 0.38f, 0.16f), 0)
                     .Cone(new Vector3(x, 0.42f, z), new Vector3(0.06f, 0.08f, 0.06f), 1);
            }
        cones.AddTo(spikes);

        // Once sprung the spikes sink into the plate and stay down.
        var anim = go.AddComponent<Animator>();
        // Started by the trigger named in SpikeObstacle, so the two must share that name. The peak
        // lowers the spikes by 0.3 and flattens them to 0.4 of their height, and OutBack
        // overshoots that pose slightly before settling.
        anim.AddMotion(new TriggerPoseMotion
        {
            Target = spikes.Transform,
            Trigger = SpikeObstacle.ObsTrigger,
            Rest = new MotionPose(Vector3.Zero, Vector3.Zero),
            Peak = new MotionPose(new Vector3(0f, -0.3f, 0f), Vector3.Zero, new Vector3(1f, 0.4f, 1f)),
            Duration = 0.35f,
            HoldAtPeak = true,
            Ease = Ease.OutBack,
            Channels = PoseChannels.Position | PoseChannels.Scale,
        });
        return go;
    }

    static GameObject BuildFinishLine()
    {
        var go = Root("FinishLine", TagHolder.TAG_FinishLine);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.25f, 0f);
        // Reaches from the ground to 2.5 and 3 to each side, so it stays below the banner, which
        // starts at 2.85, and between the posts at 3.2.
        box.Size = new Vector3(6f, 2.5f, 0.5f);

        var checker = new Material("Checker", Color.White)
        {
            MainTexture = new Texture("FinishChecker", TexturePattern.Checker, Color.White, new Color(0.05f, 0.05f, 0.05f), 8),
        };
        // The last box is the banner, and the label occluder added afterwards repeats its centre
        // and size; change both together, or labels will be hidden where no banner is drawn.
        new ModelBuilder(checker, Mat("FinishPost", 0.9f, 0.9f, 0.92f))
            .Box(new Vector3(0f, 0.012f, 0f), new Vector3(6f, 0.02f, 0.9f), 0)
            .Box(new Vector3(-3.2f, 1.6f, 0f), new Vector3(0.15f, 3.2f, 0.15f), 1)
            .Box(new Vector3(3.2f, 1.6f, 0f), new Vector3(0.15f, 3.2f, 0.15f), 1)
            .Box(new Vector3(0f, 3.1f, 0f), new Vector3(6.4f, 0.5f, 0.08f), 0)
            .AddTo(go);
        // The banner across the road hides what stands behind it (the finish stands' counts).
        LabelOccluder.AddTo(go, new Vector3(0f, 3.1f, 0f), new Vector3(6.4f, 0.5f, 0.08f));
        return go;
    }
}
