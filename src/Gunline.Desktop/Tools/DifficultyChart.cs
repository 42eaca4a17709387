using System.Globalization;
using System.Numerics;
using Gunline.Content.Tools;
using Gunline.Desktop.Ui;
using Raylib_cs;

namespace Gunline.Desktop.Tools;

/// <summary>
/// The simulated curve as a picture, drawn with raylib's CPU image functions (no window, no
/// plotting library in the player's build). Three panels over the levels: the latest era the packs
/// showed and how many they showed, the money earned, both for the built-in and the idle player; and
/// the share of walls, stands and enemies the built-in player destroyed. Text uses the game's
/// TrueType font where there is one; without it the panels are drawn unlabelled.
/// </summary>
public static unsafe class DifficultyChart
{
    public const int Width = 960, Height = 900;

    const int Left = 70, Right = 24, Top = 76, PanelGap = 58, LegendHeight = 22;
    const float TextSize = 15f;

    static readonly Color Paper = new(250, 250, 247, 255);
    static readonly Color Ink = new(40, 40, 48, 255);
    static readonly Color Grid = new(222, 222, 218, 255);
    static readonly Color BuiltIn = new(46, 139, 87, 255);
    static readonly Color BuiltInLight = new(150, 200, 165, 255);
    static readonly Color Idle = new(130, 130, 140, 255);
    static readonly Color IdleLight = new(190, 190, 198, 255);
    static readonly Color Walls = new(230, 120, 20, 255);
    static readonly Color Stands = new(140, 100, 200, 255);
    static readonly Color Enemies = new(200, 40, 60, 255);

