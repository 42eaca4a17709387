using Raylib_cs;
using GameTexture = Gunline.Platform.Rendering.Texture;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// Which page of a <see cref="CornerBatch"/> a surface goes on: pages are kept per texture (null
/// for untextured) from frame to frame, so a steady scene fills the same pages every frame, and a
/// page holds at most 65,535 corners, what 16-bit indices reach. Pages used this frame are listed in
/// the order first filled, which is the order they are drawn in. No GPU work happens here.
/// </summary>
/// <param name="inOrder">Each surface goes after the ones before it of its texture, as blending
/// needs; otherwise it may fill room left in an earlier page.</param>
internal sealed class CornerPages(bool inOrder = false)
{
    public const int PageVertices = ushort.MaxValue;

    internal sealed class Page
    {
        public required GameTexture? Texture;
        // The batch's buffers; a new page has none yet.
        public Mesh Mesh;
        public int Capacity, IndexCapacity;
        public int Vertices, Indices;
        // Listed in this frame's filled pages: a part whose faces all turn away leaves a page empty.
        public bool Listed;
    }

    // By value, as the textures themselves (see TexturePatterns): a new level's texture objects
    // fill the pages the last level's left, instead of adding pages and buffers of their own.
    readonly Dictionary<GameTexture, List<Page>> _textured = new();
    readonly List<Page> _plain = new();
    readonly List<Page> _filled = new();

    /// <summary>This frame's pages, in the order first filled.</summary>
    public IReadOnlyList<Page> Filled => _filled;

    /// <summary>The page a surface of up to <paramref name="vertices"/> corners of <paramref name="texture"/> goes on, listed for this frame.</summary>
    public Page For(GameTexture? texture, int vertices)
    {
        List<Page> pages;
        if (texture is null) pages = _plain;
        else if (!_textured.TryGetValue(texture, out pages!)) _textured[texture] = pages = new List<Page>();
        if (inOrder)
        {
            // Pages are started one after another, so this frame's are the first few: the last of
            // them if it has room, else the next.
            int started = 0;
            while (started < pages.Count && pages[started].Listed) started++;
            if (started > 0 && pages[started - 1].Vertices + vertices <= PageVertices) return List(pages[started - 1]);
            if (started < pages.Count) return List(pages[started]);
        }
        else
        {
            // The first page of this texture with room left this frame.
            for (int i = 0; i < pages.Count; i++)
                if (pages[i].Vertices + vertices <= PageVertices) return List(pages[i]);
        }
        var page = new Page { Texture = texture };
        pages.Add(page);
        return List(page);
    }

    Page List(Page page)
    {
        if (page.Listed) return page;
        page.Listed = true;
        _filled.Add(page);
        return page;
    }

    /// <summary>Empties this frame's pages, keeping them for the next.</summary>
    public void Clear()
    {
        foreach (var p in _filled) { p.Vertices = 0; p.Indices = 0; p.Listed = false; }
        _filled.Clear();
    }

    /// <summary>Every page ever made, for freeing their buffers.</summary>
    public IEnumerable<Page> All() => _plain.Concat(_textured.Values.SelectMany(p => p));

    /// <summary>Forgets every page.</summary>
    public void Reset()
    {
        _plain.Clear();
        _textured.Clear();
        _filled.Clear();
    }
}
