using System.Numerics;
using Gunline.Platform.Input;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// The screen canvas of one engine: layout on the 1080 × 1920 portrait reference and pointer
/// routing to widgets.
///
/// Layout: the reference canvas is scaled uniformly by the largest factor at which it still fits
/// the window, min(width / 1080, height / 1920), and centred, so a window of another shape shows
/// bars on two sides and nothing is stretched or cut off; with <see cref="ExpandToWindow"/> the
/// canvas grows into those bars instead. Elements are laid out in hierarchy
/// order (top-level elements by <see cref="UiRect.SortOrder"/>, then in scene order; then depth
/// first), which is also the draw order:
/// later siblings and children are drawn above earlier ones.
///
/// Pointer: on a press the topmost element under the pointer that takes presses (a live
/// <see cref="Button"/>, <see cref="Toggle"/>, <see cref="IPointerDownHandler"/>, or
/// <see cref="UiRect.BlocksPointer"/>) receives it, and nothing behind it does. Pointer-down
/// handlers run at once; a button clicks, and a toggle flips, when the release comes over the
/// same element. The element that would take a press is the hovered one.
///
/// Keys and pads: while <see cref="NavigationEnabled"/> is on, the direction controls move the
/// focus to the nearest button or switch that way, and Confirm clicks the focused one. A pointer
/// press drops the focus, as desktop toolkits do.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    readonly Engine _engine;
    readonly List<UiRect> _rects = new();
    readonly List<UiRect> _roots = new();
    readonly List<UiRect> _drawList = new();
    readonly List<WorldText> _worldTexts = new();
    readonly List<Image> _images = new();
    readonly List<LabelOccluder> _occluders = new();
    readonly List<IPointerDownHandler> _downHandlers = new();
    readonly Comparison<UiRect> _byHierarchy = (a, b) =>
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : CompareHierarchy(a.Transform, b.Transform);
    };
    UiRect? _pressed;
    UiRect? _hovered;
    UiRect? _focused;
    int _stamp;

    internal UiSystem(Engine engine) { _engine = engine; }

    /// <summary>Window pixels per reference pixel at the last layout.</summary>
    public float CanvasScale { get; private set; } = 1f;
    /// <summary>Window position of the reference canvas's top-left corner at the last layout.</summary>
    public Vector2 CanvasOffset { get; private set; }
    /// <summary>
    /// Grows the canvas to the window's shape instead of showing bars: the reference still sets the
    /// scale, but elements anchored to an edge go to the window's edge and a stretched element
    /// (the start area) covers the whole window.
    /// </summary>
    public bool ExpandToWindow { get; set; }
    /// <summary>Size of the canvas in reference pixels at the last layout: the reference, or more on one axis when expanded.</summary>
    public Vector2 CanvasSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);
    /// <summary>
    /// The canvas at the last layout was at least 4:3 wide (a landscape window grown into): elements
    /// with a <see cref="UiRect.Wide"/> place go there, into the margins beside the road. A squarer
    /// window has no margins to speak of and keeps the portrait places.
    /// </summary>
    public bool IsWide => CanvasSize.X * 3f >= CanvasSize.Y * 4f;
    public int LayoutWidth { get; private set; }
    public int LayoutHeight { get; private set; }

    /// <summary>Live screen elements in draw order, as of the last layout.</summary>
    public IReadOnlyList<UiRect> Elements => _drawList;
    /// <summary>Live world labels, in the order they became live.</summary>
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;
    /// <summary>Live images, screen and world ones alike; an image without a <see cref="UiRect"/> is a world image.</summary>
    public IReadOnlyList<Image> Images => _images;
    /// <summary>The element holding the current press, if a widget took it.</summary>
    public UiRect? PressedElement => _pressed;
    /// <summary>The element that would take a press at the pointer's position this frame.</summary>
    public UiRect? HoveredElement => _hovered;
    /// <summary>The button or switch that Confirm presses; null when none is focused.</summary>
    public UiRect? FocusedElement => _focused;
    /// <summary>Whether the direction controls move the focus; the game turns it off while they steer play.</summary>
    public bool NavigationEnabled { get; set; } = true;
    /// <summary>True in a frame whose Confirm press went to a focused widget, so nothing else should act on it.</summary>
    public bool ConfirmConsumed { get; private set; }

    internal void AddRect(UiRect r) => _rects.Add(r);
    internal void RemoveRect(UiRect r)
    {
        _rects.Remove(r);
        if (_pressed == r) _pressed = null;
        if (_hovered == r) _hovered = null;
        if (_focused == r) _focused = null;
    }
    internal void AddWorldText(WorldText t) => _worldTexts.Add(t);
    internal void RemoveWorldText(WorldText t) => _worldTexts.Remove(t);
    internal void AddOccluder(LabelOccluder o) => _occluders.Add(o);
    internal void RemoveOccluder(LabelOccluder o) => _occluders.Remove(o);

    /// <summary>Live <see cref="LabelOccluder"/>s.</summary>
    public IReadOnlyList<LabelOccluder> Occluders => _occluders;

    /// <summary>
    /// Whether a solid box nearer than the label covers it, seen from <paramref name="eye"/>: its
    /// centre, or the foot of its letters (<paramref name="halfHeight"/> below the centre along
    /// <paramref name="up"/>), so a label peeking over a wall's top is not drawn half over the wall.
    /// The label's own ancestors do not count. Cheap enough for every label every frame: two slab
    /// tests per occluder, and the ancestor walk only on a hit.
    /// </summary>
    public bool IsLabelCovered(Transform label, Vector3 eye, Vector3 up = default, float halfHeight = 0f)
    {
        var point = label.Position;
        var foot = point - up * halfHeight;
        for (int i = 0; i < _occluders.Count; i++)
        {
            var o = _occluders[i];
            if ((o.Blocks(eye, point) || (halfHeight > 0f && o.Blocks(eye, foot))) && !IsAncestor(o.Transform, label)) return true;
        }
        return false;
    }

    static bool IsAncestor(Transform candidate, Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent) if (p == candidate) return true;
        return false;
    }

    internal void AddImage(Image i) => _images.Add(i);
    internal void RemoveImage(Image i) => _images.Remove(i);

    /// <summary>Window position of a point given in reference pixels, for the current canvas fit.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => reference * CanvasScale + CanvasOffset;

    /// <summary>Lays every live element out for a window of the given size.</summary>
    public void Layout(int width, int height)
    {
        LayoutWidth = width;
        LayoutHeight = height;
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        if (!(scale > 0f)) scale = 0f;
        CanvasScale = scale;
        var canvasSize = new Vector2(ReferenceWidth, ReferenceHeight);
        if (ExpandToWindow && scale > 0f)
        {
            canvasSize = new Vector2(width / scale, height / scale);
            CanvasOffset = Vector2.Zero;
        }
        else CanvasOffset = new Vector2((width - ReferenceWidth * scale) * 0.5f, (height - ReferenceHeight * scale) * 0.5f);
        CanvasSize = canvasSize;

        _stamp++;
        _drawList.Clear();
        _roots.Clear();
        foreach (var r in _rects)
            if (ParentRect(r.Transform) is null) _roots.Add(r);
        if (_roots.Count > 1) _roots.Sort(_byHierarchy);

        var canvas = new ScreenRect(0f, 0f, canvasSize.X, canvasSize.Y);
        var mapScale = new Vector2(scale);
        foreach (var root in _roots) Visit(root.Transform, canvas, mapScale, CanvasOffset);
    }

    void Visit(Transform t, ScreenRect parent, Vector2 mapScale, Vector2 mapOffset)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UiRect>();
        if (rect is not null && rect.IsActiveAndEnabled && rect.LayoutStamp != _stamp)
        {
            var local = Place(rect, parent, IsWide);
            var pivot = new Vector2(local.X + local.Width * rect.Pivot.X, local.Y + local.Height * rect.Pivot.Y);
            var s = t.LocalScale;
            var own = new Vector2(s.X, s.Y);
            // p ↦ parentMap(pivot + (p − pivot) · own): scaling about the pivot, inherited by children.
            mapOffset = pivot * (Vector2.One - own) * mapScale + mapOffset;
            mapScale = own * mapScale;

            var a = new Vector2(local.X, local.Y) * mapScale + mapOffset;
            var b = new Vector2(local.Right, local.Bottom) * mapScale + mapOffset;
            rect.ScreenRect = new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            rect.LayoutStamp = _stamp;
            _drawList.Add(rect);
            parent = local;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], parent, mapScale, mapOffset);
    }

    /// <summary>The rect of an element inside its parent's rect, both in the parent's reference space.</summary>
    internal static ScreenRect Place(UiRect r, ScreenRect parent, bool wide = false)
    {
        if (wide && r.Wide is { } place)
        {
            float wx = parent.X + place.Anchor.X * parent.Width + place.Offset.X, wy = parent.Y + place.Anchor.Y * parent.Height + place.Offset.Y;
            return new ScreenRect(wx - r.SizeDelta.X * place.Anchor.X, wy - r.SizeDelta.Y * place.Anchor.Y, r.SizeDelta.X, r.SizeDelta.Y);
        }
        float ax0 = parent.X + r.AnchorMin.X * parent.Width, ax1 = parent.X + r.AnchorMax.X * parent.Width;
        float ay0 = parent.Y + r.AnchorMin.Y * parent.Height, ay1 = parent.Y + r.AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + r.SizeDelta.X, h = ay1 - ay0 + r.SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * r.Pivot.X + r.AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * r.Pivot.Y + r.AnchoredPosition.Y;
        return new ScreenRect(px - w * r.Pivot.X, py - h * r.Pivot.Y, w, h);
    }

    static UiRect? ParentRect(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var r = p.GameObject.GetComponent<UiRect>();
            if (r is not null && r.IsActiveAndEnabled) return r;
        }
        return null;
    }

    // Scene order: roots in the scene's order, siblings in child order, a parent before its subtree.
    static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var ta = a; var tb = b;
        while (da > db) { ta = ta.Parent!; da--; }
        while (db > da) { tb = tb.Parent!; db--; }
        if (ta == tb) return Depth(a).CompareTo(Depth(b));
        while (ta.Parent != tb.Parent) { ta = ta.Parent!; tb = tb.Parent!; }
        return SiblingIndex(ta).CompareTo(SiblingIndex(tb));
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    static int SiblingIndex(Transform t)
    {
        if (t.Parent is { } parent)
        {
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++) if (children[i] == t) return i;
            return -1;
        }
        var roots = t.GameObject.Scene?.RootObjects;
        if (roots is null) return -1;
        for (int i = 0; i < roots.Count; i++) if (roots[i] == t.GameObject) return i;
        return -1;
    }

    /// <summary>The topmost element under a window point that the pointer can hit, as of the last layout.</summary>
    public UiRect? HitTest(Vector2 screenPoint) => Topmost(screenPoint, receiversOnly: false);

    /// <summary>The topmost element under a window point that takes presses, as of the last layout.</summary>
    public UiRect? FindReceiver(Vector2 screenPoint) => Topmost(screenPoint, receiversOnly: true);

    UiRect? Topmost(Vector2 screenPoint, bool receiversOnly)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (r.RaycastTarget && r.IsActiveAndEnabled && r.ScreenRect.Contains(screenPoint) && (!receiversOnly || TakesPresses(r))) return r;
        }
        return null;
    }

    // Index loops here and below: enumerating the read-only component list would allocate on every press.
    static bool TakesPresses(UiRect r)
    {
        if (r.BlocksPointer) return true;
        var components = r.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is { IsActiveAndEnabled: true } and (Button or Toggle or Slider or IPointerDownHandler)) return true;
        return false;
    }

    /// <summary>Delivers this frame's press or release to the topmost widget under the pointer.</summary>
    internal void ProcessPointer()
    {
        var pointer = _engine.Pointer;
        if (pointer.Pressed || pointer.Released || LayoutWidth != pointer.ScreenWidth || LayoutHeight != pointer.ScreenHeight)
            Layout(pointer.ScreenWidth, pointer.ScreenHeight);
        // Against the last layout, which the host redraws every frame: hovering costs one walk of the list.
        _hovered = FindReceiver(pointer.Position);
        if (pointer.Pressed) { _focused = null; Press(pointer.Position); }
        else if (pointer.Released) Release(pointer.Position);
        // A slider follows the pointer for as long as the press that began on it lasts.
        if (_pressed is not null && pointer.Held && Live<Slider>(_pressed) is { } slider) slider.MoveTo(pointer.Position.X);
    }

    /// <summary>Gives the focus to a live button or switch; null clears it.</summary>
    public void Focus(UiRect? element) => _focused = element is not null && Focusable(element) ? element : null;

    /// <summary>Moves the focus with this frame's direction presses and lets Confirm click the focused widget.</summary>
    internal void ProcessControls()
    {
        ConfirmConsumed = false;
        var controls = _engine.Controls;
        if (_focused is not null && !Focusable(_focused)) _focused = null;
        // A focused slider takes left and right for itself.
        var slider = _focused is null ? null : Live<Slider>(_focused);
        if (slider is { Interactable: true })
        {
            if (controls.Pressed(Control.Left)) slider.Value -= slider.Step;
            if (controls.Pressed(Control.Right)) slider.Value += slider.Step;
        }
        if (NavigationEnabled)
        {
            if (slider is null && controls.Pressed(Control.Left)) MoveFocus(new Vector2(-1f, 0f));
            if (slider is null && controls.Pressed(Control.Right)) MoveFocus(new Vector2(1f, 0f));
            if (controls.Pressed(Control.Up)) MoveFocus(new Vector2(0f, -1f));
            if (controls.Pressed(Control.Down)) MoveFocus(new Vector2(0f, 1f));
        }
        if (!controls.Pressed(Control.Confirm) || _focused is null) return;
        ConfirmConsumed = true;
        var button = Live<Button>(_focused);
        var toggle = Live<Toggle>(_focused);
        button?.Click();
        if (toggle is not null && toggle.Interactable) toggle.IsOn = !toggle.IsOn;
    }

    static bool Focusable(UiRect r) =>
        r.IsActiveAndEnabled && r.GameObject.ActiveInHierarchy && (Live<Button>(r) is not null || Live<Toggle>(r) is not null || Live<Slider>(r) is not null);

    /// <summary>
    /// The nearest focusable element whose centre lies that way, an element straight ahead
    /// counting as nearer than one off to the side; with nothing focused, the one nearest the
    /// middle of the screen.
    /// </summary>
    void MoveFocus(Vector2 direction)
    {
        var pointer = _engine.Pointer;
        Layout(pointer.ScreenWidth, pointer.ScreenHeight);
        var from = _focused?.ScreenRect.Center ?? new Vector2(LayoutWidth * 0.5f, LayoutHeight * 0.5f);
        UiRect? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _drawList.Count; i++)
        {
            var r = _drawList[i];
            if (r == _focused || !Focusable(r)) continue;
            var d = r.ScreenRect.Center - from;
            float score;
            if (_focused is null) score = d.Length();
            else
            {
                float along = Vector2.Dot(d, direction);
                if (along <= 0.5f) continue;
                float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
                score = along + 2f * across;
            }
            if (score < bestScore) { bestScore = score; best = r; }
        }
        if (best is not null) _focused = best;
    }

    void Press(Vector2 position)
    {
        var target = FindReceiver(position);
        _pressed = target;
        if (target is null) return;

        _downHandlers.Clear();
        var components = target.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPointerDownHandler h && components[i].IsActiveAndEnabled) _downHandlers.Add(h);
        if (_downHandlers.Count == 0) return;
        var data = new PointerEventData { Position = position };
        // Handlers may change the object's components; they were gathered first.
        foreach (var h in _downHandlers) h.OnPointerDown(data);
        _downHandlers.Clear();
    }

    void Release(Vector2 position)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null || !pressed.IsActiveAndEnabled) return;
        if (FindReceiver(position) != pressed) return;

        var button = Live<Button>(pressed);
        var toggle = Live<Toggle>(pressed);
        button?.Click();
        if (toggle is not null && toggle.Interactable && toggle.IsActiveAndEnabled) toggle.IsOn = !toggle.IsOn;
    }

    static T? Live<T>(UiRect r) where T : Component
    {
        var components = r.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && t.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>The camera the world is drawn from: world labels and images are placed through it.</summary>
    public Camera? FindCamera() => _engine.Rendering.MainCamera;
}
