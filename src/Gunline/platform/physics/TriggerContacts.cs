using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

/// <summary>
/// Finds this step's overlapping pairs (at least one trigger) with a sort-and-sweep along z over
/// swept bounds, and dispatches the pairs that were not in the last step's set. Callbacks run only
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

    // Broad-phase data, sorted by Min.Z: kept small so the sweep reads memory in order.
    struct Bounds
    {
        public Vector3 Min, Max;
        public int Proxy;
        public int Layer;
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
    Bounds[] _bounds = new Bounds[64], _scratch = new Bounds[64];
    float[] _keys = new float[64];
    int[] _indices = new int[64];
    Contact[] _events = new Contact[256];
    int _eventCount;
    PairSet _previous = new(), _current = new();
    readonly List<Component> _receivers = new();

    public TriggerContacts(PhysicsWorld world) => _world = world;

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
        for (int i = 0; i < n; i++) _order[i] = _proxies[_bounds[i].Proxy].Collider;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // Drop the references now so destroyed objects are not kept alive by the buffer.
        Array.Clear(_proxies, 0, n);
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
            else if (c.HasPrevious) _order[kept++] = c;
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
            p.Collider = c;
            p.Owner = c.GameObject;
            p.Shape = c.ComputeShape();
            p.Id = c.RegistrationId;
            var now = p.Shape.Center;
            var before = c.HasPrevious ? c.PreviousCenter : now;
            p.Motion = now - before;
            var half = p.Shape.AabbHalf;
            b.Min = Vector3.Min(before, now) - half;
            b.Max = Vector3.Max(before, now) + half;
            b.Proxy = i;
            b.Layer = p.Owner.Layer;
            b.Trigger = c.IsTrigger;
            c.PreviousCenter = now;
            c.HasPrevious = true;
        }
        return total;
    }

    void EnsureCapacity(int n)
    {
        if (_order.Length >= n) return;
        int size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _order, size);
        _proxies = new Proxy[size];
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
        while (i < continuing && j < n) o[k++] = b[j].Min.Z < b[i].Min.Z ? b[j++] : b[i++];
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
            float key = item.Min.Z;
            int j = i - 1;
            while (j >= start && b[j].Min.Z > key)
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
        for (int i = 0; i < count; i++) { _keys[i] = b[start + i].Min.Z; _indices[i] = start + i; }
        _keys.AsSpan(0, count).Sort(_indices.AsSpan(0, count));
        for (int i = 0; i < count; i++) _scratch[i] = b[_indices[i]];
        Array.Copy(_scratch, 0, b, start, count);
    }

    void FindPairs(int n)
    {
        var bounds = _bounds;
        var proxies = _proxies;
        for (int i = 0; i < n; i++)
        {
            ref var ba = ref bounds[i];
            float maxZ = ba.Max.Z;
            for (int j = i + 1; j < n; j++)
            {
                ref var bb = ref bounds[j];
                if (bb.Min.Z > maxZ) break;
                if (!ba.Trigger && !bb.Trigger) continue;
                if (ba.Max.X < bb.Min.X || bb.Max.X < ba.Min.X || ba.Max.Y < bb.Min.Y || bb.Max.Y < ba.Min.Y) continue;
                ref var a = ref proxies[ba.Proxy];
                ref var b = ref proxies[bb.Proxy];
                // An object's own colliders never touch each other.
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                if (_world.LayersIgnored(ba.Layer, bb.Layer)) continue;
                var s0 = (b.Shape.Center - b.Motion) - (a.Shape.Center - a.Motion);
                if (!Geometry.SweptOverlap(a.Shape, b.Shape, s0, b.Motion - a.Motion)) continue;
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                if (!_current.Add(key) || _previous.Contains(key)) continue;
                if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
                _events[_eventCount++] = new Contact { A = a.Collider, B = b.Collider, IdA = a.Id, IdB = b.Id };
            }
        }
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
