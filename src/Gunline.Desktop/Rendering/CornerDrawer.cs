using System.Numerics;
using Gunline.Platform.Rendering;
using Raylib_cs;
using static Gunline.Desktop.Rendering.SceneParts;
using GameMaterial = Gunline.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// The way the game draws: the opaque parts of the moving renderers in view and the merged static
/// stretches in view go out in one <see cref="CornerBatch"/> per texture, without the faces turned
/// away; then see-through parts (far to near) and particles the same way, blended. One program
/// draws all of it, untextured surfaces with a white texel, so a software driver makes one program
/// ready before the first frame, not three.
/// </summary>
/// <param name="leaveOutUnseen">Whether triangles outside the view or covering no pixel are left
/// out before they are sent (see <see cref="CornerBatch.SetView"/>); off only to show that leaving
/// them out changes no pixel.</param>
internal sealed class CornerDrawer(bool leaveOutUnseen = true) : ISceneDrawer
{
    static readonly Gunline.Platform.Rendering.Texture WarmUpTexture =
        new("warm-up", TexturePattern.Stripes, Gunline.Platform.Rendering.Color.White, Gunline.Platform.Rendering.Color.White, 1);

    readonly PrimitiveMeshes _meshes = new();
    readonly TexturePatterns _textures = new();
    readonly StaticBatch _static = new(upload: false);
    readonly CornerBatch _batch = new();
    readonly CornerBatch _blended = new(inOrder: true);
    // See-through parts found by the opaque pass, drawn after it without depth writes.
    readonly List<SeeThrough> _seeThrough = new();
    readonly List<(float Distance, int Chunk)> _nearFirst = new();
    LitShader? _program;
    RlMaterial _material;

    public bool Lit => true;
    public int StaticMerges => _static.Builds;

