using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

/// <summary>
/// Unit primitives, each filling the cube from −0.5 to 0.5 on every axis around its origin: a box of
/// side 1, a sphere of diameter 1, a cylinder and a cone of diameter 1 and height 1 standing on y
/// (the cone's point at +y), and a plane of 1 × 1 in x and z facing +y.
/// </summary>
public enum PrimitiveMesh { Box, Sphere, Cylinder, Cone, Plane }

/// <summary>One primitive of a model, placed in the renderer's local space, drawn with one entry of the material set.</summary>
public readonly record struct MeshPart(PrimitiveMesh Mesh, Vector3 Position, Vector3 Scale, Quaternion Rotation, int MaterialIndex = 0)
{
    public MeshPart(PrimitiveMesh mesh, Vector3 position, Vector3 scale, int materialIndex = 0) : this(mesh, position, scale, Quaternion.Identity, materialIndex) { }

    /// <summary>Placement of the part in its renderer's local space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// Draws a model made of primitive parts with a material set. A renderer with no parts draws
/// one unit primitive of <see cref="Mesh"/> with material 0.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public List<MeshPart> Parts { get; set; } = new();
    /// <summary>The material set; a part's MaterialIndex picks from it (clamped to the last entry).</summary>
    public Material[] Materials { get => _materials; set => _materials = value ?? Array.Empty<Material>(); }
    Material[] _materials = Array.Empty<Material>();
    public Material? Material { get => Materials.Length > 0 ? Materials[0] : null; set => Materials = value is null ? Array.Empty<Material>() : new[] { value }; }

    /// <summary>The material a part with this index draws with; null when the set is empty.</summary>
    public Material? MaterialFor(int index)
    {
        var set = Materials;
        if (set.Length == 0) return null;
        return set[index < 0 ? 0 : index >= set.Length ? set.Length - 1 : index];
    }

    /// <summary>World placement of a part.</summary>
    public Matrix4x4 PartToWorld(in MeshPart part) => part.LocalMatrix * Transform.LocalToWorld;

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);
}
