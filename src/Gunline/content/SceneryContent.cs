using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using static Gunline.Content.ModelParts;

namespace Gunline.Content;

/// <summary>
/// The level kind "decor": grass and cheerful idle decorations on both sides of the road, outside
/// its width: spinning coins and gears on posts, hovering balloons, pulsing arrow signs, waving
/// flags, distance signs, and a row of trees and bushes further out. A red marker post stands on
/// the right (+x) side near the start, so a picture shows at a glance which side is which.
/// The road's length and width come from the level's "track"; without one, from the values
/// "length" and "width". Values: "spacing" (units between decorations along a side, 8),
/// "seed" (the arrangement; the same seed lays out the same scenery every run), "signEvery"
/// (units between distance signs, 30; 0 for none), "ground" (grass, true).
/// </summary>
public sealed class SceneryContent : IContentModule
{
    public const string Kind = "decor";
    public const string RootName = "Decor";
    public const string MarkerName = "MarkerRight";

    /// <summary>Clear ground between the rail and the nearest decoration.</summary>
    public const float Verge = 1.4f;
    const float FirstSlot = 7f;
    /// <summary>Far enough ahead that both the start and the main view show the marker.</summary>
    public const float MarkerZ = 10f;
    const float BackLength = 15f;

    public void Register(ContentRegistry registry) => registry.AddLevelKind(Kind, Build);

    static void Build(LevelBuildContext ctx, PlacedObject placed)
    {
        var root = ctx.Spawn(placed, RootName);
        // The road may be placed after the scenery in the file: lay out once everything stands.
        ctx.AfterAll(() => Populate(ctx, placed, root));
    }

