using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Track;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// The buff/nerf gate: a see-through panel between two walls, one wall model per look. The buff
/// is blue with round posts, up chevrons and a plus on top; the nerf is red-orange with square
/// hazard-striped posts, teeth under its beam and a minus on top, so shape and sign tell them
/// apart without the colour. Name and amount labels float on the panel, the stack amount on a
/// dark plaque below it where its red or green reads. Its face is toward the rig (-z).
/// </summary>
internal static class GateModel
{
    public const float Width = 2.7f;
    public const float Height = 2.5f;
    const float Post = 0.2f;
    const float LabelZ = -0.25f;

    static readonly Color BuffColor = new(0.15f, 0.5f, 1f);
    static readonly Color NerfColor = new(0.95f, 0.3f, 0.1f);
    static readonly Color White = new(0.96f, 0.96f, 0.96f);
    static readonly Color Dark = new(0.08f, 0.08f, 0.1f);
    static readonly float[] Sides = { -1f, 1f };


    public static GameObject Build(GameData data)
    {
        var go = Root("GateNormal", TagHolder.TAG_GateNormal);
        // Carried from the start, so the first hit in play makes nothing.
        go.AddComponent<HitFlash>();
        go.Layer = GateAbstract.Layer;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = V(0f, Height / 2f, 0f);
        box.Size = V(Width, Height, 0.3f);

        var buffPanel = new Material("GateBuffPanel", BuffColor with { A = 0.45f }) { Emission = 0.25f };
        var nerfPanel = new Material("GateNerfPanel", NerfColor with { A = 0.45f }) { Emission = 0.25f };
        var panel = new ModelBuilder();
        panel.Material("GatePanel", BuffColor with { A = 0.45f });
        panel.Box(V(0f, Height / 2f + 0.1f, 0f), V(Width - 2f * Post, Height - 0.2f, 0.03f), 0);
        panel.AddTo(go);

        var gate = go.AddComponent<GateNormal>();
        gate.data = data;
        gate.GateLayer = Layers.MaskOf(GateAbstract.Layer);

        var nerfWall = Child(go, "NerfWall", Vector3.Zero);
        NerfWall().AddTo(nerfWall);
        var buffWall = Child(go, "BuffWall", Vector3.Zero);
        BuffWall().AddTo(buffWall);
        gate.AllGateWalls.Add(nerfWall);
        gate.AllGateWalls.Add(buffWall);
        gate.gateVisualProps.Add(new GateVisualProp { GateMat = nerfPanel, GateWall = nerfWall });
        gate.gateVisualProps.Add(new GateVisualProp { GateMat = buffPanel, GateWall = buffWall });

        gate.TMP_GateName = Label(go, "GateName", V(0f, 2.05f, LabelZ), 0.32f, White);
        gate.TMP_GateAmount = Label(go, "GateAmount", V(0f, 1.4f, LabelZ), 0.62f, White);
        var plaque = Child(go, "StackPlaque", Vector3.Zero);
        var plate = new ModelBuilder();
        plate.Box(V(0f, 0.42f, -0.06f), V(1.2f, 0.42f, 0.05f), plate.Material("GateStackPlaque", Dark)).AddTo(plaque);
        gate.TMP_GateStackAmount = Label(go, "GateStackAmount", V(0f, 0.42f, LabelZ), 0.3f, GateAbstract.PositiveColor);

        // A shot makes the gate jump a little, so the player sees each hit count.
        HitJolt(go, GateNormal.HitTrigger, new Vector3(1.08f, 1.08f, 1f), 0.18f);
        return go;
    }

    static WorldText Label(GameObject parent, string name, Vector3 position, float size, Color color)
    {
        var text = Child(parent, name, position).AddComponent<WorldText>();
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    static ModelBuilder BuffWall()
    {
        var m = new ModelBuilder();
        int blue = m.Material("GateBuffFrame", BuffColor, emission: 0.2f);
        int white = m.Material("GateBuffSign", White, emission: 0.3f);
        float x = Width / 2f - Post / 2f;
        foreach (float side in Sides)
        {
            m.Cylinder(V(side * x, Height / 2f, 0f), V(Post, Height, Post), blue)
             .Ball(V(side * x, Height + 0.05f, 0f), new Vector3(Post * 1.5f), blue);
            // Up chevrons on the post faces.
            for (int i = 0; i < 2; i++)
            {
                float y = 0.7f + i * 0.6f;
                m.Box(V(side * x - 0.06f, y, -0.12f), V(0.2f, 0.05f, 0.02f), white, roll: 45f)
                 .Box(V(side * x + 0.06f, y, -0.12f), V(0.2f, 0.05f, 0.02f), white, roll: -45f);
            }
        }
        m.TubeX(V(0f, Height, 0f), 0.14f, Width - Post, blue)
         .Box(V(0f, Height + 0.35f, 0f), V(0.5f, 0.13f, 0.08f), white)
         .Box(V(0f, Height + 0.35f, 0f), V(0.13f, 0.5f, 0.08f), white);
        return m;
    }

    static ModelBuilder NerfWall()
    {
        var m = new ModelBuilder();
        int red = m.Material("GateNerfFrame", NerfColor, emission: 0.2f);
        int dark = m.Material("GateNerfStripe", Dark);
        int white = m.Material("GateNerfSign", White, emission: 0.3f);
        float x = Width / 2f - Post / 2f;
        foreach (float side in Sides)
        {
            m.Box(V(side * x, Height / 2f, 0f), V(Post, Height, Post), red);
            // Hazard bands across the square posts.
            for (int i = 0; i < 4; i++)
                m.Box(V(side * x, 0.35f + i * 0.55f, 0f), V(Post + 0.02f, 0.1f, Post + 0.02f), dark, roll: 30f);
        }
        m.Box(V(0f, Height, 0f), V(Width, 0.16f, 0.16f), red);
        // Teeth hanging under the beam.
        for (int i = 0; i < 7; i++)
            m.Cone(V(-0.9f + i * 0.3f, Height - 0.17f, 0f), V(0.14f, 0.2f, 0.14f), red, pitch: 180f);
        m.Box(V(0f, Height + 0.35f, 0f), V(0.55f, 0.14f, 0.08f), white);
        return m;
    }
}
