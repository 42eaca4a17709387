using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>A simulated body: gravity, forces, velocity and spin; comes to rest on the ground plane (y = 0).</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping { get; internal set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();

    internal override void EngineEnable() => Engine.Physics.AddBody(this);
    internal override void EngineDisable() => Engine.Physics.RemoveBody(this);
}
