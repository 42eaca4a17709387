using System.Numerics;
using Gunline.Platform.Physics;

namespace Gunline.Platform.Rendering;

/// <summary>
/// Perspective camera math in the game's own frame (+x right, +y up, +z forward, left-handed).
/// View space keeps that frame with the camera at the origin looking along +z, so nothing is
/// mirrored: the projection itself maps +x to the right of the picture. Matrices use the
/// System.Numerics row-vector convention (v' = v * M). Screen points are pixels from the
/// top-left corner; the field of view is vertical.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>Clip space with depth −1 (near) to 1 (far), as OpenGL expects.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = FocalScale(fieldOfViewDegrees);
        if (aspect <= 0f) aspect = 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Pixel position of a world point; Z is its depth along the view (negative behind the camera).</summary>
    public static Vector3 WorldToScreen(Vector3 world, Vector3 position, Quaternion rotation, float fieldOfViewDegrees, int width, int height)
    {
        var v = Vector3.Transform(world - position, Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        float f = FocalScale(fieldOfViewDegrees);
        float aspect = Aspect(width, height);
        // At zero depth the point has no screen position; keep it finite so callers can test Z.
        float z = MathF.Abs(v.Z) < 1e-6f ? MathF.CopySign(1e-6f, v.Z == 0f ? 1f : v.Z) : v.Z;
        float nx = v.X * f / aspect / z;
        float ny = v.Y * f / z;
        return new Vector3((nx * 0.5f + 0.5f) * width, (0.5f - ny * 0.5f) * height, v.Z);
    }

    /// <summary>The ray from the near plane through a pixel, with a unit direction.</summary>
    public static Ray ScreenToRay(Vector2 screen, Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, int width, int height)
    {
        float f = FocalScale(fieldOfViewDegrees);
        float aspect = Aspect(width, height);
        float nx = width > 0 ? 2f * screen.X / width - 1f : 0f;
        float ny = height > 0 ? 1f - 2f * screen.Y / height : 0f;
        var local = new Vector3(nx * aspect / f, ny / f, 1f);
        var q = Quaternion.Normalize(rotation);
        var dir = Vector3.Transform(local, q);
        return new Ray(position + dir * near, Vector3.Normalize(dir));
    }

    /// <summary>
    /// The vertical field of view that keeps the horizontal one of a <paramref name="fieldOfViewDegrees"/>
    /// view on a <paramref name="referenceAspect"/> screen, no narrower than <paramref name="minDegrees"/>
    /// and below 170 degrees; a reference of 0 or less keeps the field of view as it is.
    /// </summary>
    public static float HeldFieldOfView(float fieldOfViewDegrees, float referenceAspect, float aspect, float minDegrees)
    {
        if (!(referenceAspect > 0f) || !(aspect > 0f)) return fieldOfViewDegrees;
        float halfTan = MathF.Tan(fieldOfViewDegrees * 0.5f * (MathF.PI / 180f)) * referenceAspect / aspect;
        float held = 2f * MathF.Atan(halfTan) * (180f / MathF.PI);
        return Math.Clamp(held, MathF.Min(minDegrees, fieldOfViewDegrees), 170f);
    }

    static float FocalScale(float fieldOfViewDegrees) => 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * (MathF.PI / 180f));

    public static float Aspect(int width, int height) => width > 0 && height > 0 ? (float)width / height : 1f;

    /// <summary>A rotation whose +z points along <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along the up axis: any right vector will do, keep it stable.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}
