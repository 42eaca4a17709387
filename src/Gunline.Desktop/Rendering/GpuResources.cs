using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// Every mesh and texture the game's drawing puts on the GPU goes up and comes down through here,
/// so the meshes and textures alive at any moment can be counted: the same level drawn again must
/// hold what it held the first time, or something a level made outlives it. A driver keeps its own
/// copy of every buffer, so what is never freed costs memory for good, not just GPU time.
/// </summary>
internal static class GpuResources
{
    static int _meshes, _textures;

    /// <summary>Meshes uploaded and not yet unloaded.</summary>
    public static int Meshes => Volatile.Read(ref _meshes);
    /// <summary>Textures and render targets loaded and not yet unloaded.</summary>
    public static int Textures => Volatile.Read(ref _textures);

    public static void Upload(ref Mesh mesh, bool dynamic)
    {
        Raylib.UploadMesh(ref mesh, dynamic);
        Interlocked.Increment(ref _meshes);
    }

    /// <summary>A mesh raylib made and uploaded itself (its GenMesh functions).</summary>
    public static Mesh Generated(Mesh mesh)
    {
        Interlocked.Increment(ref _meshes);
        return mesh;
    }

    /// <summary>Frees a mesh and its arrays; one never uploaded (raylib gives it buffers only then) is not counted down.</summary>
    public static unsafe void Unload(in Mesh mesh)
    {
        bool uploaded = mesh.VboId != null;
        Raylib.UnloadMesh(mesh);
        if (uploaded) Interlocked.Decrement(ref _meshes);
    }

    public static Texture2D Load(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0) Interlocked.Increment(ref _textures);
        return texture;
    }

    public static void Unload(Texture2D texture)
    {
        if (texture.Id == 0) return;
        Raylib.UnloadTexture(texture);
        Interlocked.Decrement(ref _textures);
    }

    /// <summary>An off-screen target with depth and stencil where the driver gives one (see <see cref="GlCalls"/>), else raylib's.</summary>
    public static RenderTexture2D LoadTarget(int width, int height)
    {
        var target = GlCalls.DepthStencilTarget(width, height) ?? Raylib.LoadRenderTexture(width, height);
        if (target.Id != 0) Interlocked.Increment(ref _textures);
        return target;
    }

    public static void Unload(RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        Interlocked.Decrement(ref _textures);
    }
}
