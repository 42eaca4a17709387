using System.Numerics;
using System.Text.Json;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Rig;

/// <summary>A headless level scene with a game state, built by the test; everything is torn down on dispose so no handler outlives it.</summary>
sealed class RigFixture : TestWorld
{
    public static GameData NewData()
    {
        var data = new GameData
        {
            upgradeVariables = new UpgradeVariables { InitialFireRate = 70, InitialRange = 80, InitialYear = 1800 },
            movementVariables = new MovementVariables { speed = 3.25f },
        };
        for (int i = 0; i < 10; i++) data.AgeRanges.Add(648000 + 7200 * i);
        return data;
    }

    public RigFixture(Action<RigFixture>? build = null, GameData? data = null, float frameTime = HeadlessHost.DefaultFrameTime, bool withPackTemplate = false)
        : base(null, frameTime, 540, 960)
    {
        Data = data ?? NewData();
        if (withPackTemplate) Engine.Templates.Register("PRE_GunsPack", RigContent.BuildGunsPack(Data));
        Load(_ =>
        {
            var go = new GameObject("GameManager");
            Manager = go.AddComponent<GameManager>();
            Manager.data = Data;
            build?.Invoke(this);
        }, "rig-test");
    }

    public GameData Data { get; }
    public GameManager Manager { get; private set; } = null!;

    /// <summary>Years of age on top of the initial year; the game state clears them when it wakes.</summary>
    public void SetAge(int years, int months = 0, int days = 0)
    {
        Data.upgradeVariables.Years = years;
        Data.upgradeVariables.Months = months;
        Data.upgradeVariables.Days = days;
    }

    public void StartLevel() => EventManager.Broadcast(GameEvent.OnStart);

    /// <summary>Places the "rig" level kind in the scene being built, as a level file would.</summary>
    public GameObject BuildRigKind(string valuesJson = "{}", Vector3 position = default)
    {
        var registry = new ContentRegistry(Engine, Data);
        new RigContent().Register(registry);
        Assert.True(registry.TryGetLevelKind("rig", out var build));
        var scene = Scene;
        using var values = JsonDocument.Parse(valuesJson);
        build(new LevelBuildContext(Engine, scene, Data), new PlacedObject("rig", position, Vector3.Zero, Vector3.One, null, values.RootElement.Clone()));
        return scene.Find("Rig")!;
    }
}
