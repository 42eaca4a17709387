using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// The off-screen picture the 3D scene is drawn into when the window has more pixels than
/// <see cref="SceneRenderer.MaxPixels"/>, stretched over the window with filtering; the canvas and
/// text are still drawn at the window's size. It pays where the scene's own pixels are what costs;
/// on a software renderer the stretch is a pass over every window pixel that costs about as much
/// as the scene's, so the game's default draws at the window's size. The target keeps the window's
/// shape, so the projection (and with it picking and world labels) is the window's own.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    RenderTexture2D _target;

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>
    /// The size the scene is drawn at for a window of <paramref name="width"/> × <paramref name="height"/>:
    /// the window's own when it has at most <paramref name="maxPixels"/> (or that is 0), else the
    /// same shape scaled down to fit.
    /// </summary>
    public static (int Width, int Height) SizeFor(int width, int height, int maxPixels)
    {
        long pixels = (long)width * height;
        if (maxPixels <= 0 || pixels <= maxPixels) return (width, height);
        double scale = Math.Sqrt(maxPixels / (double)pixels);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>Starts drawing into a target of this size, made again when the size changed.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || Width != width || Height != height)
        {
            Dispose();
            _target = GpuResources.LoadTarget(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the target and stretches it over the whole window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();
        // A filtered copy between framebuffers is the driver's own, and costs a software renderer
        // less than a textured quad over every pixel of the window.
        if (GlCalls.StretchToWindow(_target.Id, Width, Height, windowWidth, windowHeight)) return;
        // The picture replaces whatever is below it; blending would only make the renderer read
        // back every window pixel, and see-through parts left the target's alpha below 1.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored bottom row first.
        var source = new Rectangle(0, 0, Width, -Height);
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, windowWidth, windowHeight), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) GpuResources.Unload(_target);
        _target = default;
    }
}
