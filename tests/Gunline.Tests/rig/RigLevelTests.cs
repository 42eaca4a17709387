using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Physics;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public sealed class RigLevelTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-rig-" + Guid.NewGuid().ToString("N"));
    GunlineGame? _game;

    public void Dispose()
    {
        _game?.Stop();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void In_the_first_level_the_starting_tap_on_a_gun_brings_the_hand_and_only_that_gun_fires_as_the_rig_advances()
    {
        _game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir });
        var engine = _game.Engine;
        var host = new HeadlessHost(engine);
        _game.Start();
        host.Step(2);
        var scene = engine.SceneManager.ActiveScene;
        Assert.Equal(1, scene.BuildIndex);
        var controller = scene.FindFirstActive<GunsPackController>()!;
        Assert.Equal(5, controller.AllGunsPacks.Count);
        var guns = new List<GunNormal>();
        foreach (var p in controller.AllGunsPacks) guns.Add(p.GetComponentInChildren<GunNormal>()!);

        var target = guns[3];
        var camera = engine.Rendering.MainCamera!;
        var box = target.GetComponent<BoxCollider>()!;
        var onScreen = camera.WorldToScreenPoint(target.Transform.TransformPoint(box.Center));
        var rig = controller.Transform.Root;
        float startZ = rig.Position.Z;

        int shots = 0;
        Action<object> onSound = _ => shots++;
        EventManager.AddHandler(GameEvent.OnPlaySound, onSound);
        try
        {
            host.Tap(new Vector2(onScreen.X, onScreen.Y));
            Assert.True(GameManager.Instance!._isGameStarted);
            host.RunSeconds(1f);
        }
        finally { EventManager.RemoveHandler(GameEvent.OnPlaySound, onSound); }

        var hand = scene.FindFirstActive<Hand>()!;
        Assert.Same(target.HandHoldPoint, hand.HandTargetPoint);
        Assert.Same(target.HandHoldPoint, hand.Transform.Parent);
        Assert.True(shots >= 2, $"{shots} shots");
        // A gun the hand brushes past on its way may get one shot off; only the held one keeps firing.
        for (int i = 0; i < guns.Count; i++)
        {
            Assert.Equal(i == 3, guns[i]._gunActive);
            int kicks = guns[i].GetComponent<Gunline.Platform.Animation.Animator>()!.TriggerCount("Recoil");
            if (i == 3) Assert.True(kicks >= 2, $"held gun fired {kicks} times");
            else Assert.True(kicks <= 1, $"gun {i} fired {kicks} times");
        }
        Assert.InRange(rig.Position.Z - startZ, 0.9f * _game.Data.movementVariables.speed, 1.1f * _game.Data.movementVariables.speed);
    }
}
