using System.Numerics;
using Gunline.Platform.Rendering;

namespace Gunline.Desktop.Editor;

/// <summary>
/// The editor's view of the track: a camera high above it, looking steeply down along +z, so the
/// track runs up the screen with +x on the right as in play. It is aimed at a point of the track
/// (<see cref="FocusZ"/>) from <see cref="Distance"/> away, and shifted so that point lands in the
/// middle of the part of the window the panels leave free. Picking goes through the same
/// <see cref="CameraMath"/> as the drawing, so a click lands where the picture shows it.
/// </summary>
public sealed class EditorCamera
{
    public const float Pitch = 64f;
    public const float FieldOfView = 50f;
    public const float MinDistance = 6f;
    public const float MaxDistance = 120f;
    const float NearClip = 0.3f;

    float _distance = 24f;

    /// <summary>The point of the track (x = 0, y = 0, this z) the view is aimed at.</summary>
    public float FocusZ { get; set; }
    /// <summary>How far the camera is from <see cref="FocusZ"/>; smaller is closer.</summary>
    public float Distance { get => _distance; set => _distance = Math.Clamp(value, MinDistance, MaxDistance); }
    /// <summary>Where on the window the focus should show: the middle of what the panels leave free.</summary>
    public Vector2 ViewCentre { get; set; }

    public static Quaternion Rotation { get; } = CameraMath.LookRotation(Forward);

    static Vector3 Forward
    {
        get
        {
            float p = Pitch * MathF.PI / 180f;
            return new Vector3(0f, -MathF.Sin(p), MathF.Cos(p));
        }
    }

    /// <summary>Keeps the focus on the track from a little before its start to a little past its end.</summary>
    public void ClampTo(float trackLength) => FocusZ = Math.Clamp(FocusZ, -5f, MathF.Max(trackLength + 5f, 0f));

    /// <summary>Zooms by <paramref name="steps"/> (positive: closer), each a tenth nearer or farther.</summary>
    public void Zoom(float steps) => Distance *= MathF.Pow(0.9f, steps);

    /// <summary>World units per pixel at the focus: how far a drag of one pixel moves the view.</summary>
    public float UnitsPerPixel(int height) =>
        height > 0 ? 2f * Distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) / height : 0f;

    /// <summary>
    /// The camera's position on a window of this size. The window's centre looks at the focus plus
    /// an offset, chosen so the focus itself lands on <see cref="ViewCentre"/>: along the view's
    /// right and up by the pixels between the two, at the focus's depth.
    /// </summary>
    public Vector3 Position(int width, int height)
    {
        var focus = new Vector3(0f, 0f, FocusZ);
        float upp = UnitsPerPixel(height);
        var centre = ViewCentre == Vector2.Zero ? new Vector2(width * 0.5f, height * 0.5f) : ViewCentre;
        float dx = (width * 0.5f - centre.X) * upp;
        float dy = (centre.Y - height * 0.5f) * upp;
        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        return focus - Forward * Distance + right * dx + up * dy;
    }

    /// <summary>Where the pointer's ray meets the ground (y = 0), or null when it points above the horizon.</summary>
    public Vector3? ScreenToGround(Vector2 screen, int width, int height)
    {
        var ray = CameraMath.ScreenToRay(screen, Position(width, height), Rotation, FieldOfView, NearClip, width, height);
        if (ray.Direction.Y > -1e-4f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }

    public Vector3 WorldToScreen(Vector3 world, int width, int height) =>
        CameraMath.WorldToScreen(world, Position(width, height), Rotation, FieldOfView, width, height);

    /// <summary>The ray through a pixel, for picking the objects themselves.</summary>
    public Gunline.Platform.Physics.Ray Ray(Vector2 screen, int width, int height) =>
        CameraMath.ScreenToRay(screen, Position(width, height), Rotation, FieldOfView, NearClip, width, height);

    /// <summary>Puts <paramref name="camera"/> where this view is: the renderer then draws the track from here.</summary>
    public void Apply(Camera camera, int width, int height)
    {
        camera.Transform.SetPositionAndRotation(Position(width, height), Rotation);
        camera.FieldOfView = FieldOfView;
        camera.ReferenceAspect = 0f;
        camera.NearClip = NearClip;
        camera.FarClip = 400f;
        camera.DrawDistance = 0f;
    }
}
