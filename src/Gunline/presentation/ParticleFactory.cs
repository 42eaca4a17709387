using System.Numerics;
using Gunline.Core;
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

/// <summary>A kind of effect: knows its template and what to do with the copy once it is placed.</summary>
public abstract class ParticleProperties
{
    public abstract void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount);

    /// <summary>The effect templates of the game state's data asset; none when the scene has no game state.</summary>
    protected static ParticleSO? Templates => GameManager.Instance?.data?.allSO?.particleSO;

    /// <summary>A pooled copy of <paramref name="template"/> at <paramref name="position"/>, unturned; none when the template is missing.</summary>
    protected static GameObject? Place(GameObject? template, Vector3 position) =>
        template is null ? null : ObjectPool.SpawnObjects(template, position, Quaternion.Identity, PoolType.None);
}

public sealed class ParticleShoot : ParticleProperties
{
    public override void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount) =>
        Place(Templates?.ShootParticle, spawnPosition);
}

public sealed class ParticleMoney : ParticleProperties
{
    public override void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount) =>
        Place(Templates?.MoneyParticle, spawnPosition);
}

public sealed class ParticleMoneyStack : ParticleProperties
{
    public override void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount) =>
        Place(Templates?.MoneyStack, spawnPosition)?.GetComponent<MoneyStack>()?.BounceMoney();
}

public sealed class ParticleHit : ParticleProperties
{
    public override void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount) =>
        Place(Templates?.HitParticle, spawnPosition);
}

public sealed class ParticleGateWallHit : ParticleProperties
{
    public override void SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount)
    {
        var copy = Place(Templates?.GateWallHitParticle, spawnPosition);
        copy?.Transform.SetParent(parent, worldPositionStays: true);
    }
}

/// <summary>
/// Effects by type, each taken from the object pool. The kinds hold no state, so the table hands
/// out one shared object per kind instead of a new one per effect: effects are spawned many times
/// a second and must not allocate.
/// </summary>
public static class ParticleFactory
{
    static readonly Dictionary<ParticleType, Func<ParticleProperties>> particleFactories = Build();

    static Dictionary<ParticleType, Func<ParticleProperties>> Build()
    {
        var shoot = new ParticleShoot();
        var money = new ParticleMoney();
        var moneyStack = new ParticleMoneyStack();
        var hit = new ParticleHit();
        var gateWallHit = new ParticleGateWallHit();
        return new Dictionary<ParticleType, Func<ParticleProperties>>
        {
            [ParticleType.Shoot] = () => shoot,
            [ParticleType.Money] = () => money,
            [ParticleType.MoneyStack] = () => moneyStack,
            [ParticleType.Hit] = () => hit,
            [ParticleType.GateWallHit] = () => gateWallHit,
        };
    }

    /// <summary>Places one effect; returns the kind that placed it, or none for a type without a kind.</summary>
    public static ParticleProperties? SpawnParticle(ParticleType particleType, Vector3 spawnPosition, Transform? parent, int numberCount)
    {
        if (!particleFactories.TryGetValue(particleType, out var make)) return null;
        var kind = make();
        kind.SpawnParticle(particleType, spawnPosition, parent, numberCount);
        return kind;
    }
}
