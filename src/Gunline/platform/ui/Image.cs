using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// A filled image: a coloured rectangle of which <see cref="FillAmount"/> (0..1, from the left)
/// is drawn. On a screen canvas it follows its element's layout; elsewhere it is drawn in the
/// world at its transform, <see cref="WorldSize"/> units wide and high (health bars).
/// </summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public Color BackColor { get; set; } = Color.Clear;
    public float FillAmount { get; set; } = 1f;
    public System.Numerics.Vector2 WorldSize { get; set; } = new(1f, 0.15f);
}
