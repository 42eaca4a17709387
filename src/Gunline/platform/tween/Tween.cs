namespace Gunline.Platform.Tween;

/// <summary>
/// One running tween. Settings chain (SetEase, SetDelay, SetLoops, OnComplete) and apply from the
/// next tick. A tween is a function of its elapsed time; completion fires exactly once. Tween
/// objects are recycled after they end: do not keep one past its completion.
/// </summary>
public sealed class Tween
{
    public object? Target { get; internal set; }
    public float Duration { get; internal set; }
    public bool IsActive { get; internal set; }

    public Tween SetEase(Ease ease) => throw new NotImplementedException();
    public Tween SetDelay(float seconds) => throw new NotImplementedException();
    /// <summary>Number of cycles; -1 repeats without end.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart) => throw new NotImplementedException();
    public Tween OnComplete(Action callback) => throw new NotImplementedException();
    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false) => throw new NotImplementedException();
}
