using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

/// <summary>A collision volume on a scene object. Colliders on inactive objects or with Enabled off take part in nothing.</summary>
public abstract class Collider : Component
{
    Vector3 _center;
    WorldShape _shape;
    uint _shapeVersion;
    bool _shapeValid;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    bool _isTrigger = true;
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Wake(); } }
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds enclosing the volume.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var s = Shape;
            var h = s.AabbHalf;
            return (s.Center - h, s.Center + h);
        }
    }

    // Registration with the world. A fresh Id per registration: pairs are keyed by Id, so a
    // collider that leaves and comes back starts all its contacts anew.
    internal int WorldIndex = -1;
    internal int RegistrationId;
    internal bool HasPrevious;
    internal Vector3 PreviousCenter;
    internal bool InContactOrder;
    // The world's per-layer list this collider is filed in (its layer when filed) and its place there.
    internal int QueryLayer = -1, QuerySlot = -1;

    internal void LayerChanged()
    {
        Wake();
        if (WorldIndex >= 0) Engine.Physics.Refile(this);
    }

    // Kept aside by the contact sweep while it does not move (see TriggerContacts); StillStamp
    // tells a current entry of the still list from one left by an earlier spell.
    internal bool Still;
    internal int StillStamp, StillSteps;
    internal uint StillVersion;

    /// <summary>The collider moved or changed: it leaves the still list and is swept again from the next step.</summary>
    internal void Wake()
    {
        if (!Still) return;
        Still = false;
        StillStamp++;
        StillSteps = 0;
        Transform.StillColliders?.Remove(this);
        Engine.Physics.Woken(this);
    }

    /// <summary>
    /// The next step takes the collider as placed where it then is, not swept from where the last
    /// step saw it: for moving an active collider a long way at once. Turning it off and on (as a
    /// pool does) has the same effect.
    /// </summary>
    public void ResetMotion() => HasPrevious = false;

    internal abstract WorldShape ComputeShape();

    /// <summary>The volume in world space, recomputed only after the transform moved or the collider's own measures changed.</summary>
    internal WorldShape Shape
    {
        get
        {
            uint version = Transform.Version;
            if (!_shapeValid || version != _shapeVersion)
            {
                _shape = ComputeShape();
                _shapeVersion = version;
                _shapeValid = true;
            }
            return _shape;
        }
    }

    protected void ShapeChanged()
    {
        _shapeValid = false;
        Wake();
    }

    internal override void EngineEnable() => Engine.Physics.Add(this);
    internal override void EngineDisable() => Engine.Physics.Remove(this);

    internal override void OnCloned(CloneMap map)
    {
        WorldIndex = -1;
        RegistrationId = 0;
        HasPrevious = false;
        InContactOrder = false;
        QueryLayer = QuerySlot = -1;
        Still = false;
        StillSteps = 0;
        _shapeValid = false;
    }
}

/// <summary>An oriented box: <see cref="Size"/> in local units, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        return WorldShape.Box(m, Center, Size);
    }
}

/// <summary>A sphere; under a non-uniform scale the largest axis scale sets its world radius.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be zero or more.");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        return WorldShape.Sphere(m, Center, _radius);
    }
}