    /// <summary>Writes the PNG; null when written, else why not. A failed write leaves no file behind.</summary>
    public static string? Write(IReadOnlyList<LevelSimulator.LevelCurve> builtIn, IReadOnlyList<LevelSimulator.LevelCurve> idle, string title, string path)
    {
        var image = Raylib.GenImageColor(Width, Height, Paper);
        var glyphs = TextPainter.DrawGlyphs(TextPainter.ShippedFont(), TextPainter.FontName);
        try
        {
            var chart = new Painter(image, glyphs);
            Draw(chart, builtIn, idle, title);
            image = chart.Image;
            return Save(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
            glyphs?.Free();
        }
    }

    static void Draw(Painter p, IReadOnlyList<LevelSimulator.LevelCurve> builtIn, IReadOnlyList<LevelSimulator.LevelCurve> idle, string title)
    {
        p.Text(title, Left, 16, 20f, Ink);
        int levels = Math.Max(builtIn.Count, idle.Count);
        int panelHeight = (Height - Top - 3 * PanelGap) / 3;
        int maxEra = (int)Math.Max(10, Max(builtIn, c => c.MedianTopEra));
        double maxMoney = Math.Max(Max(builtIn, c => c.MedianMoneyEarned), Max(idle, c => c.MedianMoneyEarned));
        maxMoney = NiceCeiling(Math.Max(maxMoney, 10));

        var eras = new Panel(p, Top, panelHeight, levels, maxEra, "eras: the latest (line), how many (bars)");
        eras.Bars(builtIn, c => c.MedianErasShown, BuiltInLight, -1);
        eras.Bars(idle, c => c.MedianErasShown, IdleLight, 1);
        eras.Line(builtIn, c => c.MedianTopEra, BuiltIn);
        eras.Line(idle, c => c.MedianTopEra, Idle);
        eras.Legend(("latest: built-in", BuiltIn), ("idle", Idle), ("shown: built-in", BuiltInLight), ("idle", IdleLight));

        var money = new Panel(p, Top + panelHeight + PanelGap, panelHeight, levels, maxMoney, "money earned");
        money.Line(builtIn, c => c.MedianMoneyEarned, BuiltIn);
        money.Line(idle, c => c.MedianMoneyEarned, Idle);
        money.Legend(("built-in player", BuiltIn), ("idle player", Idle));

        var shares = new Panel(p, Top + 2 * (panelHeight + PanelGap), panelHeight, levels, 100, "destroyed by the built-in player (%)");
        // Widest first, so a line that runs over another still lets it show at its edges.
        shares.Line(builtIn, c => Share(c.MedianWallsDown, c.Walls), Walls, 9);
        shares.Line(builtIn, c => Share(c.MedianEnemiesDown, c.Enemies), Enemies, 5);
        shares.Line(builtIn, c => Share(c.MedianStandsDown, c.Stands), Stands, 3);
        shares.Legend(("walls", Walls), ("stands", Stands), ("enemies", Enemies));
    }

    // A level without such targets has no point rather than a made-up 0 or 100.
    static double Share(double down, int total) => total == 0 ? double.NaN : down / total * 100;

    static double Max(IReadOnlyList<LevelSimulator.LevelCurve> curves, Func<LevelSimulator.LevelCurve, double> value) =>
        curves.Select(value).Where(double.IsFinite).DefaultIfEmpty(0).Max();

    /// <summary>A round number at or above <paramref name="v"/> that five grid steps divide evenly.</summary>
    static double NiceCeiling(double v)
    {
        double p = Math.Pow(10, Math.Floor(Math.Log10(v)));
        foreach (double m in new[] { 1.0, 1.5, 2.0, 2.5, 3.0, 4.0, 5.0, 6.0, 8.0, 10.0 })
            if (m * p >= v) return m * p;
        return 10 * p;
    }

    /// <summary>Encodes in memory and writes beside the target, then moves it into place.</summary>
    static string? Save(Image image, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        if (png == null || size <= 0) return "the image could not be encoded";
        var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
        Raylib.MemFree(png);
        string temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>One panel: a frame with its grid, levels along x from 1, values from 0 up.</summary>
    sealed class Panel
    {
        readonly Painter _p;
        readonly int _top, _height, _levels;
        readonly double _max;
        int _legendX = Left;

        public Panel(Painter p, int top, int height, int levels, double max, string label)
        {
            (_p, _top, _height, _levels, _max) = (p, top, height, Math.Max(1, levels), max);
            p.Text(label, Left, top - LegendHeight - 2, TextSize, Ink);
            for (int i = 0; i <= 5; i++)
            {
                double v = max * i / 5;
                int y = (int)Y(v);
                p.Line(Left, y, Width - Right, y, Grid, 1);
                p.Text(v.ToString(v < 10 && v != Math.Floor(v) ? "0.#" : "0", CultureInfo.InvariantCulture), 8, y - 8, TextSize, Ink);
            }
            for (int level = 1; level <= _levels; level++)
                p.Text(level.ToString(CultureInfo.InvariantCulture), (int)X(level) - 5, top + height + 4, TextSize, Ink);
            p.Rect(Left, top, Width - Right - Left, height, Ink);
        }

        float X(int level) => Left + 20 + (Width - Right - Left - 40) * (_levels == 1 ? 0.5f : (level - 1) / (float)(_levels - 1));
        float Y(double v) => (float)(_top + _height - Math.Clamp(v / _max, 0, 1) * _height);

        public void Line(IReadOnlyList<LevelSimulator.LevelCurve> curves, Func<LevelSimulator.LevelCurve, double> value, Color color, int thick = 3)
        {
            Vector2? last = null;
            for (int i = 0; i < curves.Count; i++)
            {
                double v = value(curves[i]);
                if (!double.IsFinite(v)) { last = null; continue; }
                var at = new Vector2(X(i + 1), Y(v));
                if (last is { } from) _p.Line((int)from.X, (int)from.Y, (int)at.X, (int)at.Y, color, thick);
                _p.Dot(at, color, Math.Max(4, thick / 2 + 2));
                last = at;
            }
        }

        /// <summary>Thin bars beside each level's point, <paramref name="side"/> −1 left of it, +1 right.</summary>
        public void Bars(IReadOnlyList<LevelSimulator.LevelCurve> curves, Func<LevelSimulator.LevelCurve, double> value, Color color, int side)
        {
            for (int i = 0; i < curves.Count; i++)
            {
                double v = value(curves[i]);
                if (!double.IsFinite(v) || v <= 0) continue;
                int x = (int)X(i + 1) + (side < 0 ? -9 : 1), y = (int)Y(v);
                _p.Fill(x, y, 8, _top + _height - y, color);
            }
        }

        public void Legend(params (string Text, Color Color)[] entries)
        {
            int y = _top - LegendHeight + 4;
            _legendX = Left + 360;
            foreach (var (text, color) in entries)
            {
                _p.Fill(_legendX, y + 4, 16, 8, color);
                _legendX += 22;
                _legendX += _p.Text(text, _legendX, y, TextSize, Ink) + 18;
            }
        }
    }

    /// <summary>Draws into one image; text from a font's packed glyphs, blended in with a tint.</summary>
    sealed class Painter(Image image, TextPainter.Glyphs? glyphs)
    {
        Image _image = image;
        public Image Image => _image;

        public void Line(int x0, int y0, int x1, int y1, Color c, int thick)
        {
            if (thick <= 1) Raylib.ImageDrawLine(ref _image, x0, y0, x1, y1, c);
            else Raylib.ImageDrawLineEx(ref _image, new Vector2(x0, y0), new Vector2(x1, y1), thick, c);
        }

        public void Rect(int x, int y, int w, int h, Color c) => Raylib.ImageDrawRectangleLines(ref _image, new Rectangle(x, y, w, h), 1, c);
        public void Fill(int x, int y, int w, int h, Color c) => Raylib.ImageDrawRectangle(ref _image, x, y, w, h, c);
        public void Dot(Vector2 at, Color c, int radius) => Raylib.ImageDrawCircle(ref _image, (int)at.X, (int)at.Y, radius, c);

        /// <summary>Draws <paramref name="text"/> with its top-left at (x, y); gives its width in pixels (0 without a font).</summary>
        public int Text(string text, int x, int y, float size, Color tint)
        {
            if (glyphs is null) return 0;
            float scale = size / TextPainter.LoadSize, pen = x;
            foreach (char ch in text)
            {
                int i = ch - 32;
                if (i < 0 || i >= 95) i = '?' - 32;
                var info = glyphs.Info[i];
                var box = glyphs.Box(i);
                if (box.Width > 0 && box.Height > 0)
                {
                    var to = new Rectangle(pen + info.OffsetX * scale, y + info.OffsetY * scale, box.Width * scale, box.Height * scale);
                    Raylib.ImageDraw(ref _image, glyphs.Atlas, box, to, tint);
                }
                pen += (info.AdvanceX > 0 ? info.AdvanceX : box.Width) * scale;
            }
            return (int)(pen - x);
        }
    }
}
