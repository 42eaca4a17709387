using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;
using GameTexture = Gunline.Platform.Rendering.Texture;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// This frame's opaque moving parts, placed in world space on the CPU and drawn with one call per
/// texture (and per 65,535 vertices). A software renderer pays tens of microseconds for every draw
/// call whatever its size, more than placing a part's few dozen corners costs here. Each corner
/// carries its material's colour, its emission (as one minus alpha, which an opaque surface does
/// not need) and its texture coordinates already scaled and scrolled, so parts of any material
/// share a call. Mirrored placements have their triangles turned, so one face culling serves all.
/// The buffers are made once, grow only when a frame needs more, and are sent again every frame.
/// </summary>
internal sealed class MovingBatch : IDisposable
{
    const int PageVertices = ushort.MaxValue;
    const int StartVertices = 4096;

    internal sealed class Page
    {
        public required GameTexture? Texture;
        public Mesh Mesh;
        public int Capacity, IndexCapacity;
        public int Vertices, Indices;
    }

    // Pages per texture (null: untextured), in the order first filled; kept from frame to frame.
    readonly Dictionary<GameTexture, List<Page>> _textured = new(ReferenceEqualityComparer.Instance);
    readonly List<Page> _plain = new();
    readonly List<Page> _filled = new();

    public IReadOnlyList<Page> Filled => _filled;

