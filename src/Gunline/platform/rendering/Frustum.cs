using System.Numerics;

namespace Gunline.Platform.Rendering;

/// <summary>
/// The six planes of a view-projection (row-vector convention, OpenGL depth), for throwing away
/// what cannot be on screen before it is drawn. A box is kept unless it lies wholly outside one
/// plane, so the test never drops anything visible; it may keep a little that is not.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = (x, y, z, 1) * M: clip.x = dot(p, column 1), clip.w = dot(p, column 4); inside is −w ≤ x ≤ w, etc.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1; _right = c4 - c1;
        _bottom = c4 + c2; _top = c4 - c2;
        _near = c4 + c3; _far = c4 - c3;
    }

    public static Frustum Of(Camera camera, int width, int height) => new(camera.ViewMatrix * camera.ProjectionMatrix(width, height));

    public bool Intersects(in Bounds b)
    {
        if (b.IsEmpty) return false;
        var c = b.Center;
        var e = b.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e)
            && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    static bool Inside(Vector4 plane, Vector3 c, Vector3 e)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // The box corner farthest along the plane's normal decides.
        float reach = Vector3.Dot(Vector3.Abs(n), e);
        return Vector3.Dot(n, c) + plane.W + reach >= 0f;
    }
}