    static void Populate(LevelBuildContext ctx, PlacedObject placed, GameObject root)
    {
        float length = placed.GetFloat("length", 200f), width = placed.GetFloat("width", 6f);
        if (ctx.Scene.Find("Track") is { } track && track.GetComponent<TrackLayout>() is { } layout)
        {
            length = layout.Length;
            width = layout.Width;
            root.Transform.SetParent(track.Transform, worldPositionStays: false);
            root.Transform.LocalPosition = Vector3.Zero;
            root.Transform.LocalRotation = Quaternion.Identity;
            root.Transform.LocalScale = Vector3.One;
        }
        length = MathF.Max(1f, length);
        width = MathF.Max(1f, width);
        float spacing = MathF.Max(2f, placed.GetFloat("spacing", 8f));
        float signEvery = MathF.Max(0f, placed.GetFloat("signEvery", 30f));
        var dice = new Dice(placed.GetInt("seed", 1));
        var look = new Palette();
        var builder = new Builder(root.Transform, look);

        if (placed.GetBool("ground", true)) builder.Ground(width, length);

        float edge = width / 2f + Verge;
        // Just past the rail: the start view sees only a thin strip of the right side.
        var marker = new Vector3(width / 2f + 0.8f, 0f, MarkerZ);
        builder.Marker(marker);

        float nextSign = signEvery > 0f ? signEvery : float.PositiveInfinity;
        int lastLeft = -1, lastRight = -1;
        for (float z = FirstSlot; z < length - 3f; z += spacing)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (edge + 0.6f + dice.Next() * 1.2f);
                float zz = z + (dice.Next() - 0.5f) * spacing * 0.3f;
                if (side < 0 && z + spacing / 2f > nextSign)
                {
                    // The slot nearest the mark carries the sign, so its neighbours stay clear of it;
                    // with slots sparser than the marks, only the latest mark in reach gets one.
                    while (z + spacing / 2f > nextSign + signEvery) nextSign += signEvery;
                    builder.DistanceSign(new Vector3(x, 0f, nextSign), nextSign);
                    nextSign += signEvery;
                    continue;
                }
                if (side > 0 && MathF.Abs(zz - marker.Z) < 2.5f) continue;
                var at = new Vector3(x, 0f, zz);
                // Never two of a kind in a row on one side.
                ref int last = ref side < 0 ? ref lastLeft : ref lastRight;
                int kind = dice.Pick(Weights);
                if (kind == last) kind = (kind + 1 + (int)(dice.Next() * (Weights.Length - 1))) % Weights.Length;
                last = kind;
                switch (kind)
                {
                    case 0: builder.CoinPost(at, dice); break;
                    case 1: builder.BalloonBunch(at, dice); break;
                    case 2: builder.ArrowSign(at, dice); break;
                    case 3: builder.GearPost(at, dice); break;
                    default: builder.Flag(at, side, dice); break;
                }
            }
        }

        // Greenery further out, from behind the start to past the end.
        float outerStep = spacing * 1.5f;
        for (float z = -BackLength + 2f; z < length + 20f; z += outerStep)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var at = new Vector3(side * (edge + 4f + dice.Next() * 4f), 0f, z + dice.Next() * outerStep * 0.5f);
                if (dice.Next() < 0.6f) builder.Tree(at, dice);
                else builder.Bush(at, dice);
            }
        }
    }

    // Coin, balloons, arrow sign, gear, flag.
    static readonly float[] Weights = { 2f, 2f, 1.2f, 1.2f, 1.5f };

    /// <summary>The scenery's own repeatable numbers (xorshift), apart from the game's random source.</summary>
    sealed class Dice
    {
        uint _state;

        public Dice(int seed)
        {
            // Spread nearby seeds apart so seed 1 and seed 2 look unrelated.
            uint s = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
            _state = s == 0 ? 1u : s;
        }

        /// <summary>A number in [0, 1).</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / 16777216f;
        }

        public int Pick(float[] weights)
        {
            float total = 0f;
            foreach (var w in weights) total += w;
            float r = Next() * total;
            for (int i = 0; i < weights.Length; i++)
            {
                r -= weights[i];
                if (r < 0f) return i;
            }
            return weights.Length - 1;
        }

        public T Of<T>(T[] items) => items[Math.Min(items.Length - 1, (int)(Next() * items.Length))];
    }

    /// <summary>One scene's materials, shared by its decorations.</summary>
    sealed class Palette
    {
        public readonly Material Grass = new("Grass", new Color(0.42f, 0.74f, 0.33f));
        public readonly Material Post = new("Post", new Color(0.93f, 0.93f, 0.95f));
        public readonly Material Wood = new("Wood", new Color(0.55f, 0.36f, 0.2f));
        public readonly Material Gold = new("Gold", new Color(1f, 0.8f, 0.15f)) { Emission = 0.25f };
        public readonly Material GoldRim = new("GoldRim", new Color(0.95f, 0.6f, 0.1f)) { Emission = 0.2f };
        public readonly Material Red = new("MarkerRed", new Color(0.9f, 0.08f, 0.08f)) { Emission = 0.15f };
        public readonly Material SignBlue = new("SignBlue", new Color(0.15f, 0.45f, 0.95f));
        public readonly Material SignWhite = new("SignWhite", new Color(0.98f, 0.98f, 0.98f)) { Emission = 0.3f };
        public readonly Material String = new("String", new Color(0.95f, 0.95f, 0.95f));
        public readonly Material[] Leaves =
        {
            new("Leaves", new Color(0.16f, 0.55f, 0.22f)),
            new("LeavesLight", new Color(0.3f, 0.66f, 0.24f)),
        };
        public readonly Material[] Bright =
        {
            new("BrightRed", new Color(0.95f, 0.25f, 0.3f)),
            new("BrightOrange", new Color(1f, 0.55f, 0.1f)),
            new("BrightYellow", new Color(1f, 0.85f, 0.2f)),
            new("BrightGreen", new Color(0.3f, 0.85f, 0.35f)),
            new("BrightBlue", new Color(0.25f, 0.55f, 1f)),
            new("BrightPurple", new Color(0.7f, 0.35f, 0.95f)),
            new("BrightPink", new Color(1f, 0.45f, 0.75f)),
        };
    }

    /// <summary>Makes the decorations under one root, each a post or base with its moving part as a child.</summary>
    sealed class Builder(Transform root, Palette look)
    {
        static readonly Quaternion FaceZ = MathEx.Euler(90f, 0f, 0f);

        // What never moves is merged with the rest of the still scenery when the level is built.
        static MeshRenderer Static(MeshRenderer r)
        {
            r.IsStatic = true;
            return r;
        }

        GameObject Object(string name, Vector3 localPosition, Transform? parent = null) =>
            Child((parent ?? root).GameObject, name, localPosition);

        public void Ground(float width, float length)
        {
            var r = Static(Renderer(Object("Ground", Vector3.Zero), look.Grass));
            float half = width / 2f + 60f, back = BackLength + 20f, total = length + back + 60f;
            // Just under the road's top, so the road covers it and the grass meets the rails.
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0f, -0.08f, total / 2f - back), new Vector3(half * 2f, 0.1f, total), 0));
        }

        public void Marker(Vector3 at)
        {
            var go = Object(MarkerName, at);
            var r = Static(Renderer(go, look.Red, look.Post));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.22f, 4f, 0.22f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Sphere, new Vector3(0f, 4.1f, 0f), new Vector3(0.4f), 0));
            // The flag points away from the road and faces the camera.
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0.7f, 3.5f, 0f), new Vector3(1.2f, 0.8f, 0.06f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0.7f, 3.5f, -0.01f), new Vector3(1.2f, 0.16f, 0.07f), 1));
        }

        void PostAt(GameObject go, float height)
        {
            var r = Static(Renderer(go, look.Post));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(0f, height / 2f, 0f), new Vector3(0.14f, height, 0.14f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.1f, 0.45f), 0));
        }

        public void CoinPost(Vector3 at, Dice dice)
        {
            var go = Object("CoinPost", at);
            PostAt(go, 1.6f);
            var coin = Object("Coin", new Vector3(0f, 2.15f, 0f), go.Transform);
            var r = Renderer(coin, look.Gold, look.GoldRim);
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.95f, 0.12f, 0.95f), FaceZ, 1));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.72f, 0.16f, 0.72f), FaceZ, 0));
            var spin = coin.AddComponent<RotationAnimation>();
            spin.RotationDirection = RotationDirection.Y;
            spin.Duration = 1.6f + dice.Next() * 0.8f;
            spin.Delay = dice.Next() * 0.5f;
        }

        public void GearPost(Vector3 at, Dice dice)
        {
            var go = Object("GearPost", at);
            PostAt(go, 1.5f);
            var gear = Object("Gear", new Vector3(0f, 2.2f, 0f), go.Transform);
            var metal = dice.Of(look.Bright);
            var r = Renderer(gear, metal, look.Post);
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1.05f, 0.2f, 1.05f), FaceZ, 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(0f, 0f, -0.05f), new Vector3(0.35f, 0.22f, 0.35f), FaceZ, 1));
            const int teeth = 8;
            for (int i = 0; i < teeth; i++)
            {
                float a = i * 360f / teeth;
                var dir = new Vector3(MathF.Sin(a * MathEx.Deg2Rad), MathF.Cos(a * MathEx.Deg2Rad), 0f);
                r.Parts.Add(new MeshPart(PrimitiveMesh.Box, dir * 0.58f, new Vector3(0.24f, 0.24f, 0.2f), MathEx.Euler(0f, 0f, -a), 0));
            }
            var spin = gear.AddComponent<RotationAnimation>();
            spin.RotationDirection = RotationDirection.Z;
            spin.Duration = 2.5f + dice.Next() * 1.5f;
            spin.Delay = dice.Next() * 0.5f;
        }

        public void BalloonBunch(Vector3 at, Dice dice)
        {
            var go = Object("Balloons", at);
            var peg = Static(Renderer(go, look.Wood));
            peg.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.3f), 0));
            int count = 2 + (int)(dice.Next() * 2f);
            for (int i = 0; i < count; i++)
            {
                float dx = (i - (count - 1) / 2f) * 0.55f;
                float height = 2.2f + dice.Next() * 0.6f;
                var balloon = Object("Balloon", new Vector3(dx, height, (dice.Next() - 0.5f) * 0.4f), go.Transform);
                var r = Renderer(balloon, dice.Of(look.Bright), look.String);
                r.Parts.Add(new MeshPart(PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.7f, 0.85f, 0.7f), 0));
                r.Parts.Add(new MeshPart(PrimitiveMesh.Cone, new Vector3(0f, -0.45f, 0f), new Vector3(0.16f, 0.14f, 0.16f), MathEx.Euler(180f, 0f, 0f), 0));
                // The string runs from the knot to the peg and moves with the balloon.
                float hang = height - 0.8f;
                float stringLength = MathF.Sqrt(dx * dx + hang * hang);
                r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(-dx * 0.5f, -0.5f - hang / 2f, 0f), new Vector3(0.025f, stringLength, 0.025f),
                    MathEx.Euler(0f, 0f, -MathF.Atan2(dx, hang) * MathEx.Rad2Deg), 1));
                var hover = balloon.AddComponent<HoverAnimation>();
                hover.HoverDirection = HoverDirection.Vertical;
                hover.HoverDistance = 0.15f + dice.Next() * 0.1f;
                hover.Duration = 1.1f + dice.Next() * 0.6f;
                hover.Delay = dice.Next() * 0.8f;
                hover.Ease = Ease.InOutSine;
                hover.LoopType = LoopType.Yoyo;
            }
        }

        public void ArrowSign(Vector3 at, Dice dice)
        {
            var go = Object("ArrowSign", at);
            var r = Static(Renderer(go, look.Post, look.SignBlue));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.14f, 1.8f, 0.14f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0f, 2.35f, 0f), new Vector3(1.3f, 1.3f, 0.1f), 1));
            // An arrow pointing up the board: "straight on".
            var arrow = Object("Arrow", new Vector3(0f, 2.35f, -0.08f), go.Transform);
            var a = Renderer(arrow, look.SignWhite);
            a.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.24f, 0.5f, 0.04f), 0));
            a.Parts.Add(new MeshPart(PrimitiveMesh.Cone, new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.45f, 0.04f), 0));
            var pulse = arrow.AddComponent<ScaleAnimation>();
            pulse.ScaleFactor = 1.2f;
            pulse.Duration = 0.45f + dice.Next() * 0.2f;
            pulse.Ease = Ease.InOutSine;
        }

        public void Flag(Vector3 at, int side, Dice dice)
        {
            var go = Object("FlagPole", at);
            PostAt(go, 3f);
            // Pivots at the pole; the cloth points away from the road.
            var flag = Object("Flag", new Vector3(0f, 2.6f, 0f), go.Transform);
            flag.Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? -12f : 192f, 0f);
            var r = Renderer(flag, dice.Of(look.Bright));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0.55f, 0f, 0f), new Vector3(1f, 0.65f, 0.05f), 0));
            var wave = flag.AddComponent<RotationAnimation>();
            wave.RotationDirection = RotationDirection.Y;
            wave.Distance = 24f;
            wave.Duration = 0.7f + dice.Next() * 0.3f;
            wave.LoopType = LoopType.Yoyo;
            wave.Ease = Ease.InOutSine;
            wave.Delay = dice.Next() * 0.4f;
        }

        public void DistanceSign(Vector3 at, float distance)
        {
            var go = Object("DistanceSign", at);
            var r = Static(Renderer(go, look.Wood, look.SignWhite));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(-0.5f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0.5f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0f, 1.7f, 0f), new Vector3(1.5f, 0.8f, 0.1f), 1));
            var label = Object("Label", new Vector3(0f, 1.7f, -0.1f), go.Transform).AddComponent<WorldText>();
            label.Text = MathF.Round(distance).ToString(CultureInfo.InvariantCulture) + "m";
            label.FontSize = 0.5f;
            label.Color = new Color(0.1f, 0.15f, 0.3f);
        }

        public void Tree(Vector3 at, Dice dice)
        {
            var go = Object("Tree", at);
            float size = 0.8f + dice.Next() * 0.6f;
            go.Transform.LocalScale = new Vector3(size);
            var r = Static(Renderer(go, look.Wood, dice.Of(look.Leaves)));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cone, new Vector3(0f, 1.8f, 0f), new Vector3(2f, 1.8f, 2f), 1));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Cone, new Vector3(0f, 2.7f, 0f), new Vector3(1.5f, 1.5f, 1.5f), 1));
        }

        public void Bush(Vector3 at, Dice dice)
        {
            var go = Object("Bush", at);
            var r = Renderer(go, dice.Of(look.Leaves));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.9f, 1.2f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Sphere, new Vector3(0.55f, 0.35f, 0.1f), new Vector3(0.8f, 0.7f, 0.8f), 0));
            r.Parts.Add(new MeshPart(PrimitiveMesh.Sphere, new Vector3(-0.5f, 0.32f, -0.1f), new Vector3(0.75f, 0.65f, 0.75f), 0));
            // A slow breath, so the greenery is not quite still.
            var breathe = go.AddComponent<ScaleAnimation>();
            breathe.ScaleAxis = ScaleAxis.Y;
            breathe.ScaleFactor = 1.08f;
            breathe.Duration = 1.4f + dice.Next() * 0.8f;
            breathe.Delay = dice.Next();
            breathe.Ease = Ease.InOutSine;
        }
    }
}
