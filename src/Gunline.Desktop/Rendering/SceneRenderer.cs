using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Rendering;
using Raylib_cs;
using GameMaterial = Gunline.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of an engine through raylib, with the game's axes (+x on the right).
/// The view and projection come from <see cref="Camera"/>'s own math and are loaded straight into
/// rlgl, so the picture and picking agree. That view space is left-handed, which turns raylib's
/// counter-clockwise fronts clockwise on screen: the front faces are the ones culled while the
/// world is drawn. Opaque parts go first, then see-through parts and particles without depth writes.
/// GPU resources are made on the first draw (a window must be open) and reused every frame.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    static readonly Gunline.Platform.Rendering.Color Fallback = new(0.8f, 0.8f, 0.8f);

    readonly PrimitiveMeshes _meshes = new();
    readonly TexturePatterns _textures = new();
    readonly bool _wantLighting;
    // See-through parts found by the opaque pass, drawn after it without depth writes.
    readonly List<(PrimitiveMesh Mesh, Matrix4x4 World, GameMaterial? Material)> _seeThrough = new();
    LitShader? _lit;
    RlMaterial _material;
    bool _loaded;
    bool _mirroredCull;

    /// <param name="lighting">False draws flat colours, as when the lit shader cannot load.</param>
    public SceneRenderer(bool lighting = true) => _wantLighting = lighting;

    /// <summary>False when the lit shader did not load here and surfaces are drawn in flat colours.</summary>
    public bool Lit => _lit is not null;

    /// <summary>Called between BeginDrawing and the UI pass, every frame.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        EnsureLoaded();
        var camera = engine.Rendering.MainCamera;
        Raylib.ClearBackground((camera?.Background ?? Camera.DefaultBackground).ToRaylib());
        if (camera is null || width <= 0 || height <= 0) return;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        // raylib wants column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _mirroredCull = false;

        var renderers = engine.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++) DrawRenderer(renderers[i]);

        Rlgl.DisableDepthMask();
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            var (mesh, world, material) = _seeThrough[i];
            DrawPrimitive(mesh, world, material);
        }
        _seeThrough.Clear();
        var systems = engine.Rendering.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) DrawParticles(systems[i]);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    void DrawRenderer(MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorld;
        var parts = renderer.Parts;
        if (parts.Count == 0)
        {
            DrawOrDefer(renderer.Mesh, world, renderer.MaterialFor(0));
            return;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            DrawOrDefer(part.Mesh, part.LocalMatrix * world, renderer.MaterialFor(part.MaterialIndex));
        }
    }

    void DrawOrDefer(PrimitiveMesh mesh, in Matrix4x4 world, GameMaterial? material)
    {
        if (IsTransparent(material)) _seeThrough.Add((mesh, world, material));
        else DrawPrimitive(mesh, world, material);
    }

    static bool IsTransparent(GameMaterial? m) => m is not null && m.Color.A < 0.999f;

    unsafe void DrawPrimitive(PrimitiveMesh kind, in Matrix4x4 world, GameMaterial? material)
    {
        var color = material?.Color ?? Fallback;
        if (color.A <= 0f) return;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color.ToRaylib();
        var tex = material?.MainTexture;
        map->Texture = tex is null ? _textures.White : _textures.Get(tex);
        if (_lit is not null)
        {
            float repeat = tex is null ? 1f : Math.Max(1, tex.Repeat);
            var offset = material?.MainTextureOffset ?? Vector2.Zero;
            _lit.SetSurface(new Vector4(repeat, repeat, offset.X, offset.Y), material?.Emission ?? 0f);
        }
        var model = _meshes.Base(kind) * world;
        // A part scaled negatively turns its faces inside out once more.
        bool mirrored = model.GetDeterminant() < 0f;
        if (mirrored != _mirroredCull)
        {
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
            _mirroredCull = mirrored;
        }
        Raylib.DrawMesh(_meshes.Mesh(kind), _material, Matrix4x4.Transpose(model));
    }

    unsafe void DrawParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.White;
        if (_mirroredCull) { Rlgl.SetCullFace(CullFront); _mirroredCull = false; }
        _lit?.SetSurface(new Vector4(1f, 1f, 0f, 0f), system.Emission);
        var kind = system.Shape;
        ref readonly var fix = ref _meshes.Base(kind);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            map->Color = p.Color.ToRaylib();
            var m = fix * Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
            Raylib.DrawMesh(_meshes.Mesh(kind), _material, Matrix4x4.Transpose(m));
        }
    }

    unsafe void EnsureLoaded()
    {
        if (_loaded) return;
        _meshes.Load();
        _textures.Load();
        _material = Raylib.LoadMaterialDefault();
        _lit = _wantLighting ? LitShader.TryLoad() : null;
        if (_lit is not null) _material.Shader = _lit.Shader;
        _loaded = true;
    }

    public unsafe void Dispose()
    {
        if (!_loaded) return;
        _meshes.Dispose();
        _textures.Dispose();
        _lit?.Dispose();
        _lit = null;
        // The material's maps were allocated by raylib; its shader and textures are freed above.
        Raylib.MemFree(_material.Maps);
        _material = default;
        _loaded = false;
    }
}
