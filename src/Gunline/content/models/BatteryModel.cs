using System.Numerics;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// A battery: a drum lying along the track with one slot per bullet round its axis, a counter
/// badge above it and its own conveyor ride. Its origin is the drum's axis, so it spins in place
/// on the belt. The bullet models start hidden and slide in from the far side as they load.
/// </summary>
internal static class BatteryModel
{
    public const int DefaultCapacity = 5;
    public const float Diameter = 1.05f;
    public const float Length = 0.8f;
    const float SlotRadius = 0.3f;

    public static GameObject Build(GameData data, int capacity)
    {
        var go = Root("Battery", TagHolder.TAG_Battery);
        // Carried from the start, so the first hit in play makes nothing.
        go.AddComponent<HitFlash>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(Diameter, Diameter, Length);

        var mesh = Child(go, "BatteryMesh", Vector3.Zero);
        var drum = new ModelBuilder();
        int casing = drum.Material("BatteryCasing", new Color(0.16f, 0.42f, 0.62f));
        int band = drum.Material("BatteryBand", new Color(0.95f, 0.78f, 0.15f), 0.25f);
        int slot = drum.Material("BatterySlot", new Color(0.06f, 0.07f, 0.09f));
        drum.TubeZ(Vector3.Zero, Diameter, Length, casing)
            .TubeZ(new Vector3(0f, 0f, -Length * 0.36f), Diameter + 0.04f, 0.07f, band)
            .TubeZ(new Vector3(0f, 0f, Length * 0.36f), Diameter + 0.04f, 0.07f, band)
            .TubeZ(new Vector3(0f, 0f, -Length / 2f - 0.01f), 0.16f, 0.03f, band);
        for (int i = 0; i < capacity; i++)
            drum.TubeZ(SlotCentre(i, capacity, -Length / 2f - 0.01f), 0.2f, 0.03f, slot);
        drum.AddTo(mesh);

        var battery = go.AddComponent<BatteryController>();
        battery.data = data;
        battery.BatteryMesh = mesh.Transform;
        battery.RotateDegree = capacity > 0 ? 360f / capacity : 0f;
        var looks = EffectsContent.BulletLooks();
        for (int i = 0; i < capacity; i++)
        {
            var model = BuildBullet(mesh, i, capacity, data, looks);
            model.SetActive(false);
            battery.AllBulletsInBattery.Add(model);
        }

        var counter = Badge(go, "CounterHolder", new Vector3(0f, Diameter * 0.5f + 0.45f, 0f), new Vector2(0.55f, 0.38f), new Color(0.1f, 0.12f, 0.16f, 0.9f), "Counter");
        counter.Color = new Color(0.95f, 0.85f, 0.3f);
        counter.Text = "0";
        battery.TMP_Counter = counter;

        var ride = go.AddComponent<MovementOnConveyor>();
        ride.data = data;
        ride.ConveyorXYValues = MovementOnConveyor.DefaultConveyorXYValues;
        return go;
    }

    /// <summary>The stand a battery waits on, from the ground up to under a drum whose axis is at <paramref name="axisHeight"/>.</summary>
    public static void BuildCradle(GameObject cradle, float axisHeight)
    {
        float under = axisHeight - Diameter / 2f;
        var m = new ModelBuilder();
        int steel = m.Material("CradleSteel", new Color(0.3f, 0.31f, 0.34f));
        int trim = m.Material("CradleTrim", new Color(0.95f, 0.78f, 0.15f));
        m.Box(new Vector3(0f, -Diameter / 2f - under / 2f, 0f), new Vector3(0.5f, under, 0.5f), steel)
         .Box(new Vector3(0f, -axisHeight + 0.03f, 0f), new Vector3(1f, 0.06f, 0.9f), trim)
         .AddTo(cradle);
    }

    static Vector3 SlotCentre(int i, int n, float z)
    {
        float a = MathF.PI * 2f * i / Math.Max(1, n) + MathF.PI / 2f;
        return new Vector3(MathF.Cos(a) * SlotRadius, MathF.Sin(a) * SlotRadius, z);
    }

    // Ball, casing and tip, as the flying bullet's material sets expect; the nose points at the rig.
    static GameObject BuildBullet(GameObject mesh, int i, int n, GameData data, List<BulletMaterial> looks)
    {
        var go = Child(mesh, "BulletInBattery" + i, SlotCentre(i, n, -0.05f));
        var m = new ModelBuilder(looks[0].materials);
        m.Ball(new Vector3(0f, 0f, -Length / 2f - 0.02f), 0.17f, 0)
         .TubeZ(Vector3.Zero, 0.15f, Length * 0.9f, 1)
         .Cone(new Vector3(0f, 0f, -Length / 2f - 0.06f), new Vector3(0.15f, 0.14f, 0.15f), 2, pitch: -90f);
        m.AddTo(go);
        var bullet = go.AddComponent<BulletInBattery>();
        bullet.data = data;
        bullet.BulletMaterials = looks;
        return go;
    }
}
