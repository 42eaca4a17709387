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
///
/// World matrices of the parts and the world bounds are kept and recomputed only after the
/// transform moved or the part list changed (a new list, or a different count). A renderer marked
/// <see cref="IsStatic"/> promises that it never moves relative to the world, so the host may
/// merge it with other static parts into one mesh per material when the level is built.
/// </summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshPart> NoParts = new();

    bool _static;
    [KeepWhenRecycled] Matrix4x4[] _partWorld = Array.Empty<Matrix4x4>();
    int _partCount;
    Bounds _bounds;
    uint _seenVersion;
    List<MeshPart>? _seenParts;
    int _seenCount = -1;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public List<MeshPart> Parts { get; set; } = new();
    /// <summary>The material set; a part's MaterialIndex picks from it (clamped to the last entry).</summary>
    public Material[] Materials { get => _materials; set => _materials = value ?? Array.Empty<Material>(); }
    Material[] _materials = Array.Empty<Material>();
    public Material? Material { get => Materials.Length > 0 ? Materials[0] : null; set => Materials = value is null ? Array.Empty<Material>() : new[] { value }; }

    /// <summary>Scenery and track: never moves once the level is built. Set it before the object is enabled.</summary>
    public bool IsStatic
    {
        get => _static;
        set
        {
            if (_static == value) return;
            bool registered = RenderSlot >= 0;
            if (registered) Engine.Rendering.Remove(this);
            _static = value;
            if (registered) Engine.Rendering.Add(this);
        }
    }

    /// <summary>The material a part with this index draws with; null when the set is empty.</summary>
    public Material? MaterialFor(int index)
    {
        var set = Materials;
        if (set.Length == 0) return null;
        return set[index < 0 ? 0 : index >= set.Length ? set.Length - 1 : index];
    }

    /// <summary>World placement of a part.</summary>
    public Matrix4x4 PartToWorld(in MeshPart part) => part.LocalMatrix * Transform.LocalToWorld;

    /// <summary>How many primitives the renderer draws: its parts, or the one <see cref="Mesh"/>.</summary>
    public int DrawnPartCount { get { Refresh(); return _partCount; } }

    /// <summary>The world matrix of each drawn primitive, in part order.</summary>
    public ReadOnlySpan<Matrix4x4> PartWorldMatrices { get { Refresh(); return new(_partWorld, 0, _partCount); } }

    /// <summary>The primitive and material index of drawn primitive <paramref name="i"/>.</summary>
    public (PrimitiveMesh Mesh, int MaterialIndex) DrawnPart(int i) =>
        Parts.Count == 0 ? (Mesh, 0) : (Parts[i].Mesh, Parts[i].MaterialIndex);

    /// <summary>World-aligned bounds around every drawn primitive.</summary>
    public Bounds WorldBounds { get { Refresh(); return _bounds; } }

    /// <summary>Forget the kept matrices: for a part list edited in place (same list, same count).</summary>
    public void PartsChanged() => _seenCount = -1;

    void Refresh()
    {
        var world = Transform.LocalToWorld;
        uint version = Transform.Version;
        var parts = Parts ?? NoParts;
        if (version == _seenVersion && ReferenceEquals(parts, _seenParts) && parts.Count == _seenCount) return;
        _seenVersion = version;
        _seenParts = parts;
        _seenCount = parts.Count;

        _partCount = Math.Max(1, parts.Count);
        if (_partWorld.Length < _partCount) _partWorld = new Matrix4x4[_partCount];
        var bounds = Bounds.Empty;
        for (int i = 0; i < _partCount; i++)
        {
            var m = parts.Count == 0 ? world : parts[i].LocalMatrix * world;
            _partWorld[i] = m;
            bounds = bounds.Union(Bounds.OfUnitCube(m));
        }
        _bounds = bounds;
    }

    /// <summary>Index in the render world's list while registered; -1 otherwise.</summary>
    internal int RenderSlot = -1;

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);

    internal override void OnCloned(CloneMap map)
    {
        RenderSlot = -1;
        // A recycled copy keeps its matrices' buffer; the count says none is valid. A fresh copy
        // gets its own now, so its first frame in play makes none.
        if (!map.Recycling) _partWorld = new Matrix4x4[Math.Max(1, Parts?.Count ?? 0)];
        _partCount = 0;
        _seenParts = null;
        _seenCount = -1;
        _seenVersion = 0;
    }
}
