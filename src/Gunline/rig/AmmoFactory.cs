using System.Numerics;

namespace Gunline.Rig.AmmoFactoryStatic;

public enum AmmoType
{
    NormalAmmo = 0,
    GateAmmo = 1,
}

/// <summary>A kind of ammunition: knows which template to spawn and how to launch it.</summary>
public abstract class AmmoProperties
{
    public abstract void SpawnAmmo(AmmoType ammoType, Vector3 spawnPosition, Vector3 endPosition, float speed, string tag);
}

/// <summary>Every shot's entry point. <c>speed</c> is the flight time in seconds.</summary>
public static class AmmoFactory
{
    public static AmmoProperties? SpawnAmmo(AmmoType ammoType, Vector3 spawnPosition, Vector3 endPosition, float speed, string tag) =>
        throw new NotImplementedException();
}
