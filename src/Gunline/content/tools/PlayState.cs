using System.Globalization;
using Gunline.Core;
using Gunline.Platform.Hosting;
using Gunline.Rig;

namespace Gunline.Content.Tools;

/// <summary>
/// What a recorded play and its replay are compared by: a digest of the engine's state and the
/// game's (money, progress, the gun's age and upgrades, the level's phase, where the rig stands),
/// and the one summary line both print at the end.
/// </summary>
public static class PlayState
{
    public static ulong Digest(GunlineGame game)
    {
        var d = StateDigest.Of(game.Engine);
        var data = game.Data;
        d.Add(data.TotalMoney);
        d.Add(data.LevelCount);
        d.Add(data.UILevelCount);
        var u = data.upgradeVariables;
        d.Add(u.InitialYear);
        d.Add(u.Years);
        d.Add(u.Months);
        d.Add(u.Days);
        d.Add(u.AddedFireRate);
        d.Add(u.AddedRange);
        d.Add(u.Index_FireRate);
        d.Add(u.Index_Range);
        d.Add(u.Index_InitialYear);
        d.Add(u.Index_Income);
        if (GameManager.Instance is { } gm) d.Add((gm._isGameStarted ? 1 : 0) | (gm._isGameFinished ? 2 : 0));
        if (GunsPackController.Instance is { } rig) d.Add(rig.Transform.Position);
        return d.Value;
    }

    /// <summary>The line a recorded play prints when it ends, and its replay prints too.</summary>
    public static string Summary(GunlineGame game, long steps)
    {
        var data = game.Data;
        var gm = GameManager.Instance;
        string phase = gm is null ? "no level" : gm._isGameFinished ? "finished" : gm._isGameStarted ? "running" : "waiting for the tap";
        return string.Create(CultureInfo.InvariantCulture,
            $"play: {steps} steps ({steps / 60.0:0.00} s), level {data.UILevelCount} ({phase}), year {data.upgradeVariables.ShownYear}, money {data.TotalMoney:0}, state {Digest(game):x16}");
    }
}
