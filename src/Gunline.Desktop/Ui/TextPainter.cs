using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Gunline.Desktop.Ui;

/// <summary>
/// Draws text with the game's own TrueType font (DejaVu Sans Bold, carried inside the program with
/// its licence), loaded once at a large size, so text looks the same on every system; raylib's
/// built-in font is the last resort should the font's data not load. The glyphs are drawn before
/// the window opens (<see cref="StartFontLookup"/>). Strings are kept as UTF-8 with their measured size,
/// so a label that shows the same text frame after frame costs no conversion or allocation.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    internal const int LoadSize = 96;
    const int MaxCached = 2048;

    sealed class Entry
    {
        public required byte[] Utf8;
        public Vector2 SizeAtBase;
    }

    readonly Dictionary<string, Entry> _cache = new();
    readonly bool _ownsFont;
    readonly float _spacingRatio;

    const int GlyphPadding = 4;
    /// <summary>The resource name of the shipped font inside this assembly.</summary>
    internal const string FontResource = "Gunline.Font.ttf";
    internal const string FontName = "DejaVu Sans Bold";

    // Set before the codepoints below: static fields are set in the order they are written.
    // Dashes, quotes, the bullet and ellipsis, the euro, arrows, the tick and the star.
    static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 };

    /// <summary>
    /// Printable ASCII first (raylib looks a letter up by walking the set), then Latin-1 and
    /// Latin Extended-A (the letters of most European languages), common punctuation, the euro
    /// sign, arrows and the star; anything else shows as '?'.
    /// </summary>
    internal static readonly int[] Codepoints = BuildCodepoints();
    static int GlyphCount => Codepoints.Length;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    /// <summary>A font file's glyphs drawn and packed into one image: all of loading it but the texture, which needs the window.</summary>
    internal sealed class Glyphs(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public string Path => path;
        public GlyphInfo* Info => glyphs;
        public Rectangle* Recs => recs;
        public Image Atlas => atlas;
        public int Codepoint(int i) => glyphs[i].Value;
        public Rectangle Box(int i) => recs[i];

        /// <summary>Frees a set that was never made into a font.</summary>
        public void Free()
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, GlyphCount);
            Raylib.MemFree(recs);
        }
    }

    static Task<Glyphs?>? _lookup;

    /// <summary>Draws the font's glyphs in the background, for the painter made once the window is open.</summary>
    public static void StartFontLookup() => _lookup ??= Task.Run(() => DrawGlyphs(ShippedFont(), FontName));

    public TextPainter(Action<string>? log = null)
    {
        var lookup = _lookup;
        _lookup = null;
        var glyphs = lookup is not null ? lookup.GetAwaiter().GetResult() : DrawGlyphs(ShippedFont(), FontName);
        if (glyphs is not null)
        {
            var texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
            Raylib.UnloadImage(glyphs.Atlas);
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = glyphs.Recs,
                Glyphs = glyphs.Info,
            };
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                _ownsFont = true;
                FontFile = glyphs.Path;
            }
            else Raylib.UnloadFont(font);
        }
        if (!_ownsFont)
        {
            Font = Raylib.GetFontDefault();
            log?.Invoke("ui: the game's font did not load, using the built-in font");
        }
        // The built-in bitmap font needs a gap between letters; TrueType advances carry their own.
        _spacingRatio = _ownsFont ? 0f : 0.1f;
    }

    public Font Font { get; }
    public string? FontFile { get; }

    /// <summary>Width and height of <paramref name="text"/> at a letter height of <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        var e = Get(text);
        return e.SizeAtBase * (size / Font.BaseSize);
    }

    /// <summary>Draws with the top-left of the text box at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0 || size < 1f) return;
        var e = Get(text);
        fixed (byte* p = e.Utf8)
            Raylib.DrawTextEx(Font, (sbyte*)p, position, size, size * _spacingRatio, color);
    }

    Entry Get(string text)
    {
        if (_cache.TryGetValue(text, out var e)) return e;
        // Texts that change every frame would fill the cache; start over now and then.
        if (_cache.Count >= MaxCached) _cache.Clear();
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        e = new Entry { Utf8 = bytes };
        fixed (byte* p = bytes)
            e.SizeAtBase = Raylib.MeasureTextEx(Font, (sbyte*)p, Font.BaseSize, Font.BaseSize * _spacingRatio);
        _cache[text] = e;
        return e;
    }

    /// <summary>The font file carried in the program.</summary>
    internal static byte[]? ShippedFont()
    {
        using var stream = typeof(TextPainter).Assembly.GetManifestResourceStream(FontResource);
        if (stream is null) return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>The glyphs of a TrueType font's data at the load size, packed as raylib packs a loaded font; null when the data is no font.</summary>
    internal static Glyphs? DrawGlyphs(byte[]? data, string name)
    {
        // raylib's font reader trusts the offsets it finds and reads past the end of what is not a
        // font: only data that starts as a TrueType or OpenType file with its table directory reaches it.
        if (!LooksLikeFont(data)) return null;
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* codepoints = Codepoints)
            glyphs = Raylib.LoadFontData(p, data.Length, LoadSize, codepoints, GlyphCount, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, LoadSize, GlyphPadding, 0);
        return new Glyphs(name, glyphs, recs, atlas);
    }

    static bool LooksLikeFont([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] byte[]? data)
    {
        if (data is null || data.Length < 12) return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */)) return false;
        int tables = data[4] << 8 | data[5];
        return tables > 0 && data.Length >= 12 + 16 * tables;
    }

    public void Dispose()
    {
        // After the window has closed the GL context is gone and so is the font's texture.
        if (_ownsFont && Raylib.IsWindowReady()) Raylib.UnloadFont(Font);
        _cache.Clear();
    }
}
