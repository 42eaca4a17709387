using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

/// <summary>
/// Finds this step's overlapping pairs (at least one trigger) with a sort-and-sweep over swept
/// bounds along the axis where the sweep has the fewest pairs to test (lanes side by side share
/// every z range, so along z alone they would all be tested against each other), and dispatches
/// the pairs that were not in the last step's set. Callbacks run only
/// after the whole set is known, so they may destroy, deactivate or spawn colliders freely: a
/// contact whose collider has left by the time its turn comes is dropped, new colliders join at
/// the next step. All buffers are kept between steps.
///
/// Colliders are gathered in the order the last sort left them, so the sort itself is an
/// insertion sort over an almost sorted list: linear while things move steadily.
/// </summary>
internal sealed class TriggerContacts
{
    // Narrow-phase data, in gathering order.
    struct Proxy
    {
        public Collider Collider;
        public GameObject Owner;
        public WorldShape Shape;
        public Vector3 Motion;
        public int Id;
    }

    // Broad-phase data, sorted by Lo (Min along the sweep axis): kept small so the sweep reads memory in order.
    struct Bounds
    {
        public float Lo, Hi;
        public Vector3 Min, Max;
        public int Proxy;
        // The layer as a bit, and the layers it ignores: the pair test is one mask.
        public uint LayerBit, Ignores;
        public bool Trigger;
    }

    struct Contact
    {
        public Collider A, B;
        public int IdA, IdB;
    }

    readonly PhysicsWorld _world;
    readonly List<Collider> _joining = new();
    Collider[] _order = new Collider[64];
    int _orderCount;
    Proxy[] _proxies = new Proxy[64];
    int _proxyCount;
    Bounds[] _bounds = new Bounds[64], _scratch = new Bounds[64];
    float[] _keys = new float[64];
    int[] _indices = new int[64];
    Contact[] _events = new Contact[256];
    int _eventCount;
    PairSet _previous = new(), _current = new();
    int _axis = 2;
    // Steps until the sweep's cost along each axis is counted again; see ChooseAxis.
    int _stepsToAxisCount;
    const int AxisCountInterval = 20;
    readonly List<Component> _receivers = new();

    public TriggerContacts(PhysicsWorld world) => _world = world;

    /// <summary>The pairs the last step's sweep looked at: linear in the colliders while the axis suits them.</summary>
    internal int PairTests { get; private set; }

    /// <summary>A collider was registered; it joins the order at the next step.</summary>
    public void Join(Collider c)
    {
        if (c.InContactOrder) return;
        c.InContactOrder = true;
        _joining.Add(c);
    }

