/*
 * Plays one whole level headlessly with an automatic player and follows the bullets from the
 * battery, along the conveyor, into the loader and out into the gates. Each loop pass runs the
 * player's frame work, steps the host once and then samples the live scene into running maxima and
 * flags. The checks on those figures come after the game has stopped.
 */
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Presentation;

namespace Gunline.Tests.Logistics;

/// <summary>The battery, belt, loader and bullet gates of the first level that has them, in a whole headless play.</summary>
[Collection("GameStatics")]
public sealed class LogisticsLevelTests
{
    /// <summary>
    /// Serves both as the level to start and as the build index by which frames spent in other
    /// scenes are skipped.
    /// </summary>
    const int BeltLevel = 5;

    [Fact]
    public void In_the_first_level_with_a_belt_the_played_battery_rides_the_belt_into_the_loader_and_the_rig_takes_a_filled_bullet_gate()
    {
        ObjectPool.ResetPools();
        var game = GunlineGame.Create(new EngineOptions { Seed = 3 });
        var host = new HeadlessHost(game.Engine);
        using var player = new AutoPlayer(game, levels: 1, _ => { });
        game.StartLevel = BeltLevel;
        game.Start();
        BatteryController? battery = null;
        BulletsGateController? row = null;
        int loaded = 0, rodeFrames = 0, gateBullets = 0;
        bool taken = false, unloaded = false;
        try
        {
            // At 1/60 s a frame this caps the play at one minute of game time.
            for (int f = 0; f < 60 * 60 && !player.Done; f++)
            {
                player.BeforeFrame();
                host.Step();
                var scene = game.Engine.SceneManager.ActiveScene;
                if (scene.BuildIndex != BeltLevel) continue;
                if (battery is null)
                {
                    battery = scene.FindFirstActive<BatteryController>();
                    row = scene.FindFirstActive<BulletsGateController>();
                    Assert.NotNull(battery);
                    Assert.NotNull(row);
                    Assert.NotNull(row.GetComponentInChildren<BulletLoader>());
                }
                loaded = Math.Max(loaded, battery.GetBulletCountInBattery());
                var ride = battery.GetComponent<MovementOnConveyor>()!;
                if (ride.CanMove) rodeFrames++;
                unloaded = ride._hasLoadedToBattery;
                gateBullets = Math.Max(gateBullets, row!.BulletGates.Sum(g => g.GetBulletCountInTheGate()));
                // A gate below y = -1 counts as taken, and the flag then stays set.
                taken |= row.BulletGates.Any(g => g.Transform.Position.Y < -1f);
            }
        }
        finally { game.Stop(); }

        Assert.NotNull(battery);
        Assert.InRange(loaded, 1, 5);
        Assert.True(rodeFrames > 10, $"rode {rodeFrames} frames");
        Assert.True(unloaded);
        // Three bullets fill one gate bullet, rounded up: 3 give 5 / 3 = 1, 4 give 2.
        Assert.Equal((loaded + 2) / 3, gateBullets);
        Assert.True(taken, $"loaded {loaded}, rode {rodeFrames}, gate bullets {gateBullets}");
    }
}
