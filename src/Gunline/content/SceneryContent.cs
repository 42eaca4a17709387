using System.Numerics;
using Gunline.Content.Models;
using Gunline.Platform.Scene;
using Gunline.Track;

namespace Gunline.Content;

/// <summary>
/// The level kind "decor": grass and cheerful idle decorations on both sides of the road, outside
/// its width: spinning coins and gears on posts, hovering balloons, pulsing arrow signs, waving
/// flags, distance signs, and a row of trees and bushes further out. A red marker post stands on
/// the right (+x) side near the start, so a picture shows at a glance which side is which.
/// The road's length and width come from the placed "track" whose id is the value "track"
/// ("track" by default); without one, from the values "length" and "width". Values: "spacing" (units between decorations along a side, 8),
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
        if (ctx.Find(placed.GetString("track") ?? CoreContent.TrackId) is { } track && track.GetComponent<TrackLayout>() is { } layout)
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
        var dice = new SceneryDice(placed.GetInt("seed", 1));
        var builder = new SceneryBuilder(root.Transform, new SceneryPalette());

        if (placed.GetBool("ground", true)) builder.Ground(width, length, BackLength);

        float edge = width / 2f + Verge;
        // Just past the rail: the start view sees only a thin strip of the right side.
        var marker = new Vector3(width / 2f + 0.8f, 0f, MarkerZ);
        builder.Marker(MarkerName, marker);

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
}
