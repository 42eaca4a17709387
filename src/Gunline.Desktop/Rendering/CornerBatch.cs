using System.Numerics;
using System.Runtime.Intrinsics;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;
using GameTexture = Gunline.Platform.Rendering.Texture;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// This frame's surfaces of one pass, placed in world space on the CPU and drawn with one call per
/// texture (and per 65,535 corners): the opaque pass's moving parts and merged static stretches, or
/// the see-through pass's parts and particles. A software renderer pays for every call and every
/// triangle it is sent, more than placing a part's few dozen corners costs here, so triangles
/// facing away from the eye are left out, and so are those outside the view or between pixel
/// centres (a third of a frame's, most of them the slivers and specks of what is small on
/// screen): the picture stays the same to the pixel. Each corner carries its material's colour and alpha, its
/// emission as the length of its normal beyond 1 (a unit normal is all the lighting needs), and
/// its texture coordinates already scaled and scrolled, so parts of any material share a call.
/// Mirrored placements have their triangles turned, so one face culling serves all. The buffers
/// are made once, grow only when a frame needs more, and are sent again every frame.
/// </summary>
/// <param name="inOrder">Each surface goes after the ones before it of its texture, as blending
/// needs (see <see cref="CornerPages"/>).</param>
internal sealed class CornerBatch(bool inOrder = false) : IDisposable
{
    const int PageVertices = CornerPages.PageVertices;
    const int StartVertices = 4096;

    readonly CornerPages _pages = new(inOrder);

    static long _pageBytes;
    /// <summary>Bytes of every batch's page arrays (the driver holds as many again): what the memory trace reports.</summary>
    public static long PageBytes => Interlocked.Read(ref _pageBytes);
    static long Bytes(int capacity, int indexCapacity) => capacity * 36L + indexCapacity * 2L;

    // Scratch for one part: its corners placed, and where each went in the page (valid where its frame is this part's stamp).
    Vector3[] _placed = new Vector3[256];
    Vector2[] _screen = new Vector2[256];
    byte[] _outside = new byte[256];
    int[] _slot = new int[256], _slotFrame = new int[256];
    int _stamp;

    public IReadOnlyList<CornerPages.Page> Filled => _pages.Filled;

    /// <summary>Where this frame is seen from, in world space: what decides which faces show.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>
    /// What this frame shows: the view-projection (row vectors), the depth along
    /// <paramref name="forward"/> from <see cref="Eye"/> past which nothing shows, and the size in
    /// pixels of what is drawn into. Triangles wholly outside one side of that, and triangles that
    /// cover no pixel's centre, are left out: the driver would shade their corners and set them up
    /// only to draw nothing. Until this is called nothing is left out but faces turned away.
    /// </summary>
    public void SetView(in Matrix4x4 viewProjection, Vector3 forward, float far, int width, int height)
    {
        _viewProjection = viewProjection;
        _forward = forward;
        _far = far;
        _halfWidth = width * 0.5f;
        _halfHeight = height * 0.5f;
        _clips = width > 0 && height > 0;
    }

