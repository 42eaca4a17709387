using System.Numerics;
using Gunline.Platform.Rendering;

namespace Gunline.Platform.Ui;

/// <summary>
/// Where world labels and world images land on the screen, through the camera's own projection so
/// that they sit on the same spot as the drawn world. Anything at or behind the near plane is not
/// placed: projecting it would mirror it onto the screen.
/// </summary>
public static class WorldPlacement
{
    /// <summary>
    /// A label taller than this share of the screen is not drawn. Labels draw over the scene, so
    /// one the camera is about to pass through would otherwise swell over everything in front of it.
    /// </summary>
    public const float MostScreenShare = 0.2f;

    /// <summary>
    /// The least letter height of a world label in reference pixels: 12 window pixels on a 540 × 960
    /// window, and as much more or less as the canvas is scaled. Smaller, a gate's "+1" or the
    /// hand's year could not be read.
    /// </summary>
    public const float LeastLabelReferenceHeight = 24f;

    /// <summary>The least letter height in window pixels at a canvas scale (<see cref="UiSystem.CanvasScale"/>).</summary>
    public static float LeastLabelHeight(float canvasScale) => LeastLabelReferenceHeight * canvasScale;

    /// <summary>
    /// The screen centre and letter height in pixels of a label <paramref name="worldHeight"/> units
    /// high at <paramref name="position"/>, on a screen of the given size, no smaller than
    /// <paramref name="leastPixelHeight"/>; false when it should not be drawn.
    /// </summary>
    public static bool TryPlaceLabel(Camera camera, Vector3 position, float worldHeight, int width, int height,
        out Vector2 screen, out float pixelHeight, out float depth, float leastPixelHeight = 0f)
    {
        var p = camera.WorldToScreenPoint(position, width, height);
        screen = new Vector2(p.X, p.Y);
        depth = p.Z;
        pixelHeight = 0f;
        if (!(p.Z > camera.NearClip) || !(worldHeight > 0f)) return false;
        // Measuring along the camera's up keeps the size right however the view is tilted.
        var top = camera.WorldToScreenPoint(position + camera.Transform.Up * worldHeight, width, height);
        if (!(top.Z > camera.NearClip)) return false;
        pixelHeight = MathF.Max(Vector2.Distance(screen, new Vector2(top.X, top.Y)), leastPixelHeight);
        return pixelHeight > 0f && pixelHeight <= height * MostScreenShare && float.IsFinite(pixelHeight);
    }

    /// <summary>
    /// Screen corners of the part of a world image from its left edge to <paramref name="fill"/> of
    /// its width: top-left, top-right, bottom-right, bottom-left; false when any corner is not in front of the camera.
    /// </summary>
    public static bool TryPlaceQuad(Camera camera, Image image, float fill, int width, int height, Span<Vector2> corners)
    {
        var t = image.Transform;
        var scale = t.LossyScale;
        float w = image.WorldSize.X * scale.X, h = image.WorldSize.Y * scale.Y;
        var right = t.Right; var up = t.Up; var centre = t.Position;
        var left = centre - right * (w * 0.5f);
        var fillEnd = left + right * (w * Math.Clamp(fill, 0f, 1f));
        var halfUp = up * (h * 0.5f);
        return Project(camera, left + halfUp, width, height, corners, 0)
            && Project(camera, fillEnd + halfUp, width, height, corners, 1)
            && Project(camera, fillEnd - halfUp, width, height, corners, 2)
            && Project(camera, left - halfUp, width, height, corners, 3);
    }

    static bool Project(Camera camera, Vector3 world, int width, int height, Span<Vector2> corners, int i)
    {
        var p = camera.WorldToScreenPoint(world, width, height);
        corners[i] = new Vector2(p.X, p.Y);
        return p.Z > camera.NearClip && float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    /// <summary>
    /// Whether something of <paramref name="radius"/> around <paramref name="position"/> can be on a
    /// screen seen through <paramref name="drawn"/> (see <see cref="Camera.DrawnFrustum"/>): tested
    /// before any projecting or sorting, so labels out of sight or past the draw distance cost one test.
    /// </summary>
    public static bool InView(in Frustum drawn, Vector3 position, float radius) =>
        drawn.Intersects(new Bounds(position - new Vector3(radius), position + new Vector3(radius)));
}
