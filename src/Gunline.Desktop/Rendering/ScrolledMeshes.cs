using System.Numerics;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// For drawing without the lit shader, which scales and scrolls textures itself: a copy of each
/// textured mesh whose texture coordinates are rewritten to the material's repeat and offset
/// before the draw, so a scrolling belt still moves in flat colours. One copy per source mesh,
/// made on first use; only its texture-coordinate buffer is sent again. A copy is found by the
/// source's vertex array id, which GL hands out again once a mesh is freed: when the merged
/// stretches are made anew (a new level gets the last one's ids), <see cref="Clear"/> drops every
/// copy, or the new stretches would be drawn as the old ones and the old copies kept for good.
/// </summary>
internal sealed class ScrolledMeshes : IDisposable
{
    const int TexCoordBuffer = 1;

    sealed class Copy
    {
        public Mesh Mesh;
        public required float[] Source;
        public Vector4 Applied = new(float.NaN);
    }

    readonly Dictionary<uint, Copy> _copies = new();

    /// <summary>The mesh to draw for <paramref name="source"/> with texture scale (xy) and offset (zw).</summary>
    public unsafe Mesh Apply(in Mesh source, Vector4 uvTransform)
    {
        if (source.TexCoords == null) return source;
        if (!_copies.TryGetValue(source.VaoId, out var copy))
        {
            copy = new Copy { Source = new ReadOnlySpan<float>(source.TexCoords, source.VertexCount * 2).ToArray() };
            copy.Mesh = Duplicate(source);
            _copies[source.VaoId] = copy;
        }
        if (copy.Applied != uvTransform)
        {
            var uv = copy.Mesh.TexCoords;
            for (int i = 0; i < copy.Source.Length; i += 2)
            {
                uv[i] = copy.Source[i] * uvTransform.X + uvTransform.Z;
                uv[i + 1] = copy.Source[i + 1] * uvTransform.Y + uvTransform.W;
            }
            Raylib.UpdateMeshBuffer(copy.Mesh, TexCoordBuffer, uv, copy.Source.Length * sizeof(float), 0);
            copy.Applied = uvTransform;
        }
        return copy.Mesh;
    }

    static unsafe Mesh Duplicate(in Mesh source)
    {
        int n = source.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = source.TriangleCount,
            Vertices = Clone(source.Vertices, n * 3),
            Normals = Clone(source.Normals, n * 3),
            TexCoords = Clone(source.TexCoords, n * 2),
        };
        if (source.Indices != null)
        {
            int count = source.TriangleCount * 3;
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            new ReadOnlySpan<ushort>(source.Indices, count).CopyTo(new Span<ushort>(mesh.Indices, count));
        }
        GpuResources.Upload(ref mesh, true);
        return mesh;
    }

    static unsafe float* Clone(float* source, int count)
    {
        if (source == null) return null;
        var copy = (float*)Raylib.MemAlloc((uint)(count * sizeof(float)));
        new ReadOnlySpan<float>(source, count).CopyTo(new Span<float>(copy, count));
        return copy;
    }

    /// <summary>Copies held.</summary>
    public int Count => _copies.Count;

    public void Clear()
    {
        foreach (var c in _copies.Values) GpuResources.Unload(c.Mesh);
        _copies.Clear();
    }

    public void Dispose() => Clear();
}
