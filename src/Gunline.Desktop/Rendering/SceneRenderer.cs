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
/// world is drawn. Opaque parts go first, then see-through parts (far to near) and particles
/// without depth writes.
///
/// Draw calls and triangles are few, because a software renderer pays for each: static renderers
/// are merged into one mesh per material and stretch of track (<see cref="StaticBatch"/>); moving
/// renderers whose bounds lie outside the view are skipped; the opaque parts of the rest and the
/// stretches in view go out in one batch per texture (<see cref="OpaqueBatch"/>) without the faces
/// turned away; then see-through parts (far to near) and particles go out the same way, blended.
/// One program draws all of it, untextured surfaces with a white texel, so a software driver makes
/// one program ready before the first frame, not three. Where it does not load, opaque parts
/// sharing a mesh and a material, see-through parts and particles of one shape are instanced with
/// the lit program instead. With
/// <c>oneCallPerPart</c> every part is drawn by its own call, as a reference picture and for
/// measuring. GPU resources are made on the first draw (a window must be open) and reused every frame.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    static readonly Gunline.Platform.Rendering.Color Fallback = new(0.8f, 0.8f, 0.8f);

    readonly PrimitiveMeshes _meshes;
    readonly TexturePatterns _textures = new();
    readonly StaticBatch _static = new();
    readonly ScrolledMeshes _scrolled = new();
    readonly InstanceGroups _opaque = new();
    readonly InstanceGroups _particles = new();
    readonly OpaqueBatch _batch = new();
    readonly OpaqueBatch _blended = new(inOrder: true);
    readonly bool _wantLighting;
    readonly bool _oneCallPerPart;
    // See-through parts found by the opaque pass, drawn after it without depth writes.
    readonly List<SeeThrough> _seeThrough = new();
    readonly List<(float Distance, int Chunk)> _nearFirst = new();
    static readonly Comparison<SeeThrough> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<(float Distance, int Chunk)> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    LitShader? _lit;
    // The corner batches' program, whose corners are in world space; null where it does not load.
    LitShader? _world;
    RlMaterial _material, _worldMaterial;
    bool _loaded;
    bool _mirroredCull;

    readonly record struct SeeThrough(PrimitiveMesh Kind, Matrix4x4 Model, GameMaterial? Material, float Depth, int Chunk);

    /// <param name="lighting">False draws flat colours, as when the lit shader cannot load.</param>
    /// <param name="oneCallPerPart">True draws every part with its own call and nothing culled or merged.</param>
    public SceneRenderer(bool lighting = true, bool oneCallPerPart = false)
    {
        _wantLighting = lighting;
        _oneCallPerPart = oneCallPerPart;
        _meshes = new PrimitiveMeshes(weld: !oneCallPerPart);
    }

    /// <summary>False when the lit shader did not load here and surfaces are drawn in flat colours.</summary>
    public bool Lit => _lit is not null || _world is not null;

    /// <summary>Draw calls of the last frame, and the moving renderers it left out as off screen.</summary>
    public int DrawCalls { get; private set; }
    public int CulledRenderers { get; private set; }
    /// <summary>Vertices sent through the vertex stage last frame: what a software renderer pays most for.</summary>
    public int Vertices { get; private set; }
    /// <summary>Triangles sent last frame: each one costs a software renderer its set-up, seen or not.</summary>
    public int Triangles { get; private set; }
    /// <summary>How many times the static parts were merged since this renderer was made.</summary>
    public int StaticMerges => _static.Builds;

    /// <summary>
    /// The runtime's generic code over the renderer's own types (sorts, tables) is compiled when
    /// first used, and the first frame would wait for it on the main thread: this uses each once,
    /// with no window, on whatever thread calls it while the window opens.
    /// </summary>
    internal static void CompileGenericCode()
    {
        var seeThrough = new List<SeeThrough>();
        var near = new List<(float Distance, int Chunk)>();
        for (int i = 0; i < 24; i++)
        {
            seeThrough.Add(new SeeThrough(default, Matrix4x4.Identity, null, (i * 7) % 24, -1));
            near.Add(((i * 5) % 24, i));
        }
        seeThrough.Sort(FarFirst);
        near.Sort(NearFirst);
        PrimitiveMeshes.CompileGenericCode();
        Gunline.Desktop.Ui.UiRenderer.CompileGenericCode();
    }

    /// <summary>
    /// Makes the GPU resources now (a window must be open) rather than on the first draw, and
    /// draws something invisible each way the frame will (opaque, see-through), so a software
    /// driver compiles its pipeline while the game is still being made. Nothing is presented.
    /// </summary>
    public void Prepare()
    {
        EnsureLoaded();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        if (_world is not null)
        {
            // The program unblended as in the opaque pass and blended as in the see-through pass:
            // a box behind the eye, its near faces kept and then clipped away.
            var behind = Matrix4x4.CreateTranslation(0f, 0f, -10f);
            _batch.Eye = _blended.Eye = Vector3.Zero;
            _batch.Add(_meshes.Mesh(PrimitiveMesh.Box), behind, Fallback, 0f, WarmUpTexture, Vector4.One);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawBatch(_batch);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            _blended.Add(_meshes.Mesh(PrimitiveMesh.Box), behind, Fallback, 0f, null, Vector4.Zero);
            DrawBatch(_blended);
            Rlgl.EnableDepthMask();
        }
        else
        {
            var hidden = InstanceGroups.Pack(Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(0f, 0f, -10f), Gunline.Platform.Rendering.Color.White);
            SetSurface(null);
            DrawInstances(_meshes.Mesh(PrimitiveMesh.Box), new ReadOnlySpan<Matrix4x4>(in hidden), 1, Fallback);
            Rlgl.DisableDepthMask();
            DrawInstances(_meshes.Mesh(PrimitiveMesh.Box), new ReadOnlySpan<Matrix4x4>(in hidden), 1, Fallback);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
    }

    static readonly Gunline.Platform.Rendering.Texture WarmUpTexture =
        new("warm-up", TexturePattern.Stripes, Gunline.Platform.Rendering.Color.White, Gunline.Platform.Rendering.Color.White, 1);

    /// <summary>
    /// <see cref="Prepare()"/>, with the static parts merged meanwhile on another thread once
    /// <paramref name="engine"/> is made: the first draw then only uploads them. Nothing may change
    /// the engine until the returned task has ended.
    /// </summary>
    public Task Prepare(Task<Engine> engine)
    {
        EnsureLoaded();
        var merging = engine.ContinueWith(e => _static.Prepare(e.Result.Rendering, _meshes), TaskContinuationOptions.OnlyOnRanToCompletion);
        Prepare();
        return merging;
    }

    /// <summary>Called between BeginDrawing and the UI pass, every frame.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        EnsureLoaded();
        DrawCalls = 0;
        CulledRenderers = 0;
        Vertices = 0;
        Triangles = 0;
        var camera = engine.Rendering.MainCamera;
        Raylib.ClearBackground((camera?.Background ?? Camera.DefaultBackground).ToRaylib());
        if (camera is null || width <= 0 || height <= 0) return;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width, height);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        // raylib wants column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _mirroredCull = false;

        if (_oneCallPerPart) DrawEachPart(engine.Rendering, view);
        else
        {
            // Opaque surfaces replace what is behind them: blending would only make a software
            // renderer read back every pixel it writes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawBatched(engine.Rendering, new Frustum(view * projection), view, height * 0.5f * projection.M22);
            Rlgl.EnableColorBlend();
        }

        Rlgl.DisableDepthMask();
        _seeThrough.Sort(FarFirst);
        if (_world is not null) DrawBlended(engine.Rendering.ParticleSystems);
        else
        {
            for (int i = 0; i < _seeThrough.Count; i++)
            {
                var s = _seeThrough[i];
                DrawOne(MeshOf(s), s.Model, s.Material);
            }
            DrawParticles(engine.Rendering.ParticleSystems);
        }
        _seeThrough.Clear();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    // Today's way, kept as the reference: every part of every renderer, one call each.
    void DrawEachPart(RenderWorld world, in Matrix4x4 view)
    {
        DrawEachPart(world.StaticRenderers, view);
        DrawEachPart(world.MovingRenderers, view);
    }

    void DrawEachPart(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 view)
    {
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var matrices = renderer.PartWorldMatrices;
            for (int i = 0; i < matrices.Length; i++)
            {
                var (kind, material, model) = _meshes.Part(renderer, matrices, i);
                if (IsTransparent(material)) _seeThrough.Add(new SeeThrough(kind, model, material, Depth(model, view), -1));
                else DrawOne(_meshes.Mesh(kind), model, material);
            }
        }
    }

    /// <param name="focal">Pixels a unit spans at unit distance: what decides how round a small shape must be.</param>
    void DrawBatched(RenderWorld world, in Frustum frustum, in Matrix4x4 view, float focal)
    {
        var moving = world.MovingRenderers;
        _batch.Eye = Matrix4x4.Invert(view, out var inverse) ? inverse.Translation : Vector3.Zero;
        for (int r = 0; r < moving.Count; r++)
        {
            var renderer = moving[r];
            if (!frustum.Intersects(renderer.WorldBounds)) { CulledRenderers++; continue; }
            var matrices = renderer.PartWorldMatrices;
            for (int i = 0; i < matrices.Length; i++)
            {
                var (kind, material, model) = _meshes.Part(renderer, matrices, i);
                if (IsTransparent(material)) { _seeThrough.Add(new SeeThrough(kind, model, material, Depth(model, view), -1)); continue; }
                if ((material?.Color.A ?? 1f) <= 0f) continue;
                int lod = LevelOfDetail(kind, model, view, focal);
                if (_world is not null) AddToBatch(_batch, _meshes.Mesh(kind, lod), model, material);
                else _opaque.Add(new InstanceGroups.Key(kind, lod, material, model.GetDeterminant() < 0f, 0f), InstanceGroups.Pack(model, Gunline.Platform.Rendering.Color.White));
            }
        }
        // Moving things first: they stand on and in front of the road and grass, whose hidden
        // pixels the depth test then skips, and a software renderer pays for every pixel it shades.
        var groups = _opaque.Filled;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            SetSurface(g.Key.Material);
            SetMirrored(g.Key.Mirrored);
            DrawInstances(_meshes.Mesh(g.Key.Mesh, g.Key.Lod), g.Transforms, g.Count, g.Key.Material?.Color ?? Fallback, g.Key.Material);
        }
        _opaque.Clear();

        _static.Sync(world, _meshes);

        var chunks = _static.Chunks;
        _nearFirst.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!frustum.Intersects(c.Bounds)) continue;
            float nearest = Nearest(c.Bounds, view);
            if (IsTransparent(c.Material)) _seeThrough.Add(new SeeThrough(default, Matrix4x4.Identity, c.Material, Depth(c.Bounds.Center, view), i));
            else _nearFirst.Add((nearest, i));
        }
        _nearFirst.Sort(NearFirst);
        foreach (var (distance, i) in _nearFirst)
        {
            if (_world is not null) AddToBatch(_batch, chunks[i].For(distance, focal), Matrix4x4.Identity, chunks[i].Material);
            else DrawOne(chunks[i].For(distance, focal), Matrix4x4.Identity, chunks[i].Material);
        }
        DrawBatch(_batch);
    }

    static void AddToBatch(OpaqueBatch batch, in Mesh mesh, in Matrix4x4 model, GameMaterial? material) =>
        batch.Add(mesh, model, material?.Color ?? Fallback, material?.Emission ?? 0f, material?.MainTexture, UvTransform(material));

    /// <summary>
    /// See-through parts far to near, then particles, through the corner batch. Its pages go out
    /// texture by texture, so a part of another texture than the one before sends what came before
    /// it first: the order is what blends them right.
    /// </summary>
    void DrawBlended(IReadOnlyList<ParticleSystem> systems)
    {
        _blended.Eye = _batch.Eye;
        Gunline.Platform.Rendering.Texture? texture = null;
        for (int i = 0; i < _seeThrough.Count; i++)
        {
            var s = _seeThrough[i];
            var next = s.Material?.MainTexture;
            if (!ReferenceEquals(next, texture)) { DrawBatch(_blended); texture = next; }
            AddToBatch(_blended, MeshOf(s), s.Model, s.Material);
        }
        if (texture is not null) DrawBatch(_blended);
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            var kind = system.Shape;
            ref readonly var fix = ref _meshes.Base(kind);
            ref readonly var mesh = ref _meshes.Mesh(kind);
            for (int i = 0; i < particles.Length; i++)
                if (Placed(fix, particles[i], out var m)) _blended.Add(mesh, m, particles[i].Color, system.Emission, null, Vector4.Zero);
        }
        DrawBatch(_blended);
    }

    /// <summary>A corner batch as it stands: one call per texture and page.</summary>
    unsafe void DrawBatch(OpaqueBatch batch)
    {
        var pages = batch.Filled;
        if (pages.Count == 0) return;
        SetMirrored(false);
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.Indices == 0) continue;
            var mesh = OpaqueBatch.Upload(page);
            // Colours, emission and texture placement ride on the corners.
            var tex = page.Texture;
            _worldMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex is null ? _textures.White : _textures.Get(tex);
            Raylib.DrawMesh(mesh, _worldMaterial, Matrix4x4.Identity);
            Count(mesh, 1);
        }
        batch.Clear();
    }

    /// <summary>Texture scale (xy; 0 for none) and scroll (zw) of a material.</summary>
    internal static Vector4 UvTransform(GameMaterial? material)
    {
        var tex = material?.MainTexture;
        if (tex is null) return Vector4.Zero;
        float repeat = Math.Max(1, tex.Repeat);
        var offset = material!.MainTextureOffset;
        return new Vector4(repeat, repeat, offset.X, offset.Y);
    }

    void Count(in Mesh mesh, int instances)
    {
        DrawCalls++;
        Vertices += mesh.VertexCount * instances;
        Triangles += mesh.TriangleCount * instances;
    }

    /// <summary>About how wide a unit primitive placed by <paramref name="model"/> is in world units: its longest axis.</summary>
    internal static float Size(in Matrix4x4 model) => MathF.Sqrt(MathF.Max(
        new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));

    /// <summary>
    /// How wide the round outline of a unit primitive placed by <paramref name="model"/> is in world
    /// units. For a cylinder or cone that is across it, not along it, so a long thin pole stays
    /// coarse; and the narrower of its two widths, since one squashed flat (a disc seen edge-on, a
    /// chevron) shows no roundness in the other.
    /// </summary>
    internal static float RoundSize(PrimitiveMesh kind, in Matrix4x4 model)
    {
        if (kind is not (PrimitiveMesh.Cylinder or PrimitiveMesh.Cone)) return Size(model);
        return MathF.Sqrt(MathF.Min(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
    }

    static int LevelOfDetail(PrimitiveMesh kind, in Matrix4x4 model, in Matrix4x4 view, float focal)
    {
        if (kind is PrimitiveMesh.Box or PrimitiveMesh.Plane) return 0;
        // Depth of the nearest point of the shape's hull.
        float depth = Depth(model, view) - Size(model) * 0.5f;
        return depth <= 0.1f ? 0 : PrimitiveMeshes.LevelFor(RoundSize(kind, model) * focal / depth);
    }

    /// <summary>The view depth of the point of <paramref name="b"/> nearest the camera, at least 0.</summary>
    static float Nearest(in Bounds b, in Matrix4x4 view)
    {
        var c = Vector3.Transform(b.Center, view);
        var e = b.Extents;
        // The box's reach along the view direction (the third column of the view matrix).
        float reach = MathF.Abs(view.M13) * e.X + MathF.Abs(view.M23) * e.Y + MathF.Abs(view.M33) * e.Z;
        return MathF.Max(0f, c.Z - reach);
    }

    static float Depth(in Matrix4x4 model, in Matrix4x4 view) => Depth(model.Translation, view);
    static float Depth(Vector3 world, in Matrix4x4 view) => Vector3.Transform(world, view).Z;

    static bool IsTransparent(GameMaterial? m) => m is not null && m.Color.A < 0.999f && m.Color.A > 0f;

    /// <summary>One primitive or merged mesh, placed by a row-vector model matrix.</summary>
    unsafe void DrawOne(in Mesh mesh, in Matrix4x4 model, GameMaterial? material)
    {
        var color = material?.Color ?? Fallback;
        if (color.A <= 0f) return;
        SetSurface(material);
        // A part scaled negatively turns its faces inside out once more.
        SetMirrored(model.GetDeterminant() < 0f);
        if (_lit is { Instanced: true })
        {
            var packed = InstanceGroups.Pack(model, Gunline.Platform.Rendering.Color.White);
            DrawInstances(mesh, new ReadOnlySpan<Matrix4x4>(in packed), 1, color, material);
        }
        else
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
            Raylib.DrawMesh(FlatMesh(mesh, material), _material, Matrix4x4.Transpose(model));
            Count(mesh, 1);
        }
    }

    /// <summary>Packed instances (see <see cref="InstanceGroups.Pack"/>) in one call, or one call each where the shader cannot instance.</summary>
    unsafe void DrawInstances(in Mesh mesh, ReadOnlySpan<Matrix4x4> packed, int count, Gunline.Platform.Rendering.Color color, GameMaterial? material = null)
    {
        if (count == 0) return;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        if (_lit is { Instanced: true })
        {
            map->Color = color.ToRaylib();
            fixed (Matrix4x4* p = packed) Raylib.DrawMeshInstanced(mesh, _material, p, count);
            Count(mesh, count);
            return;
        }
        var flat = FlatMesh(mesh, material);
        for (int i = 0; i < count; i++)
        {
            var m = Matrix4x4.Transpose(packed[i]);
            var tint = new Gunline.Platform.Rendering.Color(m.M14, m.M24, m.M34, m.M44);
            m.M14 = 0f; m.M24 = 0f; m.M34 = 0f; m.M44 = 1f;
            map->Color = new Gunline.Platform.Rendering.Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A).ToRaylib();
            Raylib.DrawMesh(flat, _material, Matrix4x4.Transpose(m));
            Count(mesh, 1);
        }
    }

    /// <summary>Without the lit shader a textured mesh carries its material's repeat and scroll in its own texture coordinates.</summary>
    Mesh FlatMesh(in Mesh mesh, GameMaterial? material)
    {
        if (_lit is not null || material?.MainTexture is null) return mesh;
        return _scrolled.Apply(mesh, UvTransform(material));
    }

    unsafe void SetSurface(GameMaterial? material)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        var tex = material?.MainTexture;
        map->Texture = tex is null ? _textures.White : _textures.Get(tex);
        _lit?.SetSurface(UvTransform(material), material?.Emission ?? 0f);
    }

    void SetMirrored(bool mirrored)
    {
        if (mirrored == _mirroredCull) return;
        Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        _mirroredCull = mirrored;
    }

    /// <summary>A see-through part's mesh, or its merged stretch's (whose model is the identity).</summary>
    ref readonly Mesh MeshOf(in SeeThrough s) => ref s.Chunk >= 0 ? ref _static.Chunks[s.Chunk].Levels[0] : ref _meshes.Mesh(s.Kind);

    /// <summary>A live particle's placement of its shape's mesh (<paramref name="fix"/> is the shape's base); false for one not seen.</summary>
    static bool Placed(in Matrix4x4 fix, in Particle p, out Matrix4x4 model)
    {
        model = default;
        if (p.Size <= 0f || p.Color.A <= 0f) return false;
        model = fix * Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
        return true;
    }

    unsafe void DrawParticles(IReadOnlyList<ParticleSystem> systems)
    {
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            var kind = system.Shape;
            ref readonly var fix = ref _meshes.Base(kind);
            var key = new InstanceGroups.Key(kind, 0, null, false, system.Emission);
            for (int i = 0; i < particles.Length; i++)
                if (Placed(fix, particles[i], out var m)) _particles.Add(key, InstanceGroups.Pack(m, particles[i].Color));
        }
        var groups = _particles.Filled;
        if (groups.Count == 0) return;
        SetMirrored(false);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.White;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            _lit?.SetSurface(Vector4.Zero, g.Key.Emission);
            DrawInstances(_meshes.Mesh(g.Key.Mesh), g.Transforms, g.Count, Gunline.Platform.Rendering.Color.White);
        }
        _particles.Clear();
    }

    unsafe void EnsureLoaded()
    {
        if (_loaded) return;
        _meshes.Load();
        _textures.Load();
        _material = Raylib.LoadMaterialDefault();
        if (_wantLighting && !_oneCallPerPart)
        {
            _world = LitShader.TryLoadWorld();
            if (_world is not null)
            {
                _worldMaterial = Raylib.LoadMaterialDefault();
                _worldMaterial.Shader = _world.Shader;
            }
        }
        // Without the corner batches' program, the lit program draws part by part or instanced.
        if (_world is null)
            _lit = _wantLighting ? LitShader.TryLoad(instanced: !_oneCallPerPart) ?? (_oneCallPerPart ? null : LitShader.TryLoad()) : null;
        if (_lit is not null) _material.Shader = _lit.Shader;
        _loaded = true;
    }

    public unsafe void Dispose()
    {
        if (!_loaded) return;
        _static.Dispose();
        _scrolled.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _batch.Dispose();
        _blended.Dispose();
        _lit?.Dispose();
        _lit = null;
        if (_world is not null)
        {
            _world.Dispose();
            _world = null;
            Raylib.MemFree(_worldMaterial.Maps);
            _worldMaterial = default;
        }
        // The material's maps were allocated by raylib; its shader and textures are freed above.
        Raylib.MemFree(_material.Maps);
        _material = default;
        _loaded = false;
    }
}
