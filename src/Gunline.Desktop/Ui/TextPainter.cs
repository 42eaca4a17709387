using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Gunline.Desktop.Ui;

/// <summary>
/// Draws text with one TrueType font loaded once at a large size (found through fontconfig), or
/// raylib's built-in font where there is none. Asking fontconfig starts a process, so the answer
/// is kept in the user's cache folder and the question is asked again only when the kept file
/// has gone; the look-up and the drawing of the glyphs can start before the window opens (<see cref="StartFontLookup"/>). Strings are kept as UTF-8 with their measured size,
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

    const int GlyphCount = 95;   // the printable ASCII range
    const int GlyphPadding = 4;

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

    /// <summary>Looks the font up and draws its glyphs in the background, for the painter made once the window is open.</summary>
    public static void StartFontLookup() => _lookup ??= Task.Run(() => DrawGlyphs(FindFontFile()));

    public TextPainter(Action<string>? log = null)
    {
        var lookup = _lookup;
        _lookup = null;
        var glyphs = lookup is not null ? lookup.GetAwaiter().GetResult() : DrawGlyphs(FindFontFile());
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
            log?.Invoke("ui: no TrueType font found, using the built-in font");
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

    /// <summary>The glyphs of <paramref name="path"/> at the load size, packed as raylib packs a loaded font; null when the file cannot be read as a font.</summary>
    internal static Glyphs? DrawGlyphs(string? path)
    {
        if (path is null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* p = data) glyphs = Raylib.LoadFontData(p, data.Length, LoadSize, null, GlyphCount, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, LoadSize, GlyphPadding, 0);
        return new Glyphs(path, glyphs, recs, atlas);
    }

    /// <summary>A bold sans TrueType file: the one kept from an earlier run, else fontconfig's; null when there is none.</summary>
    internal static string? FindFontFile(string? cacheFile = null)
    {
        cacheFile ??= CacheFile();
        var kept = ReadKept(cacheFile);
        if (kept is not null) return kept;
        var found = AskFontconfig();
        if (found is not null) Keep(cacheFile, found);
        return found;
    }

    /// <summary>$XDG_CACHE_HOME/gunline/font-path, else ~/.cache/gunline/font-path.</summary>
    static string CacheFile()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "gunline", "font-path");
    }

    // The kept path is used only while it still names a font file that exists.
    static string? ReadKept(string cacheFile)
    {
        try
        {
            if (!File.Exists(cacheFile)) return null;
            var path = File.ReadAllText(cacheFile).Trim();
            return IsFontFile(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // A cache that cannot be written costs the next start the look-up, nothing more.
    static void Keep(string cacheFile, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cacheFile)!);
            File.WriteAllText(cacheFile, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsFontFile(string path) =>
        path.Length > 0 && Path.IsPathRooted(path) && Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" && File.Exists(path);

    /// <summary>fontconfig's bold sans file, or null when fontconfig or fonts are missing.</summary>
    static string? AskFontconfig()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans:bold");
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            if (process.ExitCode != 0) return null;
            return IsFontFile(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; } // no fc-match on this machine
    }

    public void Dispose()
    {
        // After the window has closed the GL context is gone and so is the font's texture.
        if (_ownsFont && Raylib.IsWindowReady()) Raylib.UnloadFont(Font);
        _cache.Clear();
    }
}
