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
}
