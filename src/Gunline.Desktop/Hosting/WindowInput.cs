using System.Numerics;
using Gunline.Platform;
using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// Reads the mouse, touch, keys and pad into the engine after every poll of the window's events,
/// not once a frame: the frame loop polls again while it waits for the next frame, so a click whose
/// press and release come a few milliseconds apart is seen as both, and the engine's queues turn
/// it into a tap for the next step. Key presses raylib queues are drained at every poll (raylib
/// forgets them at the next one); <see cref="KeyPressed"/> says whether a key went down in this frame,
/// which raylib's own IsKeyPressed cannot once the loop polls more than once a frame.
/// </summary>
public sealed class WindowInput
{
    readonly List<KeyboardKey> _pressed = new();
    readonly HashSet<KeyboardKey> _pressedThisFrame = new();

    /// <summary>Starts a new frame's list of keys that went down.</summary>
    public void BeginFrame() => _pressedThisFrame.Clear();

    public bool KeyPressed(KeyboardKey key) => _pressedThisFrame.Contains(key);

    /// <summary>
    /// The window's close button or Escape was seen at some poll. raylib keeps that only until its
    /// next poll, so a loop that polls while it waits must hold on to it, or a close is lost.
    /// </summary>
    public bool CloseRequested { get; private set; }

    static readonly MouseButton[] OtherButtons = { MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back };
    bool _wasDown;
    Vector2 _lastDrag;

    /// <summary>
    /// raylib keeps only the button's state at the end of a poll, so a press and release delivered
    /// together (a touchpad tap, a synthetic click) leave it up as it was. Its gesture tracker saw
    /// the press all the same: a press sets the drag vector to zero, and any move of the pointer
    /// with the button up leaves it off zero (but at the window's very corner). So: up before and
    /// after, and the vector just put to zero, was a click in this poll. A second click at the very
    /// same place with no move between is still lost, and a right or middle click that comes and goes
    /// within one poll looks like a left one; raylib shows nothing more of them.
    /// </summary>
    bool ClickedWithinOnePoll(bool down, Vector2 position)
    {
        var drag = Raylib.GetGestureDragVector();
        // The tracker takes every button: one seen going down or up this poll was not the left one.
        bool otherButton = false;
        foreach (var b in OtherButtons) otherButton |= Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonReleased(b);
        bool clicked = !down && !_wasDown && !otherButton && drag == Vector2.Zero && _lastDrag != Vector2.Zero && position != Vector2.Zero;
        _wasDown = down;
        _lastDrag = drag;
        return clicked;
    }

    /// <summary>Right after a poll: the devices' state into the engine (only its screen size while another drives the pointer).</summary>
    public void Read(Engine engine, bool devicesDrive)
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)key);
            _pressedThisFrame.Add((KeyboardKey)key);
        }
        var pointer = engine.Pointer;
        pointer.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!devicesDrive) return;
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        pointer.SetPosition(position);
        if (ClickedWithinOnePoll(down, position))
        {
            pointer.SetHeld(true);
            pointer.SetHeld(false);
        }
        pointer.SetHeld(down);
        // A key held while the window lost focus would stay down for good.
        if (Raylib.IsWindowFocused()) ControlMapping.Read(engine.Controls, _pressed);
        else engine.Controls.ReleaseAll();
    }
}
