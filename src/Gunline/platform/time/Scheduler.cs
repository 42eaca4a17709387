using System.Collections;
using System.Reflection;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Time;

/// <summary>Yield this from a waiting routine to pause it for game seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Handle of a running waiting routine; yielding it from another routine waits for it to end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Routine = routine; }
    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Coroutine? WaitingFor;
    public bool Finished { get; internal set; }
}

/// <summary>
/// Delayed and repeating calls and waiting routines, each owned by a component. Times are
/// absolute: a call scheduled at game time t with delay d runs in the first frame whose time is
/// at least t + d, wherever in the frame it was scheduled. Repeating calls run until their owner
/// is destroyed; waiting routines also end when the owner's object is deactivated. A
/// routine's first step runs at once inside StartCoroutine; a yielded null resumes it in the next
/// frame, a <see cref="WaitForSeconds"/> after that much game time, a <see cref="Coroutine"/>
/// once that routine has ended. Everything is ticked once per frame after Update.
/// </summary>
public sealed class Scheduler
{
    // Frame times are float sums: allow for their rounding when comparing with a due time.
    const double Epsilon = 1e-5;

    sealed class Timed
    {
        public required Component Owner;
        public required Action Call;
        public double Due;
        public float Period; // <= 0: once
        public bool Cancelled;
    }

    readonly List<Timed> _timed = new();
    readonly List<Timed> _timedAdded = new();
    readonly List<Coroutine> _routines = new();
    readonly List<Coroutine> _routinesAdded = new();
    readonly FrameTime _time;

    internal Scheduler(FrameTime time) => _time = time;

    public int PendingCalls => _timed.Count + _timedAdded.Count;
    public int RunningRoutines => _routines.Count + _routinesAdded.Count;

    public void InvokeRepeating(Component owner, Action call, float firstDelay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a period above 0.");
        _timedAdded.Add(new Timed { Owner = owner, Call = call, Due = _time.TimeExact + firstDelay, Period = period });
    }

    public void Invoke(Component owner, Action call, float delay) =>
        _timedAdded.Add(new Timed { Owner = owner, Call = call, Due = _time.TimeExact + delay, Period = 0f });

    public void CancelInvokes(Component owner)
    {
        foreach (var t in _timed) if (t.Owner == owner) t.Cancelled = true;
        foreach (var t in _timedAdded) if (t.Owner == owner) t.Cancelled = true;
    }

    /// <summary>Turns a method name of <paramref name="owner"/> into a call, once, at scheduling time.</summary>
    public static Action Bind(Component owner, string methodName)
    {
        var m = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
    }

    public Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (Advance(co)) _routinesAdded.Add(co);
        return co;
    }

    public void StopCoroutine(Coroutine co) => co.Finished = true;

    public void StopCoroutines(Component owner)
    {
        if (_routines.Count == 0 && _routinesAdded.Count == 0) return;
        foreach (var co in _routines) if (co.Owner == owner) co.Finished = true;
        foreach (var co in _routinesAdded) if (co.Owner == owner) co.Finished = true;
    }

    /// <summary>Ends the calls and routines of destroyed owners, before the engine gives an owner a new life.</summary>
    internal void DropGone()
    {
        foreach (var t in _timed) if (t.Owner.IsDestroyed) t.Cancelled = true;
        foreach (var t in _timedAdded) if (t.Owner.IsDestroyed) t.Cancelled = true;
        foreach (var co in _routines) if (co.Owner.IsDestroyed) co.Finished = true;
        foreach (var co in _routinesAdded) if (co.Owner.IsDestroyed) co.Finished = true;
    }

    internal void Tick()
    {
        double now = _time.TimeExact;
        if (_timedAdded.Count > 0) { _timed.AddRange(_timedAdded); _timedAdded.Clear(); }
        // Calls scheduled by these calls wait in _timedAdded for the next frame.
        for (int i = 0; i < _timed.Count; i++)
        {
            var t = _timed[i];
            // A long frame may cover several periods; each is owed one call.
            while (!t.Cancelled && !t.Owner.IsDestroyed && t.Due <= now + Epsilon)
            {
                if (t.Period <= 0f) t.Cancelled = true;
                else t.Due += t.Period;
                t.Call();
            }
            if (t.Owner.IsDestroyed) t.Cancelled = true;
        }
        _timed.RemoveAll(static t => t.Cancelled);

        if (_routinesAdded.Count > 0) { _routines.AddRange(_routinesAdded); _routinesAdded.Clear(); }
        for (int i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.Finished || co.Owner.IsDestroyed) { co.Finished = true; continue; }
            if (co.WaitingFor is { Finished: false }) continue;
            if (_time.FrameCount < co.ResumeFrame || co.ResumeAt > now + Epsilon) continue;
            Advance(co);
        }
        _routines.RemoveAll(static co => co.Finished);
    }

    /// <summary>Runs the routine to its next yield; false once it has ended.</summary>
    bool Advance(Coroutine co)
    {
        if (co.Finished) return false;
        if (!co.Routine.MoveNext()) { co.Finished = true; return false; }
        var yielded = co.Routine.Current;
        co.WaitingFor = yielded as Coroutine;
        co.ResumeFrame = _time.FrameCount + 1;
        co.ResumeAt = yielded is WaitForSeconds w ? _time.TimeExact + w.Seconds : 0;
        return !co.Finished;
    }
}
