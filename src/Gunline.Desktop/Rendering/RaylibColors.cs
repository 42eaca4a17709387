using GameColor = Gunline.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Gunline.Desktop.Rendering;

/// <summary>The game's 0..1 colour channels as the bytes raylib draws with.</summary>
internal static class RaylibColors
{
    public static RlColor ToRaylib(this GameColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
