using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// Makes an object a screen element. Units are pixels of the 1080 × 1920 portrait reference,
/// origin at the top-left, y down. The rect is placed inside its parent element's rect (the nearest
/// ancestor with a live <see cref="UiRect"/>; the whole reference canvas for a top-level element):
/// anchors are fractions of the parent rect, the pivot a fraction of this rect, and
/// <see cref="AnchoredPosition"/> offsets the pivot from the anchor point. The x and y of the
/// transform's local scale scale the element and everything inside it about its pivot, so scale
/// tweens work on widgets.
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
    /// <summary>
    /// Takes presses that land on it even without a widget, so a panel can keep taps from reaching
    /// what lies behind it (a settings panel over the start-tap area).
    /// </summary>
    public bool BlocksPointer { get; set; }
    /// <summary>
    /// Drawing layer of a top-level element: higher layers are drawn, and take presses, above
    /// lower ones whatever their scene order, so a panel opened over the HUD stays on top.
    /// </summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Where a fixed-size element goes on a wide canvas (<see cref="UiSystem.IsWide"/>) instead of
    /// its own anchors; null keeps it where it is on every canvas.
    /// </summary>
    public WidePlace? Wide { get; set; }

    /// <summary>Where the element was drawn at the last layout, in window pixels from the top-left.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    // Marks the layout pass that last placed this element, so no pass places it twice.
    internal int LayoutStamp;

    /// <summary>Stretches over the whole parent rect.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of its parent (fractions, y down).</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; SizeDelta = size; AnchoredPosition = offset;
        Pivot = pivot ?? anchor;
        return this;
    }

    internal override void EngineEnable() => Engine.Ui.AddRect(this);
    internal override void EngineDisable() => Engine.Ui.RemoveRect(this);
}

/// <summary>A fixed-size element's place on a wide canvas: an anchor point (fractions, y down, also its pivot) and an offset from it.</summary>
public readonly record struct WidePlace(Vector2 Anchor, Vector2 Offset);

/// <summary>An axis-aligned rectangle, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
