using Gunline.Platform.Scene;

namespace Gunline.Platform.Tween;

/// <summary>
/// All tweens of one engine, advanced once per frame after Update. A tween whose target is
/// destroyed ends without completing.
///
/// Starters: <see cref="TransformTweens"/> (world, local and one-axis moves, jumps, rotations,
/// scale, DoKill) and <see cref="To"/> for any float. Every tween eases OutQuad unless told
/// otherwise, may wait (SetDelay), loop (SetLoops: a count or -1 for endless; Restart, Yoyo,
/// Incremental) and fire OnComplete once at the end of its last loop, never for endless loops.
/// Kill stops a tween where it is; Kill(complete: true) jumps to the end of its last loop (for an
/// endless one, of its current loop) and fires the completion.
///
/// Tween objects are pooled: a tween that ends (completed, killed or orphaned) is taken out of
/// the running list at the end of the next tick and handed out again later, so starting tweens
/// in steady play allocates nothing. Tweens started during a tick (from a completion, say) first
/// move on the next tick.
///
/// The endless tweens of a track object that sleeps far from the rig (<see cref="Dormancy"/>)
/// leave the tick and come back with their elapsed time caught up, so they stand where they would have.
/// </summary>
public sealed class TweenEngine
{
    readonly List<Tween> _running = new();
    readonly Stack<Tween> _free = new();
    readonly List<Tween> _dormant = new();
    // Seconds ticked so far: how long a sleeping tween slept.
    double _clock;
    int _active;
    bool _ticking;

    internal TweenEngine() { }

    public int ActiveCount => _active;
    /// <summary>Tween objects made so far, running or waiting for reuse.</summary>
    public int Created { get; private set; }

    internal void Tick(float dt)
    {
        if (_ticking) return;
        _ticking = true;
        _clock += dt;
        try
        {
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _running[i];
                if (t.IsActive) t.Advance(dt);
            }
        }
        finally
        {
            _ticking = false;
            Sweep();
        }
    }

    /// <summary>Kills every tween of <paramref name="target"/> (for a scene object, also those of its transform); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var transform = (target as GameObject)?.Transform;
        int killed = 0;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _running[i];
            if (!t.IsActive) continue;
            if (!ReferenceEquals(t.Target, target) && (transform is null || !ReferenceEquals(t.Target, transform))) continue;
            t.Kill(complete);
            killed++;
        }
        for (int i = _dormant.Count - 1; i >= 0; i--)
        {
            var t = _dormant[i];
            if (!ReferenceEquals(t.Target, target) && (transform is null || !ReferenceEquals(t.Target, transform))) continue;
            Resume(t);
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills the tweens whose target has been destroyed, before the engine gives that target a new life.</summary>
    internal void KillGone()
    {
        for (int i = _dormant.Count - 1; i >= 0; i--)
            if (_dormant[i].TargetGone()) Resume(_dormant[i]);
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsActive && _running[i].TargetGone()) _running[i].Kill();
    }

    /// <summary>Kills every running tween without completing it.</summary>
    public int KillAll()
    {
        while (_dormant.Count > 0) Resume(_dormant[^1]);
        int killed = 0;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            if (!_running[i].IsActive) continue;
            _running[i].Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>A tween of any float, for values that have no transform (fill amounts, colours).</summary>
    public Tween To(object target, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(Tween.Kind.Float, target, null, duration);
        t.SetFloat(getter, setter, endValue);
        return t;
    }

    /// <summary>Makes tweens until <paramref name="count"/> more than now run can start without making one.</summary>
    public void Reserve(int count)
    {
        int wanted = _active + count;
        _running.EnsureCapacity(wanted);
        _free.EnsureCapacity(wanted);
        _dormant.EnsureCapacity(wanted);
        for (int have = _active + _free.Count; have < wanted; have++)
        {
            _free.Push(new Tween(this));
            Created++;
        }
    }

    internal Tween Rent(Tween.Kind kind, object target, Transform? transform, float duration)
    {
        // A tween started on a sleeping track object wakes it: it moves from this frame on.
        var on = transform ?? (target as Component)?.Transform ?? (target as GameObject)?.Transform;
        if (on is not null && !on.ObjectDestroyed) on.GameObject.Engine.Dormancy.Touched(on.GameObject);
        if (!_free.TryPop(out var t))
        {
            t = new Tween(this);
            Created++;
        }
        t.Init(kind, target, transform, duration);
        _running.Add(t);
        _active++;
        return t;
    }

    internal void OnEnded(Tween t)
    {
        _active--;
        // Killed while its object slept: back to the running list, whose sweep recycles it.
        if (t.Dormant) Resume(t);
    }

    /// <summary>Tweens waiting out of the tick while their object sleeps.</summary>
    public int DormantCount => _dormant.Count;

    /// <summary>
    /// Whether every running tween on <paramref name="root"/> or below it repeats without end, so
    /// the object may sleep; a tween that will complete keeps it awake until it has.
    /// </summary>
    internal bool OnlyEndlessUnder(Transform root)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive && !t.Dormant && !t.Endless && Under(t, root)) return false;
        }
        return true;
    }

    /// <summary>Takes the tweens on <paramref name="root"/> or below it out of the tick; their handles go to <paramref name="slept"/>.</summary>
    internal void Sleep(Transform root, List<TweenHandle> slept)
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            if (t.IsActive && Under(t, root))
            {
                t.Dormant = true;
                t.SleptAt = _clock;
                t.DormantIndex = _dormant.Count;
                _dormant.Add(t);
                slept.Add(t.Handle);
            }
            else _running[write++] = t;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>
    /// Back into the tick, its time caught up. It goes to the end of the list: tweens of different
    /// objects do not meet, and those of one object slept and wake together, in their order.
    /// </summary>
    internal void Resume(Tween t)
    {
        if (!t.Dormant) return;
        Slots.SwapRemove(_dormant, t, t.DormantIndex, static (moved, i) => moved.DormantIndex = i);
        t.Dormant = false;
        if (t.IsActive) t.CatchUp(_clock - t.SleptAt);
        // An ended one too: the sweep hands it out again.
        _running.Add(t);
    }

    static bool Under(Tween t, Transform root)
    {
        var target = t.TargetTransform ?? (t.Target as Component)?.Transform ?? (t.Target as GameObject)?.Transform;
        for (var at = target; at is not null; at = at.Parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }

    /// <summary>Returns ended tweens to the pool, keeping the order of the rest.</summary>
    void Sweep()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            if (t.IsActive) _running[write++] = t;
            else _free.Push(t);
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    internal static TweenEngine For(Transform t) => t.GameObject.Engine.Tweens;
}
