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

    /// <summary>Right after a poll: the devices' state into the engine (only its screen size while another drives the pointer).</summary>
    public void Read(Engine engine, bool devicesDrive)
    {
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)key);
            _pressedThisFrame.Add((KeyboardKey)key);
        }
        var pointer = engine.Pointer;
        pointer.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!devicesDrive) return;
        pointer.SetPosition(Raylib.GetMousePosition());
        pointer.SetHeld(Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0);
        // A key held while the window lost focus would stay down for good.
        if (Raylib.IsWindowFocused()) ControlMapping.Read(engine.Controls, _pressed);
        else engine.Controls.ReleaseAll();
    }
}
