using System.Numerics;
using System.Runtime.InteropServices;
using Gunline.Platform.Rendering;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// One GPU mesh per unit primitive, with the fix-up that centres raylib's shapes on the origin.
/// raylib builds its round shapes as loose triangles, every corner its own vertex; corners that
/// agree in position, normal and texture coordinate are welded here into one indexed vertex, so the
/// vertex stage (the costly part on a software renderer) runs about a sixth as often for the same
/// triangles and the same picture.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Detail levels of the round shapes: 0 as raylib makes them, then coarser for what shows small.</summary>
    public const int Levels = 3;
    // Rings and slices per level; a box or a plane is the same at every level.
    static readonly (int Rings, int Slices)[] SphereDetail = { (14, 18), (8, 10), (5, 6) };
    static readonly int[] RoundSlices = { 20, 10, 6 };

    readonly Mesh[] _meshes = new Mesh[5 * Levels];
    static readonly Matrix4x4[] BaseOf = Bases();
    bool _loaded;

    public void Load()
    {
        if (_loaded) return;
        for (int lod = 0; lod < Levels; lod++)
        {
            var box = lod == 0 ? GpuResources.Generated(Raylib.GenMeshCube(1f, 1f, 1f)) : _meshes[Slot(PrimitiveMesh.Box, 0)];
            var plane = lod == 0 ? GpuResources.Generated(Raylib.GenMeshPlane(1f, 1f, 1, 1)) : _meshes[Slot(PrimitiveMesh.Plane, 0)];
            Set(PrimitiveMesh.Box, lod, box);
            Set(PrimitiveMesh.Plane, lod, plane);
            Set(PrimitiveMesh.Sphere, lod, GpuResources.Generated(Raylib.GenMeshSphere(0.5f, SphereDetail[lod].Rings, SphereDetail[lod].Slices)));
            // raylib cuts the sides of its cylinders and cones into eight rings that a straight side
            // does not need: one ring draws the same surface with an eighth of the triangles.
            Set(PrimitiveMesh.Cylinder, lod, Round(RoundSlices[lod], cone: false));
            Set(PrimitiveMesh.Cone, lod, Round(RoundSlices[lod], cone: true));
        }
        _loaded = true;
    }

    static Matrix4x4[] Bases()
    {
        var bases = new Matrix4x4[5];
        Array.Fill(bases, Matrix4x4.Identity);
        // raylib stands cylinders and cones on y = 0.
        bases[(int)PrimitiveMesh.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        bases[(int)PrimitiveMesh.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        return bases;
    }

    void Set(PrimitiveMesh kind, int lod, Mesh mesh)
    {
        bool shared = lod > 0 && kind is PrimitiveMesh.Box or PrimitiveMesh.Plane;
        _meshes[Slot(kind, lod)] = shared ? mesh : Weld(mesh);
    }

    static int Slot(PrimitiveMesh kind, int lod) => Index(kind) * Levels + Math.Clamp(lod, 0, Levels - 1);

    public ref readonly Mesh Mesh(PrimitiveMesh kind, int lod = 0) => ref _meshes[Slot(kind, lod)];
    /// <summary>What places raylib's mesh of a shape where the engine's unit primitive is.</summary>
    public static ref readonly Matrix4x4 Base(PrimitiveMesh kind) => ref BaseOf[Index(kind)];

    static int Index(PrimitiveMesh kind) => (uint)kind < 5u ? (int)kind : 0;

    /// <summary>Drawn primitive <paramref name="i"/> of a renderer: its shape, its material, and the model matrix of raylib's mesh for it.</summary>
    public static (PrimitiveMesh Kind, Gunline.Platform.Rendering.Material? Material, Matrix4x4 Model) Part(MeshRenderer renderer, ReadOnlySpan<Matrix4x4> worlds, int i)
    {
        var (kind, index) = renderer.DrawnPart(i);
        return (kind, renderer.MaterialFor(index), Base(kind) * worlds[i]);
    }

    /// <summary>
    /// The level of detail for a shape about <paramref name="pixels"/> across on screen: coarser
    /// shapes only where their corners are under a pixel or so from the round outline.
    /// </summary>
    public static int LevelFor(float pixels) => pixels >= 48f ? 0 : pixels >= 16f ? 1 : 2;

    internal readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 TexCoord);

    /// <summary>
    /// A cylinder or cone as raylib places them (radius 0.5, standing on y = 0, one unit tall), its
    /// side one ring high, with flat caps (a cone has only its base).
    /// </summary>
    internal static Mesh Round(int slices, bool cone)
    {
        var (corners, indices) = RoundShape(slices, cone);
        return Build(corners, CollectionsMarshal.AsSpan(indices));
    }

    internal static (List<Corner> Corners, List<ushort> Indices) RoundShape(int slices, bool cone)
    {
        var corners = new List<Corner>();
        var indices = new List<ushort>();
        // Neighbouring slices share the corners on their common edge, as a welded mesh would.
        var index = new Dictionary<Corner, int>();
        const float r = 0.5f;
        // Every triangle wound counter-clockwise seen from outside, raylib's front.
        void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(corners[b].Position - corners[a].Position, corners[c].Position - corners[a].Position);
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
        }
        int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            var corner = new Corner(p, n, uv);
            if (index.TryGetValue(corner, out int i)) return i;
            corners.Add(corner);
            return index[corner] = corners.Count - 1;
        }
        Vector3 Ring(float a, float y) => new(MathF.Sin(a) * r, y, -MathF.Cos(a) * r);

        for (int i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices, mid = (a0 + a1) * 0.5f;
            float u0 = (float)i / slices, u1 = (float)(i + 1) / slices;
            if (cone)
            {
                // The slant's normal leans up by the cone's radius over its height.
                Vector3 Slant(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a), r, -MathF.Cos(a)));
                int b0 = Add(Ring(a0, 0f), Slant(a0), new Vector2(u0, 0f));
                int b1 = Add(Ring(a1, 0f), Slant(a1), new Vector2(u1, 0f));
                int tip = Add(new Vector3(0f, 1f, 0f), Slant(mid), new Vector2((u0 + u1) * 0.5f, 1f));
                Triangle(b0, b1, tip, Slant(mid));
            }
            else
            {
                Vector3 Out(float a) => new(MathF.Sin(a), 0f, -MathF.Cos(a));
                int b0 = Add(Ring(a0, 0f), Out(a0), new Vector2(u0, 0f));
                int b1 = Add(Ring(a1, 0f), Out(a1), new Vector2(u1, 0f));
                int t0 = Add(Ring(a0, 1f), Out(a0), new Vector2(u0, 1f));
                int t1 = Add(Ring(a1, 1f), Out(a1), new Vector2(u1, 1f));
                Triangle(b0, b1, t1, Out(mid));
                Triangle(b0, t1, t0, Out(mid));
            }
        }
        Cap(0f, -Vector3.UnitY);
        if (!cone) Cap(1f, Vector3.UnitY);
        return (corners, indices);

        void Cap(float y, Vector3 normal)
        {
            int centre = Add(new Vector3(0f, y, 0f), normal, Vector2.Zero);
            for (int i = 0; i < slices; i++)
                Triangle(centre, Add(Ring(MathF.Tau * i / slices, y), normal, Vector2.Zero), Add(Ring(MathF.Tau * (i + 1) / slices, y), normal, Vector2.Zero), normal);
        }
    }

    /// <summary>See <see cref="SceneRenderer.CompileGenericCode"/>: the corner tables of welding and round shapes.</summary>
    internal static void CompileGenericCode()
    {
        RoundShape(RoundSlices[0], cone: false);
        var index = new Dictionary<Corner, ushort>();
        for (int i = 0; i < 24; i++) index.TryAdd(new Corner(new Vector3(i), Vector3.UnitY, Vector2.Zero), (ushort)i);
    }

    /// <summary>An indexed copy of a loose-triangle mesh (the source is unloaded); indexed meshes are kept as they are.</summary>
    internal static unsafe Mesh Weld(Mesh source)
    {
        if (source.Indices != null || source.VertexCount == 0) return source;
        var index = new Dictionary<Corner, ushort>();
        var corners = new List<Corner>();
        var indices = new ushort[source.VertexCount];
        for (int v = 0; v < source.VertexCount; v++)
        {
            var c = new Corner(
                new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]),
                source.Normals != null ? new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2]) : Vector3.Zero,
                source.TexCoords != null ? new Vector2(source.TexCoords[v * 2], source.TexCoords[v * 2 + 1]) : Vector2.Zero);
            if (!index.TryGetValue(c, out var i))
            {
                // Beyond what 16-bit indices can reach, the loose mesh is kept.
                if (corners.Count == ushort.MaxValue) return source;
                i = (ushort)corners.Count;
                index[c] = i;
                corners.Add(c);
            }
            indices[v] = i;
        }
        var welded = Build(corners, indices);
        GpuResources.Unload(source);
        return welded;
    }

    /// <summary>
    /// An indexed mesh, uploaded unless <paramref name="upload"/> is false (for a drawer that only
    /// reads its arrays); its arrays come from raylib's allocator, which frees them with the mesh.
    /// </summary>
    internal static unsafe Mesh Build(IReadOnlyList<Corner> corners, ReadOnlySpan<ushort> indices, bool upload = true)
    {
        int n = corners.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var c = corners[i];
            mesh.Vertices[i * 3] = c.Position.X; mesh.Vertices[i * 3 + 1] = c.Position.Y; mesh.Vertices[i * 3 + 2] = c.Position.Z;
            mesh.Normals[i * 3] = c.Normal.X; mesh.Normals[i * 3 + 1] = c.Normal.Y; mesh.Normals[i * 3 + 2] = c.Normal.Z;
            mesh.TexCoords[i * 2] = c.TexCoord.X; mesh.TexCoords[i * 2 + 1] = c.TexCoord.Y;
        }
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        if (upload) GpuResources.Upload(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        // Boxes and planes are shared between levels: unload each mesh once.
        var unloaded = new HashSet<uint>();
        foreach (var m in _meshes) if (unloaded.Add(m.VaoId)) GpuResources.Unload(m);
        _loaded = false;
    }
}
