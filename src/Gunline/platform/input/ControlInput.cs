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
/// Keyboard and gamepad controls beside the pointer. The host writes which controls are held,
/// and how many times a key went down since it last looked (a tap can go down and up between two
/// looks); the engine derives presses at each step from a queue of the changes, one change a
/// step, so three quick taps are three presses, never one.
/// </summary>
public sealed class ControlInput
{
    static readonly int Count = Enum.GetValues<Control>().Length;
    // Taps beyond this many waiting on one control are dropped, so a stuck key cannot build a backlog.
    const int MostQueued = 16;

    readonly bool[] _raw = new bool[Count];
    readonly bool[] _held = new bool[Count];
    readonly bool[] _was = new bool[Count];
    readonly Queue<bool>[] _changes = Enumerable.Range(0, Count).Select(_ => new Queue<bool>()).ToArray();

    public void SetHeld(Control control, bool held) => Feed(control, 0, held);

    /// <summary>
    /// <paramref name="presses"/> times the control went down since the last call, and whether it is
    /// down now: the changes between are rebuilt, a release before every press made while it was down.
    /// </summary>
    public void Feed(Control control, int presses, bool downNow)
    {
        int c = (int)control;
        for (int i = 0; i < presses; i++)
        {
            if (_raw[c]) Change(c, false);
            Change(c, true);
        }
        if (_raw[c] != downNow) Change(c, downNow);
    }

    void Change(int c, bool held)
    {
        _raw[c] = held;
        var queue = _changes[c];
        // Full: keep the latest state rather than a tap from long ago.
        if (queue.Count >= MostQueued) return;
        queue.Enqueue(held);
    }

    /// <summary>Lets go of every control (the window lost focus, a test starts over).</summary>
    public void ReleaseAll()
    {
        for (int c = 0; c < Count; c++)
        {
            _changes[c].Clear();
            _raw[c] = false;
        }
    }

    /// <summary>Sets what is held as it is, with no changes waiting (a replay writes every step whole).</summary>
    public void Overwrite(Control control, bool held)
    {
        _changes[(int)control].Clear();
        _raw[(int)control] = held;
    }

    public bool Held(Control control) => _held[(int)control];

    /// <summary>True only in the step in which the control went down.</summary>
    public bool Pressed(Control control) => _held[(int)control] && !_was[(int)control];

    internal void BeginFrame()
    {
        Array.Copy(_held, _was, Count);
        for (int c = 0; c < Count; c++)
            _held[c] = _changes[c].TryDequeue(out bool held) ? held : _raw[c];
    }
}
