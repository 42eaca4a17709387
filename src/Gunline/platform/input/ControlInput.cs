namespace Gunline.Platform.Input;

/// <summary>The keyboard and gamepad controls the game knows, whatever key or pad button the host maps to each.</summary>
public enum Control
{
    Left,
    Right,
    Up,
    Down,
    /// <summary>Held to fire; a press also starts the level.</summary>
    Fire,
    /// <summary>Presses the focused screen button, or starts the level when none is focused.</summary>
    Confirm,
    /// <summary>Pauses and resumes; closes the panel on top first.</summary>
    Pause,
    /// <summary>Sound off and on again.</summary>
    Mute,
}

/// <summary>
/// Keyboard and gamepad controls beside the pointer. The host writes which controls are held
/// before each frame; the engine derives presses, so tests drive it exactly as the host does.
/// </summary>
public sealed class ControlInput
{
    static readonly int Count = Enum.GetValues<Control>().Length;

    readonly bool[] _raw = new bool[Count];
    readonly bool[] _held = new bool[Count];
    readonly bool[] _was = new bool[Count];

    public void SetHeld(Control control, bool held) => _raw[(int)control] = held;

    /// <summary>Lets go of every control (the window lost focus, a test starts over).</summary>
    public void ReleaseAll() => Array.Clear(_raw);

    public bool Held(Control control) => _held[(int)control];

    /// <summary>True only in the frame in which the control went down.</summary>
    public bool Pressed(Control control) => _held[(int)control] && !_was[(int)control];

    internal void BeginFrame()
    {
        Array.Copy(_held, _was, Count);
        Array.Copy(_raw, _held, Count);
    }
}
