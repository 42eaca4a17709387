using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Rendering;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of an engine through raylib, with the game's axes (+x on the right).
/// The view and projection come from <see cref="Camera"/>'s own math and are loaded straight into
/// rlgl, so the picture and picking agree. That view space is left-handed, which turns raylib's
/// counter-clockwise fronts clockwise on screen: the front faces are the ones culled while the
/// world is drawn.
///
/// What goes out inside that pass is one <see cref="ISceneDrawer"/>'s, picked once when the GPU
/// resources are made (a window must be open): the corner batches (<see cref="CornerDrawer"/>),
/// or flat colours (<see cref="FlatDrawer"/>) where their program does not load. Draw calls and
/// triangles are kept few either way, because a software renderer pays for each.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly DrawStats _stats = new();
    ISceneDrawer? _choice;
    ISceneDrawer? _drawer;
    SceneTarget? _target;

    public SceneRenderer() { }

    /// <summary>Draws with <paramref name="drawer"/>, or in flat colours where it does not load.</summary>
    internal SceneRenderer(ISceneDrawer drawer) => _choice = drawer;

    /// <summary>False when the lit shader did not load here and surfaces are drawn in flat colours.</summary>
    public bool Lit => _drawer?.Lit ?? false;

    /// <summary>Draw calls of the last frame, and the moving renderers it left out as off screen.</summary>
    public int DrawCalls => _stats.DrawCalls;
    public int CulledRenderers => _stats.CulledRenderers;
    /// <summary>Vertices sent through the vertex stage last frame: what a software renderer pays most for.</summary>
    public int Vertices => _stats.Vertices;
    /// <summary>Triangles sent last frame: each one costs a software renderer its set-up, seen or not.</summary>
    public int Triangles => _stats.Triangles;
    /// <summary>How many times the static parts were merged since this renderer was made.</summary>
    public int StaticMerges => _drawer?.StaticMerges ?? 0;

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
        seeThrough.Sort(SceneParts.FarFirst);
        near.Sort(SceneParts.NearFirst);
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
        var drawer = EnsureLoaded();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(SceneParts.CullFront);
        drawer.WarmUp();
        Rlgl.SetCullFace(SceneParts.CullBack);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// <see cref="Prepare()"/>, with the static parts merged meanwhile on another thread once
    /// <paramref name="engine"/> is made: the first draw then only uploads them. Nothing may change
    /// the engine until the returned task has ended.
    /// </summary>
    public Task Prepare(Task<Engine> engine)
    {
        var drawer = EnsureLoaded();
        var merging = engine.ContinueWith(e => drawer.MergeStatics(e.Result.Rendering), TaskContinuationOptions.OnlyOnRanToCompletion);
        Prepare();
        return merging;
    }

    /// <summary>Frees the buffers the frames so far grew to, between frames (the window does at each level change); the next frames make them again to their own size.</summary>
    public void ReleaseFrameBuffers() => _drawer?.ReleaseFrameBuffers();

    /// <summary>
    /// The window's own size. On a software renderer the stretch of a smaller picture is one more
    /// pass over every pixel of the window, and costs more than the smaller scene saves: at
    /// 1280 × 720 to 1920 × 1080 the scene drawn at half a megapixel and stretched ran 15–40 % fewer
    /// frames a second, for more processor time, than the scene drawn at full size.
    /// </summary>
    public const int DefaultMaxPixels = 0;

    /// <summary>
    /// The most pixels the 3D scene is drawn at; a larger window gets it drawn smaller and
    /// stretched (see <see cref="SceneTarget"/>), for a renderer whose cost is in the scene's own
    /// pixels. 0 draws at the window's own size.
    /// </summary>
    public int MaxPixels { get; set; } = DefaultMaxPixels;

    /// <summary>The size the last frame's scene was drawn at.</summary>
    public (int Width, int Height) DrawnSize { get; private set; }

    /// <summary>Called between BeginDrawing and the UI pass, every frame.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var (w, h) = width > 0 && height > 0 ? SceneTarget.SizeFor(width, height, MaxPixels) : (width, height);
        DrawnSize = (w, h);
        if (w == width && h == height)
        {
            DrawScene(engine, width, height, width, height);
            return;
        }
        _target ??= new SceneTarget();
        _target.Begin(w, h);
        DrawScene(engine, width, height, w, h);
        _target.End(width, height);
    }

    /// <summary>
    /// The scene with the window's projection (so picking and labels agree with it) into whatever
    /// is bound, <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> pixels: what decides how round a shape
    /// must be and which triangles cover no pixel.
    /// </summary>
    void DrawScene(Engine engine, int width, int height, int pixelWidth, int pixelHeight)
    {
        var drawer = EnsureLoaded();
        _stats.Reset();
        var camera = engine.Rendering.MainCamera;
        GlCalls.Clear((camera?.Background ?? Camera.DefaultBackground).ToRaylib());
        if (camera is null || width <= 0 || height <= 0) return;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width, height);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        // raylib wants column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(SceneParts.CullFront);
        var background = camera.Background;
        float end = camera.DrawnDepth;
        float start = camera.DrawDistance > 0f ? end * (1f - Camera.FadeShare) : float.MaxValue;
        var seen = new SceneView(view, projection, camera.DrawnFrustum(width, height), pixelWidth, pixelHeight, start, camera.DrawDistance > 0f ? end : float.MaxValue,
            new Vector3(background.R, background.G, background.B));
        drawer.Draw(engine.Rendering, seen, _stats);
        Rlgl.SetCullFace(SceneParts.CullBack);
        Raylib.EndMode3D();
    }

    ISceneDrawer EnsureLoaded()
    {
        if (_drawer is not null) return _drawer;
        var drawer = _choice ?? new CornerDrawer();
        _choice = null;
        if (!drawer.Load())
        {
            drawer.Dispose();
            drawer = new FlatDrawer();
            drawer.Load();
        }
        return _drawer = drawer;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _target = null;
        _choice?.Dispose();
        _choice = null;
        _drawer?.Dispose();
        _drawer = null;
    }
}
