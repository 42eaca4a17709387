using System.Numerics;

namespace Gunline.Platform.Physics;

/// <summary>
/// Overlap and ray tests on <see cref="WorldShape"/>s. The swept tests take the offset of b from
/// a at the start of the step (<c>s0</c>) and how far b moved relative to a during it (<c>w</c>);
/// shapes keep their current orientation over the step. Touching counts as overlapping.
/// </summary>
internal static class Geometry
{
    /// <summary>Whether a and b overlap at any moment of the step.</summary>
    public static bool SweptOverlap(in WorldShape a, in WorldShape b, Vector3 s0, Vector3 w)
    {
        if (a.IsSphere && b.IsSphere) return SphereSphere(a.Radius + b.Radius, s0, w);
        if (b.IsSphere) return BoxSphere(a, b.Radius, s0, w);
        if (a.IsSphere) return BoxSphere(b, a.Radius, -s0, -w);
        return BoxBox(a, b, s0, w);
    }

    static bool SphereSphere(float r, Vector3 s0, Vector3 w)
    {
        float ww = Vector3.Dot(w, w);
        float t = ww > 0f ? Math.Clamp(-Vector3.Dot(s0, w) / ww, 0f, 1f) : 0f;
        var p = s0 + w * t;
        return Vector3.Dot(p, p) <= r * r;
    }

    // Under pure translation the separating axes never change, so the moments of overlap are the
    // intersection over all 15 axes of the times at which the projections overlap: exact, no tunnelling.
    // Everything is worked in a's frame; the small term added to |R| keeps near-parallel edge axes harmless.
    static bool BoxBox(in WorldShape a, in WorldShape b, Vector3 s0, Vector3 w)
    {
        const float Eps = 1e-6f;
        var ea = a.Extents;
        var eb = b.Extents;
        // R[i, j] = a_i . b_j
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + Eps, q01 = MathF.Abs(r01) + Eps, q02 = MathF.Abs(r02) + Eps;
        float q10 = MathF.Abs(r10) + Eps, q11 = MathF.Abs(r11) + Eps, q12 = MathF.Abs(r12) + Eps;
        float q20 = MathF.Abs(r20) + Eps, q21 = MathF.Abs(r21) + Eps, q22 = MathF.Abs(r22) + Eps;
        var p = a.ToLocal(s0);
        var v = a.ToLocal(w);
        float t0 = 0f, t1 = 1f;

        // a's faces
        if (!Interval(p.X, v.X, ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02, ref t0, ref t1)) return false;
        if (!Interval(p.Y, v.Y, ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12, ref t0, ref t1)) return false;
        if (!Interval(p.Z, v.Z, ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22, ref t0, ref t1)) return false;
        // Boxes turned alike (bullets and most track pieces): their faces share the axes, nothing more to test.
        if (Aligned(q00, q01, q02) && Aligned(q10, q11, q12) && Aligned(q20, q21, q22)) return true;
        // b's faces
        if (!Interval(p.X * r00 + p.Y * r10 + p.Z * r20, v.X * r00 + v.Y * r10 + v.Z * r20, ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X, ref t0, ref t1)) return false;
        if (!Interval(p.X * r01 + p.Y * r11 + p.Z * r21, v.X * r01 + v.Y * r11 + v.Z * r21, ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y, ref t0, ref t1)) return false;
        if (!Interval(p.X * r02 + p.Y * r12 + p.Z * r22, v.X * r02 + v.Y * r12 + v.Z * r22, ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z, ref t0, ref t1)) return false;
        // a_x x b_j
        if (!Interval(p.Z * r10 - p.Y * r20, v.Z * r10 - v.Y * r20, ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01, ref t0, ref t1)) return false;
        if (!Interval(p.Z * r11 - p.Y * r21, v.Z * r11 - v.Y * r21, ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00, ref t0, ref t1)) return false;
        if (!Interval(p.Z * r12 - p.Y * r22, v.Z * r12 - v.Y * r22, ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00, ref t0, ref t1)) return false;
        // a_y x b_j
        if (!Interval(p.X * r20 - p.Z * r00, v.X * r20 - v.Z * r00, ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11, ref t0, ref t1)) return false;
        if (!Interval(p.X * r21 - p.Z * r01, v.X * r21 - v.Z * r01, ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10, ref t0, ref t1)) return false;
        if (!Interval(p.X * r22 - p.Z * r02, v.X * r22 - v.Z * r02, ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10, ref t0, ref t1)) return false;
        // a_z x b_j
        if (!Interval(p.Y * r00 - p.X * r10, v.Y * r00 - v.X * r10, ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21, ref t0, ref t1)) return false;
        if (!Interval(p.Y * r01 - p.X * r11, v.Y * r01 - v.X * r11, ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20, ref t0, ref t1)) return false;
        return Interval(p.Y * r02 - p.X * r12, v.Y * r02 - v.X * r12, ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20, ref t0, ref t1);
    }

