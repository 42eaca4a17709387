using Raylib_cs;

namespace Gunline.Tests.Desktop;

/// <summary>How far two screenshots of the same size are apart, for the window tests that compare ways of drawing.</summary>
static class ImageDifference
{
    /// <summary>Share of pixels with a channel off by more than 24, and the mean channel difference.</summary>
    public static (double Off, double Mean) Of(Image a, Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long off = 0;
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                int dr = Math.Abs(p.R - q.R), dg = Math.Abs(p.G - q.G), db = Math.Abs(p.B - q.B);
                if (Math.Max(dr, Math.Max(dg, db)) > 24) off++;
                sum += (dr + dg + db) / 3.0;
            }
        double n = (double)a.Width * a.Height;
        return (off / n, sum / n);
    }
}
