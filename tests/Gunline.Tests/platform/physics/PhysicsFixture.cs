using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Physics;

/// <summary>An engine with an empty loaded scene, stepped one physics step per frame.</summary>
sealed class PhysicsFixture : TestWorld
{
    public readonly List<string> Log = new();

    public PhysicsFixture() : base(sceneName: "physics", frameTime: 0.02f) { }

    public PhysicsWorld World => Engine.Physics;

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = true, int layer = Layers.Default)
    {
        var box = Add<BoxCollider>(name, position, trigger, layer);
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = true, int layer = Layers.Default)
    {
        var sphere = Add<SphereCollider>(name, position, trigger, layer);
        sphere.Radius = radius;
        return sphere;
    }

    T Add<T>(string name, Vector3 position, bool trigger, int layer) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var collider = go.AddComponent<T>();
        collider.IsTrigger = trigger;
        go.AddComponent<Recorder>().Log = Log;
        return collider;
    }
}

/// <summary>Writes "self>other" for every trigger contact it hears of.</summary>
sealed class Recorder : Component
{
    public List<string> Log = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Log.Add(Name + ">" + other.Name);
        OnEnter?.Invoke(other);
    }
}

/// <summary>Moves its object by a fixed velocity, in the physics step or in the frame loop as a tween does.</summary>
sealed class Mover : Component
{
    public Vector3 Velocity;
    public bool InFrameLoop;

    protected internal override void FixedUpdate()
    {
        if (!InFrameLoop) Transform.Position += Velocity * Engine.Time.DeltaTime;
    }

    protected internal override void Update()
    {
        if (InFrameLoop) Transform.Position += Velocity * Engine.Time.DeltaTime;
    }
}