    static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);

    Matrix4x4 _viewProjection = Matrix4x4.Identity;
    Vector3 _forward = Vector3.UnitZ;
    float _far = float.MaxValue, _halfWidth, _halfHeight;
    bool _clips;

    // Which sides of the view a corner lies outside of: the first three as the lanes of a
    // comparison with -w come out (x, y, z), the next two as those with +w (x, y).
    const int Left = 1, Below = 2, Near = 4, Right = 8, Above = 16, Far = 32;

    /// <summary>Adds one surface: <paramref name="source"/> (an indexed or loose mesh with its CPU arrays) placed by the row-vector <paramref name="model"/>.</summary>
    public unsafe void Add(in Mesh source, in Matrix4x4 model, GameColor color, float emission, GameTexture? texture, Vector4 uvTransform)
    {
        int vertexCount = source.VertexCount;
        int indexCount = source.Indices != null ? source.TriangleCount * 3 : vertexCount;
        if (vertexCount == 0 || vertexCount > PageVertices) return;
        if (_placed.Length < vertexCount)
        {
            _placed = new Vector3[Math.Max(vertexCount, _placed.Length * 2)];
            _screen = new Vector2[_placed.Length];
            _outside = new byte[_placed.Length];
            _slot = new int[_placed.Length];
            _slotFrame = new int[_placed.Length];
        }

        bool clips = _clips;
        if (!clips) Place(source, model, vertexCount);
        else if (!PlaceSeen(source, model, vertexCount)) return;
        float* sn = source.Normals, st = source.TexCoords;
        var eye = Eye;
        var outside = _outside;
        var screen = _screen;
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

        byte r = Byte(color.R), g = Byte(color.G), bl = Byte(color.B), al = Byte(color.A);
        float normalLength = 1f + Math.Clamp(emission, 0f, 1f);

        // Triangles facing away from the eye are left out, and so are the corners only they use:
        // the renderer would cull them too, but only after paying to set each one up.
        var mesh = page.Mesh;
        int first = page.Vertices, used = 0, kept = 0;
        ushort* di = mesh.Indices + page.Indices;
        ushort* si = source.Indices;
        int stamp = ++_stamp;
        for (int k = 0; k < indexCount; k += 3)
        {
            int i0 = si != null ? si[k] : k, i1 = si != null ? si[k + 1] : k + 1, i2 = si != null ? si[k + 2] : k + 2;
            if (mirrored) (i1, i2) = (i2, i1);
            var p0 = _placed[i0];
            if (Vector3.Dot(Vector3.Cross(_placed[i1] - p0, _placed[i2] - p0), eye - p0) <= 0f) continue;
            if (clips)
            {
                int o0 = outside[i0], o1 = outside[i1], o2 = outside[i2];
                if ((o0 & o1 & o2) != 0) continue;
                if (((o0 | o1 | o2) & Near) == 0 && CoversNoPixel(screen[i0], screen[i1], screen[i2])) continue;
            }
            di[kept++] = Slot(i0);
            di[kept++] = Slot(i1);
            di[kept++] = Slot(i2);
        }
        page.Vertices += used;
        page.Indices += kept;

        ushort Slot(int v)
        {
            if (_slotFrame[v] == stamp) return (ushort)_slot[v];
            int at = first + used++;
            _slotFrame[v] = stamp;
            _slot[v] = at;
            var p = _placed[v];
            mesh.Vertices[at * 3] = p.X; mesh.Vertices[at * 3 + 1] = p.Y; mesh.Vertices[at * 3 + 2] = p.Z;
            var n = ca * sn[v * 3] + cb * sn[v * 3 + 1] + cc * sn[v * 3 + 2];
            float squared = n.LengthSquared();
            // A part scaled flat to nothing has no normal; its faces are edge-on anyway.
            n = squared > 1e-20f ? n * (normalLength / MathF.Sqrt(squared)) : new Vector3(0f, normalLength, 0f);
            mesh.Normals[at * 3] = n.X; mesh.Normals[at * 3 + 1] = n.Y; mesh.Normals[at * 3 + 2] = n.Z;
            // Untextured surfaces read the white texel at the origin.
            mesh.TexCoords[at * 2] = st != null ? st[v * 2] * uvTransform.X + uvTransform.Z : 0f;
            mesh.TexCoords[at * 2 + 1] = st != null ? st[v * 2 + 1] * uvTransform.Y + uvTransform.W : 0f;
            var c4 = mesh.Colors + at * 4;
            c4[0] = r; c4[1] = g; c4[2] = bl; c4[3] = al;
            return (ushort)at;
        }
    }

    /// <summary>The surface's corners in world space.</summary>
    unsafe void Place(in Mesh source, in Matrix4x4 model, int vertexCount)
    {
        float* sp = source.Vertices;
        var placed = _placed;
        for (int v = 0; v < vertexCount; v++) placed[v] = Vector3.Transform(new Vector3(sp[v * 3], sp[v * 3 + 1], sp[v * 3 + 2]), model);
    }

    /// <summary>
    /// The surface's corners in world space, in pixels, and which sides of the view each lies
    /// outside of; false when all of them lie outside one side.
    /// </summary>
    unsafe bool PlaceSeen(in Mesh source, in Matrix4x4 model, int vertexCount)
    {
        float* sp = source.Vertices;
        var placed = _placed;
        var outside = _outside;
        var screen = _screen;
        var viewProjection = _viewProjection;
        var forward = _forward;
        float beyond = _far + Vector3.Dot(Eye, forward);
        var half = new Vector2(_halfWidth, _halfHeight);
        int outsideAll = Left | Right | Below | Above | Near | Far;
        for (int v = 0; v < vertexCount; v++)
        {
            var p = Vector3.Transform(new Vector3(sp[v * 3], sp[v * 3 + 1], sp[v * 3 + 2]), model);
            placed[v] = p;
            var q = Vector4.Transform(p, viewProjection);
            var w = Vector128.Create(q.W);
            var qv = q.AsVector128();
            int code = (int)(Vector128.LessThan(qv, -w).ExtractMostSignificantBits() & 7)
                | (int)(Vector128.GreaterThan(qv, w).ExtractMostSignificantBits() & 3) << 3
                | (Vector3.Dot(p, forward) > beyond ? Far : 0);
            outside[v] = (byte)code;
            outsideAll &= code;
            // In pixels, y up as the driver counts them; only read for corners in front of the near plane.
            screen[v] = (new Vector2(q.X, q.Y) / q.W + Vector2.One) * half;
        }
        return outsideAll == 0;
    }

    // How far inside a triangle a pixel's centre may seem and still be taken as outside: well under
    // the driver's own rounding of corners to a 256th of a pixel, so nothing it would draw is lost.
    const float Margin = 1f / 64f;
    // Pixel centres a small triangle is tested against, one by one; a larger one is kept.
    const int MostCentres = 4;

    /// <summary>
    /// Whether a triangle (in pixels, any winding) covers no pixel's centre, where the driver
    /// samples it: then it draws nothing, colour or depth, and leaving it out changes no pixel.
    /// </summary>
    internal static bool CoversNoPixel(Vector2 a, Vector2 b, Vector2 c)
    {
        // The centres within the triangle's bounds, widened by the margin.
        float x0 = MathF.Ceiling(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f - Margin);
        float x1 = MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f + Margin);
        if (x0 > x1) return true;
        float y0 = MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f - Margin);
        float y1 = MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f + Margin);
        if (y0 > y1) return true;
        if ((x1 - x0 + 1f) * (y1 - y0 + 1f) > MostCentres) return false;
        // A sliver: each centre against the three edges, inside being where all three agree with the winding.
        float turn = Turn(a, b, c);
        if (turn == 0f) return true;
        float sign = turn > 0f ? 1f : -1f;
        var ab = b - a; var bc = c - b; var ca = a - c;
        float mab = Margin * ab.Length(), mbc = Margin * bc.Length(), mca = Margin * ca.Length();
        for (float y = y0 + 0.5f; y <= y1 + 0.5f; y++)
            for (float x = x0 + 0.5f; x <= x1 + 0.5f; x++)
            {
                if (sign * (ab.X * (y - a.Y) - ab.Y * (x - a.X)) >= -mab
                    && sign * (bc.X * (y - b.Y) - bc.Y * (x - b.X)) >= -mbc
                    && sign * (ca.X * (y - c.Y) - ca.Y * (x - c.X)) >= -mca) return false;
            }
        return true;
    }

    static byte Byte(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);

    CornerPages.Page PageFor(GameTexture? texture, int vertices, int indices)
    {
        var page = _pages.For(texture, vertices);
        if (page.Vertices + vertices > page.Capacity || page.Indices + indices > page.IndexCapacity) Grow(page, page.Vertices + vertices, page.Indices + indices);
        return page;
    }

    /// <summary>A page's buffers at least this big, keeping what this frame already put in it.</summary>
    static unsafe void Grow(CornerPages.Page page, int vertices, int indices)
    {
        int capacity = Math.Min(PageVertices, Math.Max(Math.Max(StartVertices, page.Capacity * 2), vertices));
        // Whole triangles only.
        int indexCapacity = Math.Max(Math.Max(StartVertices * 3 / 2, page.IndexCapacity * 2), indices) / 3 * 3;
        var mesh = new Mesh
        {
            VertexCount = capacity,
            TriangleCount = indexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort))),
        };
        if (page.Capacity > 0)
        {
            var old = page.Mesh;
            Buffer.MemoryCopy(old.Vertices, mesh.Vertices, capacity * 12L, page.Vertices * 12L);
            Buffer.MemoryCopy(old.Normals, mesh.Normals, capacity * 12L, page.Vertices * 12L);
            Buffer.MemoryCopy(old.TexCoords, mesh.TexCoords, capacity * 8L, page.Vertices * 8L);
            Buffer.MemoryCopy(old.Colors, mesh.Colors, capacity * 4L, page.Vertices * 4L);
            Buffer.MemoryCopy(old.Indices, mesh.Indices, indexCapacity * 2L, page.Indices * 2L);
            GpuResources.Unload(old);
        }
        GpuResources.Upload(ref mesh, true);
        Interlocked.Add(ref _pageBytes, Bytes(capacity, indexCapacity) - Bytes(page.Capacity, page.IndexCapacity));
        page.Mesh = mesh;
        page.Capacity = capacity;
        page.IndexCapacity = indexCapacity;
    }

    /// <summary>Sends a filled page's corners and triangles; the mesh returned draws just those.</summary>
    public static unsafe Mesh Upload(CornerPages.Page page)
    {
        var mesh = page.Mesh;
        int n = page.Vertices;
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, page.Indices * sizeof(ushort), 0);
        mesh.VertexCount = n;
        mesh.TriangleCount = page.Indices / 3;
        return mesh;
    }

    public void Clear() => _pages.Clear();

    /// <summary>
    /// Frees every page's buffers, between frames: the next frames grow new ones to what they need.
    /// Pages only grow, so without this a small level after a big one keeps the big one's pages
    /// and the driver's copies of them.
    /// </summary>
    public void Release()
    {
        foreach (var p in _pages.All())
            if (p.Capacity > 0)
            {
                GpuResources.Unload(p.Mesh);
                Interlocked.Add(ref _pageBytes, -Bytes(p.Capacity, p.IndexCapacity));
            }
        _pages.Reset();
    }

    public void Dispose() => Release();
}
