namespace Gunline.Platform.Animation;

/// <summary>Ticks the live animators of one engine once per frame, after tweens.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator?> _animators = new();
    int _count;
    bool _ticking, _holes;

    internal AnimationSystem() { }

    internal void Add(Animator a)
    {
        _animators.Add(a);
        _count++;
    }

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _count--;
        // A motion's event may disable an animator mid-tick: leave a hole, close it afterwards.
        if (_ticking) { _animators[i] = null; _holes = true; }
        else _animators.RemoveAt(i);
    }

    public int Count => _count;

    internal void Tick(float dt)
    {
        _ticking = true;
        try
        {
            int n = _animators.Count;
            for (int i = 0; i < n; i++) _animators[i]?.Tick(dt);
        }
        finally
        {
            _ticking = false;
            if (_holes)
            {
                _animators.RemoveAll(static a => a is null);
                _holes = false;
            }
        }
    }
}
