using System.Numerics;
using System.Runtime.CompilerServices;
using Gunline.Platform.Rendering;
using Raylib_cs;
using GameMaterial = Gunline.Platform.Rendering.Material;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// The static renderers merged into one mesh per material and stretch of track, in world space:
/// built when the level's static set first shows up and again only when it changes (a renderer
/// joins or leaves, moves after all, or is given other materials or parts). Each stretch keeps its bounds,
/// so what lies behind the camera is not drawn. Mirrored parts have their triangles turned, so
/// every merged mesh shows its outside with the same face culling.
/// </summary>
/// <param name="upload">Whether the merged meshes go to the GPU. A drawer that places their corners
/// itself every frame reads only their arrays, and an upload would have the driver keep a copy of
/// the whole level's scenery that nothing draws from.</param>
internal sealed class StaticBatch(bool upload = true) : IDisposable
{
    /// <summary>Length along z of one stretch: short enough to cull what is behind, long enough to keep draws few.</summary>
    public const float StretchLength = 12f;
    /// <summary>
    /// Each stretch is merged once per level of detail; level k is drawn while the stretch is at
    /// least this far away, its round parts as coarse as their size seen from there allows. The
    /// nearest level is made for a few units away: the camera never comes closer to the scenery.
    /// </summary>
    static readonly float[] LevelDistance = { 6f, 20f, 45f };
    /// <summary>Pixels a unit spans at unit distance in the reference window (960 high, 60° view).</summary>
    const float ReferenceFocal = 831f;
    // Leaves room under 65,535 for the largest primitive that starts just below it.
    const int SplitVertices = 60000;

    internal readonly record struct Chunk(Mesh[] Levels, GameMaterial? Material, Bounds Bounds)
    {
        /// <summary>The merged mesh to draw from <paramref name="distance"/> away, for a window whose focal length is <paramref name="focal"/> pixels.</summary>
        public Mesh For(float distance, float focal)
        {
            float d = distance * ReferenceFocal / MathF.Max(1f, focal);
            int lod = 0;
            while (lod + 1 < Levels.Length && d >= LevelDistance[lod + 1]) lod++;
            return Levels[lod];
        }
    }

    readonly record struct Member(MeshRenderer Renderer, uint Version, GameMaterial[] Materials, List<MeshPart> Parts, int PartCount);

    // Arrays filled in place, grown once per part: the loop over the corners calls nothing.
    sealed class Builder
    {
        public PrimitiveMeshes.Corner[] Corners = new PrimitiveMeshes.Corner[256];
        public int CornerCount;
        public ushort[] Indices = new ushort[512];
        public int IndexCount;
        public Bounds Bounds = Bounds.Empty;

        public void Reserve(int corners, int indices)
        {
            if (CornerCount + corners > Corners.Length) Array.Resize(ref Corners, Math.Max(Corners.Length * 2, CornerCount + corners));
            if (IndexCount + indices > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
        }
    }

    /// <summary>The merged arrays of one static set, before they are uploaded.</summary>
    sealed record Merged(int Version, List<Member> Members, List<List<(GameMaterial? Material, Builder Builder)>> Levels);

    readonly List<Chunk> _chunks = new();
    List<Member> _members = new();
    int _version = -1;
    Merged? _ready;

    public IReadOnlyList<Chunk> Chunks => _chunks;
    /// <summary>How many times the merge was built: a level's static set should be merged once.</summary>
    public int Builds { get; private set; }

    /// <summary>Brings the merged meshes up to date with the world's static renderers.</summary>
    public void Sync(RenderWorld world, PrimitiveMeshes meshes)
    {
        if (world.StaticVersion == _version && !AnyChanged(_members)) return;
        var ready = _ready;
        _ready = null;
        Upload(ready is not null && ready.Version == world.StaticVersion && !AnyChanged(ready.Members) ? ready : Collect(world, meshes));
    }

    /// <summary>
    /// Merges the world's static parts now, on any thread, for the next <see cref="Sync"/> to upload if
    /// the set is still the same then. Needs no GL context; the world must not change while it runs.
    /// </summary>
    public void Prepare(RenderWorld world, PrimitiveMeshes meshes) => _ready = Collect(world, meshes);

    static bool AnyChanged(List<Member> members)
    {
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var r = m.Renderer;
            if (r.Transform.Version != m.Version || !ReferenceEquals(r.Materials, m.Materials)
                || !ReferenceEquals(r.Parts, m.Parts) || r.Parts.Count != m.PartCount) return true;
        }
        return false;
    }

    static Merged Collect(RenderWorld world, PrimitiveMeshes meshes)
    {
        var statics = world.StaticRenderers;
        var members = new List<Member>(statics.Count);
        for (int r = 0; r < statics.Count; r++)
        {
            var s = statics[r];
            members.Add(new Member(s, s.Transform.Version, s.Materials, s.Parts, s.Parts.Count));
        }
        var levels = new List<List<(GameMaterial? Material, Builder Builder)>>();
        for (int lod = 0; lod < LevelDistance.Length; lod++) levels.Add(Merge(statics, meshes, LevelDistance[lod]));
        return new Merged(world.StaticVersion, members, levels);
    }

