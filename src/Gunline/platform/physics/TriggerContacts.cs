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
///
/// A collider that has not moved for <see cref="StillAfter"/> steps is kept aside, sorted once,
/// out of the per-step gather: each moving collider looks its still neighbours up by binary
/// search, and the pairs of still colliders are found once, when the still list is rebuilt. Any
/// change to a still collider (its transform or an ancestor's, its measures, trigger flag or
/// layer, its leaving) wakes it back into the sweep. A level of thousands of gates then costs
/// the sweep only what moves.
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
        // Where the pair sits in one sweep over every collider: contacts go out in that order,
        // whichever list found them, so a step that meets two gates at once takes the same one first.
        public float Lo1, Lo2;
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

    // The still list: bounds sorted by Lo along _axis, their proxies, the stamp each entry was made with.
    const int StillAfter = 10;
    Bounds[] _stillBounds = new Bounds[16];
    Proxy[] _stillProxies = new Proxy[16];
    int[] _stillStamps = new int[16];
    int _stillCount, _stillAxis = -1, _stillInvalid;
    float _stillMaxSpan;
    readonly List<Collider> _promoted = new();
    // Pairs of still colliders that overlap, found when the list was built: indices into it.
    readonly List<(int A, int B)> _stillPairs = new();
    Comparison<int>? _byLoThenId;
    int[] _sortOrder = new int[16];
    Bounds[] _spareBounds = new Bounds[16];
    Proxy[] _spareProxies = new Proxy[16];
    int[] _spareStamps = new int[16];
    bool _stillStale;

    public TriggerContacts(PhysicsWorld world) => _world = world;

    /// <summary>A still collider woke or left: it no longer counts in the still list, and joins the sweep if it is still registered.</summary>
    internal void Woken(Collider c)
    {
        _stillInvalid++;
        // Made still this step, it is in the order until the next gather drops it: there it stays.
        if (c.WorldIndex >= 0) Join(c);
    }

    /// <summary>What the still list keeps of its colliders (their layers' ignores) changed: it is built again.</summary>
    internal void StillChanged() => _stillStale = true;

    bool StillValid(int i)
    {
        var c = _stillProxies[i].Collider;
        return c.Still && c.WorldIndex >= 0 && c.StillStamp == _stillStamps[i] && c.RegistrationId == _stillProxies[i].Id;
    }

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
        if (_promoted.Count > 0 || _stillStale || _stillAxis != _axis || _stillInvalid > 64 + _stillCount / 2) RebuildStill();
        SortBounds(n, continuing);
        FindPairs(n);
        FindStillPairs(n);
        if (_stillCount > 0) OrderEvents();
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
            if (c.WorldIndex < 0 || c.Still) c.InContactOrder = false;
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
            uint version = c.Transform.Version;
            if (p.Motion != Vector3.Zero || version != c.StillVersion) { c.StillSteps = 0; c.StillVersion = version; }
            else if (++c.StillSteps == StillAfter) _promoted.Add(c);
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
        if (n + _stillCount < 2 || --_stepsToAxisCount > 0) return _axis;
        // Counted as one sweep over every collider, still ones too, so the axis is the one that sweep
        // would take; with thousands of still colliders the count (a sort per axis) is made seldom.
        _stepsToAxisCount = _stillCount < 1000 ? AxisCountInterval : AxisCountInterval * _stillCount / 200;
        Span<long> cost = stackalloc long[3];
        for (int a = 0; a < 3; a++) cost[a] = SweepCost(n, a);
        int best = cost[0] <= cost[1] && cost[0] <= cost[2] ? 0 : cost[1] <= cost[2] ? 1 : 2;
        return 4 * cost[best] < 3 * cost[_axis] ? best : _axis;
    }

    /// <summary>
    /// How many pairs a sweep along <paramref name="axis"/> would test: for each bound, the others
    /// that start within it. The still colliders' share is kept from count to count while none of
    /// them changes (<see cref="StillCost"/>), so a long level's still track costs the count only
    /// when something on it moves; the sum is the one a single sweep over everything would give.
    /// </summary>
    long SweepCost(int n, int axis)
    {
        StillCost();
        var mins = _costMins[axis].AsSpan(0, _costCount);
        var maxes = _costMaxes[axis].AsSpan(0, _costCount);
        if (_sweepStarts.Length < n) _sweepStarts = new float[Math.Max(n, _sweepStarts.Length * 2)];
        var starts = _sweepStarts.AsSpan(0, n);
        for (int i = 0; i < n; i++) starts[i] = Component(_bounds[i].Min, axis);
        starts.Sort();
        long tests = _costSelf[axis];
        for (int i = 0; i < n; i++)
        {
            ref var b = ref _bounds[i];
            float lo = Component(b.Min, axis), hi = Component(b.Max, axis);
            // Bounds starting together test each other too: they are counted from both sides here.
            tests += Count(starts, hi, inclusive: true) - Count(starts, lo, inclusive: false) - 1;
            tests += Count(mins, hi, inclusive: true) - Count(mins, lo, inclusive: false);
        }
        // Each still bound's moving starts, counted from the moving side: those a still bound holds
        // are the ones it starts at or before, less those it ends before.
        for (int i = 0; i < n; i++)
            tests += Count(mins, starts[i], inclusive: true) - Count(maxes, starts[i], inclusive: false);
        return tests;
    }

    // The still list's share of SweepCost, per axis: its starts and ends sorted, and the pairs
    // among its own bounds; made again whenever the still list is built or one of it wakes.
    readonly float[][] _costMins = { new float[16], new float[16], new float[16] };
    readonly float[][] _costMaxes = { new float[16], new float[16], new float[16] };
    readonly long[] _costSelf = new long[3];
    float[] _costOwnMins = new float[16];
    int _costCount, _stillBuilds, _costBuilds = -1, _costInvalid = -1;

    void StillCost()
    {
        if (_costBuilds == _stillBuilds && _costInvalid == _stillInvalid) return;
        _costBuilds = _stillBuilds;
        _costInvalid = _stillInvalid;
        int k = 0;
        for (int i = 0; i < _stillCount; i++) if (StillValid(i)) k++;
        _costCount = k;
        if (_costOwnMins.Length < k) _costOwnMins = new float[Math.Max(k, _costOwnMins.Length * 2)];
        for (int axis = 0; axis < 3; axis++)
        {
            if (_costMins[axis].Length < k)
            {
                _costMins[axis] = new float[Math.Max(k, _costMins[axis].Length * 2)];
                _costMaxes[axis] = new float[_costMins[axis].Length];
            }
            var mins = _costMins[axis].AsSpan(0, k);
            var maxes = _costMaxes[axis].AsSpan(0, k);
            var own = _costOwnMins.AsSpan(0, k);
            for (int i = 0, j = 0; i < _stillCount; i++)
            {
                if (!StillValid(i)) continue;
                own[j] = mins[j] = Component(_stillBounds[i].Min, axis);
                maxes[j] = Component(_stillBounds[i].Max, axis);
                j++;
            }
            mins.Sort();
            long self = 0;
            for (int j = 0; j < k; j++)
                self += Count(mins, maxes[j], inclusive: true) - Count(mins, own[j], inclusive: false) - 1;
            _costSelf[axis] = self;
            maxes.Sort();
        }
    }

    float[] _sweepStarts = new float[64];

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
                _events[_eventCount++] = new Contact { A = a.Collider, B = b.Collider, IdA = a.Id, IdB = b.Id, Lo1 = ba.Lo, Lo2 = bb.Lo };
            }
        }
        PairTests = tests;
    }

    /// <summary>
    /// The still list again: its entries that are still valid, and the colliders promoted since,
    /// sorted along the sweep axis; then the pairs among them.
    /// </summary>
    void RebuildStill()
    {
        int kept = 0;
        for (int i = 0; i < _stillCount; i++)
        {
            if (!StillValid(i)) continue;
            _stillProxies[kept] = _stillProxies[i];
            _stillBounds[kept] = _stillBounds[i];
            _stillBounds[kept].Proxy = kept;
            _stillStamps[kept] = _stillStamps[i];
            kept++;
        }
        int total = kept + _promoted.Count;
        if (_stillBounds.Length < total)
        {
            int size = Math.Max(total, _stillBounds.Length * 2);
            Array.Resize(ref _stillBounds, size);
            Array.Resize(ref _stillProxies, size);
            Array.Resize(ref _stillStamps, size);
        }
        if (kept < _stillCount) Array.Clear(_stillProxies, kept, _stillCount - kept);
        foreach (var c in _promoted)
        {
            // Moved again, gone, or already still since it was picked.
            if (c.WorldIndex < 0 || c.Still || c.StillSteps < StillAfter) continue;
            c.Still = true;
            var shape = c.Shape;
            ref var p = ref _stillProxies[kept];
            p = new Proxy { Collider = c, Owner = c.GameObject, Shape = shape, Motion = Vector3.Zero, Id = c.RegistrationId };
            int layer = p.Owner.Layer;
            var half = shape.AabbHalf;
            _stillBounds[kept] = new Bounds
            {
                Min = shape.Center - half, Max = shape.Center + half, Proxy = kept,
                LayerBit = (uint)layer < 32 ? 1u << layer : 0u, Ignores = _world.IgnoredBy(layer), Trigger = c.IsTrigger,
            };
            _stillStamps[kept] = c.StillStamp;
            (c.Transform.StillColliders ??= new List<Collider>(1)).Add(c);
            kept++;
        }
        _promoted.Clear();
        if (_stillStale)
            for (int i = 0; i < kept; i++)
            {
                int layer = _stillProxies[i].Owner.Layer;
                _stillBounds[i].Ignores = _world.IgnoredBy(layer);
            }
        _stillCount = kept;
        _stillInvalid = 0;
        _stillBuilds++;
        _stillStale = false;
        _stillAxis = _axis;
        _stillMaxSpan = 0f;
        for (int i = 0; i < kept; i++)
        {
            ref var b = ref _stillBounds[i];
            b.Lo = Component(b.Min, _axis);
            b.Hi = Component(b.Max, _axis);
            _stillMaxSpan = MathF.Max(_stillMaxSpan, b.Hi - b.Lo);
        }
        // Sorted with the entries' own data beside them, so an entry's proxy and stamp follow it.
        if (_sortOrder.Length < _stillBounds.Length)
        {
            _sortOrder = new int[_stillBounds.Length];
            _spareBounds = new Bounds[_stillBounds.Length];
            _spareProxies = new Proxy[_stillBounds.Length];
            _spareStamps = new int[_stillBounds.Length];
        }
        // Ties in registration order, as the sweep's own insertion sort leaves colliders that start together.
        for (int i = 0; i < kept; i++) _sortOrder[i] = i;
        _sortOrder.AsSpan(0, kept).Sort(_byLoThenId ??= (x, y) =>
        {
            int c = _stillBounds[x].Lo.CompareTo(_stillBounds[y].Lo);
            return c != 0 ? c : _stillProxies[x].Id.CompareTo(_stillProxies[y].Id);
        });
        for (int i = 0; i < kept; i++)
        {
            int from = _sortOrder[i];
            _spareBounds[i] = _stillBounds[from];
            _spareBounds[i].Proxy = i;
            _spareProxies[i] = _stillProxies[from];
            _spareStamps[i] = _stillStamps[from];
        }
        (_stillBounds, _spareBounds) = (_spareBounds, _stillBounds);
        (_stillProxies, _spareProxies) = (_spareProxies, _stillProxies);
        (_stillStamps, _spareStamps) = (_spareStamps, _stillStamps);
        // The spares would keep gone colliders alive.
        Array.Clear(_spareProxies);

        _stillPairs.Clear();
        for (int i = 0; i < kept; i++)
        {
            ref var ba = ref _stillBounds[i];
            for (int j = i + 1; j < kept; j++)
            {
                ref var bb = ref _stillBounds[j];
                if (bb.Lo > ba.Hi) break;
                if (Overlaps(ba, bb, _stillProxies[i], _stillProxies[j])) _stillPairs.Add((i, j));
            }
        }
    }

    static bool Overlaps(in Bounds ba, in Bounds bb, in Proxy a, in Proxy b)
    {
        if (!ba.Trigger && !bb.Trigger) return false;
        if ((ba.Ignores & bb.LayerBit) != 0) return false;
        if (ba.Max.X < bb.Min.X || bb.Max.X < ba.Min.X || ba.Max.Y < bb.Min.Y || bb.Max.Y < ba.Min.Y || ba.Max.Z < bb.Min.Z || bb.Max.Z < ba.Min.Z) return false;
        // An object's own colliders never touch each other.
        if (ReferenceEquals(a.Owner, b.Owner)) return false;
        var s0 = (b.Shape.Center - b.Motion) - (a.Shape.Center - a.Motion);
        return Geometry.SweptOverlap(a.Shape, b.Shape, s0, b.Motion - a.Motion);
    }

    void AddPair(in Proxy a, in Proxy b, float loA, float loB)
    {
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        if (!_current.Add(key) || _previous.Contains(key)) return;
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        // In a single sweep the one starting first along the axis leads the pair.
        _events[_eventCount++] = loA < loB || (loA == loB && a.Id < b.Id)
            ? new Contact { A = a.Collider, B = b.Collider, IdA = a.Id, IdB = b.Id, Lo1 = loA, Lo2 = loB }
            : new Contact { A = b.Collider, B = a.Collider, IdA = b.Id, IdB = a.Id, Lo1 = loB, Lo2 = loA };
    }

    // By where the pair starts along the axis; colliders starting together in the order they registered, as one sweep keeps them.
    static bool Later(in Contact x, in Contact y) =>
        x.Lo1 != y.Lo1 ? x.Lo1 > y.Lo1 : x.Lo2 != y.Lo2 ? x.Lo2 > y.Lo2 : x.IdA != y.IdA ? x.IdA > y.IdA : x.IdB > y.IdB;

    /// <summary>The step's contacts in the order one sweep over every collider would have found them.</summary>
    void OrderEvents()
    {
        for (int i = 1; i < _eventCount; i++)
        {
            var e = _events[i];
            int j = i - 1;
            while (j >= 0 && Later(_events[j], e))
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = e;
        }
    }

    /// <summary>Each moving collider against the still ones near it along the axis, then the still pairs found when the list was built.</summary>
    void FindStillPairs(int n)
    {
        if (_stillCount == 0) return;
        var still = _stillBounds;
        int tests = 0;
        for (int i = 0; i < n; i++)
        {
            ref var bm = ref _bounds[i];
            // The first still entry that can reach back to this one: none starts more than the longest span before it.
            float from = bm.Lo - _stillMaxSpan;
            int lo = 0, hi = _stillCount;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (still[mid].Lo < from) lo = mid + 1;
                else hi = mid;
            }
            for (int j = lo; j < _stillCount; j++)
            {
                ref var bs = ref still[j];
                if (bs.Lo > bm.Hi) break;
                if (bs.Hi < bm.Lo) continue;
                tests++;
                if (!StillValid(j)) continue;
                ref var pm = ref _proxies[bm.Proxy];
                ref var ps = ref _stillProxies[j];
                if (Overlaps(bm, bs, pm, ps)) AddPair(pm, ps, bm.Lo, bs.Lo);
            }
        }
        foreach (var (a, b) in _stillPairs)
            if (StillValid(a) && StillValid(b)) AddPair(_stillProxies[a], _stillProxies[b], _stillBounds[a].Lo, _stillBounds[b].Lo);
        PairTests += tests;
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
        // A sleeping track object wakes before it hears of the contact.
        target.Engine.Dormancy.Touched(target);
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
