using System.Numerics;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Scene;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// Batteries, the conveyor, the bullet loader and the bullet gates. Level kinds: "battery"
/// (capacity 1..8, default 5), "conveyor" (length 2..80, default 20; scrollSpeed 0..5, default
/// 0.5), "bulletGates" (day, month, year: the shown amounts; capacity 1..8, default 5) and
/// "bulletLoader" (gates: the id of the row it feeds, required). Batteries land on the belt at
/// x −3.6, so conveyors and loaders are placed there.
/// </summary>
public sealed class LogisticsContent : IContentModule
{
    public const string BatteryKey = "PRE_Battery";
    public const string ConveyorKey = "PRE_Conveyor";
    public const string LoaderKey = "PRE_BulletLoader";
    public const string BulletGatesKey = "PRE_BulletGates";
    public const string GateBulletKey = BulletsGateController.GateBulletKey;

    public const float DefaultConveyorLength = 20f;

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        registry.AddTemplate(BatteryKey, () => BatteryModel.Build(data, BatteryModel.DefaultCapacity));
        registry.AddTemplate(ConveyorKey, () => ConveyorModel.Build(DefaultConveyorLength, ConveyorTexture.DefaultScrollSpeed));
        registry.AddTemplate(LoaderKey, LoaderModel.Build);
        registry.AddTemplate(BulletGatesKey, () => BulletGateModel.BuildRow(data));
        registry.AddTemplate(GateBulletKey, BulletGateModel.BuildGateBullet);

        registry.AddLevelKind("battery", BuildBatteryKind);
        registry.AddLevelKind("conveyor", BuildConveyorKind);
        registry.AddLevelKind("bulletGates", BuildBulletGatesKind);
        registry.AddLevelKind("bulletLoader", BuildLoaderKind);
    }

    /// <summary>A copy of the template under <paramref name="key"/>, made by <paramref name="build"/> the first time it is asked for.</summary>
    static GameObject SpawnVariant(LevelBuildContext ctx, PlacedObject placed, string key, Func<GameObject> build)
    {
        var templates = ctx.Engine.Templates;
        var template = templates.Load(key);
        if (template is null)
        {
            template = build();
            templates.Register(key, template);
        }
        return ctx.Place(placed, Component.Instantiate(template));
    }

    static void BuildBatteryKind(LevelBuildContext ctx, PlacedObject placed)
    {
        int capacity = Math.Clamp(placed.GetInt("capacity", BatteryModel.DefaultCapacity), 1, 8);
        var data = ctx.Data;
        var key = capacity == BatteryModel.DefaultCapacity ? BatteryKey : BatteryKey + capacity;
        SpawnVariant(ctx, placed, key, () => BatteryModel.Build(data, capacity));
        // The cradle stays behind when the battery leaves.
        if (placed.Position.Y > BatteryModel.Diameter / 2f + 0.02f)
            BatteryModel.BuildCradle(ctx.Spawn(placed with { Id = null }, "BatteryCradle"), placed.Position.Y);
    }

    static void BuildConveyorKind(LevelBuildContext ctx, PlacedObject placed)
    {
        float length = Math.Clamp(placed.GetFloat("length", DefaultConveyorLength), 2f, 80f);
        float speed = Math.Clamp(placed.GetFloat("scrollSpeed", ConveyorTexture.DefaultScrollSpeed), 0f, 5f);
        var key = length == DefaultConveyorLength ? ConveyorKey : ConveyorKey + length.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        var conveyor = SpawnVariant(ctx, placed, key, () => ConveyorModel.Build(length, ConveyorTexture.DefaultScrollSpeed));
        var scroll = conveyor.GetComponent<ConveyorTexture>()!;
        scroll.scrollSpeed = speed;
        // Each belt scrolls its own material; a shared one would move as fast as all belts together.
        var belt = conveyor.Transform.Find("Belt")!.GetComponent<Platform.Rendering.MeshRenderer>()!;
        var own = scroll.conveyorMat.Copy();
        belt.Materials = new[] { own };
        scroll.conveyorMat = own;
    }

    static void BuildBulletGatesKind(LevelBuildContext ctx, PlacedObject placed)
    {
        var row = SpawnVariant(ctx, placed, BulletGatesKey, () => BulletGateModel.BuildRow(ctx.Data)).GetComponent<BulletsGateController>()!;
        int capacity = Math.Clamp(placed.GetInt("capacity", BulletGateModel.DefaultCapacity), 1, 8);
        foreach (var gate in row.BulletGates) gate.GateCapacity = capacity;
        row.SetValues(
            placed.GetInt("day", BulletGateModel.DefaultDay),
            placed.GetInt("month", BulletGateModel.DefaultMonth),
            placed.GetInt("year", BulletGateModel.DefaultYear));
    }

    static void BuildLoaderKind(LevelBuildContext ctx, PlacedObject placed)
    {
        var rowId = placed.GetString("gates") ?? throw new InvalidOperationException("bulletLoader: 'gates' must name the bullet gate row it feeds");
        var loader = SpawnVariant(ctx, placed, LoaderKey, LoaderModel.Build);
        ctx.AfterAll(() =>
        {
            var row = ctx.Find(rowId)?.GetComponent<BulletsGateController>()
                ?? throw new InvalidOperationException($"bulletLoader: no bullet gate row with id '{rowId}'");
            // The loader finds its row among its parents; gate bullets leave from its ram.
            loader.Transform.SetParent(row.Transform, worldPositionStays: true);
            row.BulletSpawnPoint = loader.Transform.Find("BulletSpawnPoint")!;
        });
    }
}
