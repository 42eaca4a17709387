using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Presentation;

/// <summary>A defeated enemy's drop: a stack of money thrown up on its own rigid body.</summary>
public sealed class MoneyStack : Component
{
    public float forceAmount;

    public void BounceMoney() => GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * forceAmount, ForceMode.Impulse);
}
