using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

/// <summary>A collision volume on a scene object. Colliders on inactive objects or with Enabled off take part in nothing.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; } = true;
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds enclosing the volume.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }

    internal override void EngineEnable() => Engine.Physics.Add(this);
    internal override void EngineDisable() => Engine.Physics.Remove(this);
}

/// <summary>An oriented box: <see cref="Size"/> in local units, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public override (Vector3 Min, Vector3 Max) WorldBounds => throw new NotImplementedException();
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public override (Vector3 Min, Vector3 Max) WorldBounds => throw new NotImplementedException();
}
