using System.Numerics;
using Gunline.Platform.Rendering;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;
using GameMaterial = Gunline.Platform.Rendering.Material;

namespace Gunline.Desktop.Rendering;

/// <summary>A see-through part or merged stretch (<see cref="Chunk"/> at least 0, its model the identity), drawn far to near after the opaque pass.</summary>
internal readonly record struct SeeThrough(PrimitiveMesh Kind, Matrix4x4 Model, GameMaterial? Material, float Depth, int Chunk);

/// <summary>
/// What every drawer decides the same way about a part: whether it is see-through, how deep it
/// lies, how fine its round shape must be, where a particle goes and how a texture is placed.
/// </summary>
internal static class SceneParts
{
    /// <summary>The face <see cref="Rlgl.SetCullFace"/> leaves out: the world's view space turns raylib's fronts.</summary>
    public const int CullFront = 0, CullBack = 1;
    public static readonly GameColor Fallback = new(0.8f, 0.8f, 0.8f);

    public static readonly Comparison<SeeThrough> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    public static readonly Comparison<(float Distance, int Chunk)> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// The merged stretches in view: see-through ones onto <paramref name="seeThrough"/> (drawn later,
    /// far to near), opaque ones into <paramref name="nearFirst"/>, sorted near to far.
    /// </summary>
    public static void SortStretches(IReadOnlyList<StaticBatch.Chunk> chunks, in SceneView view, List<SeeThrough> seeThrough, List<(float Distance, int Chunk)> nearFirst)
    {
        nearFirst.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!view.Frustum.Intersects(c.Bounds)) continue;
            if (IsTransparent(c.Material)) seeThrough.Add(new SeeThrough(default, Matrix4x4.Identity, c.Material, Depth(c.Bounds.Center, view.View), i));
            else nearFirst.Add((Nearest(c.Bounds, view.View), i));
        }
        nearFirst.Sort(NearFirst);
    }

    public static bool IsTransparent(GameMaterial? m) => m is not null && m.Color.A < 0.999f && m.Color.A > 0f;

    public static float Depth(in Matrix4x4 model, in Matrix4x4 view) => Depth(model.Translation, view);
    public static float Depth(Vector3 world, in Matrix4x4 view) => Vector3.Transform(world, view).Z;

    /// <summary>The view depth of the point of <paramref name="b"/> nearest the camera, at least 0.</summary>
    public static float Nearest(in Bounds b, in Matrix4x4 view)
    {
        var c = Vector3.Transform(b.Center, view);
        var e = b.Extents;
        // The box's reach along the view direction (the third column of the view matrix).
        float reach = MathF.Abs(view.M13) * e.X + MathF.Abs(view.M23) * e.Y + MathF.Abs(view.M33) * e.Z;
        return MathF.Max(0f, c.Z - reach);
    }

    /// <summary>Texture scale (xy; 0 for none) and scroll (zw) of a material.</summary>
    public static Vector4 UvTransform(GameMaterial? material)
    {
        var tex = material?.MainTexture;
        if (tex is null) return Vector4.Zero;
        float repeat = Math.Max(1, tex.Repeat);
        var offset = material!.MainTextureOffset;
        return new Vector4(repeat, repeat, offset.X, offset.Y);
    }

    /// <summary>About how wide a unit primitive placed by <paramref name="model"/> is in world units: its longest axis.</summary>
    public static float Size(in Matrix4x4 model) => MathF.Sqrt(MathF.Max(
        new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));

    /// <summary>
    /// How wide the round outline of a unit primitive placed by <paramref name="model"/> is in world
    /// units. For a cylinder or cone that is across it, not along it, so a long thin pole stays
    /// coarse; and the narrower of its two widths, since one squashed flat (a disc seen edge-on, a
    /// chevron) shows no roundness in the other.
    /// </summary>
    public static float RoundSize(PrimitiveMesh kind, in Matrix4x4 model)
    {
        if (kind is not (PrimitiveMesh.Cylinder or PrimitiveMesh.Cone)) return Size(model);
        return MathF.Sqrt(MathF.Min(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
    }

    public static int LevelOfDetail(PrimitiveMesh kind, in Matrix4x4 model, in Matrix4x4 view, float focal)
    {
        if (kind is PrimitiveMesh.Box or PrimitiveMesh.Plane) return 0;
        // Depth of the nearest point of the shape's hull.
        float depth = Depth(model, view) - Size(model) * 0.5f;
        return depth <= 0.1f ? 0 : PrimitiveMeshes.LevelFor(RoundSize(kind, model) * focal / depth);
    }

    /// <summary>A live particle's placement of its shape's mesh (<paramref name="fix"/> is the shape's base); false for one not seen.</summary>
    public static bool Placed(in Matrix4x4 fix, in Particle p, out Matrix4x4 model)
    {
        model = default;
        if (p.Size <= 0f || p.Color.A <= 0f) return false;
        model = fix * Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
        return true;
    }

    /// <summary>Sets the face culled for a part: one scaled negatively turns its faces inside out once more.</summary>
    public static void SetMirrored(ref bool current, bool mirrored)
    {
        if (mirrored == current) return;
        Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        current = mirrored;
    }
}
