using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// A simulated body: gravity, forces, velocity and spin; it falls to the world's ground plane
/// (<see cref="PhysicsWorld.GroundHeight"/>), bounces a little, slides to a stop and sleeps.
/// Its lowest point comes from its live colliders (its own and its children's), else
/// <see cref="DefaultHalfHeight"/> below its position. Bodies do not collide with each other.
/// </summary>
public sealed class Rigidbody : Component
{
    const float SleepSpeed = 0.05f;
    const float SleepSpin = 0.05f;
    const float SleepDelay = 0.3f;
    // Slower rebounds are dropped, so a resting body does not hop from gravity alone.
    const float MinBounceSpeed = 0.5f;
    const float GroundSpinDamping = 4f;

    float _mass = 1f;
    Vector3 _velocity, _angularVelocity;
    Vector3 _accumulatedAcceleration;
    float _restTime;

    internal int WorldIndex = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            _mass = value;
        }
    }

    public bool UseGravity { get; set; } = true;
    /// <summary>A kinematic body is moved by its transform (tweens, code), never by the simulation.</summary>
    public bool IsKinematic { get; set; }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    public bool IsSleeping { get; internal set; }
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    /// <summary>Spin damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Share of the falling speed kept on hitting the ground.</summary>
    public float Bounciness { get; set; } = 0.3f;
    /// <summary>Sliding friction on the ground, as a share of gravity.</summary>
    public float Friction { get; set; } = 0.6f;
    /// <summary>Half height used for resting when the body has no live collider.</summary>
    public float DefaultHalfHeight { get; set; } = 0.05f;

    /// <summary>Force and Acceleration act over the next physics step; Impulse and VelocityChange change the velocity at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            throw new ArgumentOutOfRangeException(nameof(force), force, "A force must be finite.");
        if (force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: _accumulatedAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _accumulatedAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        _restTime = 0f;
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = _angularVelocity = _accumulatedAcceleration = Vector3.Zero;
    }

    internal void Integrate(float dt, PhysicsWorld world)
    {
        if (IsKinematic || IsSleeping)
        {
            _accumulatedAcceleration = Vector3.Zero;
            return;
        }
        var t = Transform;
        var acceleration = _accumulatedAcceleration;
        _accumulatedAcceleration = Vector3.Zero;
        if (UseGravity) acceleration += world.Gravity;
        _velocity += acceleration * dt;
        if (Drag > 0f) _velocity /= 1f + Drag * dt;
        if (AngularDrag > 0f) _angularVelocity /= 1f + AngularDrag * dt;

        var position = t.Position + _velocity * dt;
        float spin = _angularVelocity.Length();
        if (spin > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(_angularVelocity / spin, spin * dt);
            t.SetPositionAndRotation(position, Quaternion.Normalize(turn * t.Rotation));
        }
        else t.Position = position;

        float depth = world.GroundHeight - LowestPoint();
        bool grounded = depth >= -1e-4f;
        if (depth > 0f)
        {
            t.Position += new Vector3(0f, depth, 0f);
            if (_velocity.Y < 0f)
            {
                float up = -_velocity.Y * Bounciness;
                _velocity.Y = up < MinBounceSpeed ? 0f : up;
            }
        }
        if (grounded && _velocity.Y <= 0f) ApplyGroundFriction(dt, world);

        if (grounded && _velocity.LengthSquared() < SleepSpeed * SleepSpeed && _angularVelocity.LengthSquared() < SleepSpin * SleepSpin)
        {
            _restTime += dt;
            if (_restTime >= SleepDelay) Sleep();
        }
        else _restTime = 0f;
    }

    void ApplyGroundFriction(float dt, PhysicsWorld world)
    {
        _velocity.Y = 0f;
        var slide = new Vector3(_velocity.X, 0f, _velocity.Z);
        float speed = slide.Length();
        float loss = Friction * MathF.Abs(world.Gravity.Y) * dt;
        _velocity = speed <= loss ? Vector3.Zero : slide * ((speed - loss) / speed);
        _angularVelocity *= MathF.Max(0f, 1f - GroundSpinDamping * dt);
    }

    float LowestPoint()
    {
        float lowest = LowestPoint(Transform, float.PositiveInfinity);
        return float.IsPositiveInfinity(lowest) ? Transform.Position.Y - DefaultHalfHeight : lowest;
    }

    // Index loops: enumerating the read-only lists through their interface would allocate every step.
    static float LowestPoint(Transform t, float lowest)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.Live) continue;
            float y = c.WorldBounds.Min.Y;
            if (y < lowest) lowest = y;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) lowest = LowestPoint(child, lowest);
        }
        return lowest;
    }

    internal override void EngineEnable() => Engine.Physics.AddBody(this);
    internal override void EngineDisable()
    {
        Engine.Physics.RemoveBody(this);
        _accumulatedAcceleration = Vector3.Zero;
    }

    internal override void OnCloned(CloneMap map)
    {
        WorldIndex = -1;
        _accumulatedAcceleration = Vector3.Zero;
        _restTime = 0f;
    }
}
