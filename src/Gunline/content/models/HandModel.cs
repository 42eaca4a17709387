/*
 * Builds the hand out of boxes, wires a Hand component to it and returns that component. Build
 * puts the root at the default point, hangs the palm, finger joints, thumb and year label under
 * it, and registers a BlendPoseMotion for each moving joint on a single Animator. Those motions
 * share Hand.HoldingStateParameter, so one value closes the fingers and thumb together. Box sizes
 * here are unscaled; the root's scale enlarges the whole hand by the factor the guns use.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// The stylised hand: a palm on the right of the grip, four two-jointed fingers and a thumb that
/// curl round the grip as "holdingState" goes from 0 to 1, and the year label above it. Its origin
/// is the point it grips, so a hold point places it directly.
/// </summary>
static class HandModel
{
    static readonly Color Skin = new(0.95f, 0.76f, 0.62f);
    static readonly Color Sleeve = new(0.20f, 0.35f, 0.70f);
    static readonly Color Plate = new(0.08f, 0.09f, 0.12f, 0.85f);

    /// <summary>
    /// With KnuckleZ, sets the knuckles midway through the palm's thickness (x 0.045 to 0.095) and
    /// on its front face (z 0.07).
    /// </summary>
    const float KnuckleX = 0.07f;
    const float KnuckleZ = 0.07f;
    const float SegmentLength = 0.06f;
    /// <summary>
    /// One finger is built per entry. The 0.045 spacing leaves 0.009 between knuckle segments 0.036
    /// thick, and the row stays within the palm's height of -0.1 to 0.1.
    /// </summary>
    static readonly float[] FingerHeights = { 0.07f, 0.025f, -0.02f, -0.065f };
    // Curl of each joint when gripping, about the hand's vertical axis (towards −x, round the grip).
    const float KnuckleCurl = -75f;
    /// <summary>
    /// Adds to the knuckle's turn, because the joint is the knuckle's child: a full grip turns the
    /// fingertip segment -155 degrees from straight.
    /// </summary>
    const float MiddleCurl = -80f;

    /// <summary>Where the label rests above the hand before the level starts.</summary>
    public static readonly Vector3 YearBoxRestPosition = new(0f, 0.3f, 0f);

    public static Hand Build(GameData data, Transform defaultPoint)
    {
        var root = new GameObject("Hand");
        root.Transform.Position = defaultPoint.Position;
        root.Transform.LocalScale = new Vector3(GunModels.ModelScale);
        var skin = new Material("HandSkin", Skin);
        var sleeve = new Material("HandSleeve", Sleeve);

        var palm = Child(root, "Palm", Vector3.Zero);
        new ModelBuilder(skin, sleeve)
            .Box(new Vector3(0.07f, 0f, -0.01f), new Vector3(0.05f, 0.2f, 0.16f), 0)
            .Box(new Vector3(0.08f, -0.02f, -0.14f), new Vector3(0.075f, 0.13f, 0.10f), 1)
            .Box(new Vector3(0.085f, -0.04f, -0.26f), new Vector3(0.085f, 0.11f, 0.16f), 1)
            .AddTo(palm);

        var animator = root.AddComponent<Animator>();
        for (int i = 0; i < FingerHeights.Length; i++)
        {
            var knuckle = Child(root, "Finger" + i, new Vector3(KnuckleX, FingerHeights[i], KnuckleZ));
            AddSegment(knuckle, skin, 0.036f);
            var middle = Child(knuckle, "Joint", new Vector3(0f, 0f, SegmentLength));
            AddSegment(middle, skin, 0.032f);
            animator.AddMotion(Curl(knuckle.Transform, new Vector3(0f, KnuckleCurl, 0f)));
            animator.AddMotion(Curl(middle.Transform, new Vector3(0f, MiddleCurl, 0f)));
        }
        var thumb = Child(root, "Thumb", new Vector3(0.055f, 0.09f, -0.03f));
        AddSegment(thumb, skin, 0.038f);
        // Same angles as From below, so the thumb starts in its open pose; change both together.
        thumb.Transform.LocalEulerAngles = new Vector3(-25f, -15f, 0f);
        animator.AddMotion(new BlendPoseMotion
        {
            Target = thumb.Transform,
            Parameter = Hand.HoldingStateParameter,
            From = new MotionPose(thumb.Transform.LocalPosition, new Vector3(-25f, -15f, 0f)),
            To = new MotionPose(thumb.Transform.LocalPosition, new Vector3(15f, -85f, 0f)),
            Channels = PoseChannels.Rotation,
        });

        var yearBox = Child(root, "YearBox", YearBoxRestPosition);
        // The plate fills z 0.005 to 0.015, which leaves the text at z 0 just in front of it.
        new ModelBuilder(new Material("YearPlate", Plate))
            .Box(new Vector3(0f, 0f, 0.01f), new Vector3(0.26f, 0.1f, 0.01f), 0)
            .AddTo(yearBox);
        var label = Child(yearBox, "YearText", Vector3.Zero).AddComponent<WorldText>();
        label.FontSize = 0.11f;
        label.Color = Color.White;

        var hand = root.AddComponent<Hand>();
        hand.data = data;
        hand.HandDefaultPoint = defaultPoint;
        hand.TRA_YearBox = yearBox.Transform;
        hand.TMP_YearBox = label;
        return hand;
    }

    /// <summary>
    /// Copies the joint's current position into both poses, so call it only after the joint has
    /// been placed.
    /// </summary>
    static BlendPoseMotion Curl(Transform joint, Vector3 gripEuler) => new()
    {
        Target = joint,
        Parameter = Hand.HoldingStateParameter,
        From = new MotionPose(joint.LocalPosition, Vector3.Zero),
        To = new MotionPose(joint.LocalPosition, gripEuler),
        Channels = PoseChannels.Rotation,
    };

    /// <summary>
    /// Shifts the box forward by half its length so it begins at the joint and swings about its
    /// end, not its middle.
    /// </summary>
    static void AddSegment(GameObject joint, Material skin, float thickness)
    {
        new ModelBuilder(skin)
            .Box(new Vector3(0f, 0f, SegmentLength * 0.5f), new Vector3(thickness, thickness, SegmentLength), 0)
            .AddTo(joint);
    }
}
