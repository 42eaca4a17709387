using System.Numerics;
using Gunline.Platform.Rendering;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// One way of drawing the world's renderers and particles into the 3D pass that
/// <see cref="SceneRenderer"/> has opened: camera loaded, front faces culled, opaque first. A drawer
/// owns its GPU resources; <see cref="SceneRenderer"/> picks one when it first draws and keeps it.
/// </summary>
internal interface ISceneDrawer : IDisposable
{
    /// <summary>False when the surfaces come out in flat colours, without the lit program.</summary>
    bool Lit { get; }

    /// <summary>How many times the static parts were merged since this drawer loaded.</summary>
    int StaticMerges { get; }

    /// <summary>Makes the GPU resources (a window must be open); false, with nothing left loaded, when this way cannot draw here.</summary>
    bool Load();

    /// <summary>Merges what never moves ahead of the first draw, on any thread; the world must not change meanwhile.</summary>
    void MergeStatics(RenderWorld world);

    /// <summary>Draws something unseen each way a frame will, so a driver compiles its pipelines before the first frame.</summary>
    void WarmUp();

    /// <summary>Frees what frames grew to hold (batch buffers), between frames; the next frames make it again to their size.</summary>
    void ReleaseFrameBuffers() { }

    void Draw(RenderWorld world, in SceneView view, DrawStats stats);
}

/// <summary>What a frame is seen through: the camera's matrices and what follows from them.</summary>
internal readonly struct SceneView
{
    public SceneView(in Matrix4x4 view, in Matrix4x4 projection, int height)
        : this(view, projection, new Frustum(view * projection), 0, height, float.MaxValue, float.MaxValue, default) { }

    /// <param name="drawn">What is drawn: the view out to the draw distance.</param>
    /// <param name="fadeStart">The depth where the fade into <paramref name="fadeColor"/> begins.</param>
    /// <param name="fadeEnd">The depth where it is complete (the draw distance).</param>
    /// <param name="width">Pixels across what is drawn into; 0 when unknown.</param>
    public SceneView(in Matrix4x4 view, in Matrix4x4 projection, in Frustum drawn, int width, int height, float fadeStart, float fadeEnd, Vector3 fadeColor)
    {
        Width = width;
        Height = height;
        View = view;
        ViewProjection = view * projection;
        Frustum = drawn;
        FadeStart = fadeStart;
        FadeEnd = fadeEnd;
        FadeColor = fadeColor;
        Focal = height * 0.5f * projection.M22;
        bool inverted = Matrix4x4.Invert(view, out var inverse);
        Eye = inverted ? inverse.Translation : Vector3.Zero;
        // The view looks along its +z (see CameraMath), so the inverse's z row is the world's forward.
        Forward = inverted ? Vector3.Normalize(new Vector3(inverse.M31, inverse.M32, inverse.M33)) : Vector3.UnitZ;
    }

    // Fields, not properties: the per-part loops read them in place rather than copy them.
    public readonly Matrix4x4 View;
    /// <summary>World to clip space, row vectors.</summary>
    public readonly Matrix4x4 ViewProjection;
    /// <summary>The pixels drawn into (a width of 0 when unknown).</summary>
    public readonly int Width, Height;
    public readonly Frustum Frustum;
    /// <summary>Pixels a unit spans at unit distance: what decides how round a small shape must be.</summary>
    public readonly float Focal;
    /// <summary>The camera's place in world space: what decides which faces show.</summary>
    public readonly Vector3 Eye;
    /// <summary>The way the camera looks, in world space: depth is measured along it.</summary>
    public readonly Vector3 Forward;
    /// <summary>Depths over which surfaces fade into <see cref="FadeColor"/> (the background), hiding where drawing stops.</summary>
    public readonly float FadeStart, FadeEnd;
    public readonly Vector3 FadeColor;
}

/// <summary>What the last frame cost: a software renderer pays for every call, corner and triangle.</summary>
internal sealed class DrawStats
{
    public int DrawCalls { get; private set; }
    /// <summary>Moving renderers left out as off screen.</summary>
    public int CulledRenderers { get; private set; }
    public int Vertices { get; private set; }
    public int Triangles { get; private set; }

    internal void Count(in Mesh mesh, int instances = 1)
    {
        DrawCalls++;
        Vertices += mesh.VertexCount * instances;
        Triangles += mesh.TriangleCount * instances;
    }

    internal void Culled() => CulledRenderers++;

    internal void Reset() => DrawCalls = CulledRenderers = Vertices = Triangles = 0;
}
