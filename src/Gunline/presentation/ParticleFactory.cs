using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Presentation.ParticleFactoryStatic;

public enum ParticleType
{
    Shoot = 0,
    Money = 1,
    MoneyStack = 2,
    Hit = 3,
    GateWallHit = 4,
}

public abstract class ParticleProperties
{
    public abstract void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount);
}

/// <summary>Effects by type, each taken from the object pool.</summary>
public static class ParticleFactory
{
    public static ParticleProperties? SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount) =>
        throw new NotImplementedException();
}
