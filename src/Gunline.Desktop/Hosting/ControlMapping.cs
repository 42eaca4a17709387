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

    public static void Read(ControlInput controls)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        float x = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f;
        float y = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f;
        bool a = pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);

        controls.SetHeld(Control.Left, Key(KeyboardKey.Left, KeyboardKey.A) || PadButton(pad, GamepadButton.LeftFaceLeft) || x < -StickThreshold);
        controls.SetHeld(Control.Right, Key(KeyboardKey.Right, KeyboardKey.D) || PadButton(pad, GamepadButton.LeftFaceRight) || x > StickThreshold);
        controls.SetHeld(Control.Up, Key(KeyboardKey.Up, KeyboardKey.W) || PadButton(pad, GamepadButton.LeftFaceUp) || y < -StickThreshold);
        controls.SetHeld(Control.Down, Key(KeyboardKey.Down, KeyboardKey.S) || PadButton(pad, GamepadButton.LeftFaceDown) || y > StickThreshold);
        controls.SetHeld(Control.Fire, Raylib.IsKeyDown(KeyboardKey.Space) || a || PadButton(pad, GamepadButton.RightTrigger2));
        // Alt+Enter is the window's fullscreen key, not the game's.
        controls.SetHeld(Control.Confirm, (Key(KeyboardKey.Enter, KeyboardKey.KpEnter) && !WindowKeys.AltHeld) || a);
        controls.SetHeld(Control.Pause, Key(KeyboardKey.Escape, KeyboardKey.P) || PadButton(pad, GamepadButton.MiddleRight));
        controls.SetHeld(Control.Mute, Raylib.IsKeyDown(KeyboardKey.M));
    }

    static bool Key(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    static bool PadButton(bool pad, GamepadButton button) => pad && Raylib.IsGamepadButtonDown(Pad, button);
}
