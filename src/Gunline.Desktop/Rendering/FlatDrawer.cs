using System.Numerics;
using Gunline.Platform.Rendering;
using Raylib_cs;
using static Gunline.Desktop.Rendering.SceneParts;
using GameMaterial = Gunline.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// The fallback where the lit program does not load: raylib's default shader, flat colours, one
/// call per part. What is out of view is still left out and the static stretches still merged,
/// so it stays playable; textures are scaled and scrolled in a copy of each mesh
/// (<see cref="ScrolledMeshes"/>), since the default shader cannot.
/// </summary>
internal sealed class FlatDrawer : ISceneDrawer
{
    readonly PrimitiveMeshes _meshes = new();
    readonly TexturePatterns _textures = new();
    readonly StaticBatch _static = new();
    readonly ScrolledMeshes _scrolled = new();
    readonly List<SeeThrough> _seeThrough = new();
    readonly List<(float Distance, int Chunk)> _nearFirst = new();
    RlMaterial _material;
    bool _loaded, _mirrored;
    // The merge whose meshes the scrolled copies were made from.
    int _scrolledBuild;

    public bool Lit => false;
    public int StaticMerges => _static.Builds;

    public bool Load()
    {
        _meshes.Load();
        _textures.Load();
        _material = Raylib.LoadMaterialDefault();
        _loaded = true;
        return true;
    }

    public void MergeStatics(RenderWorld world) => _static.Prepare(world, _meshes);

    public void WarmUp()
    {
        // A box shrunk to nothing behind the eye, drawn as the opaque and the see-through pass will.
        var hidden = Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(0f, 0f, -10f);
        _mirrored = false;
        DrawOne(_meshes.Mesh(PrimitiveMesh.Box), hidden, null, null);
        Rlgl.DisableDepthMask();
        DrawOne(_meshes.Mesh(PrimitiveMesh.Box), hidden, null, null);
        Rlgl.EnableDepthMask();
    }

    public void Draw(RenderWorld world, in SceneView view, DrawStats stats)
    {
        _mirrored = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var moving = world.MovingRenderers;
        for (int r = 0; r < moving.Count; r++)
        {
            var renderer = moving[r];
            if (!view.Frustum.Intersects(renderer.WorldBounds)) { stats.Culled(); continue; }
            var matrices = renderer.PartWorldMatrices;
            for (int i = 0; i < matrices.Length; i++)
            {
                var (kind, material, model) = PrimitiveMeshes.Part(renderer, matrices, i);
                if (IsTransparent(material)) { _seeThrough.Add(new SeeThrough(kind, model, material, Depth(model, view.View), -1)); continue; }
                DrawOne(_meshes.Mesh(kind, LevelOfDetail(kind, model, view.View, view.Focal)), model, material, stats);
            }
        }

        _static.Sync(world, _meshes);
        if (_static.Builds != _scrolledBuild) { _scrolled.Clear(); _scrolledBuild = _static.Builds; }
        var chunks = _static.Chunks;
        SortStretches(chunks, view, _seeThrough, _nearFirst);
        foreach (var (distance, i) in _nearFirst) DrawOne(chunks[i].For(distance, view.Focal), Matrix4x4.Identity, chunks[i].Material, stats);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        _seeThrough.Sort(FarFirst);
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            var s = _seeThrough[i];
            DrawOne(s.Chunk >= 0 ? _static.Chunks[s.Chunk].Levels[0] : _meshes.Mesh(s.Kind), s.Model, s.Material, stats);
        }
        _seeThrough.Clear();
        DrawParticles(world.ParticleSystems, stats);
        Rlgl.EnableDepthMask();
    }

    /// <summary>One primitive or merged mesh, placed by a row-vector model matrix.</summary>
    unsafe void DrawOne(in Mesh mesh, in Matrix4x4 model, GameMaterial? material, DrawStats? stats)
    {
        var color = material?.Color ?? Fallback;
        if (color.A <= 0f) return;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        var tex = material?.MainTexture;
        map->Texture = tex is null ? _textures.White : _textures.Get(tex);
        SetMirrored(ref _mirrored, model.GetDeterminant() < 0f);
        map->Color = color.ToRaylib();
        Raylib.DrawMesh(tex is null ? mesh : _scrolled.Apply(mesh, UvTransform(material)), _material, Matrix4x4.Transpose(model));
        stats?.Count(mesh);
    }

    unsafe void DrawParticles(IReadOnlyList<ParticleSystem> systems, DrawStats stats)
    {
        SetMirrored(ref _mirrored, false);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.White;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            ref readonly var fix = ref PrimitiveMeshes.Base(system.Shape);
            ref readonly var mesh = ref _meshes.Mesh(system.Shape);
            for (int i = 0; i < particles.Length; i++)
            {
                if (!Placed(fix, particles[i], out var m)) continue;
                map->Color = particles[i].Color.ToRaylib();
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(m));
                stats.Count(mesh);
            }
        }
    }

    public unsafe void Dispose()
    {
        if (!_loaded) return;
        _static.Dispose();
        _scrolled.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        // The material's maps were allocated by raylib; its textures are freed above.
        Raylib.MemFree(_material.Maps);
        _material = default;
        _loaded = false;
    }
}
