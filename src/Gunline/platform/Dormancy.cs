using Gunline.Platform.Animation;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Platform;

/// <summary>
/// Track objects far from the rig sleep, so a frame costs what is near the rig rather than what
/// the level holds. The level names its track objects (<see cref="Manage"/>) and the transform
/// they are near to (<see cref="Follow"/>); at the start of each frame an object whose extent along
/// the track lies wholly past <see cref="Ahead"/> units in front of that transform, or
/// <see cref="Behind"/> units behind it, goes to sleep if it is at rest, and wakes as soon as it
/// is back within those lines.
///
/// At rest means sleeping changes nothing the game can tell: every live component with a per-frame
/// call has started and says it is <see cref="Component.Resting"/>, its animators rest, and its only
/// running tweens repeat without end. Asleep, its components leave FixedUpdate, Update and
/// LateUpdate, and its endless tweens the tween tick (they come back with their time caught up).
/// Its colliders stay in the physics world, its repeating calls and waiting routines keep running,
/// and its renderers are drawn. Anything that acts on it wakes it at once, before it acts: a trigger
/// contact, a tween started on it, a component of it enabled or disabled. A woken component is
/// called in the place it had, so the frame's order is what it would have been without the sleep.
/// </summary>
public sealed class Dormancy
{
    /// <summary>One managed track object: its root and how far it reaches along z from the root's own z.</summary>
    internal sealed class Entry
    {
        public GameObject Root = null!;
        public float From, To;
        public bool Asleep;
        public long RetryAt;
        // Room for a few made with the level, so that falling asleep in play allocates nothing.
        public readonly List<TweenHandle> Tweens = new(4);
        public float Start => Root.Transform.Position.Z + From;
        public float End => Root.Transform.Position.Z + To;
    }

    /// <summary>How far past a line an awake object must be before it sleeps: an object on the line does not sleep and wake by turns.</summary>
    public const float Margin = 4f;
    // An object not at rest is asked again after this many frames, and one within reach of the rig
    // is looked at again after a few: the rig moves a fraction of a unit meanwhile.
    const int RetryFrames = 10, NearFrames = 8;

    readonly Engine _engine;
    readonly List<Entry> _awake = new();
    // Asleep ahead, the nearest (lowest start) last; asleep behind, the nearest (highest end) last.
    readonly List<Entry> _ahead = new();
    readonly List<Entry> _behind = new();
    readonly List<Component> _walk = new();
    Transform? _front;

    internal Dormancy(Engine engine) => _engine = engine;

    /// <summary>Units in front of the followed transform within which track objects are awake.</summary>
    public float Ahead { get; private set; }
    /// <summary>Units behind the followed transform within which track objects are awake.</summary>
    public float Behind { get; private set; }

    /// <summary>Track objects asleep now.</summary>
    public int Sleeping => _ahead.Count + _behind.Count;
    /// <summary>Track objects managed, asleep or awake.</summary>
    public int Managed => _awake.Count + Sleeping;

    /// <summary>Whether <paramref name="obj"/> sleeps: it, or the managed object it belongs to.</summary>
    public bool IsAsleep(GameObject obj) => Holder(obj) is { Asleep: true };

