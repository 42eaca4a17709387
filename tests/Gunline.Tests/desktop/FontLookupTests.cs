using Gunline.Desktop.Ui;

namespace Gunline.Tests.Desktop;

public sealed class FontLookupTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-font-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_kept_font_path_is_used_without_asking_again()
    {
        // No lookup would ever find this file: getting it back shows the kept answer was used.
        var font = Path.Combine(_dir, "kept-only.ttf");
        File.WriteAllText(font, "not really a font");
        var cache = Path.Combine(_dir, "cache", "font-path");
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, font + "\n");
        Assert.Equal(font, TextPainter.FindFontFile(cache));
    }

    [Theory]
    [InlineData("gone")]       // the kept file was removed
    [InlineData("not a font")] // the cache names something else
    [InlineData("relative")]
    public void A_kept_path_that_no_longer_names_a_font_is_looked_up_afresh_and_replaced(string kept)
    {
        var cache = Path.Combine(_dir, "font-path");
        var other = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(other, "x");
        File.WriteAllText(cache, kept switch { "gone" => Path.Combine(_dir, "gone.ttf"), "not a font" => other, _ => "fonts/bold.ttf" });

        var found = TextPainter.FindFontFile(cache);
        if (found is null) return; // no fontconfig or no fonts here: nothing to keep
        Assert.True(File.Exists(found) && found.EndsWith("tf", StringComparison.OrdinalIgnoreCase), found);
        Assert.Equal(found, File.ReadAllText(cache));
    }

    /// <summary>The glyphs are drawn without a window; a file that is not a font, or is gone, gives none (the built-in font is used).</summary>
    [Fact]
    public void A_font_file_is_drawn_into_its_glyph_atlas_without_a_window_and_a_broken_one_gives_none()
    {
        var fake = Path.Combine(_dir, "broken.ttf");
        File.WriteAllText(fake, "not really a font");
        Assert.Null(TextPainter.DrawGlyphs(fake));
        Assert.Null(TextPainter.DrawGlyphs(Path.Combine(_dir, "gone.ttf")));
        Assert.Null(TextPainter.DrawGlyphs(null));

        var real = TextPainter.FindFontFile(Path.Combine(_dir, "font-path"));
        if (real is null) return; // no fontconfig or no fonts here
        var glyphs = TextPainter.DrawGlyphs(real);
        Assert.NotNull(glyphs);
        try
        {
            Assert.True(glyphs.Atlas.Width > 0 && glyphs.Atlas.Height > 0);
            // 'A' is drawn: its box in the atlas has a size.
            Assert.Equal('A', glyphs.Codepoint('A' - ' '));
            Assert.True(glyphs.Box('A' - ' ').Width > 0 && glyphs.Box('A' - ' ').Height > 0);
        }
        finally { glyphs.Free(); }
    }
}
