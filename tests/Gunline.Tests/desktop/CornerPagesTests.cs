/*
 * Checks how CornerPages shares surfaces out over pages, using corner counts alone. Each test asks
 * for pages through Put, which adds the counts that the next choice of page depends on, then looks
 * at Filled for the pages in use or All() for the kept ones. Clear ends a frame, and the pages are
 * expected to survive it.
 */
using Gunline.Desktop.Rendering;
using Gunline.Platform.Rendering;
using GameColor = Gunline.Platform.Rendering.Color;

namespace Gunline.Tests.Desktop;

/// <summary>Which page of a corner batch each surface goes on; no window needed.</summary>
public sealed class CornerPagesTests
{
    const int Full = CornerPages.PageVertices;

    /// <summary>
    /// For only picks the page and leaves its counts alone, so the caller has to add them, as here.
    /// Without that a page would look empty and later surfaces would pile onto it.
    /// </summary>
    static CornerPages.Page Put(CornerPages pages, Texture? texture, int corners)
    {
        var page = pages.For(texture, corners);
        page.Vertices += corners;
        page.Indices += corners;
        return page;
    }

    /// <summary>
    /// A page nearly full, a second started, then a small surface that would still fit in the first:
    /// in order (blended) it must go on the second, or it would be drawn before the surfaces ahead of it.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_small_surface_after_a_new_page_goes_where_the_order_allows(bool inOrder, int expectedPage)
    {
        var pages = new CornerPages(inOrder);
        var first = Put(pages, null, Full - 100);
        var second = Put(pages, null, 200);
        Assert.NotSame(first, second);
        var small = Put(pages, null, 50);
        Assert.Same(expectedPage == 0 ? first : second, small);
        Assert.Equal(new[] { first, second }, pages.Filled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_frame_fills_the_same_pages_in_the_same_order(bool inOrder)
    {
        var pages = new CornerPages(inOrder);
        var stripes = new Texture("stripes", TexturePattern.Stripes, GameColor.White, GameColor.Black, 2);
        CornerPages.Page[] Frame()
        {
            // 40,000 and 40,000 stripes corners exceed 65,535, so stripes need two pages. The 10
            // plain corners fit behind the first plain lot, which makes three pages in either
            // mode.
            Put(pages, stripes, 40_000);
            Put(pages, null, 40_000);
            Put(pages, stripes, 40_000);
            Put(pages, null, 10);
            var filled = pages.Filled.ToArray();
            pages.Clear();
            return filled;
        }

        var one = Frame();
        Assert.All(pages.All(), p => Assert.Equal((0, 0, false), (p.Vertices, p.Indices, p.Listed)));
        var two = Frame();
        Assert.Equal(3, one.Length);
        Assert.Equal(one, two);
        Assert.Equal(3, pages.All().Count());
    }

    [Fact]
    public void Textures_never_share_a_page_and_a_full_page_is_never_overfilled()
    {
        var pages = new CornerPages();
        var a = new Texture("a", TexturePattern.Stripes, GameColor.White, GameColor.Black, 2);
        var b = new Texture("b", TexturePattern.Stripes, GameColor.White, GameColor.Black, 2);
        var onA = Put(pages, a, 10);
        var onB = Put(pages, b, 10);
        var plain = Put(pages, null, 10);
        Assert.Equal(3, new[] { onA, onB, plain }.Distinct().Count());
        Assert.Same(a, onA.Texture);
        Assert.Null(plain.Texture);
        // Full - 10 corners after the first 10 fill the page exactly, which is still allowed; one
        // more corner must open another.
        Assert.Same(onA, Put(pages, a, Full - 10));
        Assert.NotSame(onA, Put(pages, a, 1));
        Assert.All(pages.All(), p => Assert.True(p.Vertices <= Full));
    }
}
