using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

/// <summary>The main camera: a perspective view from its transform along its +z. The renderer and picking share its math.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>A ray from the camera through a screen point (pixels from the top-left of the engine's screen).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => throw new NotImplementedException();

    /// <summary>Where a world point lands on the screen, in pixels from the top-left; Z is the depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();
}
