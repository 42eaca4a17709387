/*
 * Draws the editor's flat shapes and text in screen pixels through raylib and one TextPainter,
 * which this class owns and disposes. Plain fills and outlines are static and need no font;
 * whatever carries text needs an instance. A button draws its rounded box, then hands its label to
 * the centring step, which in turn hands it to the fitting step, so one rule decides how long text
 * shrinks or is cut.
 */
using System.Numerics;
using Gunline.Desktop.Ui;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

/// <summary>The editor's panels, buttons and text, drawn over the track with the game's own font.</summary>
internal sealed class EditorPainter : IDisposable
{
    /// <summary>
    /// An alpha of 225 out of 255 lets about 12% of the track show through the panels.
    /// </summary>
    public static readonly Color PanelFill = new(24, 28, 38, 225);
    public static readonly Color ButtonFill = new(58, 66, 86, 255);
    public static readonly Color ButtonHover = new(82, 94, 122, 255);
    public static readonly Color ButtonActive = new(214, 148, 40, 255);
    public static readonly Color ButtonOff = new(44, 48, 58, 255);
    public static readonly Color TextColor = new(236, 238, 244, 255);
    public static readonly Color TextDim = new(160, 166, 182, 255);
    public static readonly Color Problem = new(255, 138, 110, 255);
    public static readonly Color Good = new(140, 226, 140, 255);
    public static readonly Color Highlight = new(255, 214, 64, 255);

    readonly TextPainter _text;

    public EditorPainter(Action<string>? log = null) => _text = new TextPainter(log);

    public Vector2 Measure(string text, float size) => _text.Measure(text, size);

    public static void Fill(Box b, Color color) => Raylib.DrawRectangleRec(new Rectangle(b.X, b.Y, b.W, b.H), color);

    public static void Outline(Box b, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(b.X, b.Y, b.W, b.H), thickness, color);

    /// <summary>Text at <paramref name="at"/>, made smaller to fit <paramref name="maxWidth"/> (then cut with an ellipsis below a readable size).</summary>
    public void Text(string text, Vector2 at, float size, Color color, float maxWidth = float.MaxValue)
    {
        // Empty text has nothing to draw, and leaving here also keeps the width measured below
        // from being used as a divisor for it.
        if (text.Length == 0) return;
        float w = _text.Measure(text, size).X;
        // A maximum of zero or less skips the fitting, so the text is drawn at full size.
        if (w > maxWidth && maxWidth > 0)
        {
            // Width is taken to grow in step with size: 20-pixel text 200 wide in a space of 160
            // gets size 16, above the floor of 15. In a space of 100 it would need 10, so it is
            // set at 15 and cut.
            float fitted = size * maxWidth / w;
            if (fitted >= size * 0.75f) size = fitted;
            else
            {
                size *= 0.75f;
                while (text.Length > 1 && _text.Measure(text + "…", size).X > maxWidth) text = text[..^1];
                text += "…";
            }
        }
        _text.Draw(text, at, size, color);
    }

    /// <summary>Text centred in a box, fitted to its width.</summary>
    public void Centred(string text, Box b, float size, Color color)
    {
        float maxWidth = b.W - 6;
        float w = MathF.Min(_text.Measure(text, size).X, maxWidth);
        float h = size;
        // The height follows the same shrink and the same 0.75 floor as the fitting in Text, so
        // shrunken labels stay centred vertically.
        if (_text.Measure(text, size).X > maxWidth) h = size * MathF.Max(maxWidth / _text.Measure(text, size).X, 0.75f);
        Text(text, new Vector2(b.Centre.X - w * 0.5f, b.Centre.Y - h * 0.6f), size, color, maxWidth);
    }

    public void Button(Box b, string label, float size, bool hover, bool active = false, bool enabled = true)
    {
        // Disabled wins over active, and active over hover.
        var fill = !enabled ? ButtonOff : active ? ButtonActive : hover ? ButtonHover : ButtonFill;
        Raylib.DrawRectangleRounded(new Rectangle(b.X, b.Y, b.W, b.H), 0.25f, 4, fill);
        Centred(label, b, size, enabled ? TextColor : TextDim);
    }

    public void Dispose() => _text.Dispose();
}
