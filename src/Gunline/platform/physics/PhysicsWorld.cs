using System.Numerics;

namespace Gunline.Platform.Physics;

/// <summary>
/// Colliders, rigid bodies, trigger contacts and queries of one engine. A trigger contact is
/// delivered once, to the components of both objects, on the step in which a pair starts to
/// overlap; a destroyed or disabled collider leaves all its pairs at once.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Engine _engine;
    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public float GroundHeight { get; set; }
    public int ColliderCount => throw new NotImplementedException();

    internal void Add(Collider c) { }
    internal void Remove(Collider c) { }
    internal void AddBody(Rigidbody b) { }
    internal void RemoveBody(Rigidbody b) { }
    internal void Step(float dt) { }

    /// <summary>Nearest collider (triggers included) hit by <paramref name="ray"/> within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask = Layers.Everything) => throw new NotImplementedException();

    /// <summary>Fills <paramref name="results"/> with colliders (triggers included) touching the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.Everything) => throw new NotImplementedException();

    /// <summary>Allocating form, for set-up code.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything) => throw new NotImplementedException();
}
