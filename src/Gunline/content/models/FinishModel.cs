/*
 * Builds the three pieces of the finish area, each by its own independent method that returns a
 * new root object. Stand and Wall are trigger volumes that receive the game data and block labels
 * behind them, while Platform is only a mesh with no collider or tag added here. Sizes come from
 * the shared constants, so mesh, collider and occluder change together, and the platform's length
 * comes from FinishStandsController.
 */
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
/// The finish area's pieces: a stand (a target block with its hit count on a dark plate, and a
/// jolt on each hit), a floor platform as long as the layout's step, and the checkered wall
/// that closes the area. Faces toward the rig (-z).
/// </summary>
internal static class FinishModel
{
    /// <summary>
    /// Stand sizes feed the collider, the occluder, the block and the height of the count, so one
    /// edit here keeps them aligned.
    /// </summary>
    public const float StandWidth = 1.5f;
    public const float StandHeight = 1.3f;
    /// <summary>
    /// Measured between the centres of the side rails. Each rail is 0.12 wide, so the platform is
    /// 6.72 across overall, still narrower than the wall.
    /// </summary>
    public const float PlatformWidth = 6.6f;
    public const float WallWidth = 7f;
    public const float WallHeight = 3.6f;


    public static GameObject Stand(GameData data)
    {
        var go = Root("FinalStand", TagHolder.TAG_FinalStand);
        // Carried from the start, so the first hit in play makes nothing.
        go.AddComponent<HitFlash>();
        // The trigger is 0.8 deep, slightly more than the 0.7 block, so contact comes just before
        // the visible face.
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = V(0f, StandHeight / 2f, 0f);
        box.Size = V(StandWidth, StandHeight, 0.8f);
        // A stand in front hides the count of the one behind it.
        LabelOccluder.AddTo(go, box.Center, V(StandWidth, StandHeight, 0.7f));
        var stand = go.AddComponent<FinalStand>();
        stand.data = data;

        var m = new ModelBuilder();
        int body = m.Material("StandBody", new Color(0.98f, 0.82f, 0.2f));
        int trim = m.Material("StandTrim", new Color(0.75f, 0.2f, 0.15f));
        int plate = m.Material("StandPlate", new Color(0.08f, 0.08f, 0.1f));
        // The body's front face is at z -0.35 and the plate reaches -0.375, so the plate stands
        // 0.025 proud and does not share a plane with the body.
        m.Box(V(0f, StandHeight / 2f, 0f), V(StandWidth, StandHeight, 0.7f), body)
         .Box(V(0f, 0.06f, 0f), V(StandWidth + 0.1f, 0.12f, 0.8f), trim)
         .Box(V(0f, StandHeight - 0.04f, 0f), V(StandWidth + 0.06f, 0.08f, 0.76f), trim)
         .Box(V(0f, StandHeight * 0.55f, -0.36f), V(1f, 0.6f, 0.03f), plate);
        m.AddTo(go);

        // At z -0.45 the count floats in front of the plate and outside this stand's own occluder,
        // whose front is at -0.35. It uses the plate's height factor, 0.55, so the two stay
        // centred on each other.
        var label = Child(go, "StandCount", V(0f, StandHeight * 0.55f, -0.45f)).AddComponent<WorldText>();
        label.FontSize = 0.5f;
        label.Color = Color.White;
        stand.TMP_StandCount = label;

        HitJolt(go, FinalStand.HitTrigger, new Vector3(1.1f, 0.9f, 1.1f), 0.15f);
        return go;
    }

    public static GameObject Platform()
    {
        var go = Root("Platform");
        var floor = new Material("PlatformFloor", new Color(0.85f, 0.85f, 0.88f))
        {
            MainTexture = new Texture("PlatformTiles", TexturePattern.Checker, new Color(0.85f, 0.85f, 0.88f), new Color(0.6f, 0.62f, 0.68f), 6),
        };
        // The origin lies 1 unit in from the near edge: with a length of 4, the rails would run
        // from z -1 to 3. Platforms spaced one length apart therefore meet rail to rail. The floor
        // is 0.05 shorter, which leaves a thin seam between neighbours.
        float length = FinishStandsController.PlatformLength;
        new ModelBuilder(floor, Mat("PlatformEdge", 0.2f, 0.22f, 0.28f))
            .Box(V(0f, 0.06f, length / 2f - 1f), V(PlatformWidth, 0.12f, length - 0.05f), 0)
            .Box(V(-PlatformWidth / 2f, 0.1f, length / 2f - 1f), V(0.12f, 0.2f, length), 1)
            .Box(V(PlatformWidth / 2f, 0.1f, length / 2f - 1f), V(0.12f, 0.2f, length), 1)
            .AddTo(go);
        return go;
    }

    public static GameObject Wall(GameData data)
    {
        var go = Root("FinishWall", TagHolder.TAG_FinishWall);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = V(0f, WallHeight / 2f, 0f);
        box.Size = V(WallWidth, WallHeight, 0.6f);
        LabelOccluder.AddTo(go, box.Center, V(WallWidth, WallHeight, 0.5f));
        go.AddComponent<FinishWall>().data = data;

        var checker = new Material("FinishWallChecker", Color.White)
        {
            MainTexture = new Texture("FinishWallChecker", TexturePattern.Checker, Color.White, new Color(0.05f, 0.05f, 0.05f), 8),
        };
        // The posts are centred on the panel's side edges and the beam is 0.2 wider than the
        // panel, so both end at the same outer width of 7.2.
        new ModelBuilder(checker, Mat("FinishWallFrame", 0.75f, 0.2f, 0.15f))
            .Box(V(0f, WallHeight / 2f, 0f), V(WallWidth, WallHeight, 0.5f), 0)
            .Box(V(0f, WallHeight + 0.1f, 0f), V(WallWidth + 0.2f, 0.2f, 0.6f), 1)
            .Box(V(-WallWidth / 2f, WallHeight / 2f, 0f), V(0.2f, WallHeight + 0.2f, 0.6f), 1)
            .Box(V(WallWidth / 2f, WallHeight / 2f, 0f), V(0.2f, WallHeight + 0.2f, 0.6f), 1)
            .AddTo(go);
        return go;
    }
}
