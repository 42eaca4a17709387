using System.Numerics;
using Gunline.Content.Models;
using Gunline.Platform.Scene;
using Gunline.Track;

namespace Gunline.Content;

/// <summary>
/// The finish area. Level kind "finish" (stands: how many, 0..30; scoreStep: hits added per row
/// after the first, 0..100; xOffset: sideways distance of the outer stands, 0..3; zOffset: rows
/// apart along the track, 1..10): stands in rows of three on floor platforms, and the finish wall
/// one row beyond the last.
/// </summary>
public sealed class FinishContent : IContentModule
{
    public const string WallKey = "PRE_FinishWall";
    public const int DefaultStands = 9;
    public const int DefaultScoreStep = 4;
    public const float DefaultXOffset = 2f;
    public const float DefaultZOffset = 3f;

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        registry.AddTemplate(FinishStandsController.StandKey, () => FinishModel.Stand(data));
        registry.AddTemplate(FinishStandsController.PlatformKey, FinishModel.Platform);
        registry.AddTemplate(WallKey, () => FinishModel.Wall(data));
        registry.AddLevelKind("finish", BuildFinish);
    }

    static void BuildFinish(LevelBuildContext ctx, PlacedObject placed)
    {
        var area = ctx.Spawn(placed, "FinishArea");
        var controller = area.AddComponent<FinishStandsController>();
        controller.HowManyStand = Math.Clamp(placed.GetInt("stands", DefaultStands), 0, 30);
        controller.StandScoreIncreaseAmount = Math.Clamp(placed.GetInt("scoreStep", DefaultScoreStep), 0, 100);
        controller.xOffSet = Math.Clamp(placed.GetFloat("xOffset", DefaultXOffset), 0f, 3f);
        controller.zOffSet = Math.Clamp(placed.GetFloat("zOffset", DefaultZOffset), 1f, 10f);
        controller.SpawnStandsAndPlatforms();

        var wall = Component.Instantiate(ctx.Template(WallKey), area.Transform);
        int rows = (controller.HowManyStand + 2) / 3;
        wall.Transform.LocalPosition = new Vector3(0f, 0f, rows * controller.zOffSet);
    }
}