    void Upload(Merged merged)
    {
        Release();
        _version = merged.Version;
        _members = merged.Members;
        var levels = merged.Levels;
        // Every level lists the same stretches in the same order: only the round parts differ.
        for (int i = 0; i < levels[0].Count; i++)
        {
            var (material, b) = levels[0][i];
            if (b.IndexCount == 0) continue;
            var meshesOfChunk = new Mesh[levels.Count];
            for (int lod = 0; lod < levels.Count; lod++)
            {
                var lb = levels[lod][i].Builder;
                meshesOfChunk[lod] = PrimitiveMeshes.Build(new ArraySegment<PrimitiveMeshes.Corner>(lb.Corners, 0, lb.CornerCount), lb.Indices.AsSpan(0, lb.IndexCount), upload);
            }
            _chunks.Add(new Chunk(meshesOfChunk, material, b.Bounds));
        }
        Builds++;
    }

    /// <summary>The static parts in world space, by material and stretch, as seen from at least <paramref name="distance"/> away.</summary>
    static List<(GameMaterial? Material, Builder Builder)> Merge(IReadOnlyList<MeshRenderer> statics, PrimitiveMeshes meshes, float distance)
    {
        var open = new Dictionary<(GameMaterial?, int, int), Builder>();
        var done = new List<(GameMaterial?, Builder)>();
        var order = new List<(GameMaterial?, int, int)>();
        var full = new Dictionary<(GameMaterial?, int), int>();
        for (int r = 0; r < statics.Count; r++)
        {
            var renderer = statics[r];
            var matrices = renderer.PartWorldMatrices;
            for (int i = 0; i < matrices.Length; i++)
            {
                var (kind, material, model) = PrimitiveMeshes.Part(renderer, matrices, i);
                int lod = PrimitiveMeshes.LevelFor(SceneParts.RoundSize(kind, model) * ReferenceFocal / distance);
                ref readonly var source = ref meshes.Mesh(kind, 0);
                int stretch = (int)MathF.Floor(model.Translation.Z / StretchLength);
                // A stretch splits before 16-bit indices run out, at the same parts on every level
                // (counted at full detail, the largest), so the levels stay one list of the same chunks.
                var split = (material, stretch);
                int before = full.GetValueOrDefault(split);
                int part = before / SplitVertices;
                full[split] = before + source.VertexCount;
                var key = (material, stretch, part);
                if (!open.TryGetValue(key, out var b))
                {
                    open[key] = b = new Builder();
                    order.Add(key);
                }
                Append(b, meshes.Mesh(kind, lod), model);
            }
        }
        foreach (var key in order) done.Add((key.Item1, open[key]));
        return done;
    }

    // Runs over every corner of a level before its first frame: straight to optimised code, which
    // inlines the vector maths (neither the first tier nor precompiled code does).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void Append(Builder b, in Mesh source, in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirrored placement turns the winding; swapping two corners turns it back.
        bool mirrored = model.GetDeterminant() < 0f;
        int triangles = source.Indices != null ? source.TriangleCount : source.VertexCount / 3;
        b.Reserve(source.VertexCount, triangles * 3);
        var corners = b.Corners;
        int first = b.CornerCount;
        var bounds = b.Bounds;
        for (int v = 0; v < source.VertexCount; v++)
        {
            var p = Vector3.Transform(new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]), model);
            var n = Vector3.TransformNormal(new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2]), normalMatrix);
            float len = n.Length();
            var uv = source.TexCoords != null ? new Vector2(source.TexCoords[v * 2], source.TexCoords[v * 2 + 1]) : Vector2.Zero;
            corners[first + v] = new PrimitiveMeshes.Corner(p, len > 1e-12f ? n / len : Vector3.UnitY, uv);
            bounds = bounds.Encapsulate(p);
        }
        b.CornerCount = first + source.VertexCount;
        b.Bounds = bounds;
        var indices = b.Indices;
        int k = b.IndexCount;
        for (int t = 0; t < triangles; t++)
        {
            int i0 = Corner(source, t * 3), i1 = Corner(source, t * 3 + 1), i2 = Corner(source, t * 3 + 2);
            if (mirrored) (i1, i2) = (i2, i1);
            indices[k++] = (ushort)(first + i0);
            indices[k++] = (ushort)(first + i1);
            indices[k++] = (ushort)(first + i2);
        }
        b.IndexCount = k;
    }

    static unsafe int Corner(in Mesh source, int k) => source.Indices != null ? source.Indices[k] : k;

    void Release()
    {
        foreach (var c in _chunks) foreach (var m in c.Levels) GpuResources.Unload(m);
        _chunks.Clear();
        _members = new();
    }

    public void Dispose()
    {
        Release();
        _version = -1;
        _ready = null;
    }
}
