using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Platform.Rendering;
using Raylib_cs;
using static Gunline.Desktop.Rendering.SceneParts;
using GameMaterial = Gunline.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Gunline.TestSupport;

/// <summary>
/// The plainest way to draw the world, kept as the picture the game's drawers are checked
/// against and the cost they are measured against: every part of every renderer, static or
/// moving, seen or not, with raylib's own meshes (loose triangles, one level of detail), one call
/// each; then see-through parts far to near and every particle, one call each.
/// </summary>
/// <param name="lit">Lit per pixel by <see cref="PartShader"/>; otherwise, or where it does not
/// load, flat colours with raylib's default shader, as the game's fallback draws.</param>
internal sealed class ReferenceDrawer(bool lit = true) : ISceneDrawer
{
    readonly Mesh[] _meshes = new Mesh[5];
    readonly TexturePatterns _textures = new();
    readonly ScrolledMeshes _scrolled = new();
    readonly List<SeeThrough> _seeThrough = new();
    PartShader? _program;
    RlMaterial _material;
    bool _loaded, _mirrored;

    public bool Lit => _program is not null;
    public int StaticMerges => 0;

    public bool Load()
    {
        _meshes[(int)PrimitiveMesh.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)PrimitiveMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 18);
        _meshes[(int)PrimitiveMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _meshes[(int)PrimitiveMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
        _textures.Load();
        _material = Raylib.LoadMaterialDefault();
        _program = lit ? PartShader.TryLoad() : null;
        if (_program is not null) _material.Shader = _program.Shader;
        _loaded = true;
        return true;
    }

    public void MergeStatics(RenderWorld world) { }

    public void WarmUp() { }

    public void Draw(RenderWorld world, in SceneView view, DrawStats stats)
    {
        _mirrored = false;
        DrawEachPart(world.StaticRenderers, view.View, stats);
        DrawEachPart(world.MovingRenderers, view.View, stats);

        Rlgl.DisableDepthMask();
        _seeThrough.Sort(FarFirst);
        foreach (var s in _seeThrough) DrawOne(Mesh(s.Kind), s.Model, s.Material, stats);
        _seeThrough.Clear();
        DrawParticles(world.ParticleSystems, stats);
        Rlgl.EnableDepthMask();
    }

    ref readonly Mesh Mesh(PrimitiveMesh kind) => ref _meshes[(uint)kind < 5u ? (int)kind : 0];

    void DrawEachPart(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 view, DrawStats stats)
    {
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var matrices = renderer.PartWorldMatrices;
            for (int i = 0; i < matrices.Length; i++)
            {
                var (kind, material, model) = PrimitiveMeshes.Part(renderer, matrices, i);
                if (IsTransparent(material)) _seeThrough.Add(new SeeThrough(kind, model, material, Depth(model, view), -1));
                else DrawOne(Mesh(kind), model, material, stats);
            }
        }
    }

    unsafe void DrawOne(in Mesh mesh, in Matrix4x4 model, GameMaterial? material, DrawStats stats)
    {
        var color = material?.Color ?? Fallback;
        if (color.A <= 0f) return;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        var tex = material?.MainTexture;
        map->Texture = tex is null ? _textures.White : _textures.Get(tex);
        _program?.SetSurface(UvTransform(material), material?.Emission ?? 0f);
        SetMirrored(ref _mirrored, model.GetDeterminant() < 0f);
        map->Color = color.ToRaylib();
        // Without the lit program the mesh carries its material's repeat and scroll itself.
        var drawn = _program is null && tex is not null ? _scrolled.Apply(mesh, UvTransform(material)) : mesh;
        Raylib.DrawMesh(drawn, _material, Matrix4x4.Transpose(model));
        stats.Count(mesh);
    }

    unsafe void DrawParticles(IReadOnlyList<ParticleSystem> systems, DrawStats stats)
    {
        SetMirrored(ref _mirrored, false);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.White;
        foreach (var system in systems)
        {
            _program?.SetSurface(Vector4.Zero, system.Emission);
            ref readonly var fix = ref PrimitiveMeshes.Base(system.Shape);
            ref readonly var mesh = ref Mesh(system.Shape);
            foreach (var p in system.Particles)
            {
                if (!Placed(fix, p, out var m)) continue;
                map->Color = p.Color.ToRaylib();
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(m));
                stats.Count(mesh);
            }
        }
    }

    public unsafe void Dispose()
    {
        if (!_loaded) return;
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _scrolled.Dispose();
        _textures.Dispose();
        _program?.Dispose();
        _program = null;
        Raylib.MemFree(_material.Maps);
        _material = default;
        _loaded = false;
    }
}