    /// <summary>Where this frame is seen from, in world space: what decides which faces show.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>Adds one part: <paramref name="source"/> (an indexed or loose mesh with its CPU arrays) placed by the row-vector <paramref name="model"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe void Add(in Mesh source, in Matrix4x4 model, GameColor color, float emission, GameTexture? texture, Vector4 uvTransform)
    {
        int vertexCount = source.VertexCount;
        int indexCount = source.Indices != null ? source.TriangleCount * 3 : vertexCount;
        if (vertexCount == 0 || vertexCount > PageVertices) return;
        var page = PageFor(texture, vertexCount, indexCount);

        // The inverse transpose up to a scale (the cofactors), signed so normals point out of a mirrored part too.
        var a = new Vector3(model.M11, model.M12, model.M13);
        var b = new Vector3(model.M21, model.M22, model.M23);
        var c = new Vector3(model.M31, model.M32, model.M33);
        var ca = Vector3.Cross(b, c);
        var cb = Vector3.Cross(c, a);
        var cc = Vector3.Cross(a, b);
        float det = Vector3.Dot(a, ca);
        bool mirrored = det < 0f;
        if (mirrored) { ca = -ca; cb = -cb; cc = -cc; }

        byte r = Byte(color.R), g = Byte(color.G), bl = Byte(color.B), al = Byte(1f - emission);
        int first = page.Vertices;
        var mesh = page.Mesh;
        float* sp = source.Vertices, sn = source.Normals, st = source.TexCoords;
        float* dp = mesh.Vertices + first * 3, dn = mesh.Normals + first * 3, dt = mesh.TexCoords + first * 2;
        byte* dc = mesh.Colors + first * 4;
        for (int v = 0; v < vertexCount; v++)
        {
            var p = Vector3.Transform(new Vector3(sp[0], sp[1], sp[2]), model);
            dp[0] = p.X; dp[1] = p.Y; dp[2] = p.Z;
            var n = ca * sn[0] + cb * sn[1] + cc * sn[2];
            dn[0] = n.X; dn[1] = n.Y; dn[2] = n.Z;
            if (st != null)
            {
                dt[0] = st[0] * uvTransform.X + uvTransform.Z;
                dt[1] = st[1] * uvTransform.Y + uvTransform.W;
                st += 2;
            }
            dc[0] = r; dc[1] = g; dc[2] = bl; dc[3] = al;
            sp += 3; sn += 3; dp += 3; dn += 3; dt += 2; dc += 4;
        }

        // Triangles facing away from the eye are left out here: the renderer would cull them too,
        // but only after paying to set each one up.
        ushort* di = mesh.Indices + page.Indices;
        ushort* si = source.Indices;
        float* placed = mesh.Vertices + first * 3;
        var eye = Eye;
        int kept = 0;
        for (int k = 0; k < indexCount; k += 3)
        {
            int i0 = si != null ? si[k] : k, i1 = si != null ? si[k + 1] : k + 1, i2 = si != null ? si[k + 2] : k + 2;
            if (mirrored) (i1, i2) = (i2, i1);
            var p0 = new Vector3(placed[i0 * 3], placed[i0 * 3 + 1], placed[i0 * 3 + 2]);
            var p1 = new Vector3(placed[i1 * 3], placed[i1 * 3 + 1], placed[i1 * 3 + 2]);
            var p2 = new Vector3(placed[i2 * 3], placed[i2 * 3 + 1], placed[i2 * 3 + 2]);
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), eye - p0) <= 0f) continue;
            di[kept] = (ushort)(first + i0);
            di[kept + 1] = (ushort)(first + i1);
            di[kept + 2] = (ushort)(first + i2);
            kept += 3;
        }
        page.Vertices += vertexCount;
        page.Indices += kept;
    }

    static byte Byte(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);

    Page PageFor(GameTexture? texture, int vertices, int indices)
    {
        List<Page> pages;
        if (texture is null) pages = _plain;
        else if (!_textured.TryGetValue(texture, out pages!)) _textured[texture] = pages = new List<Page>();
        // The first page of this texture with room left this frame, else a new one.
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (p.Vertices + vertices > PageVertices) continue;
            if (p.Vertices == 0 && p.Indices == 0) _filled.Add(p);
            if (p.Vertices + vertices > p.Capacity || p.Indices + indices > p.IndexCapacity) Grow(p, p.Vertices + vertices, p.Indices + indices);
            return p;
        }
        var page = new Page { Texture = texture };
        pages.Add(page);
        _filled.Add(page);
        Grow(page, vertices, indices);
        return page;
    }

    /// <summary>A page's buffers at least this big, keeping what this frame already put in it.</summary>
    static unsafe void Grow(Page page, int vertices, int indices)
    {
        int capacity = Math.Min(PageVertices, Math.Max(Math.Max(StartVertices, page.Capacity * 2), vertices));
        int indexCapacity = Math.Max(Math.Max(StartVertices * 3 / 2, page.IndexCapacity * 2), indices);
        var mesh = new Mesh
        {
            VertexCount = capacity,
            TriangleCount = indexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCapacity / 3 * 3 * sizeof(ushort))),
        };
        if (page.Capacity > 0)
        {
            var old = page.Mesh;
            Buffer.MemoryCopy(old.Vertices, mesh.Vertices, capacity * 12L, page.Vertices * 12L);
            Buffer.MemoryCopy(old.Normals, mesh.Normals, capacity * 12L, page.Vertices * 12L);
            Buffer.MemoryCopy(old.TexCoords, mesh.TexCoords, capacity * 8L, page.Vertices * 8L);
            Buffer.MemoryCopy(old.Colors, mesh.Colors, capacity * 4L, page.Vertices * 4L);
            Buffer.MemoryCopy(old.Indices, mesh.Indices, indexCapacity * 2L, page.Indices * 2L);
            Raylib.UnloadMesh(old);
        }
        Raylib.UploadMesh(ref mesh, true);
        page.Mesh = mesh;
        page.Capacity = capacity;
        page.IndexCapacity = indexCapacity / 3 * 3;
    }

    /// <summary>Sends a filled page's corners and triangles; the mesh returned draws just those.</summary>
    public static unsafe Mesh Upload(Page page)
    {
        var mesh = page.Mesh;
        int n = page.Vertices;
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, n * 3 * sizeof(float), 0);
        if (page.Texture is not null) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, page.Indices * sizeof(ushort), 0);
        mesh.VertexCount = n;
        mesh.TriangleCount = page.Indices / 3;
        return mesh;
    }

    public void Clear()
    {
        foreach (var p in _filled) { p.Vertices = 0; p.Indices = 0; }
        _filled.Clear();
    }

    public void Dispose()
    {
        foreach (var p in _plain) Raylib.UnloadMesh(p.Mesh);
        foreach (var pages in _textured.Values) foreach (var p in pages) Raylib.UnloadMesh(p.Mesh);
        _plain.Clear();
        _textured.Clear();
        _filled.Clear();
    }
}
