using System.Numerics;

namespace Gunline.Platform.Input;

/// <summary>
/// The primary pointer (mouse button or finger). The host writes the raw state as often as it
/// reads it; the engine derives presses and releases at the start of each step. Every change of
/// the button the host saw is kept until a step has taken it, one change a step, so a press and
/// release that both fall between two steps still make a tap (a fast display draws several frames
/// per step; a stall lets many events pile up). Screen positions are pixels from the top-left corner.
/// </summary>
public sealed class PointerInput
{
    // More changes than this between two steps are a stuck or flooding device: the oldest go.
    const int MostQueued = 16;

    readonly Queue<(bool Held, Vector2 Position)> _changes = new();
    bool _rawHeld, _wasHeld;
    Vector2 _rawPosition;

    public bool Held { get; private set; }
    /// <summary>True only in the step in which the button went down.</summary>
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public Vector2 Position { get; private set; }
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;

    public void SetScreenSize(int width, int height) { ScreenWidth = width; ScreenHeight = height; }
    public void SetPosition(Vector2 position) { _rawPosition = position; Position = position; }

    public void SetHeld(bool held)
    {
        if (held == _rawHeld) return;
        _rawHeld = held;
        if (_changes.Count == MostQueued) _changes.Dequeue();
        _changes.Enqueue((held, _rawPosition));
    }

    /// <summary>Moves the pointer and holds the button; a convenience for hosts and tests.</summary>
    public void Press(Vector2 position) { SetPosition(position); SetHeld(true); }
    public void Release() => SetHeld(false);

    /// <summary>Forgets changes no step has taken yet and sets the state as it is (a replay writes every step whole).</summary>
    public void Overwrite(bool held, Vector2 position)
    {
        _changes.Clear();
        _rawHeld = held;
        SetPosition(position);
    }

    internal void BeginFrame()
    {
        bool held = _rawHeld;
        var position = _rawPosition;
        // A change still waiting is this step's state, at the place it happened; the rest wait for the next steps.
        if (_changes.TryDequeue(out var change)) (held, position) = change;
        if (_changes.Count == 0) position = _rawPosition;
        Held = held;
        Pressed = held && !_wasHeld;
        Released = !held && _wasHeld;
        _wasHeld = held;
        Position = position;
    }
}
