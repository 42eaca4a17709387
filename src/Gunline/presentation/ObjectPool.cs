using System.Numerics;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Scene;

namespace Gunline.Presentation;

/// <summary>Which holder a newly made pooled copy is placed under.</summary>
public enum PoolType
{
    None = 0,
    Sceneitem = 1,
    ParticleSystem = 2,
}

/// <summary>One pool: the switched-off copies of one template name, oldest return first.</summary>
public sealed class PooledObjectInfo
{
    public string LookupString = "";
    public Queue<GameObject> InactiveObjects = new();
}

/// <summary>
/// Pools keyed by template name, shared by the whole process and outliving scenes. A copy goes
/// back to the pool of its name less the seven-character clone suffix, so a copy that is to be
/// returned must keep its name. The component itself only makes the scene's holder objects.
/// A tool that plays whole games on several threads gives each thread records of its own
/// (<see cref="UseOwnPoolsOnThisThread"/>), so no thread takes another's copies.
/// </summary>
public sealed class ObjectPool : Component
{
    public const string PoolHolderName = "Pooled Objects";
    public const string ParticleHolderName = "Particle Effects";
    public const string SceneItemHolderName = "Sceneitems";
    public const string WarningPrefix = "There is something wrong about pool! ";

    const int CloneSuffixLength = 7;

    sealed class Records
    {
        public readonly List<PooledObjectInfo> Pools = new();
        public GameObject? SceneItemsEmpty;
        public GameObject? ParticleSystemsEmpty;
    }

    static readonly Records ProcessRecords = new();
    [ThreadStatic] static Records? _threadRecords;

    static Records Pooled => _threadRecords ?? ProcessRecords;

    public static List<PooledObjectInfo> ObjectPools => Pooled.Pools;

    /// <summary>
    /// Until the returned scope ends, this thread spawns from and returns to empty records of its
    /// own; then it is back on the ones it had. Only for code that runs a whole game on this thread.
    /// </summary>
    public static IDisposable UseOwnPoolsOnThisThread()
    {
        var previous = _threadRecords;
        _threadRecords = new Records();
        return new ScopeEnd(() => _threadRecords = previous);
    }

    GameObject? _objectPoolEmptyHolder;

    public GameObject? PoolHolder => _objectPoolEmptyHolder;

    protected internal override void Awake() => SetupEmpties();

    void SetupEmpties()
    {
        _objectPoolEmptyHolder = new GameObject(PoolHolderName);

        var records = Pooled;
        records.ParticleSystemsEmpty = new GameObject(ParticleHolderName);
        records.ParticleSystemsEmpty.Transform.SetParent(_objectPoolEmptyHolder.Transform);

        records.SceneItemsEmpty = new GameObject(SceneItemHolderName);
        records.SceneItemsEmpty.Transform.SetParent(_objectPoolEmptyHolder.Transform);
    }

    /// <summary>A live, active copy of <paramref name="objectToSpawn"/> at the given world placement.</summary>
    public static GameObject SpawnObjects(GameObject objectToSpawn, Vector3 spawnPosition, Quaternion spawnRotation, PoolType poolType = PoolType.None)
    {
        var spawnable = TakeFirstLive(FindOrAddPool(objectToSpawn.Name));
        if (spawnable is null)
        {
            var parentObject = SetParentObjects(poolType);
            spawnable = Instantiate(objectToSpawn, spawnPosition, spawnRotation);
            if (parentObject is not null) spawnable.Transform.SetParent(parentObject.Transform);
            return spawnable;
        }

        // Placed before activation, so the copy's activation work sees where it now is.
        spawnable.Transform.Position = spawnPosition;
        spawnable.Transform.Rotation = spawnRotation;
        spawnable.SetActive(true);
        return spawnable;
    }

    /// <summary>A live, active copy; a new one is made under <paramref name="parentTransform"/>, a reused one stays where it was.</summary>
    public static GameObject SpawnObjects(GameObject objectToSpawn, Transform parentTransform)
    {
        var spawnable = TakeFirstLive(FindOrAddPool(objectToSpawn.Name));
        if (spawnable is null) return Instantiate(objectToSpawn, parentTransform);

        spawnable.SetActive(true);
        return spawnable;
    }

    /// <summary>Switches a spawned copy off and files it for reuse; a copy whose name matches no pool is left as it is.</summary>
    public static void ReturnObjectToPool(GameObject obj)
    {
        var pool = FindPoolOfCopy(obj.Name);
        if (pool is null)
        {
            Debug.LogWarning(WarningPrefix + obj.Name);
            return;
        }
        obj.SetActive(false);
        pool.InactiveObjects.Enqueue(obj);
    }

    /// <summary>Room in the pool of <paramref name="template"/> for <paramref name="count"/> returns, made while a level is built so that play grows nothing.</summary>
    public static void MakeRoom(GameObject template, int count) => FindOrAddPool(template.Name).InactiveObjects.EnsureCapacity(count);

    internal static GameObject? SetParentObjects(PoolType poolType) => poolType switch
    {
        PoolType.Sceneitem => Pooled.SceneItemsEmpty is { } items && items.Alive() ? items : null,
        PoolType.ParticleSystem => Pooled.ParticleSystemsEmpty is { } particles && particles.Alive() ? particles : null,
        _ => null,
    };

    /// <summary>Forgets every pool; tests start from an empty process state with it.</summary>
    internal static void ResetPools()
    {
        var records = Pooled;
        records.Pools.Clear();
        records.SceneItemsEmpty = null;
        records.ParticleSystemsEmpty = null;
    }

    static PooledObjectInfo FindOrAddPool(string name)
    {
        var pools = Pooled.Pools;
        for (int i = 0; i < pools.Count; i++)
            if (string.Equals(pools[i].LookupString, name, StringComparison.Ordinal)) return pools[i];
        var pool = new PooledObjectInfo { LookupString = name };
        pools.Add(pool);
        return pool;
    }

    // Compares the name less its suffix in place: a return must not build a string.
    static PooledObjectInfo? FindPoolOfCopy(string copyName)
    {
        if (copyName.Length < CloneSuffixLength) return null;
        var key = copyName.AsSpan(0, copyName.Length - CloneSuffixLength);
        var pools = Pooled.Pools;
        for (int i = 0; i < pools.Count; i++)
            if (key.SequenceEqual(pools[i].LookupString)) return pools[i];
        return null;
    }

    // Takes the oldest return off the list. Copies destroyed with an old scene (or with a parent a
    // caller gave them) are dropped, so the pool keeps reusing what is still alive instead of
    // making a new copy at every spawn.
    static GameObject? TakeFirstLive(PooledObjectInfo pool)
    {
        var queue = pool.InactiveObjects;
        while (queue.TryDequeue(out var first))
            if (first.Alive()) return first;
        return null;
    }
}
