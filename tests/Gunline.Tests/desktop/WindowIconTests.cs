using Gunline.Desktop.Hosting;
using Raylib_cs;

namespace Gunline.Tests.Desktop;

public sealed class WindowIconTests
{
    /// <summary>
    /// The desktop entry's icon file is the picture the window gets. GUNLINE_WRITE_ICON=1 writes
    /// the file anew after a change to the drawing.
    /// </summary>
    [Fact]
    public void The_shipped_icon_file_is_the_picture_the_game_draws()
    {
        var file = Path.Combine(FontLookupTests.RepoRoot(), "packaging", "gunline.png");
        var drawn = WindowIcon.Draw();
        try
        {
            if (Environment.GetEnvironmentVariable("GUNLINE_WRITE_ICON") == "1") Assert.True(Raylib.ExportImage(drawn, file));
            var shipped = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(file));
            try
            {
                Assert.Equal((WindowIcon.Size, WindowIcon.Size), (shipped.Width, shipped.Height));
                int opaque = 0, differ = 0;
                for (int y = 0; y < WindowIcon.Size; y++)
                    for (int x = 0; x < WindowIcon.Size; x++)
                    {
                        var a = Raylib.GetImageColor(drawn, x, y);
                        var b = Raylib.GetImageColor(shipped, x, y);
                        if ((a.R, a.G, a.B, a.A) != (b.R, b.G, b.B, b.A)) differ++;
                        if (a.A == 255) opaque++;
                    }
                Assert.True(differ == 0, $"packaging/gunline.png differs from WindowIcon.Draw() in {differ} pixels; run the test with GUNLINE_WRITE_ICON=1");
                // Not an empty picture: most of it is the dark square.
                Assert.True(opaque > WindowIcon.Size * WindowIcon.Size * 3 / 4, $"{opaque} opaque pixels");
            }
            finally { Raylib.UnloadImage(shipped); }
        }
        finally { Raylib.UnloadImage(drawn); }
    }
}
