using System.Numerics;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// Bullets, the pooled effects and the floating number, wired into the data asset's template
/// slots, and the "pool" level kind that every level scene needs.
/// </summary>
public sealed class EffectsContent : IContentModule
{
    public const string BulletKey = "PRE_Bullet";
    public const string GateAmmoKey = "PRE_GateAmmo";
    public const string ShootKey = "PRE_ShootParticle";
    public const string HitKey = "PRE_HitParticle";
    public const string GateWallHitKey = "PRE_GateWallHitParticle";
    public const string MoneyKey = "PRE_MoneyParticle";
    public const string MoneyStackKey = "PRE_MoneyStack";

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        var ammo = data.allSO.ammoSO;
        var effects = data.allSO.particleSO;

        // Shots, bursts and floating numbers come and go many times a second and nothing keeps
        // one after its end, so the engine may make their destroyed copies new again.
        ammo.NormalAmmo = Recycled(registry.AddTemplate(BulletKey, () => BuildBullet(data)));
        ammo.GateAmmo = registry.AddTemplate(GateAmmoKey, BuildGateAmmo);

        // The burst effects, one row each: name, seconds a copy lives, what it emits, and where from.
        GameObject Add(string key, Burst burst) => Recycled(registry.AddTemplate(key, () => BuildBurst(burst)));
        effects.ShootParticle = Add(ShootKey, new("ShootParticle", 0.12f, new ParticleSystem
        {
            BurstCount = 8, Lifetime = 0.12f, StartSpeed = 3f, StartSize = 0.07f, EndSize = 0.01f, SpreadAngle = 25f,
            StartColor = new Color(1f, 0.9f, 0.45f), EndColor = new Color(1f, 0.4f, 0.1f, 0f),
        }, Holder: "Sparks", Turn: new Vector3(90f, 0f, 0f), Dress: AddMuzzleFlash));
        effects.HitParticle = Add(HitKey, new("HitParticle", 0.45f, new ParticleSystem
        {
            BurstCount = 12, Lifetime = 0.35f, StartSpeed = 2.2f, StartSize = 0.08f, EndSize = 0f, GravityModifier = 0.6f,
            StartColor = new Color(1f, 0.95f, 0.7f), EndColor = new Color(1f, 0.45f, 0.1f, 0f),
        }));
        // Chips fly off the face toward the rig.
        effects.GateWallHitParticle = Add(GateWallHitKey, new("GateWallHitParticle", 0.6f, new ParticleSystem
        {
            BurstCount = 10, Lifetime = 0.5f, StartSpeed = 2.5f, StartSize = 0.09f, EndSize = 0.03f, SpreadAngle = 55f, GravityModifier = 1.2f,
            Shape = PrimitiveMesh.Box, Emission = 0f, StartColor = new Color(0.72f, 0.36f, 0.25f), EndColor = new Color(0.55f, 0.5f, 0.45f, 0.2f),
        }, Holder: "Chips", Turn: new Vector3(-90f, 0f, 0f)));
        effects.MoneyParticle = Add(MoneyKey, new("MoneyParticle", 0.8f, new ParticleSystem
        {
            BurstCount = 16, Lifetime = 0.7f, StartSpeed = 2.5f, StartSize = 0.12f, EndSize = 0.02f, SpreadAngle = 50f, GravityModifier = 0.8f,
            Shape = PrimitiveMesh.Box, StartColor = new Color(0.35f, 0.95f, 0.35f), EndColor = new Color(1f, 0.85f, 0.2f, 0f),
        }));
        effects.MoneyStack = Add(MoneyStackKey, new("MoneyStack", 3f, new ParticleSystem
        {
            BurstCount = 10, Lifetime = 0.6f, StartSpeed = 1.5f, StartSize = 0.08f, EndSize = 0f, SpreadAngle = 70f,
            StartColor = new Color(0.5f, 1f, 0.5f), EndColor = new Color(1f, 0.9f, 0.3f, 0f),
        }, Dress: AddMoneyStack));
        effects.TMP_NumberShown = Recycled(registry.AddTemplate(NumberShown.TemplateKey, BuildNumberShown));

