using System.Numerics;

namespace Gunline.Platform.Physics;

/// <summary>
/// Colliders, rigid bodies, trigger contacts and queries of one engine. A trigger contact is
/// delivered once, to the components of both objects, on the step in which a pair starts to
/// overlap; a destroyed or disabled collider leaves all its pairs at once.
///
/// One step: rigid bodies move, then contacts are found (each collider swept from where the last
/// step saw it, so fast movers cannot skip a thin trigger) and dispatched. Queries work on the
/// transforms as they are at the moment of the call.
/// </summary>
public sealed class PhysicsWorld
{
    readonly List<Collider> _colliders = new();
    // The same colliders by layer: a query walks only the layers of its mask, so a level of
    // thousands of gates costs the hand's gun query nothing.
    readonly List<Collider>[] _byLayer = Enumerable.Range(0, 32).Select(_ => new List<Collider>()).ToArray();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _queryResults = new();
    readonly uint[] _ignoredLayers = new uint[32];
    readonly TriggerContacts _contacts;
    int _nextRegistrationId;

    internal PhysicsWorld() => _contacts = new TriggerContacts(this);

    public LayerNames LayerNames { get; } = new();
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public float GroundHeight { get; set; }
    /// <summary>Colliders that currently take part: enabled, on active objects of a loaded scene.</summary>
    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Stops (or restores) contacts between colliders of two layers; queries still see both.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        // The still list keeps each collider's ignored layers.
        _contacts.StillChanged();
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The layers, as bits, whose contacts with <paramref name="layer"/> are ignored.</summary>
    internal uint IgnoredBy(int layer) => (uint)layer < 32 ? _ignoredLayers[layer] : 0u;

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
    }

    /// <summary>Room for <paramref name="colliders"/> and <paramref name="bodies"/> more than are registered now, so that registering them later grows nothing.</summary>
    internal void MakeRoom(int colliders, int bodies)
    {
        _colliders.EnsureCapacity(_colliders.Count + colliders);
        _bodies.EnsureCapacity(_bodies.Count + bodies);
        _contacts.MakeRoom(_colliders.Count + colliders);
    }

    internal void Add(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        // Skip 0: it marks a collider that is not registered.
        if (++_nextRegistrationId <= 0) _nextRegistrationId = 1;
        c.RegistrationId = _nextRegistrationId;
        c.HasPrevious = false;
        _colliders.Add(c);
        File(c);
        _contacts.Join(c);
    }

    void File(Collider c)
    {
        int layer = c.GameObject.Layer;
        // No mask holds a layer past 31: such a collider is found by no query.
        if ((uint)layer >= 32) { c.QueryLayer = c.QuerySlot = -1; return; }
        c.QueryLayer = layer;
        c.QuerySlot = _byLayer[layer].Count;
        _byLayer[layer].Add(c);
    }

    void Unfile(Collider c)
    {
        if (c.QueryLayer >= 0) Slots.SwapRemove(_byLayer[c.QueryLayer], c, c.QuerySlot, static (moved, i) => moved.QuerySlot = i);
        c.QueryLayer = c.QuerySlot = -1;
    }

    /// <summary>A still collider moved: it is swept with the others again.</summary>
    internal void Woken(Collider c) => _contacts.Woken(c);

    /// <summary>The collider's object changed layer: it moves to that layer's list.</summary>
    internal void Refile(Collider c)
    {
        if (c.WorldIndex < 0) return;
        Unfile(c);
        File(c);
    }

    internal void Remove(Collider c)
    {
        if (!Slots.SwapRemove(_colliders, c, c.WorldIndex, static (moved, i) => moved.WorldIndex = i)) return;
        c.Wake();
        Unfile(c);
        c.RegistrationId = 0;
        c.HasPrevious = false;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.WorldIndex >= 0) return;
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody b) => Slots.SwapRemove(_bodies, b, b.WorldIndex, static (moved, i) => moved.WorldIndex = i);

    /// <summary>The pairs the last step's contact sweep looked at.</summary>
    internal int PairTests => _contacts.PairTests;

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, this);
        _contacts.Step();
    }

    /// <summary>
    /// Nearest collider (triggers included) hit by <paramref name="ray"/> within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.
    /// A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask = Layers.Everything)
    {
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        float len = ray.Direction.Length();
        if (!(len > 0f) || !float.IsFinite(len)) return false;
        var dir = ray.Direction / len;

        Collider? best = null;
        float bestDistance = maxDistance;
        Vector3 bestNormal = default;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var colliders = _byLayer[layer];
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var shape = c.Shape;
                if (!Geometry.Ray(shape, ray.Origin, dir, bestDistance, out float d, out var n)) continue;
                if (best is not null && d >= bestDistance) continue;
                best = c;
                bestDistance = d;
                bestNormal = n;
            }
        }
        if (best is null) return false;
        hit.Collider = best;
        hit.Distance = bestDistance;
        hit.Point = ray.Origin + dir * bestDistance;
        hit.Normal = bestNormal;
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with colliders (triggers included) touching the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        int count = 0;
        for (int layer = 0; layer < 32 && count < results.Length; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var colliders = _byLayer[layer];
            for (int i = 0; i < colliders.Count && count < results.Length; i++)
                if (Geometry.SphereTouches(colliders[i].Shape, center, radius)) results[count++] = colliders[i];
        }
        return count;
    }

    /// <summary>Allocating form, for set-up code.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything)
    {
        _queryResults.Clear();
        if (radius >= 0f)
            for (int layer = 0; layer < 32; layer++)
            {
                if ((layerMask & (1 << layer)) == 0) continue;
                foreach (var c in _byLayer[layer])
                    if (Geometry.SphereTouches(c.Shape, center, radius)) _queryResults.Add(c);
            }
        var array = _queryResults.ToArray();
        _queryResults.Clear();
        return array;
    }

}
