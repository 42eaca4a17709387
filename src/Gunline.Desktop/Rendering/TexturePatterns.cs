using Gunline.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gunline.Desktop.Rendering;

/// <summary>
/// Procedural textures: one tile of a pattern, drawn into a small repeating GPU texture the first
/// time a <see cref="Texture"/> is seen. Material offsets then scroll it without touching pixels.
/// </summary>
internal sealed class TexturePatterns : IDisposable
{
    public const int TileSize = 64;

    // By value: every level builds its templates anew, and with them new texture objects of the
    // same looks; kept by reference, each level left its GPU textures behind for good.
    readonly Dictionary<Texture, Texture2D> _loaded = new();

    public Texture2D White { get; private set; }

    public void Load()
    {
        var white = new RlColor[1];
        white[0] = new RlColor((byte)255, (byte)255, (byte)255, (byte)255);
        White = Upload(white, 1);
    }

    public Texture2D Get(Texture texture)
    {
        if (_loaded.TryGetValue(texture, out var t)) return t;
        t = Upload(Generate(texture, TileSize), TileSize);
        _loaded[texture] = t;
        return t;
    }

    /// <summary>The tile's pixels, rows from v = 0; arrows point toward +v, the way a belt scrolled with a falling v offset moves them.</summary>
    internal static RlColor[] Generate(Texture texture, int size)
    {
        var a = texture.Primary.ToRaylib();
        var b = texture.Secondary.ToRaylib();
        var pixels = new RlColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool primary = texture.Pattern switch
                {
                    TexturePattern.Stripes => y * 2 / size == 0,
                    TexturePattern.Checker => (x * 2 / size + y * 2 / size) % 2 == 0,
                    TexturePattern.Arrows => IsChevron(x, y, size),
                    _ => false,
                };
                pixels[y * size + x] = primary ? a : b;
            }
        return pixels;
    }

    static bool IsChevron(int x, int y, int size)
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        // A V whose point sits at larger v in the middle of the tile.
        float d = v + MathF.Abs(u - 0.5f) * 0.8f;
        float band = d - MathF.Floor(d);
        return band is > 0.55f and < 0.8f && u is > 0.12f and < 0.88f;
    }

    static unsafe Texture2D Upload(RlColor[] pixels, int size)
    {
        fixed (RlColor* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = GpuResources.Load(image);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            Raylib.SetTextureFilter(tex, size > 1 ? TextureFilter.Bilinear : TextureFilter.Point);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values) GpuResources.Unload(t);
        _loaded.Clear();
        if (White.Id != 0) GpuResources.Unload(White);
        White = default;
    }
}
