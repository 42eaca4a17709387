using Gunline.Platform;

namespace Gunline.Desktop.Rendering;

/// <summary>Draws the 3D world of an engine through raylib, with the game's axes (+x on the right).</summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Called between BeginDrawing and the UI pass, every frame.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        _ = engine; _ = width; _ = height;
    }

    public void Dispose() { }
}
