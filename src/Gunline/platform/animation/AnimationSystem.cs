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
        if (a.TickIndex >= 0) return;
        a.TickIndex = _animators.Count;
        _animators.Add(a);
        _count++;
    }

    // By the stored index, leaving a hole closed at the end of the next tick: a scene of thousands
    // unloading would otherwise search the list once for each.
    internal void Remove(Animator a)
    {
        int i = a.TickIndex;
        if (i < 0 || i >= _animators.Count || !ReferenceEquals(_animators[i], a)) return;
        _count--;
        _animators[i] = null;
        a.TickIndex = -1;
        _holes = true;
    }

    public int Count => _count;

    void CloseHoles()
    {
        int kept = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.TickIndex = kept;
            _animators[kept++] = a;
        }
        _animators.RemoveRange(kept, _animators.Count - kept);
        _holes = false;
    }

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
            if (_holes) CloseHoles();
        }
    }
}
