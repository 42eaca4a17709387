namespace Gunline.Platform.Scene;

/// <summary>
/// The live components that the frame loop calls, per callback. Registrations made while a list
/// is walked wait in a pending list and join at the start of the next walk; removals only mark
/// the entry, which is dropped at that same point. Each list keeps its components in the order they
/// joined: a component of a track object that slept (<see cref="Dormancy"/>) goes back to its own
/// place when it wakes, so the frame calls everything in the order it would have without the sleep.
/// </summary>
internal sealed class ComponentLists
{
    /// <summary>Per component and call list: the list that calls it, and the list that holds it in its walk.</summary>
    internal struct Slot
    {
        public object? Member, Listed;
        /// <summary>When it joined the list: its place in the walk.</summary>
        public long Order;
    }

    [System.Runtime.CompilerServices.InlineArray(3)]
    internal struct Slots
    {
        Slot _first;
    }

    sealed class CallList
    {
        readonly int _kind;
        readonly List<Component> _items = new();
        readonly List<Component> _pending = new();
        int _members;
        long _joined;
        readonly Predicate<Component> _dropped;
        readonly IComparer<Component> _byOrder;

        public CallList(int kind)
        {
            _kind = kind;
            _dropped = c =>
            {
                ref var slot = ref c.CallSlots[_kind];
                if (slot.Member == this) return false;
                slot.Listed = null;
                return true;
            };
            _byOrder = Comparer<Component>.Create((a, b) => a.CallSlots[_kind].Order.CompareTo(b.CallSlots[_kind].Order));
        }

        /// <param name="rejoin">A woken component takes back the place it had; any other joins at the end.</param>
        public void Add(Component c, bool rejoin = false)
        {
            ref var slot = ref c.CallSlots[_kind];
            if (slot.Member == this) return;
            // Still listed (removed this frame, not yet dropped): it keeps its place, as before.
            if (slot.Listed != this && !(rejoin && slot.Order != 0)) slot.Order = ++_joined;
            slot.Member = this;
            _members++;
            _pending.Add(c);
        }

        public void Remove(Component c)
        {
            ref var slot = ref c.CallSlots[_kind];
            if (slot.Member != this) return;
            slot.Member = null;
            _members--;
        }

        public void Run(Action<Component> call, StepProfile? profile)
        {
            Settle();
            if (profile is not null)
            {
                for (int i = 0; i < _items.Count; i++)
                {
                    var c = _items[i];
                    if (c.Live && c.CallSlots[_kind].Member == this) profile.Timed(c, call);
                }
                return;
            }
            // Index loop: the list does not change during the walk (adds go to _pending).
            for (int i = 0; i < _items.Count; i++)
            {
                var c = _items[i];
                if (c.Live && c.CallSlots[_kind].Member == this) call(c);
            }
        }

        void Settle()
        {
            // With nothing pending every member is already listed, so equal counts mean no removals.
            if (_pending.Count > 0 || _items.Count != _members)
            {
                // One pass over the list for every removal of the frame together.
                _items.RemoveAll(_dropped);
                foreach (var p in _pending)
                {
                    ref var slot = ref p.CallSlots[_kind];
                    if (slot.Member != this || slot.Listed == this) continue;
                    slot.Listed = this;
                    if (_items.Count == 0 || _items[^1].CallSlots[_kind].Order < slot.Order) { _items.Add(p); continue; }
                    // A woken component: back to its place (the list is in joining order).
                    int at = _items.BinarySearch(p, _byOrder);
                    _items.Insert(at < 0 ? ~at : at, p);
                }
                _pending.Clear();
            }
        }
    }

    readonly CallList _fixed = new(0), _update = new(1), _late = new(2);
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startBatch = new();

    static readonly Action<Component> CallFixed = c => c.FixedUpdate();
    static readonly Action<Component> CallUpdate = c => c.Update();
    static readonly Action<Component> CallLate = c => c.LateUpdate();

    public void Register(Component c)
    {
        var h = c.Hooks;
        if (!c.Dormant)
        {
            if (h.FixedUpdate) _fixed.Add(c);
            if (h.Update) _update.Add(c);
            if (h.LateUpdate) _late.Add(c);
        }
        if (!c.Started && !c.Queued) { c.Queued = true; _startQueue.Add(c); }
    }

    public void Unregister(Component c)
    {
        var h = c.Hooks;
        if (h.FixedUpdate) _fixed.Remove(c);
        if (h.Update) _update.Remove(c);
        if (h.LateUpdate) _late.Remove(c);
        // Enabled again later, it joins at the end, as any component does.
        if (c.Dormant) c.CallSlots[0].Order = c.CallSlots[1].Order = c.CallSlots[2].Order = 0;
    }

    /// <summary>Out of the per-frame calls while its object sleeps; it keeps its place for <see cref="Wake"/>.</summary>
    public void Sleep(Component c)
    {
        if (c.Dormant) return;
        c.Dormant = true;
        var h = c.Hooks;
        if (h.FixedUpdate) _fixed.Remove(c);
        if (h.Update) _update.Remove(c);
        if (h.LateUpdate) _late.Remove(c);
    }

    public void Wake(Component c)
    {
        if (!c.Dormant) return;
        c.Dormant = false;
        if (!c.Live) return;
        var h = c.Hooks;
        if (h.FixedUpdate) _fixed.Add(c, rejoin: true);
        if (h.Update) _update.Add(c, rejoin: true);
        if (h.LateUpdate) _late.Add(c, rejoin: true);
    }

    /// <summary>Start for every component that became live since the last call and is still live.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.Queued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.Live) continue; // queued again when it next goes live
                c.Started = true;
                if (c.Hooks.Start) c.Start();
            }
            _startBatch.Clear();
        }
    }

    public StepProfile? Profile { get; set; }

    public void RunFixedUpdate() => _fixed.Run(CallFixed, Profile);
    public void RunUpdate() => _update.Run(CallUpdate, Profile);
    public void RunLateUpdate() => _late.Run(CallLate, Profile);
}