    public bool Load()
    {
        _meshes.Load();
        _textures.Load();
        _program = LitShader.TryLoad();
        if (_program is null)
        {
            _meshes.Dispose();
            _textures.Dispose();
            return false;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _program.Shader;
        return true;
    }

    public void MergeStatics(RenderWorld world) => _static.Prepare(world, _meshes);

    public void WarmUp()
    {
        // The program unblended as in the opaque pass and blended as in the see-through pass:
        // a box behind the eye, its near faces kept and then clipped away.
        var behind = Matrix4x4.CreateTranslation(0f, 0f, -10f);
        _batch.Eye = _blended.Eye = Vector3.Zero;
        _batch.Add(_meshes.Mesh(PrimitiveMesh.Box), behind, Fallback, 0f, WarmUpTexture, Vector4.One);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawBatch(_batch, null);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        _blended.Add(_meshes.Mesh(PrimitiveMesh.Box), behind, Fallback, 0f, null, Vector4.Zero);
        DrawBatch(_blended, null);
        Rlgl.EnableDepthMask();
    }

    public void ReleaseFrameBuffers()
    {
        _batch.Release();
        _blended.Release();
    }

    public void Draw(RenderWorld world, in SceneView view, DrawStats stats)
    {
        // Opaque surfaces replace what is behind them: blending would only make a software
        // renderer read back every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        _program!.SetFade(view.Eye, view.Forward, view.FadeStart, view.FadeEnd, view.FadeColor);
        Rlgl.DisableColorBlend();
        DrawOpaque(world, view, stats);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        _seeThrough.Sort(FarFirst);
        DrawBlended(world.ParticleSystems, view, stats);
        _seeThrough.Clear();
        Rlgl.EnableDepthMask();
    }

    void DrawOpaque(RenderWorld world, in SceneView view, DrawStats stats)
    {
        var moving = world.MovingRenderers;
        _batch.Eye = view.Eye;
        if (leaveOutUnseen) _batch.SetView(view.ViewProjection, view.Forward, view.FadeEnd, view.Width, view.Height);
        for (int r = 0; r < moving.Count; r++)
        {
            var renderer = moving[r];
            if (!view.Frustum.Intersects(renderer.WorldBounds)) { stats.Culled(); continue; }
            var matrices = renderer.PartWorldMatrices;
            for (int i = 0; i < matrices.Length; i++)
            {
                var (kind, material, model) = PrimitiveMeshes.Part(renderer, matrices, i);
                if (IsTransparent(material)) { _seeThrough.Add(new SeeThrough(kind, model, material, Depth(model, view.View), -1)); continue; }
                if ((material?.Color.A ?? 1f) <= 0f) continue;
                AddToBatch(_batch, _meshes.Mesh(kind, LevelOfDetail(kind, model, view.View, view.Focal)), model, material);
            }
        }

        // Moving things first: they stand on and in front of the road and grass, whose hidden
        // pixels the depth test then skips, and a software renderer pays for every pixel it shades.
        _static.Sync(world, _meshes);
        var chunks = _static.Chunks;
        SortStretches(chunks, view, _seeThrough, _nearFirst);
        foreach (var (distance, i) in _nearFirst)
            AddToBatch(_batch, chunks[i].For(distance, view.Focal), Matrix4x4.Identity, chunks[i].Material);
        DrawBatch(_batch, stats);
    }

    static void AddToBatch(CornerBatch batch, in Mesh mesh, in Matrix4x4 model, GameMaterial? material) =>
        batch.Add(mesh, model, material?.Color ?? Fallback, material?.Emission ?? 0f, material?.MainTexture, UvTransform(material));

    /// <summary>
    /// See-through parts far to near, then particles. The batch's pages go out texture by texture,
    /// so a part of another texture than the one before sends what came before it first: the
    /// order is what blends them right.
    /// </summary>
    void DrawBlended(IReadOnlyList<ParticleSystem> systems, in SceneView view, DrawStats stats)
    {
        _blended.Eye = view.Eye;
        if (leaveOutUnseen) _blended.SetView(view.ViewProjection, view.Forward, view.FadeEnd, view.Width, view.Height);
        Gunline.Platform.Rendering.Texture? texture = null;
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            var s = _seeThrough[i];
            var next = s.Material?.MainTexture;
            if (!Equals(next, texture)) { DrawBatch(_blended, stats); texture = next; }
            AddToBatch(_blended, MeshOf(s), s.Model, s.Material);
        }
        if (texture is not null) DrawBatch(_blended, stats);
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            var kind = system.Shape;
            ref readonly var fix = ref PrimitiveMeshes.Base(kind);
            for (int i = 0; i < particles.Length; i++)
                // As round as their size on screen needs, as parts are: most are a few pixels across.
                if (Placed(fix, particles[i], out var m))
                    _blended.Add(_meshes.Mesh(kind, LevelOfDetail(kind, m, view.View, view.Focal)), m, particles[i].Color, system.Emission, null, Vector4.Zero);
        }
        DrawBatch(_blended, stats);
    }

    /// <summary>A see-through part's mesh, or its merged stretch's (whose model is the identity).</summary>
    ref readonly Mesh MeshOf(in SeeThrough s) => ref s.Chunk >= 0 ? ref _static.Chunks[s.Chunk].Levels[0] : ref _meshes.Mesh(s.Kind);

    /// <summary>A corner batch as it stands: one call per texture and page.</summary>
    unsafe void DrawBatch(CornerBatch batch, DrawStats? stats)
    {
        var pages = batch.Filled;
        if (pages.Count == 0) return;
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.Indices == 0) continue;
            var mesh = CornerBatch.Upload(page);
            // Colours, emission and texture placement ride on the corners.
            var tex = page.Texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex is null ? _textures.White : _textures.Get(tex);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            stats?.Count(mesh);
        }
        batch.Clear();
    }

    public unsafe void Dispose()
    {
        if (_program is null) return;
        _static.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _batch.Dispose();
        _blended.Dispose();
        _program.Dispose();
        _program = null;
        // The material's maps were allocated by raylib; its shader and textures are freed above.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
