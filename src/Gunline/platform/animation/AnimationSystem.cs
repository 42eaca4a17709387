namespace Gunline.Platform.Animation;

/// <summary>Ticks the live animators of one engine once per frame, after tweens.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator> _animators = new();
    internal AnimationSystem(Engine engine) { _ = engine; }

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    public int Count => _animators.Count;

    internal void Tick(float dt)
    {
        for (int i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
    }
}
