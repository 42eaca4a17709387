using System.Numerics;

namespace Gunline.Desktop.Editor;

/// <summary>A screen rectangle in pixels from the window's top-left.</summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W * 0.5f, Y + H * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>The toolbar's actions, in the order they stand on it.</summary>
public enum EditorAction { Place, Delete, Duplicate, Undo, Redo, Save, PlayTest, Help }

/// <summary>
/// Where the editor's panels go on a window of a given size: the toolbar along the top, the status
/// line along the bottom, the palette down the left, and the selected object's values with the
/// level's problems on the right of a wide window or along the bottom of a tall one. The track
/// shows in what is left (<see cref="View"/>). Everything scales with the window's shorter side, so
/// the text stays readable from a 540 × 960 window to a 1920 × 1080 one.
/// </summary>
public sealed class EditorLayout
{
    public static readonly string[] ActionNames = { "Place", "Delete", "Copy", "Undo", "Redo", "Save", "Play", "Help" };

    public EditorLayout(int width, int height, int paletteCount)
    {
        Width = width;
        Height = height;
        Wide = width >= height;
        Unit = Math.Clamp(MathF.Min(width, height) / 540f, 1f, 2f);
        float bar = 40f * Unit;
        Toolbar = new Box(0, 0, width, bar);
        Status = new Box(0, height - 26f * Unit, width, 26f * Unit);
        TextSize = 15f * Unit;
        SmallText = 12.5f * Unit;

        float top = Toolbar.Bottom, bottom = Status.Y;
        // A wide window has room for two columns, and so for larger pictures.
        Columns = Wide ? 2 : 1;
        float paletteWidth = 88f * Unit * Columns;
        Palette = new Box(0, top, paletteWidth, bottom - top);
        if (Wide)
        {
            float panelWidth = MathF.Min(340f * Unit, width * 0.3f);
            Panel = new Box(width - panelWidth, top, panelWidth, (bottom - top) * 0.6f);
            Problems = new Box(Panel.X, Panel.Bottom, panelWidth, bottom - Panel.Bottom);
        }
        else
        {
            // A tall window is narrow: the values and the problems each take the full width, one above the other.
            float panelHeight = (bottom - top) * 0.36f;
            float x = Palette.Right, w = width - Palette.Right;
            Panel = new Box(x, bottom - panelHeight, w, panelHeight * 0.6f);
            Problems = new Box(x, Panel.Bottom, w, panelHeight - Panel.H);
        }
        View = Wide
            ? new Box(Palette.Right, top, Panel.X - Palette.Right, bottom - top)
            : new Box(Palette.Right, top, width - Palette.Right, Panel.Y - top);

        _tools = new Box[ActionNames.Length];
        float toolWidth = MathF.Min(width / (float)ActionNames.Length, 110f * Unit);
        for (int i = 0; i < _tools.Length; i++) _tools[i] = new Box(i * toolWidth + 2, 3 * Unit, toolWidth - 4, bar - 6 * Unit);

        _palette = new Box[Math.Max(paletteCount, 0)];
        if (paletteCount > 0)
        {
            int rows = (paletteCount + Columns - 1) / Columns;
            float step = MathF.Min((Palette.H - 4) / rows, 100f * Unit);
            float column = Palette.W / Columns;
            for (int i = 0; i < paletteCount; i++)
                _palette[i] = new Box(Palette.X + (i % Columns) * column + 3, Palette.Y + 2 + (i / Columns) * step, column - 6, step - 3);
        }
    }

    readonly Box[] _tools;
    readonly Box[] _palette;

    public int Width { get; }
    public int Height { get; }
    public bool Wide { get; }
    public int Columns { get; }
    /// <summary>1 on a 540-pixel-wide window, up to 2 on a large one: the scale of every size below.</summary>
    public float Unit { get; }
    public float TextSize { get; }
    public float SmallText { get; }
    public Box Toolbar { get; }
    public Box Status { get; }
    public Box Palette { get; }
    public Box Panel { get; }
    public Box Problems { get; }
    public Box View { get; }
    public float RowHeight => 26f * Unit;

    public Box Tool(EditorAction action) => _tools[(int)action];
    public Box PaletteItem(int index) => _palette[index];
    public int PaletteCount => _palette.Length;

    /// <summary>The toolbar action under a point, if any.</summary>
    public EditorAction? ToolAt(Vector2 p)
    {
        for (int i = 0; i < _tools.Length; i++) if (_tools[i].Contains(p)) return (EditorAction)i;
        return null;
    }

    public int? PaletteAt(Vector2 p)
    {
        for (int i = 0; i < _palette.Length; i++) if (_palette[i].Contains(p)) return i;
        return null;
    }

    /// <summary>True over a panel, where a click is the panel's and not the track's.</summary>
    public bool OverPanel(Vector2 p) => Toolbar.Contains(p) || Status.Contains(p) || Palette.Contains(p) || Panel.Contains(p) || Problems.Contains(p);

    /// <summary>Row <paramref name="row"/> of the value list in the side panel, under its heading.</summary>
    public Box ValueRow(int row) => new(Panel.X + 6 * Unit, Panel.Y + (row + 1.4f) * RowHeight, Panel.W - 12 * Unit, RowHeight - 3 * Unit);

    /// <summary>The − and + buttons at the right end of a value row.</summary>
    public (Box Minus, Box Plus) Steppers(Box row)
    {
        float s = row.H;
        return (new Box(row.Right - 2 * s - 4 * Unit, row.Y, s, s), new Box(row.Right - s, row.Y, s, s));
    }

    public int ValueRows => Math.Max(0, (int)((Panel.H - 1.6f * RowHeight) / RowHeight));

    // Each problem gets two lines of text: the check's lines are long and the panel narrow.
    float ProblemHeight => RowHeight * 1.45f;

    /// <summary>Entry <paramref name="line"/> of the problems list, under its heading.</summary>
    public Box ProblemLine(int line) => new(Problems.X + 6 * Unit, Problems.Y + RowHeight * 1.1f + line * ProblemHeight, Problems.W - 12 * Unit, ProblemHeight - 3 * Unit);

    public int ProblemLines => Math.Max(0, (int)((Problems.H - RowHeight * 1.2f) / ProblemHeight));
}
