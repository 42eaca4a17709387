using System.Numerics;

namespace Gunline.Platform.Rendering;

/// <summary>A world-aligned box; <see cref="Empty"/> holds nothing and grows by union.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static readonly Bounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X;
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public Bounds Union(in Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Bounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>The bounds of the unit cube around the origin (every primitive fits in it) placed by <paramref name="m"/>.</summary>
    public static Bounds OfUnitCube(in Matrix4x4 m)
    {
        var center = m.Translation;
        // Half extents of a transformed box: the absolute rows, each scaled by the half size 0.5.
        var half = 0.5f * (Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)));
        return new Bounds(center - half, center + half);
    }
}
