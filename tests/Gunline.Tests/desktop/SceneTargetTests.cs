using Gunline.Desktop.Rendering;

namespace Gunline.Tests.Desktop;

/// <summary>The size the 3D scene is drawn at before it is stretched over the window; no window needed.</summary>
public sealed class SceneTargetTests
{
    const int HalfMegapixel = 1 << 19;

    [Theory]
    [InlineData(540, 960, HalfMegapixel, 540, 960)]
    [InlineData(1920, 1080, 0, 1920, 1080)]
    [InlineData(1920, 1080, HalfMegapixel, 965, 543)]
    [InlineData(1080, 1920, HalfMegapixel, 543, 965)]
    [InlineData(8192, 8192, 1, 1, 1)]
    public void A_window_over_the_budget_gets_its_own_shape_scaled_to_fit(int width, int height, int maxPixels, int expectedWidth, int expectedHeight)
    {
        var (w, h) = SceneTarget.SizeFor(width, height, maxPixels);
        Assert.Equal((expectedWidth, expectedHeight), (w, h));
        if (maxPixels > 0) Assert.True((long)w * h <= Math.Max(maxPixels, 1));
        // The shape is kept, so the window's projection fits the stretched picture.
        Assert.InRange(w / (double)h, width / (double)height * 0.99, width / (double)height * 1.01);
    }
}
