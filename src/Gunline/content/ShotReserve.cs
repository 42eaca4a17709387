using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Content;

/// <summary>
/// Spare copies of the shots, bursts and floating numbers, made while a level is built, as many
/// as the level can have at once: every pack firing at the lowest cooldown over the longest range,
/// every enemy firing back, and the bullets the level's bullet gates can hold. Play then takes
/// them instead of making copies whenever the number in the air reaches a new high.
/// </summary>
public static class ShotReserve
{
    // Longest a floating number lasts: the rise, then the shrink.
    const int MaxYearStep = 10;
    const float NumberLife = NumberShown.RiseTime + 2f * NumberShown.ScaleTime;

    public readonly record struct Sizes(int Bullets, int Shoot, int Hit, int GateWallHit, int MoneyStack, int Money, int Numbers, int GateBullets);

    /// <summary>What the built scene can have at once of each kind.</summary>
    public static Sizes For(Scene scene, ParticleSO effects, float rigSpeed, List<Transform>? walls = null)
    {
        // An effect is put back at the first frame its time has run out.
        const float Frame = 1f / 30f;
        float shootLife = LifeOf(effects.ShootParticle) + Frame, hitLife = LifeOf(effects.HitParticle) + Frame, wallHitLife = LifeOf(effects.GateWallHitParticle) + Frame;
        int packs = 0, enemies = 0, wallCount = 0, stands = 0, pickups = 0, obstacles = 0, gateBullets = 0;
        float enemyShots = 0f;
        var found = new List<Component>();
        foreach (var root in scene.RootObjects)
        {
            found.Clear();
            root.CollectInChildren(found, includeInactive: true);
            foreach (var c in found)
                switch (c)
                {
                    case GunsPackController rig: packs += Math.Max(rig.PacksCount, rig.AllGunsPacks.Count); break;
                    case Enemy e:
                        enemies++;
                        obstacles++;
                        enemyShots += 1f / Math.Max(e.ShootCooldown, UpgradeVariables.LowestFireRate);
                        break;
                    case ObstacleGateWall wall:
                        wallCount++;
                        obstacles++;
                        walls?.Add(wall.Transform);
                        break;
                    case FinalStand: stands++; obstacles++; break;
                    case Money: pickups++; break;
                    case GateBullet gate: gateBullets += Math.Max(0, gate.GateCapacity); break;
                    case BulletAbstract: break;
                    case ObstacleAbstract: obstacles++; break;
                }
        }
        float packShots = packs / UpgradeVariables.LowestFireRate;
        float flight = GunAbstract.FlightTimePerUnit * UpgradeVariables.LongestRange;
        // Shots land faster than they are fired when the rig runs after its own (the track stands
        // still) or into the enemies' shots: by the closing speed over the shot's speed.
        float packHits = packShots * (1f + rigSpeed * GunAbstract.FlightTimePerUnit);
        float enemyHits = enemyShots * (1f + rigSpeed * Enemy.BulletFlightTime / Enemy.BulletDistance);
        return new Sizes(
            Bullets: Up(packShots * flight) + Up(enemyShots * Enemy.BulletFlightTime) + packs + enemies,
            Shoot: Up(packShots * shootLife) + packs,
            Hit: Up((packHits + enemyHits) * hitLife) + packs + enemies,
            // Chips stay on the wall they hit and go with it, so each wall may take a full set.
            GateWallHit: wallCount * (Up(packHits * wallHitLife) + packs),
            MoneyStack: enemies + stands,
            Money: pickups,
            Numbers: Up(enemyHits * NumberLife) + enemies + pickups + obstacles,
            GateBullets: gateBullets);
    }

    /// <summary>Makes the spares for the level just built in <paramref name="ctx"/>; a scene without the game's templates gets none.</summary>
    public static void Make(LevelBuildContext ctx)
    {
        var effects = ctx.Data.allSO?.particleSO;
        var bullet = ctx.Data.allSO?.ammoSO?.NormalAmmo;
        if (effects is null || bullet is null) return;
        var walls = new List<Transform>();
        var s = For(ctx.Scene, effects, Math.Max(0f, ctx.Data.movementVariables.speed), walls);
        // The chips are parented to the wall they hit.
        foreach (var wall in walls) wall.MakeRoomForChildren(s.GateWallHit / walls.Count);
        Reserve(bullet, s.Bullets);
        Reserve(effects.ShootParticle, s.Shoot);
        Reserve(effects.HitParticle, s.Hit);
        Reserve(effects.GateWallHitParticle, s.GateWallHit);
        Reserve(effects.MoneyStack, s.MoneyStack);
        Reserve(effects.MoneyParticle, s.Money);
        Reserve(effects.TMP_NumberShown, s.Numbers);
        // The texts play shows: hit and year counters, floating years and money.
        NumberText.PrepareAll();
        NumberShown.PrepareLabels(-MaxYearStep, MaxYearStep, ObstacleAbstract.YearText);
        int income = (int)ctx.Data.upgradeVariables.Income;
        NumberShown.PrepareLabels(income - Money.Spread, income + Money.Spread, Money.EndText);
        if (ctx.Engine.Templates.Load(BulletsGateController.GateBulletKey) is { } gateBullet && s.GateBullets > 0)
            Templates.Reserve(gateBullet, s.GateBullets);
        // A shot flies on one tween; a floating number rises and grows on two at once.
        ctx.Engine.Tweens.Reserve(s.Bullets + 2 * s.Numbers);
    }

    static float LifeOf(GameObject? template) => template?.GetComponent<DestroyAfterTime>()?._timeToDespawn ?? 0f;

    static void Reserve(GameObject? template, int count)
    {
        if (template is not { RecycleCopies: true } || count <= 0) return;
        Templates.Reserve(template, count);
        ObjectPool.MakeRoom(template, count);
    }

    static int Up(float v) => (int)MathF.Ceiling(v);
}
