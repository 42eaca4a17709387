using System.Numerics;
using Gunline.Desktop.Rendering;

namespace Gunline.Tests.Desktop;

/// <summary>Which triangles the corner batch leaves out as covering no pixel's centre; no window needed.</summary>
public sealed class CornerBatchCullTests
{
    [Theory]
    // Between four centres, well inside one pixel.
    [InlineData(0.6f, 0.6f, 0.9f, 0.6f, 0.6f, 0.9f, true)]
    // A long flat sliver between two rows of centres.
    [InlineData(0f, 0.6f, 10f, 0.7f, 10f, 0.8f, true)]
    // A sliver along the diagonal that passes its four centres a fifth of a pixel away.
    [InlineData(0f, 0.25f, 2f, 2.25f, 2.05f, 2.25f, true)]
    // No area at all: a line through two centres.
    [InlineData(0f, 0f, 1f, 1f, 2f, 2f, true)]
    // Covers the centre (0.5, 0.5), either winding.
    [InlineData(0f, 0f, 2f, 0f, 0f, 2f, false)]
    [InlineData(0f, 0f, 0f, 2f, 2f, 0f, false)]
    // A centre on its edge: the driver may draw it, so it stays.
    [InlineData(0.5f, 0f, 0.5f, 1f, 1.2f, 0.5f, false)]
    // A tiny triangle around one centre.
    [InlineData(1.4f, 2.4f, 1.6f, 2.4f, 1.5f, 2.6f, false)]
    // Large: kept without looking at its centres one by one.
    [InlineData(0f, 0f, 300f, 10f, 40f, 200f, false)]
    public void A_triangle_is_left_out_only_when_no_pixel_centre_lies_in_or_on_it(float ax, float ay, float bx, float by, float cx, float cy, bool left)
    {
        Assert.Equal(left, CornerBatch.CoversNoPixel(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy)));
        // The order of its corners does not matter.
        Assert.Equal(left, CornerBatch.CoversNoPixel(new Vector2(cx, cy), new Vector2(ax, ay), new Vector2(bx, by)));
    }
}