    public void Step()
    {
        int n = Gather(out int continuing);
        SortBounds(n, continuing);
        FindPairs(n);
        // Stored only where the order changed: most colliders keep their place from step to step,
        // and every stored reference costs a write barrier.
        for (int i = 0; i < n; i++)
        {
            var c = _proxies[_bounds[i].Proxy].Collider;
            if (!ReferenceEquals(_order[i], c)) _order[i] = c;
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // The proxies past this step's count would keep gone colliders alive; the rest are the
        // order's own colliders, overwritten next step.
        if (_proxyCount > n) Array.Clear(_proxies, n, _proxyCount - n);
        _proxyCount = n;
        Dispatch();
    }

    /// <summary>Fills proxies and bounds; returns how many, of which the first <paramref name="continuing"/> were seen last step.</summary>
    int Gather(out int continuing)
    {
        // Registered colliders that were seen last step, in last step's order; then the ones new
        // since (or back again), whose place in the order is unknown.
        int kept = 0;
        for (int i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            if (c.WorldIndex < 0) c.InContactOrder = false;
            else if (c.HasPrevious)
            {
                if (kept != i) _order[kept] = c;
                kept++;
            }
            else _joining.Add(c);
        }
        int total = kept;
        EnsureCapacity(kept + _joining.Count);
        foreach (var c in _joining)
        {
            if (c.WorldIndex >= 0) _order[total++] = c;
            else c.InContactOrder = false;
        }
        _joining.Clear();
        if (_orderCount > total) Array.Clear(_order, total, _orderCount - total);
        _orderCount = total;
        continuing = kept;

        for (int i = 0; i < total; i++)
        {
            var c = _order[i];
            ref var p = ref _proxies[i];
            ref var b = ref _bounds[i];
            if (!ReferenceEquals(p.Collider, c))
            {
                p.Collider = c;
                p.Owner = c.GameObject;
            }
            p.Shape = c.Shape;
            p.Id = c.RegistrationId;
            var now = p.Shape.Center;
            var before = c.HasPrevious ? c.PreviousCenter : now;
            p.Motion = now - before;
            var half = p.Shape.AabbHalf;
            b.Min = Vector3.Min(before, now) - half;
            b.Max = Vector3.Max(before, now) + half;
            b.Proxy = i;
            int layer = p.Owner.Layer;
            b.LayerBit = (uint)layer < 32 ? 1u << layer : 0u;
            b.Ignores = _world.IgnoredBy(layer);
            b.Trigger = c.IsTrigger;
            c.PreviousCenter = now;
            c.HasPrevious = true;
        }
        _axis = ChooseAxis(total);
        for (int i = 0; i < total; i++)
        {
            ref var b = ref _bounds[i];
            b.Lo = Component(b.Min, _axis);
            b.Hi = Component(b.Max, _axis);
        }
        return total;
    }

    static float Component(in Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The axis whose sweep tests the fewest pairs, counted exactly every few steps (a measure of
    /// spread alone is misled by one far object, such as a finish line down the track). The axis in
    /// use is kept unless another is clearly cheaper, since changing it costs a full sort.
    /// </summary>
    int ChooseAxis(int n)
    {
        if (n < 2 || --_stepsToAxisCount > 0) return _axis;
        _stepsToAxisCount = AxisCountInterval;
        Span<long> cost = stackalloc long[3];
        for (int a = 0; a < 3; a++) cost[a] = SweepCost(n, a);
        int best = cost[0] <= cost[1] && cost[0] <= cost[2] ? 0 : cost[1] <= cost[2] ? 1 : 2;
        return 4 * cost[best] < 3 * cost[_axis] ? best : _axis;
    }

    /// <summary>How many pairs a sweep along <paramref name="axis"/> would test: for each bound, the others that start within it.</summary>
    long SweepCost(int n, int axis)
    {
        var starts = _keys.AsSpan(0, n);
        for (int i = 0; i < n; i++) starts[i] = Component(_bounds[i].Min, axis);
        starts.Sort();
        long tests = 0;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref _bounds[i];
            // Bounds starting together test each other too: they are counted from both sides here.
            tests += Count(starts, Component(b.Max, axis), inclusive: true) - Count(starts, Component(b.Min, axis), inclusive: false) - 1;
        }
        return tests;
    }

    /// <summary>How many of the sorted <paramref name="values"/> lie below <paramref name="limit"/> (or at it, when inclusive).</summary>
    static int Count(ReadOnlySpan<float> values, float limit, bool inclusive)
    {
        int lo = 0, hi = values.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (values[mid] < limit || (inclusive && values[mid] == limit)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Room for <paramref name="total"/> colliders in the order, all joining in one step if need be.</summary>
    internal void MakeRoom(int total)
    {
        EnsureCapacity(total);
        _joining.EnsureCapacity(total);
    }

    void EnsureCapacity(int n)
    {
        if (_order.Length >= n) return;
        int size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _order, size);
        _proxies = new Proxy[size];
        _proxyCount = 0;
        _bounds = new Bounds[size];
        _scratch = new Bounds[size];
        _keys = new float[size];
        _indices = new int[size];
    }

    void SortBounds(int n, int continuing)
    {
        SortRange(0, continuing);
        if (continuing == 0 || continuing == n) { if (continuing == 0) SortRange(0, n); return; }
        SortRange(continuing, n - continuing);
        // Merge the two sorted runs.
        var b = _bounds;
        var o = _scratch;
        int i = 0, j = continuing, k = 0;
        while (i < continuing && j < n) o[k++] = b[j].Lo < b[i].Lo ? b[j++] : b[i++];
        while (i < continuing) o[k++] = b[i++];
        while (j < n) o[k++] = b[j++];
        (_bounds, _scratch) = (_scratch, _bounds);
    }

    void SortRange(int start, int count)
    {
        var b = _bounds;
        int end = start + count;
        // Insertion sort while the run is nearly in order; a full sort once it plainly is not.
        long budget = 8L * count + 64;
        for (int i = start + 1; i < end; i++)
        {
            var item = b[i];
            float key = item.Lo;
            int j = i - 1;
            while (j >= start && b[j].Lo > key)
            {
                b[j + 1] = b[j];
                j--;
                if (--budget < 0) { b[j + 1] = item; FullSort(start, count); return; }
            }
            b[j + 1] = item;
        }
    }

    void FullSort(int start, int count)
    {
        var b = _bounds;
        for (int i = 0; i < count; i++) { _keys[i] = b[start + i].Lo; _indices[i] = start + i; }
        _keys.AsSpan(0, count).Sort(_indices.AsSpan(0, count));
        for (int i = 0; i < count; i++) _scratch[i] = b[_indices[i]];
        Array.Copy(_scratch, 0, b, start, count);
    }

    void FindPairs(int n)
    {
        var bounds = _bounds;
        var proxies = _proxies;
        int tests = 0;
        for (int i = 0; i < n; i++)
        {
            ref var ba = ref bounds[i];
            float hi = ba.Hi;
            for (int j = i + 1; j < n; j++)
            {
                ref var bb = ref bounds[j];
                if (bb.Lo > hi) break;
                tests++;
                if (!ba.Trigger && !bb.Trigger) continue;
                if ((ba.Ignores & bb.LayerBit) != 0) continue;
                if (ba.Max.X < bb.Min.X || bb.Max.X < ba.Min.X || ba.Max.Y < bb.Min.Y || bb.Max.Y < ba.Min.Y || ba.Max.Z < bb.Min.Z || bb.Max.Z < ba.Min.Z) continue;
                ref var a = ref proxies[ba.Proxy];
                ref var b = ref proxies[bb.Proxy];
                // An object's own colliders never touch each other.
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                var s0 = (b.Shape.Center - b.Motion) - (a.Shape.Center - a.Motion);
                if (!Geometry.SweptOverlap(a.Shape, b.Shape, s0, b.Motion - a.Motion)) continue;
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                if (!_current.Add(key) || _previous.Contains(key)) continue;
                if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
                _events[_eventCount++] = new Contact { A = a.Collider, B = b.Collider, IdA = a.Id, IdB = b.Id };
            }
        }
        PairTests = tests;
    }

    void Dispatch()
    {
        try
        {
            for (int i = 0; i < _eventCount; i++)
            {
                ref var e = ref _events[i];
                // Left (destroyed, disabled, deactivated, or re-registered) during an earlier callback.
                if (e.A.RegistrationId != e.IdA || e.B.RegistrationId != e.IdB) continue;
                // Once a contact is under way both sides hear of it, whatever the first side did.
                Deliver(e.A.GameObject, e.B);
                Deliver(e.B.GameObject, e.A);
            }
        }
        finally
        {
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _receivers.Clear();
        }
    }

    void Deliver(GameObject target, Collider other)
    {
        var components = target.Components;
        _receivers.Clear();
        for (int i = 0; i < components.Count; i++) _receivers.Add(components[i]);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (c.Live) c.OnTriggerEnter(other);
        }
        _receivers.Clear();
    }
}
