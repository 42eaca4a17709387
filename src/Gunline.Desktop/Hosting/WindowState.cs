using System.Numerics;
using Gunline.Platform.Prefs;
using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// The window as the player left it: its size, place and whether it filled the screen, kept in
/// the preferences and given back at the next start. A first start fits the window to the screen
/// (at most 90 % of its height, portrait). Fullscreen is borderless over the monitor (F11 or
/// Alt+Enter), so no video mode changes and leaving it gives the window back where it was.
/// Counted runs, the built-in player and an explicit --size neither read nor write any of this.
/// </summary>
internal sealed class WindowState
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullscreenKey = "WindowFullscreen";
    const float ScreenShare = 0.9f;

    int _width, _height, _x, _y;
    bool _placed;

    public static bool Remembered(LaunchOptions options) => options.Frames is null && !options.Autoplay && !options.SizeGiven;

    /// <summary>The window's first size on a screen of the given size: the default where it fits, else as tall as 90 % of the screen allows, portrait kept.</summary>
    public static (int Width, int Height) FirstSize(int screenWidth, int screenHeight, int width = LaunchOptions.DefaultWidth, int height = LaunchOptions.DefaultHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min(screenHeight * ScreenShare / height, screenWidth * ScreenShare / width));
        return (Math.Max(CommandLine.MinSide, (int)(width * scale)), Math.Max(CommandLine.MinSide, (int)(height * scale)));
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Sizes and places the open window from the preferences, or to fit the screen the first time.</summary>
    public void Restore(PreferenceStore prefs)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        var (w, h) = FirstSize(screenW, screenH);
        if (prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey))
        {
            // A smaller screen than last time still gets the whole window on it.
            w = Math.Clamp(prefs.GetInt(WidthKey), CommandLine.MinSide, Math.Max(CommandLine.MinSide, screenW > 0 ? screenW : CommandLine.MaxSide));
            h = Math.Clamp(prefs.GetInt(HeightKey), CommandLine.MinSide, Math.Max(CommandLine.MinSide, screenH > 0 ? screenH : CommandLine.MaxSide));
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            int x = prefs.GetInt(XKey), y = prefs.GetInt(YKey);
            // Only a place from which the window's top can still be reached.
            if (screenW <= 0 || (x > origin.X - w + 64 && x < origin.X + screenW - 64 && y >= origin.Y && y < origin.Y + screenH - 64))
                Raylib.SetWindowPosition(x, y);
        }
        Track();
        if (prefs.GetInt(FullscreenKey) == 1 && !IsFullscreen) ToggleFullscreen();
    }

    /// <summary>Notes the windowed size and place each frame, so leaving in fullscreen keeps the window's.</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        Vector2 at = Raylib.GetWindowPosition();
        _x = (int)at.X;
        _y = (int)at.Y;
        _placed = true;
    }

    public void Save(PreferenceStore prefs)
    {
        if (!_placed) return;
        Set(prefs, WidthKey, _width);
        Set(prefs, HeightKey, _height);
        Set(prefs, XKey, _x);
        Set(prefs, YKey, _y);
        Set(prefs, FullscreenKey, IsFullscreen ? 1 : 0);
    }

    // Each change rewrites the file: only what changed is written.
    static void Set(PreferenceStore prefs, string key, int value)
    {
        if (!prefs.HasKey(key) || prefs.GetInt(key) != value) prefs.SetInt(key, value);
    }
}

/// <summary>The keys the window itself answers, not the game.</summary>
internal static class WindowKeys
{
    static bool Alt => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    public static bool AltHeld => Alt;

    // Read from the frame's queued presses: the loop polls more than once a frame, and raylib's own
    // IsKeyPressed forgets a press at the next poll.
    public static bool FullscreenPressed(WindowInput input) => input.KeyPressed(KeyboardKey.F11) || (Alt && (input.KeyPressed(KeyboardKey.Enter) || input.KeyPressed(KeyboardKey.KpEnter)));
}