    /// <summary>Whether one row of |R| picks a single axis: b has an axis along this axis of a and none across it.</summary>
    static bool Aligned(float x, float y, float z)
    {
        float m = MathF.Max(x, MathF.Max(y, z));
        return m > 1f - 1e-5f && x + y + z - m < 1e-5f;
    }

    /// <summary>Narrows [t0, t1] to the times at which |p + v t| &lt;= r.</summary>
    static bool Interval(float p, float v, float r, ref float t0, ref float t1)
    {
        float p1 = p + v;
        // Linear in t, so inside at both ends means inside throughout, and beyond the same side at both ends means never.
        if (MathF.Abs(p) <= r && MathF.Abs(p1) <= r) return t0 <= t1;
        if ((p > r && p1 > r) || (p < -r && p1 < -r)) return false;
        float ta = (-r - p) / v, tb = (r - p) / v;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    static bool BoxSphere(in WorldShape box, float r, Vector3 s0, Vector3 w)
    {
        var q0 = box.ToLocal(s0);
        var qw = box.ToLocal(w);
        float rr = r * r;
        if (qw == Vector3.Zero) return DistanceSq(q0, box.Extents) <= rr;

        // Clip the path to the box grown by r on every side, then the exact distance (convex in t) decides the corners.
        float t0 = 0f, t1 = 1f;
        var e = box.Extents + new Vector3(r);
        if (!Interval(q0.X, qw.X, e.X, ref t0, ref t1) || !Interval(q0.Y, qw.Y, e.Y, ref t0, ref t1) || !Interval(q0.Z, qw.Z, e.Z, ref t0, ref t1))
            return false;
        if (DistanceSq(q0 + qw * t0, box.Extents) <= rr || DistanceSq(q0 + qw * t1, box.Extents) <= rr) return true;
        float lo = t0, hi = t1;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) * 0.382f, m2 = lo + (hi - lo) * 0.618f;
            if (DistanceSq(q0 + qw * m1, box.Extents) <= DistanceSq(q0 + qw * m2, box.Extents)) hi = m2; else lo = m1;
        }
        return DistanceSq(q0 + qw * ((lo + hi) * 0.5f), box.Extents) <= rr;
    }

    /// <summary>Squared distance from a point in box coordinates to the box.</summary>
    public static float DistanceSq(Vector3 q, Vector3 extents)
    {
        var d = Vector3.Max(Vector3.Abs(q) - extents, Vector3.Zero);
        return Vector3.Dot(d, d);
    }

    public static bool SphereTouches(in WorldShape s, Vector3 center, float radius)
    {
        var off = center - s.Center;
        if (s.IsSphere)
        {
            float r = s.Radius + radius;
            return Vector3.Dot(off, off) <= r * r;
        }
        return DistanceSq(s.ToLocal(off), s.Extents) <= radius * radius;
    }

    /// <summary>
    /// Distance along a unit direction to where the ray enters the shape. A ray that starts inside
    /// has no entry point and misses, so a caster standing in a volume does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - s.Center;
        if (s.IsSphere)
        {
            float b = Vector3.Dot(m, dir);
            float c = Vector3.Dot(m, m) - s.Radius * s.Radius;
            if (c <= 0f || b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(t, 0f);
            normal = Vector3.Normalize(m + dir * distance);
            return true;
        }

        var o = s.ToLocal(m);
        var d = s.ToLocal(dir);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var n = Vector3.Zero;
        if (!RaySlab(o.X, d.X, s.Extents.X, Vector3.UnitX, ref tEnter, ref tExit, ref n)) return false;
        if (!RaySlab(o.Y, d.Y, s.Extents.Y, Vector3.UnitY, ref tEnter, ref tExit, ref n)) return false;
        if (!RaySlab(o.Z, d.Z, s.Extents.Z, Vector3.UnitZ, ref tEnter, ref tExit, ref n)) return false;
        if (tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = s.ToWorldDirection(n);
        return true;
    }

    static bool RaySlab(float o, float d, float e, Vector3 axis, ref float tEnter, ref float tExit, ref Vector3 normal)
    {
        if (d == 0f) return MathF.Abs(o) <= e;
        float ta = (-e - o) / d, tb = (e - o) / d;
        // Entering through the face that looks back at the ray.
        var faceNormal = d > 0f ? -axis : axis;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > tEnter) { tEnter = ta; normal = faceNormal; }
        if (tb < tExit) tExit = tb;
        return tEnter <= tExit;
    }
}
