using Gunline.Platform.Scene;

namespace Gunline.Platform.Animation;

/// <summary>
/// Parameters by name (triggers, bools, floats) and the code-defined motions that react to them.
/// A trigger stays set until a motion consumes it (or <see cref="ResetTrigger"/>); every trigger
/// fired is also counted, so tests and tools can see what the game asked for. Ready-made motions:
/// <see cref="KickMotion"/>, <see cref="BlendPoseMotion"/>, <see cref="TriggerPoseMotion"/>,
/// <see cref="BoolPoseMotion"/>. An animator whose motions all rest with no trigger pending
/// sleeps: it leaves the engine's tick until a parameter is set, so a level of many idle gates
/// costs nothing per frame for them.
/// </summary>
public sealed class Animator : Component
{
    Dictionary<string, float> _floats = new();
    Dictionary<string, bool> _bools = new();
    HashSet<string> _triggers = new();
    HashSet<string> _consumedThisTick = new();
    Dictionary<string, int> _triggerCounts = new();
    List<AnimatorMotion> _motions = new();
    Dictionary<string, Action> _events = new();

    public IReadOnlyList<AnimatorMotion> Motions => _motions;
    public void AddMotion(AnimatorMotion motion)
    {
        _motions.Add(motion);
        Wake();
    }

    /// <summary>Place in the engine's tick list, -1 when not in it.</summary>
    internal int TickIndex = -1;
    bool _inEngine, _asleep;

    /// <summary>True while the animator rests out of the engine's tick.</summary>
    public bool Asleep => _asleep;

    void Wake()
    {
        if (!_asleep) return;
        _asleep = false;
        if (_inEngine) Engine.Animators.Add(this);
    }

    public void SetTrigger(string name)
    {
        Wake();
        _triggers.Add(name);
        _triggerCounts[name] = TriggerCount(name) + 1;
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    /// <summary>
    /// True once per firing: a motion calls this to react to a trigger. Every motion of this
    /// animator that asks during the same tick sees the firing, so several parts can react to one trigger.
    /// </summary>
    public bool ConsumeTrigger(string name)
    {
        // Motions ask every frame and nearly always nothing is set: no name is hashed then.
        if (_triggers.Count > 0 && _triggers.Remove(name)) { _consumedThisTick.Add(name); return true; }
        return _consumedThisTick.Count > 0 && _consumedThisTick.Contains(name);
    }
    public int TriggerCount(string name) => _triggerCounts.TryGetValue(name, out var n) ? n : 0;

    public void SetBool(string name, bool value)
    {
        Wake();
        _bools[name] = value;
    }
    public bool GetBool(string name) => _bools.Count > 0 && _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value)
    {
        Wake();
        _floats[name] = value;
    }
    public float GetFloat(string name) => _floats.Count > 0 && _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Binds an animation event name to the operation it calls.</summary>
    public void SetEventHandler(string eventName, Action handler) => _events[eventName] = handler;
    /// <summary>Raised by motions; calls the bound operation, if any.</summary>
    public void RaiseEvent(string eventName)
    {
        if (_events.TryGetValue(eventName, out var h)) h();
    }

    internal void Tick(float dt)
    {
        // An event handler may add motions while they run.
        try
        {
            for (int i = 0; i < _motions.Count; i++) _motions[i].Update(this, dt);
        }
        finally { _consumedThisTick.Clear(); }
        if (!_inEngine || _asleep) return;
        for (int i = 0; i < _motions.Count; i++)
            if (!_motions[i].Resting) return;
        // A trigger set for a motion that is not there (the enemy's dead trigger beside its dead bool) waits for ever.
        foreach (var name in _triggers)
            for (int i = 0; i < _motions.Count; i++)
                if (_motions[i].ReactsTo(name)) return;
        _asleep = true;
        Engine.Animators.Remove(this);
    }

    internal override void EngineEnable()
    {
        _inEngine = true;
        _asleep = false;
        Engine.Animators.Add(this);
    }

    internal override void EngineDisable()
    {
        _inEngine = false;
        if (!_asleep) Engine.Animators.Remove(this);
        _asleep = false;
    }

    internal override void OnCloned(CloneMap map)
    {
        // Parameters are per copy; motions are re-created for the copy's own transforms. Event
        // handlers have already been through the copier: those bound inside the tree follow the copy.
        var motions = _motions;
        _motions = new List<AnimatorMotion>(motions.Count);
        foreach (var m in motions) _motions.Add(m.CloneFor(map));
        // Room for the few names a copy's code sets, so the first shot or hit in play adds none.
        _floats = WithRoom(_floats);
        _bools = WithRoom(_bools);
        _triggers = new HashSet<string>(ParameterRoom);
        _consumedThisTick = new HashSet<string>(ParameterRoom);
        _triggerCounts = new Dictionary<string, int>(ParameterRoom);
    }

    const int ParameterRoom = 8;

    static Dictionary<string, T> WithRoom<T>(Dictionary<string, T> source)
    {
        var copy = new Dictionary<string, T>(Math.Max(ParameterRoom, source.Count), source.Comparer);
        foreach (var (k, v) in source) copy[k] = v;
        return copy;
    }
}

/// <summary>A code-defined motion: reads the animator's parameters each frame and moves a transform of its object.</summary>
public abstract class AnimatorMotion
{
    /// <summary>The transform moved; null means the animator's own.</summary>
    public Transform? Target;

    public abstract void Update(Animator animator, float dt);

    /// <summary>True when <see cref="Update"/> would change nothing until a parameter is set; the animator may then sleep.</summary>
    public virtual bool Resting => false;

    /// <summary>Whether this motion ever consumes the trigger <paramref name="name"/>; one that no motion takes cannot keep the animator awake.</summary>
    public virtual bool ReactsTo(string name) => true;

    /// <summary>A copy for an instantiated object: its target goes through <paramref name="map"/> and it starts at rest.</summary>
    public AnimatorMotion CloneFor(CloneMap map)
    {
        var copy = (AnimatorMotion)MemberwiseClone();
        copy.Target = map.MapRef(Target);
        copy.ResetPlay();
        return copy;
    }

    /// <summary>Forgets any play in progress, so that a copy starts as a new motion would.</summary>
    protected abstract void ResetPlay();

    protected Transform TargetOf(Animator animator) => Target ?? animator.Transform;
}
