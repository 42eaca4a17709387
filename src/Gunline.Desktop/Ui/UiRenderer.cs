using Gunline.Platform;

namespace Gunline.Desktop.Ui;

/// <summary>Draws the screen canvas and world text labels over the 3D picture.</summary>
public sealed class UiRenderer : IDisposable
{
    public void Draw(Engine engine, int width, int height)
    {
        _ = engine; _ = width; _ = height;
    }

    public void Dispose() { }
}
