using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// Makes an object a screen element. Units are pixels of the 1080 × 1920 portrait reference,
/// origin at the top-left, y down. The rect is placed inside its parent element's rect (the whole
/// screen for a top-level element): anchors are fractions of the parent rect, the pivot a fraction
/// of this rect, and <see cref="AnchoredPosition"/> offsets the pivot from the anchor point.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchors' span: with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Stretches over the whole parent rect.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }
}
