using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Hosting;
using Gunline.Tests.Track;

namespace Gunline.Tests.Logistics;

/// <summary>The track test scene with the logistics templates added, and a recorder of the bus's one-payload events.</summary>
internal static class LogisticsScene
{
    public static TrackScene Create(Action<TrackScene>? build = null, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var scene = TrackScene.Create(build, frameTime);
        new LogisticsContent().Register(new ContentRegistry(scene.Engine, scene.Data));
        return scene;
    }

    public static BatteryController Battery(this TrackScene scene, Vector3 position) =>
        scene.Spawn<BatteryController>(LogisticsContent.BatteryKey, position);

    public static BulletsGateController Row(this TrackScene scene, Vector3 position) =>
        scene.Spawn<BulletsGateController>(LogisticsContent.BulletGatesKey, position);

    /// <summary>The loader placed under a gate row, as the level kind links them.</summary>
    public static BulletLoader Loader(this TrackScene scene, BulletsGateController row, Vector3 position)
    {
        var loader = scene.Spawn<BulletLoader>(LogisticsContent.LoaderKey, position);
        loader.Transform.SetParent(row.Transform, worldPositionStays: true);
        return loader;
    }
}

/// <summary>Records the payloads of one one-payload event while it lives.</summary>
internal sealed class PayloadRecorder : IDisposable
{
    readonly GameEvent _event;
    readonly Action<object> _handler;
    public List<object> Payloads { get; } = new();

    public PayloadRecorder(GameEvent gameEvent)
    {
        _event = gameEvent;
        _handler = Payloads.Add;
        EventManager.AddHandler(gameEvent, _handler);
    }

    public int Count(object payload) => Payloads.Count(p => Equals(p, payload));

    public void Dispose() => EventManager.RemoveHandler(_event, _handler);
}
