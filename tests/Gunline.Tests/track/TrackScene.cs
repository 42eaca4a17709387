using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Presentation;

namespace Gunline.Tests.Track;

/// <summary>
/// A level scene with the game state, the pool and the track and effect templates, on its own
/// engine. Disposing it unloads the scene, so every handler the scene added to the bus goes.
/// </summary>
internal sealed class TrackScene : TestWorld
{
    public GameData Data { get; }
    public GameManager Manager { get; private set; } = null!;
    public ObjectPool Pool { get; private set; } = null!;

    TrackScene(float frameTime, int seed, Action<TrackScene>? build)
        : base(new EngineOptions { Seed = seed }, frameTime, 540, 960)
    {
        Data = new GameData();
        Data.upgradeVariables.InitialYear = 1800;
        var registry = new ContentRegistry(Engine, Data);
        new EffectsContent().Register(registry);
        new TrackContent().Register(registry);
        new GateContent().Register(registry);
        new FinishContent().Register(registry);
        new MoneyContent().Register(registry);
        Load(_ =>
        {
            Manager = new GameObject("GameManager").AddComponent<GameManager>();
            Manager.data = Data;
            Pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
            build?.Invoke(this);
        }, "track-test");
    }

    public static TrackScene Create(Action<TrackScene>? build = null, float frameTime = HeadlessHost.DefaultFrameTime, int seed = 1) =>
        new(frameTime, seed, build);

    public GameObject Template(string key) => Engine.Templates.Load(key) ?? throw new InvalidOperationException(key);

    /// <summary>A copy of a registered template placed in the scene.</summary>
    public GameObject Spawn(string key, Vector3 position) => Component.Instantiate(Template(key), position, Quaternion.Identity);

    public T Spawn<T>(string key, Vector3 position) where T : class => Spawn(key, position).GetComponent<T>()!;

    /// <summary>Drives <paramref name="rig"/> forward at the game's speed for <paramref name="seconds"/>, standing still while a bounce lasts and once the game is finished.</summary>
    public void Drive(Transform rig, float seconds, float speed = 3.25f)
    {
        int bouncing = 0;
        void Bounce() => bouncing++;
        void Land() => bouncing--;
        EventManager.AddHandler(GameEvent.OnBounceBackStart, Bounce);
        EventManager.AddHandler(GameEvent.OnBounceBackEnd, Land);
        try
        {
            for (int i = 0, n = (int)MathF.Ceiling(seconds / Host.FrameTime); i < n; i++)
            {
                if (bouncing == 0 && !Manager._isGameFinished) rig.Position += new Vector3(0f, 0f, speed * Host.FrameTime);
                Host.Step();
            }
        }
        finally
        {
            EventManager.RemoveHandler(GameEvent.OnBounceBackStart, Bounce);
            EventManager.RemoveHandler(GameEvent.OnBounceBackEnd, Land);
        }
    }

    public PooledObjectInfo? PoolOf(string templateName) => ObjectPool.ObjectPools.Find(p => p.LookupString == templateName);

    /// <summary>Active scene objects named <paramref name="name"/>, anywhere in the scene.</summary>
    public List<GameObject> Find(string name)
    {
        var found = new List<GameObject>();
        foreach (var root in Scene.RootObjects) Collect(root.Transform, name, found);
        return found;
    }

    static void Collect(Transform t, string name, List<GameObject> found)
    {
        if (t.GameObject.ActiveInHierarchy && t.Name == name) found.Add(t.GameObject);
        foreach (var c in t.Children) Collect(c, name, found);
    }
}

/// <summary>Counts no-payload broadcasts of one event while it lives.</summary>
internal sealed class EventCounter : IDisposable
{
    readonly GameEvent _event;
    readonly Action _handler;
    public int Count { get; private set; }

    public EventCounter(GameEvent gameEvent)
    {
        _event = gameEvent;
        _handler = () => Count++;
        EventManager.AddHandler(gameEvent, _handler);
    }

    public void Dispose() => EventManager.RemoveHandler(_event, _handler);
}
