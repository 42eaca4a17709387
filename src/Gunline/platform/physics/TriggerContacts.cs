using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

/// <summary>
/// Finds this step's overlapping pairs (at least one trigger) with a sort-and-sweep along z over
/// swept bounds, and dispatches the pairs that were not in the last step's set. Callbacks run only
/// after the whole set is known, so they may destroy, deactivate or spawn colliders freely: a
/// contact whose collider has left by the time its turn comes is dropped, new colliders join at
/// the next step. All buffers are kept between steps.
/// </summary>
internal sealed class TriggerContacts
{
    struct Proxy
    {
        public Collider Collider;
        public GameObject Owner;
        public WorldShape Shape;
        public Vector3 Motion;
        public Vector3 Min, Max;
        public int Id;
        public int Layer;
        public bool Trigger;
    }

    struct Contact
    {
        public Collider A, B;
        public int IdA, IdB;
    }

    readonly PhysicsWorld _world;
    Proxy[] _proxies = new Proxy[64];
    float[] _keys = new float[64];
    int[] _order = new int[64];
    Contact[] _events = new Contact[16];
    int _eventCount;
    HashSet<long> _previous = new(), _current = new();
    readonly List<Component> _receivers = new();

    public TriggerContacts(PhysicsWorld world) => _world = world;

    /// <summary>Pairs found overlapping by the last step.</summary>
    public int PairCount => _previous.Count;

    public void Step()
    {
        int n = Gather();
        FindPairs(n);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // Drop the references now so destroyed objects are not kept alive by the buffer.
        Array.Clear(_proxies, 0, n);
        Dispatch();
    }

    int Gather()
    {
        var colliders = _world.Colliders;
        int n = colliders.Count;
        if (_proxies.Length < n)
        {
            int size = Math.Max(n, _proxies.Length * 2);
            _proxies = new Proxy[size];
            _keys = new float[size];
            _order = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            ref var p = ref _proxies[i];
            p.Collider = c;
            p.Owner = c.GameObject;
            p.Shape = c.ComputeShape();
            var now = p.Shape.Center;
            var before = c.HasPrevious ? c.PreviousCenter : now;
            p.Motion = now - before;
            var half = p.Shape.AabbHalf;
            p.Min = Vector3.Min(before, now) - half;
            p.Max = Vector3.Max(before, now) + half;
            p.Id = c.RegistrationId;
            p.Layer = p.Owner.Layer;
            p.Trigger = c.IsTrigger;
            c.PreviousCenter = now;
            c.HasPrevious = true;
            _keys[i] = p.Min.Z;
            _order[i] = i;
        }
        _keys.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        return n;
    }

    void FindPairs(int n)
    {
        var proxies = _proxies;
        var keys = _keys;
        var order = _order;
        for (int i = 0; i < n; i++)
        {
            ref var a = ref proxies[order[i]];
            float maxZ = a.Max.Z;
            for (int j = i + 1; j < n; j++)
            {
                if (keys[j] > maxZ) break;
                ref var b = ref proxies[order[j]];
                if (!a.Trigger && !b.Trigger) continue;
                if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y) continue;
                // An object's own colliders never touch each other.
                if (ReferenceEquals(a.Owner, b.Owner)) continue;
                if (_world.LayersIgnored(a.Layer, b.Layer)) continue;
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
