using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

/// <summary>
/// The main camera: a perspective view from its transform along its +z. The renderer, world labels
/// and picking all go through <see cref="CameraMath"/> with this camera's pose, so they agree.
/// The screen is the engine pointer's screen (<c>Pointer.ScreenWidth/ScreenHeight</c>) unless a
/// size is given.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, as designed for <see cref="ReferenceAspect"/>.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>
    /// Width over height of the screen the view was designed for; 0 keeps the vertical field of
    /// view on every screen. When set, the horizontal field of view of that screen is held, so a
    /// wide window shows the road as wide as the portrait screen does instead of shrinking it in
    /// a field of scenery, down to <see cref="MinFieldOfView"/> vertically.
    /// </summary>
    public float ReferenceAspect { get; set; }
    /// <summary>The narrowest vertical view a wide window gets: below it the rig would drop off the bottom.</summary>
    public float MinFieldOfView { get; set; } = 1f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    /// <summary>
    /// How far ahead renderers, labels and images are drawn, 0 for as far as <see cref="FarClip"/>.
    /// Beyond it they are left out, and the last <see cref="FadeShare"/> of it fades them into the
    /// background, so what is drawn costs what is near, not what the whole level holds.
    /// </summary>
    public float DrawDistance { get; set; }
    /// <summary>The share of <see cref="DrawDistance"/>, at its far end, over which things fade out.</summary>
    public const float FadeShare = 0.3f;

    /// <summary>The depth beyond which nothing is drawn.</summary>
    public float DrawnDepth => DrawDistance > 0f ? MathF.Min(DrawDistance, FarClip) : FarClip;

    /// <summary>How much of something at <paramref name="depth"/> in front of the camera shows: 1 near, falling to 0 at <see cref="DrawnDepth"/>.</summary>
    public float Visibility(float depth)
    {
        if (DrawDistance <= 0f) return 1f;
        float end = DrawnDepth, start = end * (1f - FadeShare);
        return Math.Clamp((end - depth) / (end - start), 0f, 1f);
    }

    /// <summary>What is drawn on a screen of this size: the view, out to <see cref="DrawnDepth"/>.</summary>
    public Frustum DrawnFrustum(int width, int height) =>
        new(ViewMatrix * CameraMath.Projection(FieldOfViewAt(width, height), CameraMath.Aspect(width, height), NearClip, DrawnDepth));
    /// <summary>What a camera clears to unless told otherwise, and what is shown with no camera at all.</summary>
    public static readonly Color DefaultBackground = new(0.55f, 0.78f, 0.95f);

    public Color Background { get; set; } = DefaultBackground;

    /// <summary>A ray from the camera through a screen point (pixels from the top-left of the engine's screen).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ScreenPointToRay(screenPoint, Engine.Pointer.ScreenWidth, Engine.Pointer.ScreenHeight);

    public Ray ScreenPointToRay(Vector2 screenPoint, int width, int height) =>
        CameraMath.ScreenToRay(screenPoint, Transform.Position, Transform.Rotation, FieldOfViewAt(width, height), NearClip, width, height);

    /// <summary>Where a world point lands on the screen, in pixels from the top-left; Z is the depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        WorldToScreenPoint(world, Engine.Pointer.ScreenWidth, Engine.Pointer.ScreenHeight);

    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height) =>
        CameraMath.WorldToScreen(world, Transform.Position, Transform.Rotation, FieldOfViewAt(width, height), width, height);

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(int width, int height) =>
        CameraMath.Projection(FieldOfViewAt(width, height), CameraMath.Aspect(width, height), NearClip, FarClip);

    /// <summary>The vertical field of view used on a screen of this size; drawing, labels and picking all use it.</summary>
    public float FieldOfViewAt(int width, int height) =>
        CameraMath.HeldFieldOfView(FieldOfView, ReferenceAspect, CameraMath.Aspect(width, height), MinFieldOfView);

    internal override void EngineEnable() => Engine.Rendering.AddCamera(this);
    internal override void EngineDisable() => Engine.Rendering.RemoveCamera(this);
}
