using System.Numerics;

namespace Gunline.Platform.Input;

/// <summary>
/// The primary pointer (mouse button or finger). The host writes the raw state before each frame;
/// the engine derives presses and releases. Screen positions are pixels from the top-left corner.
/// </summary>
public sealed class PointerInput
{
    bool _rawHeld, _wasHeld;

    public bool Held { get; private set; }
    /// <summary>True only in the frame in which the button went down.</summary>
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public Vector2 Position { get; private set; }
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;

    public void SetScreenSize(int width, int height) { ScreenWidth = width; ScreenHeight = height; }
    public void SetPosition(Vector2 position) => Position = position;
    public void SetHeld(bool held) => _rawHeld = held;

    /// <summary>Moves the pointer and holds the button; a convenience for hosts and tests.</summary>
    public void Press(Vector2 position) { Position = position; _rawHeld = true; }
    public void Release() => _rawHeld = false;

    internal void BeginFrame()
    {
        Held = _rawHeld;
        Pressed = _rawHeld && !_wasHeld;
        Released = !_rawHeld && _wasHeld;
        _wasHeld = _rawHeld;
    }
}
