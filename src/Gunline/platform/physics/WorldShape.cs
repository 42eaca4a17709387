using System.Numerics;

namespace Gunline.Platform.Physics;

/// <summary>
/// A collider's volume in world space: an oriented box (orthonormal axes, half extents) or a
/// sphere. Shear from rotated non-uniform parents is dropped: each local axis keeps its length.
/// </summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Extents;
    public float Radius;

    /// <summary>Half size of the world-aligned box around the volume.</summary>
    public readonly Vector3 AabbHalf => IsSphere
        ? new Vector3(Radius)
        : Vector3.Abs(AxisX) * Extents.X + Vector3.Abs(AxisY) * Extents.Y + Vector3.Abs(AxisZ) * Extents.Z;

    public static WorldShape Box(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var s = new WorldShape { Center = Vector3.Transform(center, m) };
        var half = Vector3.Abs(size) * 0.5f;
        s.AxisX = Axis(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, half.X, out float ex);
        s.AxisY = Axis(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, half.Y, out float ey);
        s.AxisZ = Axis(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, half.Z, out float ez);
        s.Extents = new Vector3(ex, ey, ez);
        return s;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 center, float radius)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return new WorldShape
        {
            IsSphere = true,
            Center = Vector3.Transform(center, m),
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Radius = radius * MathF.Max(sx, MathF.Max(sy, sz)),
        };
    }

    static Vector3 Axis(Vector3 row, Vector3 fallback, float half, out float extent)
    {
        float len = row.Length();
        if (len < 1e-12f) { extent = 0f; return fallback; }
        extent = half * len;
        return row / len;
    }

    /// <summary>Coordinates of a world offset from the centre along the shape's axes.</summary>
    public readonly Vector3 ToLocal(Vector3 offset) =>
        new(Vector3.Dot(offset, AxisX), Vector3.Dot(offset, AxisY), Vector3.Dot(offset, AxisZ));

    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
