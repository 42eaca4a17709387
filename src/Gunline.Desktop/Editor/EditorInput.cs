using System.Numerics;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

/// <summary>
/// One frame of the editor's input: where the pointer is, which buttons are down, the wheel, and
/// the keys that went down. Read from raylib in the window, or written whole by a test, so the
/// editor's handling of it runs the same either way.
/// </summary>
public sealed class EditorInput
{
    public Vector2 Pointer { get; set; }
    public bool Left { get; set; }
    /// <summary>The right or the middle button: either drags the view.</summary>
    public bool Pan { get; set; }
    public float Wheel { get; set; }
    public bool Ctrl { get; set; }
    public bool Shift { get; set; }
    public HashSet<KeyboardKey> Pressed { get; } = new();
    bool _wasDown;
    bool _ctrlLastFrame, _shiftLastFrame;
    Vector2 _lastDrag;
    /// <summary>The window's close button was pressed.</summary>
    public bool Close { get; set; }

    public bool KeyPressed(KeyboardKey key) => Pressed.Contains(key);

    /// <summary>Presses <paramref name="key"/> for this frame, with Ctrl or Shift held as given (a test's keyboard).</summary>
    public EditorInput Press(KeyboardKey key, bool ctrl = false, bool shift = false)
    {
        Pressed.Add(key);
        Ctrl = ctrl;
        Shift = shift;
        return this;
    }

    /// <summary>The devices as they are after this frame's poll.</summary>
    public void ReadDevices()
    {
        Pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) Pressed.Add((KeyboardKey)key);
        Pointer = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press and its release inside one poll (a touchpad tap) leave the button up; the gesture
        // tracker still saw the press, which put its drag vector to zero (see WindowInput). Such a
        // click is held for this frame and let go in the next.
        var drag = Raylib.GetGestureDragVector();
        bool quickClick = !down && !_wasDown && drag == Vector2.Zero && _lastDrag != Vector2.Zero && Pointer != Vector2.Zero;
        _wasDown = down;
        _lastDrag = drag;
        Left = down || (quickClick && !Left);
        Pan = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        Wheel = Raylib.GetMouseWheelMove();
        // A quick Ctrl+S can have the modifier go down in one frame and be up again by the frame the
        // letter comes in: a modifier seen counts for that frame and the next.
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Pressed.Contains(KeyboardKey.LeftControl) || Pressed.Contains(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)
            || Pressed.Contains(KeyboardKey.LeftShift) || Pressed.Contains(KeyboardKey.RightShift);
        Ctrl = ctrl || _ctrlLastFrame;
        Shift = shift || _shiftLastFrame;
        (_ctrlLastFrame, _shiftLastFrame) = (ctrl, shift);
        Close = Raylib.WindowShouldClose();
    }

    /// <summary>Nothing held, nothing pressed: where a test's frame starts.</summary>
    public void Clear()
    {
        Pressed.Clear();
        Wheel = 0f;
        Ctrl = Shift = Close = false;
    }
}
