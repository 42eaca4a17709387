using System.Numerics;
using Gunline.Platform.Rendering;
using GameMaterial = Gunline.Platform.Rendering.Material;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// This frame's parts gathered by mesh, material and winding, each group one instanced draw.
/// Groups and their matrix arrays are kept from frame to frame and only grow, so gathering a
/// steady scene allocates nothing; groups are listed in the order they were first filled.
/// </summary>
internal sealed class InstanceGroups
{
    internal readonly record struct Key(PrimitiveMesh Mesh, int Lod, GameMaterial? Material, bool Mirrored, float Emission);

    internal sealed class Group
    {
        public required Key Key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    readonly Dictionary<Key, Group> _byKey = new();
    readonly List<Group> _filled = new();

    public IReadOnlyList<Group> Filled => _filled;

    /// <summary>Adds one instance; <paramref name="transposedModel"/> is in raylib's column-vector form with the tint in its fourth row.</summary>
    public void Add(in Key key, in Matrix4x4 transposedModel)
    {
        if (!_byKey.TryGetValue(key, out var g))
        {
            g = new Group { Key = key };
            _byKey[key] = g;
        }
        if (g.Count == 0) _filled.Add(g);
        if (g.Count == g.Transforms.Length) Array.Resize(ref g.Transforms, g.Count * 2);
        g.Transforms[g.Count++] = transposedModel;
    }

    public void Clear()
    {
        foreach (var g in _filled) g.Count = 0;
        _filled.Clear();
    }

    /// <summary>
    /// The column-vector form raylib takes, with a tint folded into the row an affine placement
    /// leaves at 0, 0, 0, 1; the instanced shader reads it back and restores that row.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 model, Color tint)
    {
        var m = model;
        m.M14 = tint.R; m.M24 = tint.G; m.M34 = tint.B; m.M44 = tint.A;
        return Matrix4x4.Transpose(m);
    }
}
