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
    static bool BoxBox(in WorldShape a, in WorldShape b, Vector3 s0, Vector3 w)
    {
        float t0 = 0f, t1 = 1f;
        if (!SweptAxis(a.AxisX, a, b, s0, w, ref t0, ref t1)) return false;
        if (!SweptAxis(a.AxisY, a, b, s0, w, ref t0, ref t1)) return false;
        if (!SweptAxis(a.AxisZ, a, b, s0, w, ref t0, ref t1)) return false;
        if (!SweptAxis(b.AxisX, a, b, s0, w, ref t0, ref t1)) return false;
        if (!SweptAxis(b.AxisY, a, b, s0, w, ref t0, ref t1)) return false;
        if (!SweptAxis(b.AxisZ, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisX, b.AxisX, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisX, b.AxisY, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisX, b.AxisZ, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisY, b.AxisX, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisY, b.AxisY, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisY, b.AxisZ, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisZ, b.AxisX, a, b, s0, w, ref t0, ref t1)) return false;
        if (!CrossAxis(a.AxisZ, b.AxisY, a, b, s0, w, ref t0, ref t1)) return false;
        return CrossAxis(a.AxisZ, b.AxisZ, a, b, s0, w, ref t0, ref t1);
    }

    static bool CrossAxis(Vector3 u, Vector3 v, in WorldShape a, in WorldShape b, Vector3 s0, Vector3 w, ref float t0, ref float t1)
    {
        var l = Vector3.Cross(u, v);
        // Near-parallel edges: the face axes already decide.
        if (Vector3.Dot(l, l) < 1e-6f) return true;
        return SweptAxis(l, a, b, s0, w, ref t0, ref t1);
    }

    static bool SweptAxis(Vector3 l, in WorldShape a, in WorldShape b, Vector3 s0, Vector3 w, ref float t0, ref float t1)
    {
        float r = Project(a, l) + Project(b, l);
        float p = Vector3.Dot(s0, l);
        float v = Vector3.Dot(w, l);
        if (v == 0f) return MathF.Abs(p) <= r;
        float ta = (-r - p) / v, tb = (r - p) / v;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    static float Project(in WorldShape s, Vector3 l) =>
        s.Extents.X * MathF.Abs(Vector3.Dot(s.AxisX, l)) +
        s.Extents.Y * MathF.Abs(Vector3.Dot(s.AxisY, l)) +
        s.Extents.Z * MathF.Abs(Vector3.Dot(s.AxisZ, l));

    static bool BoxSphere(in WorldShape box, float r, Vector3 s0, Vector3 w)
    {
        var q0 = box.ToLocal(s0);
        var qw = box.ToLocal(w);
        float rr = r * r;
        if (qw == Vector3.Zero) return DistanceSq(q0, box.Extents) <= rr;

        // Clip the path to the box grown by r on every side, then the exact distance (convex in t) decides the corners.
        float t0 = 0f, t1 = 1f;
        var e = box.Extents + new Vector3(r);
        if (!Slab(q0.X, qw.X, e.X, ref t0, ref t1) || !Slab(q0.Y, qw.Y, e.Y, ref t0, ref t1) || !Slab(q0.Z, qw.Z, e.Z, ref t0, ref t1))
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

    static bool Slab(float o, float d, float e, ref float t0, ref float t1)
    {
        if (d == 0f) return MathF.Abs(o) <= e;
        float ta = (-e - o) / d, tb = (e - o) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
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
