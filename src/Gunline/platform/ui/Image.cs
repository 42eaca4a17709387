using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// A filled image: a coloured rectangle of which <see cref="FillAmount"/> (0..1, from the left)
/// is drawn over <see cref="BackColor"/>. On a screen element it follows the element's layout (a
/// panel is an image on a <see cref="UiRect"/>); elsewhere it is drawn in the world, centred on its
/// transform in the transform's x–y plane, <see cref="WorldSize"/> units wide and high before
/// scale (health bars).
/// </summary>
public sealed class Image : Component
{
    float _fill = 1f;

    public Color Color { get; set; } = Color.White;
    public Color BackColor { get; set; } = Color.Clear;
    /// <summary>Share of the width that is filled, from the left; kept within 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public Vector2 WorldSize { get; set; } = new(1f, 0.15f);
    /// <summary>Corner rounding as a share of the shorter side (0 square, 0.5 fully round ends).</summary>
    public float Roundness { get; set; }

    internal override void EngineEnable() => Engine.Ui.AddImage(this);
    internal override void EngineDisable() => Engine.Ui.RemoveImage(this);
}
