using Gunline.Platform.Input;
using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// Keys and the first gamepad onto the game's controls: arrows or WASD, the pad's d-pad or left
/// stick to move; space, the pad's A or right trigger to fire; Enter or the pad's A to confirm;
/// Escape, P or the pad's Start to pause; M to mute.
/// </summary>
public static class ControlMapping
{
    const int Pad = 0;
    // Past this the stick counts as pushed; below it a worn stick's drift would move the hand.
    const float StickThreshold = 0.5f;

    /// <summary>
    /// Writes what is held now, with the key presses raylib queued since its last poll: a key that
    /// went down and up between two polls is only in that queue, and still counts as a tap.
    /// </summary>
    public static void Read(ControlInput controls, IReadOnlyList<KeyboardKey> pressed)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        float x = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f;
        float y = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f;
        bool a = pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);

        controls.Feed(Control.Left, Count(pressed, KeyboardKey.Left, KeyboardKey.A), Key(KeyboardKey.Left, KeyboardKey.A) || PadButton(pad, GamepadButton.LeftFaceLeft) || x < -StickThreshold);
        controls.Feed(Control.Right, Count(pressed, KeyboardKey.Right, KeyboardKey.D), Key(KeyboardKey.Right, KeyboardKey.D) || PadButton(pad, GamepadButton.LeftFaceRight) || x > StickThreshold);
        controls.Feed(Control.Up, Count(pressed, KeyboardKey.Up, KeyboardKey.W), Key(KeyboardKey.Up, KeyboardKey.W) || PadButton(pad, GamepadButton.LeftFaceUp) || y < -StickThreshold);
        controls.Feed(Control.Down, Count(pressed, KeyboardKey.Down, KeyboardKey.S), Key(KeyboardKey.Down, KeyboardKey.S) || PadButton(pad, GamepadButton.LeftFaceDown) || y > StickThreshold);
        controls.Feed(Control.Fire, Count(pressed, KeyboardKey.Space, KeyboardKey.Space), Raylib.IsKeyDown(KeyboardKey.Space) || a || PadButton(pad, GamepadButton.RightTrigger2));
        // Alt+Enter is the window's fullscreen key, not the game's.
        controls.Feed(Control.Confirm, WindowKeys.AltHeld ? 0 : Count(pressed, KeyboardKey.Enter, KeyboardKey.KpEnter), (Key(KeyboardKey.Enter, KeyboardKey.KpEnter) && !WindowKeys.AltHeld) || a);
        controls.Feed(Control.Pause, Count(pressed, KeyboardKey.Escape, KeyboardKey.P), Key(KeyboardKey.Escape, KeyboardKey.P) || PadButton(pad, GamepadButton.MiddleRight));
        controls.Feed(Control.Mute, Count(pressed, KeyboardKey.M, KeyboardKey.M), Raylib.IsKeyDown(KeyboardKey.M));
    }

    static int Count(IReadOnlyList<KeyboardKey> pressed, KeyboardKey a, KeyboardKey b)
    {
        int n = 0;
        for (int i = 0; i < pressed.Count; i++) if (pressed[i] == a || pressed[i] == b) n++;
        return n;
    }

    static bool Key(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    static bool PadButton(bool pad, GamepadButton button) => pad && Raylib.IsGamepadButtonDown(Pad, button);
}
