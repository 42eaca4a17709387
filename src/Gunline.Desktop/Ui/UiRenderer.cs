using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Platform;
using Gunline.Platform.Rendering;
using Gunline.Platform.Ui;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;
using Image = Gunline.Platform.Ui.Image;
using RayColor = Raylib_cs.Color;

namespace Gunline.Desktop.Ui;

/// <summary>
/// Draws the screen canvas and the world labels and images over the 3D picture: world images and
/// labels first, far ones before near ones, then the screen elements in hierarchy order so the
/// HUD stays on top. World positions go through the game camera's own projection.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    // Widget looks: hovering lightens, a press darkens, a widget that cannot be used turns grey;
    // the keyboard focus gets a ring.
    const float HoverLighten = 0.16f;
    const float PressedDarken = 0.78f;
    static readonly RayColor FocusRing = new(255, 255, 255, 235);
    // Steps per rounded corner: at the canvas's corner sizes the steps stay under a pixel, and
    // every triangle saved is one a software renderer does not set up.
    const int CornerSegments = 6;

    readonly Action<string>? _log;
    TextPainter? _text;
    WorldItem[] _world = new WorldItem[64];
    float[] _worldDepth = new float[64];
    readonly Vector2[] _corners = new Vector2[4];

    struct WorldItem
    {
        public WorldText? Label;
        public Image? Image;
        public Vector2 Screen;
        public float PixelHeight;
        /// <summary>How much shows: less toward the draw distance.</summary>
        public float Alpha;
    }

    /// <summary>See <see cref="Rendering.SceneRenderer.CompileGenericCode"/>: the far-first sort of labels.</summary>
    internal static void CompileGenericCode()
    {
        var depth = new float[24];
        var items = new WorldItem[24];
        for (int i = 0; i < depth.Length; i++) depth[i] = (i * 7) % 24;
        Array.Sort(depth, items, 0, depth.Length, FarFirst.Instance);
    }

    /// <param name="log">Hears of a missing font, if given.</param>
    public UiRenderer(Action<string>? log = null) => _log = log;

    /// <summary>
    /// What the last frame's canvas sent: filled shapes (panels, bars, world images), texts and
    /// their letters, and the pixels of their boxes, overlaps counted each time. A software renderer
    /// sets up every shape's and letter's triangles on the drawing thread, and shades every pixel.
    /// </summary>
    public int Shapes { get; private set; }
    public int Texts { get; private set; }
    public int Letters { get; private set; }
    public double CoveredPixels { get; private set; }

    /// <summary>The TrueType file in use, or null for the built-in font; known after the first draw.</summary>
    public string? FontFile => _text?.FontFile;

    /// <summary>Loads the font now (a window must be open) rather than on the first draw.</summary>
    public void Prepare() => _text ??= new TextPainter(_log);

    public void Draw(Engine engine, int width, int height)
    {
        _text ??= new TextPainter(_log);
        Shapes = Texts = Letters = 0;
        CoveredPixels = 0;
        var ui = engine.Ui;
        ui.Layout(width, height);
        // Shapes drawn from the white corner raylib leaves in a font's atlas share the letters'
        // texture, so the whole canvas goes out in one batch instead of one per switch.
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        var atlas = _text.Font.Texture;
        // raylib already draws shapes from its own font's atlas.
        if (_text.FontFile is not null) Raylib.SetShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
        try
        {
            var camera = ui.FindCamera();
            if (camera is not null) DrawWorld(ui, camera, width, height);
            DrawScreen(ui);
        }
        finally { Raylib.SetShapesTexture(shapes, shapesRect); }
    }

    void DrawWorld(UiSystem ui, Camera camera, int width, int height)
    {
        int n = 0;
        var drawn = camera.DrawnFrustum(width, height);
        float least = WorldPlacement.LeastLabelHeight(ui.CanvasScale);
        var labels = ui.WorldTexts;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || label.Color.A <= 0f) continue;
            float worldHeight = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
            // A label spreads sideways with its text; a few letters' width each way is enough to keep one at the screen's edge.
            if (!WorldPlacement.InView(drawn, label.Transform.Position, worldHeight * (2f + 0.5f * label.Text.Length))) continue;
            if (!WorldPlacement.TryPlaceLabel(camera, label.Transform.Position, worldHeight, width, height, out var screen, out var px, out var depth, least)) continue;
            float alpha = camera.Visibility(depth);
            if (alpha <= 0f) continue;
            if (ui.IsLabelCovered(label.Transform, camera.Transform.Position, camera.Transform.Up, worldHeight * 0.5f)) continue;
            Push(ref n, new WorldItem { Label = label, Screen = screen, PixelHeight = px, Alpha = alpha }, depth);
        }
        var images = ui.Images;
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image.GetComponent<UiRect>() is not null) continue;
            var scale = image.Transform.LossyScale;
            float reach = MathF.Max(image.WorldSize.X * MathF.Abs(scale.X), image.WorldSize.Y * MathF.Abs(scale.Y));
            if (!WorldPlacement.InView(drawn, image.Transform.Position, reach)) continue;
            var p = camera.WorldToScreenPoint(image.Transform.Position, width, height);
            if (!(p.Z > camera.NearClip)) continue;
            float alpha = camera.Visibility(p.Z);
            if (alpha > 0f) Push(ref n, new WorldItem { Image = image, Alpha = alpha }, p.Z);
        }
        if (n > 1) Array.Sort(_worldDepth, _world, 0, n, FarFirst.Instance);

        for (int i = 0; i < n; i++)
        {
            ref var item = ref _world[i];
            if (item.Label is { } label)
            {
                var size = _text!.Measure(label.Text, item.PixelHeight);
                _text.Draw(label.Text, item.Screen - size * 0.5f, item.PixelHeight, Faded(label.Color, item.Alpha));
                CountText(label.Text, size);
            }
            else if (item.Image is { } image) DrawWorldImage(camera, image, width, height, item.Alpha);
            item = default;
        }
    }

    void Push(ref int n, WorldItem item, float depth)
    {
        if (n == _world.Length)
        {
            Array.Resize(ref _world, n * 2);
            Array.Resize(ref _worldDepth, n * 2);
        }
        _world[n] = item;
        _worldDepth[n] = depth;
        n++;
    }

    void DrawWorldImage(Camera camera, Image image, int width, int height, float alpha)
    {
        if (image.BackColor.A > 0f && WorldPlacement.TryPlaceQuad(camera, image, 1f, width, height, _corners))
            FillQuad(_corners, Faded(image.BackColor, alpha));
        if (image.FillAmount > 0f && image.Color.A > 0f && WorldPlacement.TryPlaceQuad(camera, image, image.FillAmount, width, height, _corners))
            FillQuad(_corners, Faded(image.Color, alpha));
    }

    static RayColor Faded(GameColor c, float alpha) => (c with { A = c.A * alpha }).ToRaylib();

    void CountText(string text, Vector2 box)
    {
        Texts++;
        Letters += text.Length;
        CoveredPixels += box.X * box.Y;
    }

    void FillQuad(Vector2[] c, RayColor color)
    {
        Shapes++;
        // Twice the signed area of each half, the quad's corners going round.
        CoveredPixels += 0.5 * Math.Abs(Cross(c[0], c[1], c[2]) + Cross(c[0], c[2], c[3]));
        // raylib culls triangles by winding; a quad seen from behind would vanish otherwise.
        if (Cross(c[0], c[1], c[2]) < 0f)
        {
            Raylib.DrawTriangle(c[0], c[1], c[2], color);
            Raylib.DrawTriangle(c[0], c[2], c[3], color);
        }
        else
        {
            Raylib.DrawTriangle(c[0], c[2], c[1], color);
            Raylib.DrawTriangle(c[0], c[3], c[2], color);
        }
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    void DrawScreen(UiSystem ui)
    {
        var elements = ui.Elements;
        float canvasScale = ui.CanvasScale;
        for (int i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            var r = element.ScreenRect;
            var look = LookOf(ui, element);
            var image = element.GetComponent<Image>();
            if (image is not null && image.IsActiveAndEnabled) DrawScreenImage(image, r, look);
            var text = element.GetComponent<Text>();
            if (text is not null && text.IsActiveAndEnabled && text.Value.Length > 0)
            {
                // Letters scale with the canvas and with the element's own scale tweens.
                float size = text.FontSize * canvasScale * MathF.Abs(element.Transform.LossyScale.Y);
                DrawText(text, r, size, look);
            }
            if (ui.FocusedElement == element) DrawFocus(r, image, canvasScale);
        }
    }

    enum Look { Normal, Hovered, Pressed, Disabled }

    /// <summary>The state of the widget an element belongs to: its own, or that of the button it is part of (a price label on an upgrade).</summary>
    static Look LookOf(UiSystem ui, UiRect element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var button = go.GetComponent<Button>();
            var toggle = go.GetComponent<Toggle>();
            bool isButton = button is not null && button.IsActiveAndEnabled;
            bool isToggle = toggle is not null && toggle.IsActiveAndEnabled;
            if (!isButton && !isToggle) continue;
            if (isButton ? !button!.Interactable : !toggle!.Interactable) return Look.Disabled;
            var rect = go.GetComponent<UiRect>();
            if (rect is null) return Look.Normal;
            if (ui.PressedElement == rect) return ui.HoveredElement == rect ? Look.Pressed : Look.Normal;
            return ui.HoveredElement == rect && ui.PressedElement is null ? Look.Hovered : Look.Normal;
        }
        return Look.Normal;
    }

    static GameColor Apply(GameColor c, Look look) => look switch
    {
        Look.Hovered => new(c.R + (1f - c.R) * HoverLighten, c.G + (1f - c.G) * HoverLighten, c.B + (1f - c.B) * HoverLighten, c.A),
        Look.Pressed => new(c.R * PressedDarken, c.G * PressedDarken, c.B * PressedDarken, c.A),
        Look.Disabled => Grey(c),
        _ => c,
    };

    // Keeps the brightness and drops the colour, so a greyed offer still reads as the same button.
    static GameColor Grey(GameColor c)
    {
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.8f;
        return new GameColor(l, l, l, c.A);
    }

    static void DrawFocus(ScreenRect r, Image? image, float canvasScale)
    {
        float pad = 6f * canvasScale;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        float roundness = image is null ? 0f : Math.Clamp(image.Roundness * 2f, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, MathF.Max(2f, 6f * canvasScale), FocusRing);
    }

    void DrawScreenImage(Image image, ScreenRect r, Look look)
    {
        float roundness = Math.Clamp(image.Roundness * 2f, 0f, 1f);
        if (image.BackColor.A > 0f) FillRect(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, Apply(image.BackColor, look).ToRaylib());
        float fill = image.FillAmount;
        if (fill <= 0f || image.Color.A <= 0f) return;
        FillRect(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), roundness, Apply(image.Color, look).ToRaylib());
    }

    void FillRect(Rectangle rect, float roundness, RayColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Shapes++;
        CoveredPixels += rect.Width * rect.Height;
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    void DrawText(Text text, ScreenRect r, float size, Look look)
    {
        if (size < 1f) return;
        var box = _text!.Measure(text.Value, size);
        float x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - box.X,
            _ => r.X + (r.Width - box.X) * 0.5f,
        };
        float y = r.Y + (r.Height - box.Y) * 0.5f;
        _text.Draw(text.Value, new Vector2(x, y), size, Apply(text.Color, look).ToRaylib());
        CountText(text.Value, box);
    }

    sealed class FarFirst : IComparer<float>
    {
        public static readonly FarFirst Instance = new();
        public int Compare(float a, float b) => b.CompareTo(a);
    }

    public void Dispose()
    {
        _text?.Dispose();
        _text = null;
    }
}