    // The managed object nearest above (or at) obj: pieces of one object may be managed apart, never nested.
    static Entry? Holder(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.SleepEntry is { } e) return e;
        return null;
    }

    /// <summary>How far <paramref name="obj"/>'s renderers reach along z, from its own z: (behind it, in front of it).</summary>
    public static (float From, float To) Reach(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float z = obj.Transform.Position.Z;
        float from = 0f, to = 0f;
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var b = r.WorldBounds;
            if (b.IsEmpty) continue;
            from = MathF.Min(from, b.Min.Z - z);
            to = MathF.Max(to, b.Max.Z - z);
        }
        return (from, to);
    }

    /// <summary>Track objects sleep when they lie farther than <paramref name="ahead"/> in front of <paramref name="front"/> or <paramref name="behind"/> behind it.</summary>
    public void Follow(Transform front, float ahead, float behind)
    {
        ArgumentNullException.ThrowIfNull(front);
        if (!(ahead >= 0f) || !(behind >= 0f)) throw new ArgumentOutOfRangeException(nameof(ahead), "The distances must be zero or more.");
        _front = front;
        Ahead = ahead;
        Behind = behind;
    }

    /// <summary>
    /// A track object (or a piece of one) that may sleep while far; its reach along z is read from
    /// its renderers now. An object above or below one already managed is refused: they would
    /// sleep and wake apart over the same components.
    /// </summary>
    public bool Manage(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed || Holder(root) is not null || HoldsAny(root.Transform)) return false;
        var (from, to) = Reach(root);
        var entry = new Entry { Root = root, From = from, To = to };
        root.SleepEntry = entry;
        _awake.Add(entry);
        _ahead.EnsureCapacity(_awake.Count);
        _behind.EnsureCapacity(_awake.Count);
        // The walk's buffer grows to this object's components now, not when it first sleeps.
        Collect(root);
        _walk.Clear();
        return true;
    }

    static bool HoldsAny(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.SleepEntry is not null || HoldsAny(child)) return true;
        }
        return false;
    }

    /// <summary>Wakes every track object and forgets them all: the scene is going.</summary>
    internal void Clear()
    {
        while (_ahead.Count > 0) Wake(_ahead[^1]);
        while (_behind.Count > 0) Wake(_behind[^1]);
        foreach (var e in _awake) e.Root.SleepEntry = null;
        _awake.Clear();
        _front = null;
    }

    /// <summary>Something acts on <paramref name="obj"/>: its track object, if asleep, wakes first.</summary>
    internal void Touched(GameObject obj)
    {
        if (_ahead.Count + _behind.Count == 0) return;
        // Every sleeper above it: one moved under another since they were handed over wakes with it.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.SleepEntry is { Asleep: true } e) Wake(e);
    }

    /// <summary>At the start of a frame: wakes what the lines have reached, then lets what lies past them sleep.</summary>
    internal void Tick()
    {
        if (_front is null) return;
        if (!_front.Alive()) { _front = null; return; }
        float z = _front.Position.Z;
        float far = z + Ahead, near = z - Behind;
        while (_ahead.Count > 0 && _ahead[^1].Start <= far) Wake(_ahead[^1]);
        while (_behind.Count > 0 && _behind[^1].End >= near) Wake(_behind[^1]);

        long frame = _engine.Time.FrameCount;
        for (int i = _awake.Count - 1; i >= 0; i--)
        {
            var e = _awake[i];
            if (e.Root.IsDestroyed)
            {
                _awake.RemoveAt(i);
                continue;
            }
            if (frame < e.RetryAt) continue;
            bool ahead = e.Start > far + Margin;
            if (!ahead && e.End >= near - Margin)
            {
                // Within reach it is looked at again a few frames on: sleeping a little late costs nothing.
                e.RetryAt = frame + NearFrames;
                continue;
            }
            if (!AtRest(e.Root, out bool starting))
            {
                // One that has yet to start is asked again next frame: it sleeps after its first.
                e.RetryAt = starting ? frame + 1 : frame + RetryFrames;
                continue;
            }
            _awake.RemoveAt(i);
            Sleep(e, ahead);
        }
    }

    bool AtRest(GameObject root, out bool starting)
    {
        starting = false;
        Collect(root);
        try
        {
            foreach (var c in _walk)
            {
                if (!c.Live) continue;
                if (c is Animator { Asleep: false }) return false;
                var h = c.Hooks;
                if (!(h.FixedUpdate || h.Update || h.LateUpdate)) continue;
                if (!c.Started) { starting = true; return false; }
                if (!c.Resting) return false;
            }
        }
        finally { _walk.Clear(); }
        return _engine.Tweens.OnlyEndlessUnder(root.Transform);
    }

    void Sleep(Entry e, bool ahead)
    {
        Collect(e.Root);
        foreach (var c in _walk) _engine.Lists.Sleep(c);
        _walk.Clear();
        _engine.Tweens.Sleep(e.Root.Transform, e.Tweens);
        e.Asleep = true;
        // Kept in order of nearness, so a frame's wake-up looks only at the ends of the lists.
        if (ahead) Insert(_ahead, e, static (a, b) => b.Start.CompareTo(a.Start));
        else Insert(_behind, e, static (a, b) => a.End.CompareTo(b.End));
    }

    void Wake(Entry e)
    {
        if (!_ahead.Remove(e)) _behind.Remove(e);
        e.Asleep = false;
        Collect(e.Root);
        foreach (var c in _walk) _engine.Lists.Wake(c);
        _walk.Clear();
        foreach (var handle in e.Tweens)
            if (handle.Running is { } t) _engine.Tweens.Resume(t);
        e.Tweens.Clear();
        _awake.Add(e);
    }

    static void Insert(List<Entry> list, Entry e, Comparison<Entry> order)
    {
        int at = list.Count;
        while (at > 0 && order(list[at - 1], e) > 0) at--;
        list.Insert(at, e);
    }

    void Collect(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) _walk.Add(components[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject);
    }
}
