namespace Gunline.Platform.Time;

/// <summary>Frame clock of one engine. Inside a physics step <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class FrameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    double _time;

    public float DeltaTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Seconds of game time since the engine started, at the start of this frame's Update.</summary>
    public float Time => (float)_time;
    /// <summary><see cref="Time"/> summed in double precision, so long plays do not drift.</summary>
    public double TimeExact => _time;
    public float FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Frames per second the window host paces to; -1 runs unpaced.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Most physics steps one frame may run, so a long stall cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    internal void Advance(float deltaTime) => _time += deltaTime;
}