        registry.AddLevelKind("pool", static (ctx, placed) => ctx.Spawn(placed, nameof(ObjectPool)).AddComponent<ObjectPool>());
    }

    static GameObject Recycled(GameObject template)
    {
        template.RecycleCopies = true;
        return template;
    }

    // Parts of every bullet model: a round ball, a casing, a tip and a tracer. Each era's material
    // set shows the parts it needs and hides the rest with a clear material. The nose points along
    // local -x, which the spawn's quarter turn lays along the flight.
    const int BallPart = 0, CasingPart = 1, TipPart = 2, TrailPart = 3, StreakPart = 4;

    static GameObject BuildBullet(GameData data)
    {
        var go = Root("Bullet");
        go.Layer = GameLayers.Shot;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.35f, 0.12f, 0.12f);

        // The materials come from the look of the gun that fires it, below.
        var r = new ModelBuilder()
            .Ball(Vector3.Zero, 0.15f, BallPart)
            .Cylinder(new Vector3(0.05f, 0f, 0f), new Vector3(0.09f, 0.2f, 0.09f), CasingPart, roll: 90f)
            .Cone(new Vector3(-0.095f, 0f, 0f), new Vector3(0.09f, 0.1f, 0.09f), TipPart, roll: 90f)
            .Box(new Vector3(0.32f, 0f, 0f), new Vector3(0.45f, 0.025f, 0.025f), TrailPart)
            // A glowing streak behind every shot in flight, so a bullet reads as a tracer from
            // the camera's height and not as a grey dot on the grey road (the battery's bullets
            // have no streak).
            .Box(new Vector3(0.5f, 0f, 0f), new Vector3(0.9f, 0.07f, 0.07f), StreakPart)
            .AddTo(go);

        var bullet = go.AddComponent<Bullet>();
        bullet.data = data;
        bullet.BulletMaterials = BulletLooks();
        r.Materials = bullet.BulletMaterials[0].materials;
        return go;
    }

    /// <summary>One material set per gun model, oldest first: lead balls, brass cartridges, then glowing bolts.</summary>
    internal static List<BulletMaterial> BulletLooks()
    {
        var clear = Mat("Clear", 0f, 0f, 0f, 0f);
        var lead = Mat("Lead", 0.42f, 0.43f, 0.46f);
        var iron = Mat("Iron", 0.3f, 0.3f, 0.32f);
        var brass = Mat("Brass", 0.85f, 0.66f, 0.22f);
        var copper = Mat("Copper", 0.78f, 0.42f, 0.24f);
        var steel = Mat("Steel", 0.7f, 0.72f, 0.76f);
        var smoke = Mat("SmokeTrail", 0.8f, 0.8f, 0.8f, 0.35f);
        var tracer = Mat("Tracer", 1f, 0.75f, 0.3f, 0.6f, 1f);
        var redTracer = Mat("RedTracer", 1f, 0.3f, 0.2f, 0.7f, 1f);
        var plasma = Mat("Plasma", 0.35f, 0.95f, 1f, 1f, 1f);
        var plasmaCore = Mat("PlasmaCore", 0.9f, 1f, 1f, 1f, 1f);
        var plasmaTrail = Mat("PlasmaTrail", 0.3f, 0.8f, 1f, 0.6f, 1f);
        var violet = Mat("Violet", 0.85f, 0.4f, 1f, 1f, 1f);
        var violetTrail = Mat("VioletTrail", 0.8f, 0.35f, 1f, 0.6f, 1f);

        var spark = Mat("Spark", 1f, 0.8f, 0.3f, 1f, 1f);
        var plasmaStreak = Mat("PlasmaStreak", 0.55f, 0.95f, 1f, 0.8f, 1f);
        var violetStreak = Mat("VioletStreak", 0.9f, 0.6f, 1f, 0.8f, 1f);

        static BulletMaterial Set(Material ball, Material casing, Material tip, Material trail, Material streak) =>
            new() { materials = new[] { ball, casing, tip, trail, streak } };

        return new List<BulletMaterial>
        {
            Set(lead, clear, clear, clear, spark),
            Set(iron, clear, clear, smoke, spark),
            Set(clear, lead, lead, smoke, spark),
            Set(clear, brass, lead, clear, spark),
            Set(clear, brass, copper, clear, spark),
            Set(clear, brass, copper, tracer, spark),
            Set(clear, steel, copper, redTracer, spark),
            Set(plasmaCore, plasma, plasma, plasmaTrail, plasmaStreak),
            Set(plasmaCore, plasma, plasmaCore, plasmaTrail, plasmaStreak),
            Set(plasmaCore, violet, plasmaCore, violetTrail, violetStreak),
        };
    }

    static GameObject BuildGateAmmo()
    {
        var go = Root("GateAmmo");
        new ModelBuilder(Mat("GateAmmoShell", 0.85f, 0.66f, 0.22f), Mat("GateAmmoTip", 0.78f, 0.42f, 0.24f))
            .Cylinder(Vector3.Zero, new Vector3(0.12f, 0.3f, 0.12f), 0)
            .Cone(new Vector3(0f, 0.2f, 0f), new Vector3(0.12f, 0.12f, 0.12f), 1)
            .AddTo(go);
        return go;
    }

    /// <summary>
    /// A pooled burst effect. The copy is put back after <see cref="Life"/> seconds. The emitter sits
    /// on the root, or on a child named <see cref="Holder"/> turned by <see cref="Turn"/> so that its
    /// +y points where the particles fly; <see cref="Dress"/> adds whatever else the effect shows.
    /// </summary>
    readonly record struct Burst(string Name, float Life, ParticleSystem Emitter, string? Holder = null, Vector3 Turn = default, Action<GameObject>? Dress = null);

    static GameObject BuildBurst(Burst burst)
    {
        var go = Root(burst.Name);
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = burst.Life;
        burst.Dress?.Invoke(go);
        var at = burst.Holder is { } holder ? Child(go, holder, Vector3.Zero, burst.Turn) : go;
        at.AddComponent(burst.Emitter);
        return go;
    }

    static void AddMuzzleFlash(GameObject go) =>
        new ModelBuilder(Mat("MuzzleFlash", 1f, 0.85f, 0.35f, 0.85f, 1f), Mat("MuzzleCore", 1f, 1f, 0.85f, 0.95f, 1f))
            .Cone(new Vector3(0f, 0f, 0.08f), new Vector3(0.16f, 0.22f, 0.16f), 0, pitch: 90f)
            .Ball(Vector3.Zero, 0.12f, 1)
            .AddTo(go);

    /// <summary>A defeated enemy's drop: a banded stack of bills with two coins, thrown up on its own body.</summary>
    static void AddMoneyStack(GameObject go)
    {
        go.AddComponent<MoneyStack>().forceAmount = 4.5f;
        go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.3f, 0.3f);

        var model = new ModelBuilder(Mat("Bill", 0.3f, 0.7f, 0.32f), Mat("BillEdge", 0.2f, 0.5f, 0.22f), Mat("Band", 0.95f, 0.95f, 0.85f), Mat("Coin", 0.98f, 0.8f, 0.2f, 1f, 0.2f));
        const int band = 2, coin = 3;
        for (int i = 0; i < 4; i++)
        {
            float y = -0.12f + i * 0.06f;
            model.Box(new Vector3(0.01f * (i % 2), y, 0f), new Vector3(0.44f, 0.05f, 0.22f), i % 2);
        }
        model.Box(new Vector3(0f, -0.03f, 0f), new Vector3(0.08f, 0.245f, 0.23f), band)
            .Cylinder(new Vector3(0.14f, 0.13f, 0.04f), new Vector3(0.13f, 0.03f, 0.13f), coin)
            .Cylinder(new Vector3(-0.12f, 0.15f, -0.03f), new Vector3(0.13f, 0.03f, 0.13f), coin)
            .AddTo(go);
    }

    static GameObject BuildNumberShown()
    {
        var go = Root("NumberShown");
        go.Transform.LocalScale = new Vector3(0.3f);
        var text = go.AddComponent<WorldText>();
        text.FontSize = 0.6f;
        go.AddComponent<NumberShown>();
        return go;
    }
}
