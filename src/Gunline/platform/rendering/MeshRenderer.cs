using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

public enum PrimitiveMesh { Box, Sphere, Cylinder, Cone, Plane }

/// <summary>One primitive of a model, placed in the renderer's local space, drawn with one entry of the material set.</summary>
public readonly record struct MeshPart(PrimitiveMesh Mesh, Vector3 Position, Vector3 Scale, Quaternion Rotation, int MaterialIndex = 0)
{
    public MeshPart(PrimitiveMesh mesh, Vector3 position, Vector3 scale, int materialIndex = 0) : this(mesh, position, scale, Quaternion.Identity, materialIndex) { }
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
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    public Material? Material { get => Materials.Length > 0 ? Materials[0] : null; set => Materials = value is null ? Array.Empty<Material>() : new[] { value }; }

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);
}
