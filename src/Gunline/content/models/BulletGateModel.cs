using System.Numerics;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Track;

using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// A row of bullet gates across the track (day, month, year from left to right, filled in that
/// order) and the big gate bullet the loader drops into them. Each gate has a see-through panel,
/// a green fill wall that rises from the floor with its bullets, and its name and amount above.
/// </summary>
internal static class BulletGateModel
{
    public const float GateWidth = 2f;
    public const float GateHeight = 2.4f;
    public const int DefaultCapacity = 5;
    /// <summary>Shown amounts: what a full gate of five gives.</summary>
    public const int DefaultDay = 720, DefaultMonth = 54, DefaultYear = 50;
    // Height scale 1 of the fill wall is five bullets' worth.
    static readonly float WallHeight = DefaultCapacity * GateBullet.StackStep;
    static readonly GateType[] RowTypes = { GateType.Day, GateType.Month, GateType.Year };

    public static GameObject BuildRow(GameData data)
    {
        var go = Root("BulletGates");
        var controller = go.AddComponent<BulletsGateController>();
        controller.BulletSpawnPoint = Child(go, "BulletSpawnPoint", new Vector3(-3.6f, 2.6f, -3f)).Transform;
        var frame = Mat("BulletGateFrame", 0.85f, 0.62f, 0.15f);
        // A smoked panel, so the green fill and the brass bullets stand out against it.
        var panel = Mat("BulletGatePanel", 0.12f, 0.1f, 0.06f, 0.4f);
        var fill = Mat("BulletGateFill", 0.2f, 0.95f, 0.3f, 0.75f, 0.6f);
        for (int i = 0; i < RowTypes.Length; i++)
        {
            var gate = BuildGate(go, data, RowTypes[i], (i - 1) * GateWidth, frame, panel, fill);
            controller.BulletGates.Add(gate);
        }
        controller.SetValues(DefaultDay, DefaultMonth, DefaultYear);
        return go;
    }

    static GateBullet BuildGate(GameObject row, GameData data, GateType type, float x, Material frame, Material panel, Material fill)
    {
        var go = Child(row, "BulletGate_" + GateAbstract.NameOf(type), new Vector3(x, 0f, 0f));
        go.Tag = TagHolder.TAG_BulletGate;
        // On the gates' layer, so a touch can find the gate of the row on the hand's side.
        go.Layer = GateAbstract.Layer;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, GateHeight / 2f, 0f);
        box.Size = new Vector3(GateWidth - 0.2f, GateHeight, 0.3f);

        float inner = GateWidth - 0.24f;
        new ModelBuilder(frame, panel)
            .Box(new Vector3(-GateWidth / 2f + 0.07f, GateHeight / 2f, 0f), new Vector3(0.14f, GateHeight, 0.2f), 0)
            .Box(new Vector3(GateWidth / 2f - 0.07f, GateHeight / 2f, 0f), new Vector3(0.14f, GateHeight, 0.2f), 0)
            .Box(new Vector3(0f, GateHeight + 0.07f, 0f), new Vector3(GateWidth, 0.14f, 0.2f), 0)
            .Box(new Vector3(0f, GateHeight / 2f, 0.08f), new Vector3(inner, GateHeight, 0.02f), 1)
            .AddTo(go);

        // The pivot at the floor, so its height scale grows it upward.
        var wall = Child(go, "GreenWall", new Vector3(0f, 0f, 0.12f));
        new ModelBuilder(fill).Box(new Vector3(0f, WallHeight / 2f, 0f), new Vector3(inner, WallHeight, 0.04f), 0).AddTo(wall);
        wall.Transform.LocalScale = new Vector3(1f, 0f, 1f);

        var name = Label(go, "GateName", GateHeight + 0.75f, 0.32f, Color.White);
        var amount = Label(go, "GateAmount", GateHeight + 0.4f, 0.36f, new Color(0.4f, 1f, 0.45f));
        var load = Child(go, "BulletLoadPoint", new Vector3(0f, 0.2f, 0f));

        var gate = go.AddComponent<GateBullet>();
        gate.data = data;
        gate.gateType = type;
        gate.GateCapacity = DefaultCapacity;
        gate.TMP_GateName = name;
        gate.TMP_GateAmount = amount;
        gate.BulletLoadPoint = load.Transform;
        gate.GreenWall = wall.Transform;
        return gate;
    }

    static WorldText Label(GameObject gate, string name, float height, float size, Color color)
    {
        var label = Child(gate, name, new Vector3(0f, height, 0f)).AddComponent<WorldText>();
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>Built standing along y; the loader lays it across the track with a quarter turn about z.</summary>
    public static GameObject BuildGateBullet()
    {
        var go = Root("GateBullet");
        var m = new ModelBuilder();
        int brass = m.Material("GateBulletBrass", new Color(0.9f, 0.7f, 0.22f), 0.2f);
        int copper = m.Material("GateBulletCopper", new Color(0.8f, 0.42f, 0.22f), 0.2f);
        int rim = m.Material("GateBulletRim", new Color(0.55f, 0.42f, 0.15f));
        float length = GateWidth - 0.6f;
        m.Cylinder(new Vector3(0f, -0.12f, 0f), new Vector3(0.32f, length - 0.3f, 0.32f), brass)
         .Cylinder(new Vector3(0f, -length / 2f + 0.03f, 0f), new Vector3(0.36f, 0.06f, 0.36f), rim)
         .Cone(new Vector3(0f, length / 2f - 0.12f, 0f), new Vector3(0.32f, 0.3f, 0.32f), copper)
         .AddTo(go);
        return go;
    }
}
