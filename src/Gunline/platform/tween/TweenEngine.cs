namespace Gunline.Platform.Tween;

/// <summary>All tweens of one engine, advanced once per frame after Update. A tween whose target is destroyed ends without completing.</summary>
public sealed class TweenEngine
{
    readonly Engine _engine;
    internal TweenEngine(Engine engine) => _engine = engine;

    public int ActiveCount => throw new NotImplementedException();
    internal void Tick(float dt) { }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => throw new NotImplementedException();

    /// <summary>A tween of any float, for values that have no transform (fill amounts, colours).</summary>
    public Tween To(object target, Func<float> getter, Action<float> setter, float endValue, float duration) => throw new NotImplementedException();
}
