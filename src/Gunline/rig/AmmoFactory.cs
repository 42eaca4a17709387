using System.Numerics;
using Gunline.Core;
using Gunline.Presentation;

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

/// <summary>The standard bullet: a pooled copy, a quarter turn about the vertical, launched and tagged with its side.</summary>
public sealed class NormalAmmo : AmmoProperties
{
    public static readonly Quaternion SpawnRotation = new(0f, 0.7071068f, 0f, 0.7071068f);

    public override void SpawnAmmo(AmmoType ammoType, Vector3 spawnPosition, Vector3 endPosition, float speed, string tag)
    {
        var template = GameManager.Instance?.data?.allSO?.ammoSO?.NormalAmmo;
        if (template is null) return;
        var copy = ObjectPool.SpawnObjects(template, spawnPosition, SpawnRotation, PoolType.None);
        copy.GetComponent<Bullet>()?.Shoot(endPosition, speed);
        copy.Tag = tag;
    }
}

/// <summary>
/// Every shot's entry point. <c>speed</c> is the flight time in seconds. The kinds hold no state,
/// so the table hands out one shared object per kind rather than a new one per shot: guns fire
/// many times a second and a shot must not allocate.
/// </summary>
public static class AmmoFactory
{
    static readonly Dictionary<AmmoType, Func<AmmoProperties>> ammoFactories = Build();

    static Dictionary<AmmoType, Func<AmmoProperties>> Build()
    {
        var normal = new NormalAmmo();
        return new Dictionary<AmmoType, Func<AmmoProperties>> { [AmmoType.NormalAmmo] = () => normal };
    }

    /// <summary>Fires one bullet; returns the kind that did it, or none for a type without a kind.</summary>
    public static AmmoProperties? SpawnAmmo(AmmoType ammoType, Vector3 spawnPosition, Vector3 endPosition, float speed, string tag)
    {
        if (!ammoFactories.TryGetValue(ammoType, out var make)) return null;
        var kind = make();
        kind.SpawnAmmo(ammoType, spawnPosition, endPosition, speed, tag);
        return kind;
    }
}
