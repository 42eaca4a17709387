using Gunline.Desktop.Ui;

namespace Gunline.Tests.Desktop;

public sealed class FontLookupTests
{
    /// <summary>The glyphs are drawn without a window, from the font inside the program, beyond ASCII; data that is no font gives none (the built-in font is used).</summary>
    [Fact]
    public void The_shipped_font_is_drawn_into_its_atlas_without_a_window_with_letters_beyond_ascii()
    {
        Assert.Null(TextPainter.DrawGlyphs(System.Text.Encoding.ASCII.GetBytes("not really a font"), "broken"));
        Assert.Null(TextPainter.DrawGlyphs(null, "none"));

        var data = TextPainter.ShippedFont();
        Assert.NotNull(data);
        var glyphs = TextPainter.DrawGlyphs(data, TextPainter.FontName);
        Assert.NotNull(glyphs);
        try
        {
            Assert.True(glyphs.Atlas.Width > 0 && glyphs.Atlas.Height > 0);
            // ASCII first, at the places raylib expects them; then a German, a Turkish and a Polish letter and the euro.
            Assert.Equal('A', glyphs.Codepoint('A' - ' '));
            foreach (var c in "AüğŁ€—")
            {
                int i = Array.IndexOf(TextPainter.Codepoints, (int)c);
                Assert.True(i >= 0, $"{c} is in the set");
                Assert.Equal(c, glyphs.Codepoint(i));
                Assert.True(glyphs.Box(i).Width > 0 && glyphs.Box(i).Height > 0, $"{c} is drawn");
            }
        }
        finally { glyphs.Free(); }
    }

    [Fact]
    public void The_font_licence_ships_beside_the_font_and_in_the_notices()
    {
        var root = RepoRoot();
        var licence = File.ReadAllText(Path.Combine(root, "src", "Gunline.Desktop", "Ui", "Fonts", "DejaVu-LICENSE.txt"));
        Assert.Contains("Bitstream", licence);
        Assert.Contains("Permission is hereby granted", licence);
        Assert.Contains(licence.Trim(), File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.md")));
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gunline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root is not above the test folder");
    }
}
