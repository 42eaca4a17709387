using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// The game's icon, drawn here so no art has to be shipped: a gun firing along a road on a dark
/// rounded square. The window gets it at start; packaging/gunline.png is the same picture for the
/// Linux desktop entry (a test keeps the two equal).
/// </summary>
internal static class WindowIcon
{
    public const int Size = 128;

    static readonly Color Back = new(22, 30, 52, 255);
    static readonly Color Road = new(70, 76, 90, 255);
    static readonly Color Line = new(255, 216, 51, 255);
    static readonly Color Metal = new(230, 232, 240, 255);
    static readonly Color Grip = new(240, 120, 40, 255);
    static readonly Color Shot = new(255, 200, 40, 255);

    /// <summary>A new image the caller unloads; needs no window.</summary>
    public static Image Draw()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        const int r = 22;
        Raylib.ImageDrawRectangle(ref image, r, 0, Size - 2 * r, Size, Back);
        Raylib.ImageDrawRectangle(ref image, 0, r, Size, Size - 2 * r, Back);
        foreach (var (x, y) in new[] { (r, r), (Size - 1 - r, r), (r, Size - 1 - r), (Size - 1 - r, Size - 1 - r) })
            Raylib.ImageDrawCircle(ref image, x, y, r, Back);

        // The road runs away from the player, narrowing towards the top.
        for (int y = 70; y < 118; y++)
        {
            int half = 10 + (y - 70) * 34 / 48;
            Raylib.ImageDrawRectangle(ref image, Size / 2 - half, y, 2 * half, 1, Road);
        }
        for (int y = 74; y < 118; y += 12) Raylib.ImageDrawRectangle(ref image, Size / 2 - 2, y, 4, 6, Line);

        // The gun, side on: barrel, body, grip.
        Raylib.ImageDrawRectangle(ref image, 20, 36, 62, 12, Metal);
        Raylib.ImageDrawRectangle(ref image, 20, 32, 34, 22, Metal);
        Raylib.ImageDrawRectangle(ref image, 24, 52, 14, 24, Grip);
        Raylib.ImageDrawRectangle(ref image, 40, 54, 10, 8, Metal);

        // Its shots.
        foreach (int x in new[] { 92, 104, 116 }) Raylib.ImageDrawCircle(ref image, x, 42, 4, Shot);
        return image;
    }

    /// <summary>Gives the open window the icon; raylib keeps its own copy.</summary>
    public static void Apply()
    {
        var image = Draw();
        try { Raylib.SetWindowIcon(image); }
        finally { Raylib.UnloadImage(image); }
    }
}
