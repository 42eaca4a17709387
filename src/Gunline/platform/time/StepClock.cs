namespace Gunline.Platform.Time;

/// <summary>
/// Turns the time a window's frames take into whole simulation steps of one fixed length, so a
/// window run steps exactly as a headless one does and the same seed and input end in the same
/// state. Time left over waits for the next frame; a stall (a window drag, a breakpoint) is
/// owed at most <see cref="MaxStepsPerFrame"/> steps, and the rest is forgotten rather than
/// run in a burst that would fling the game forward.
/// </summary>
public sealed class StepClock
{
    /// <summary>The one simulation step of every host: 1/60 s.</summary>
    public const float Step = 1f / 60f;

    double _owed;

    /// <param name="maxStepsPerFrame">Steps one frame may run; 6 makes up a tenth of a second.</param>
    /// <param name="speed">Game seconds per real second: above 1 a watched replay runs fast.</param>
    public StepClock(int maxStepsPerFrame = 6, double speed = 1.0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        if (!(speed > 0.0)) throw new ArgumentOutOfRangeException(nameof(speed));
        MaxStepsPerFrame = maxStepsPerFrame;
        Speed = speed;
    }

    public int MaxStepsPerFrame { get; }
    public double Speed { get; }

    /// <summary>Part of a step owed after the last frame's steps, from 0 up to 1 (for drawing between two steps).</summary>
    public double Fraction => _owed / Step;

    /// <summary>How many steps a frame that took <paramref name="elapsedSeconds"/> of real time runs.</summary>
    public int StepsFor(double elapsedSeconds)
    {
        if (elapsedSeconds > 0.0 && double.IsFinite(elapsedSeconds)) _owed += elapsedSeconds * Speed;
        // The tolerance keeps a frame of exactly one step from being read as a hair short of it.
        int steps = (int)Math.Floor(_owed / Step + 1e-4);
        if (steps > MaxStepsPerFrame)
        {
            _owed = 0.0;
            return MaxStepsPerFrame;
        }
        _owed = Math.Max(0.0, _owed - steps * (double)Step);
        return steps;
    }
}
