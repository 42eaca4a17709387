using System.Numerics;
using Gunline.Platform.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Content.Models;

/// <summary>
/// Collects primitive parts and their material set for one mesh renderer, in the model's local
/// units. The one way models are built here: gun eras, characters, track pieces and scenery alike.
/// Angles are Euler degrees (pitch about x, yaw about y, roll about z).
/// </summary>
sealed class ModelBuilder
{
    // A standing cylinder laid along +z.
    static readonly Quaternion AlongZ = MathEx.Euler(90f, 0f, 0f);
    // A standing cylinder laid along +x.
    static readonly Quaternion AlongX = MathEx.Euler(0f, 0f, 90f);

    readonly List<Material> _materials = new();

    /// <summary>A builder whose material slots start with <paramref name="shared"/>, in order; shared instances stay shared.</summary>
    public ModelBuilder(params Material[] shared) => _materials.AddRange(shared);

    public List<MeshPart> Parts { get; } = new();

    public int Material(string name, Color color, float emission = 0f) => Material(new Material(name, color) { Emission = emission });

    public int Material(Material material)
    {
        _materials.Add(material);
        return _materials.Count - 1;
    }

    public ModelBuilder Box(Vector3 position, Vector3 size, int material, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Add(PrimitiveMesh.Box, position, size, material, pitch, yaw, roll);

    /// <summary>A standing cylinder: <paramref name="size"/>.Y tall, X and Z across.</summary>
    public ModelBuilder Cylinder(Vector3 centre, Vector3 size, int material, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Add(PrimitiveMesh.Cylinder, centre, size, material, pitch, yaw, roll);

    /// <summary>A cone pointing up +y: <paramref name="size"/>.Y tall, X and Z across its base.</summary>
    public ModelBuilder Cone(Vector3 centre, Vector3 size, int material, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Add(PrimitiveMesh.Cone, centre, size, material, pitch, yaw, roll);

    /// <summary>A sphere stretched to <paramref name="size"/>.</summary>
    public ModelBuilder Ball(Vector3 centre, Vector3 size, int material) => Add(PrimitiveMesh.Sphere, centre, size, material, 0f, 0f, 0f);

    ModelBuilder Add(PrimitiveMesh mesh, Vector3 position, Vector3 size, int material, float pitch, float yaw, float roll)
    {
        Parts.Add(new MeshPart(mesh, position, size, MathEx.Euler(pitch, yaw, roll), material));
        return this;
    }

    /// <summary>A cylinder lying along z: <paramref name="length"/> along z, <paramref name="diameter"/> across.</summary>
    public ModelBuilder TubeZ(Vector3 centre, float diameter, float length, int material, float pitch = 0f)
    {
        var rotation = pitch == 0f ? AlongZ : MathEx.Euler(pitch, 0f, 0f) * AlongZ;
        Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, centre, new Vector3(diameter, length, diameter), rotation, material));
        return this;
    }

    /// <summary>A cylinder lying along x, as a drum magazine or a scope's turret.</summary>
    public ModelBuilder TubeX(Vector3 centre, float diameter, float length, int material)
    {
        Parts.Add(new MeshPart(PrimitiveMesh.Cylinder, centre, new Vector3(diameter, length, diameter), AlongX, material));
        return this;
    }

    public ModelBuilder Ball(Vector3 centre, float diameter, int material) => Ball(centre, new Vector3(diameter), material);

    /// <summary>Grows or shrinks every part about the model's origin.</summary>
    public void Scale(float factor)
    {
        for (int i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            Parts[i] = p with { Position = p.Position * factor, Scale = p.Scale * factor };
        }
    }

    /// <param name="isStatic">The model never moves once the level stands: it may be merged with the other still scenery.</param>
    public MeshRenderer AddTo(GameObject go, bool isStatic = false)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.IsStatic = isStatic;
        renderer.Parts = Parts;
        renderer.Materials = _materials.ToArray();
        return renderer;
    }

    /// <summary>Axis-aligned bounds of every part, corners turned by each part's rotation.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<MeshPart> parts, Vector3 offset)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            var h = p.Scale * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(corner, p.Rotation) + p.Position + offset;
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }
}
