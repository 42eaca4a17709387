using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using static Gunline.Content.ModelParts;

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

        ammo.NormalAmmo = registry.AddTemplate(BulletKey, () => BuildBullet(data));
        ammo.GateAmmo = registry.AddTemplate(GateAmmoKey, BuildGateAmmo);

        effects.ShootParticle = registry.AddTemplate(ShootKey, BuildShoot);
        effects.HitParticle = registry.AddTemplate(HitKey, BuildHit);
        effects.GateWallHitParticle = registry.AddTemplate(GateWallHitKey, BuildGateWallHit);
        effects.MoneyParticle = registry.AddTemplate(MoneyKey, BuildMoney);
        effects.MoneyStack = registry.AddTemplate(MoneyStackKey, BuildMoneyStack);
        effects.TMP_NumberShown = registry.AddTemplate(NumberShown.TemplateKey, BuildNumberShown);

        registry.AddLevelKind("pool", static (ctx, placed) => ctx.Spawn(placed, nameof(ObjectPool)).AddComponent<ObjectPool>());
    }

    // Parts of every bullet model: a round ball, a casing, a tip and a tracer. Each era's material
    // set shows the parts it needs and hides the rest with a clear material. The nose points along
    // local -x, which the spawn's quarter turn lays along the flight.
    const int BallPart = 0, CasingPart = 1, TipPart = 2, TrailPart = 3;

    static GameObject BuildBullet(GameData data)
    {
        var go = Root("Bullet");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.35f, 0.12f, 0.12f);

        var r = go.AddComponent<MeshRenderer>();
        r.Part(PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.15f), BallPart);
        r.Part(PrimitiveMesh.Cylinder, new Vector3(0.05f, 0f, 0f), new Vector3(0.09f, 0.2f, 0.09f), new Vector3(0f, 0f, 90f), CasingPart);
        r.Part(PrimitiveMesh.Cone, new Vector3(-0.095f, 0f, 0f), new Vector3(0.09f, 0.1f, 0.09f), new Vector3(0f, 0f, 90f), TipPart);
        r.Part(PrimitiveMesh.Box, new Vector3(0.32f, 0f, 0f), new Vector3(0.45f, 0.025f, 0.025f), TrailPart);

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

        static BulletMaterial Set(Material ball, Material casing, Material tip, Material trail) =>
            new() { materials = new[] { ball, casing, tip, trail } };

        return new List<BulletMaterial>
        {
            Set(lead, clear, clear, clear),
            Set(iron, clear, clear, smoke),
            Set(clear, lead, lead, smoke),
            Set(clear, brass, lead, clear),
            Set(clear, brass, copper, clear),
            Set(clear, brass, copper, tracer),
            Set(clear, steel, copper, redTracer),
            Set(plasmaCore, plasma, plasma, plasmaTrail),
            Set(plasmaCore, plasma, plasmaCore, plasmaTrail),
            Set(plasmaCore, violet, plasmaCore, violetTrail),
        };
    }

    static GameObject BuildGateAmmo()
    {
        var go = Root("GateAmmo");
        var r = Renderer(go, Mat("GateAmmoShell", 0.85f, 0.66f, 0.22f), Mat("GateAmmoTip", 0.78f, 0.42f, 0.24f));
        r.Part(PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.12f, 0.3f, 0.12f), 0);
        r.Part(PrimitiveMesh.Cone, new Vector3(0f, 0.2f, 0f), new Vector3(0.12f, 0.12f, 0.12f), 1);
        return go;
    }

    static GameObject BuildShoot()
    {
        var go = Root("ShootParticle");
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = 0.12f;
        var flash = Renderer(go, Mat("MuzzleFlash", 1f, 0.85f, 0.35f, 0.85f, 1f), Mat("MuzzleCore", 1f, 1f, 0.85f, 0.95f, 1f));
        flash.Part(PrimitiveMesh.Cone, new Vector3(0f, 0f, 0.08f), new Vector3(0.16f, 0.22f, 0.16f), new Vector3(90f, 0f, 0f), 0);
        flash.Part(PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.12f), 1);

        // Sparks along the shot: the emitter's +y is turned onto +z.
        var sparks = Child(go, "Sparks", Vector3.Zero, new Vector3(90f, 0f, 0f));
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.BurstCount = 8;
        ps.Lifetime = 0.12f;
        ps.StartSpeed = 3f;
        ps.StartSize = 0.07f;
        ps.EndSize = 0.01f;
        ps.SpreadAngle = 25f;
        ps.StartColor = new Color(1f, 0.9f, 0.45f);
        ps.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        return go;
    }

    static GameObject BuildHit()
    {
        var go = Root("HitParticle");
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = 0.45f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.BurstCount = 12;
        ps.Lifetime = 0.35f;
        ps.StartSpeed = 2.2f;
        ps.StartSize = 0.08f;
        ps.EndSize = 0f;
        ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(1f, 0.95f, 0.7f);
        ps.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        return go;
    }

    static GameObject BuildGateWallHit()
    {
        var go = Root("GateWallHitParticle");
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = 0.6f;
        // Chips fly off the face toward the rig: the emitter's +y is turned onto -z.
        var chips = Child(go, "Chips", Vector3.Zero, new Vector3(-90f, 0f, 0f));
        var ps = chips.AddComponent<ParticleSystem>();
        ps.BurstCount = 10;
        ps.Lifetime = 0.5f;
        ps.StartSpeed = 2.5f;
        ps.StartSize = 0.09f;
        ps.EndSize = 0.03f;
        ps.SpreadAngle = 55f;
        ps.GravityModifier = 1.2f;
        ps.Shape = PrimitiveMesh.Box;
        ps.Emission = 0f;
        ps.StartColor = new Color(0.72f, 0.36f, 0.25f);
        ps.EndColor = new Color(0.55f, 0.5f, 0.45f, 0.2f);
        return go;
    }

    static GameObject BuildMoney()
    {
        var go = Root("MoneyParticle");
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = 0.8f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.BurstCount = 16;
        ps.Lifetime = 0.7f;
        ps.StartSpeed = 2.5f;
        ps.StartSize = 0.12f;
        ps.EndSize = 0.02f;
        ps.SpreadAngle = 50f;
        ps.GravityModifier = 0.8f;
        ps.Shape = PrimitiveMesh.Box;
        ps.StartColor = new Color(0.35f, 0.95f, 0.35f);
        ps.EndColor = new Color(1f, 0.85f, 0.2f, 0f);
        return go;
    }

    static GameObject BuildMoneyStack()
    {
        var go = Root("MoneyStack");
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = 3f;
        go.AddComponent<MoneyStack>().forceAmount = 4.5f;
        go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.3f, 0.3f);

        var bill = Mat("Bill", 0.3f, 0.7f, 0.32f);
        var billDark = Mat("BillEdge", 0.2f, 0.5f, 0.22f);
        var band = Mat("Band", 0.95f, 0.95f, 0.85f);
        var coin = Mat("Coin", 0.98f, 0.8f, 0.2f, 1f, 0.2f);
        var r = Renderer(go, bill, billDark, band, coin);
        for (int i = 0; i < 4; i++)
        {
            float y = -0.12f + i * 0.06f;
            r.Part(PrimitiveMesh.Box, new Vector3(0.01f * (i % 2), y, 0f), new Vector3(0.44f, 0.05f, 0.22f), i % 2);
        }
        r.Part(PrimitiveMesh.Box, new Vector3(0f, -0.03f, 0f), new Vector3(0.08f, 0.245f, 0.23f), 2);
        r.Part(PrimitiveMesh.Cylinder, new Vector3(0.14f, 0.13f, 0.04f), new Vector3(0.13f, 0.03f, 0.13f), 3);
        r.Part(PrimitiveMesh.Cylinder, new Vector3(-0.12f, 0.15f, -0.03f), new Vector3(0.13f, 0.03f, 0.13f), 3);

        var ps = go.AddComponent<ParticleSystem>();
        ps.BurstCount = 10;
        ps.Lifetime = 0.6f;
        ps.StartSpeed = 1.5f;
        ps.StartSize = 0.08f;
        ps.EndSize = 0f;
        ps.SpreadAngle = 70f;
        ps.StartColor = new Color(0.5f, 1f, 0.5f);
        ps.EndColor = new Color(1f, 0.9f, 0.3f, 0f);
        return go;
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
