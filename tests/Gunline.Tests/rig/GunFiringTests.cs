/*
 * Checks when a gun fires, how long it waits between shots, and where its bullet goes. LoneGun
 * takes a pack from the template, leaves one model shown and listens for the static OnPlaySound
 * event, so a shot is known by its sound and the frame it came in. Tests set the gun's active flag
 * themselves, start the level through the fixture and step the host at 60 frames a second. The
 * listener and the pools outlive a fixture, so each LoneGun must be disposed.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

/// <summary>One gun of the pack template, alone in a level, with every shot's sound recorded by frame.</summary>
sealed class LoneGun : IDisposable
{
    /// <summary>
    /// Kept in a field because the handler must be removed with the same delegate that was added.
    /// </summary>
    readonly Action<object> _onSound;

    public LoneGun(int model = 0, Action<GameData>? setUp = null)
    {
        var data = RigFixture.NewData();
        // Runs before the fixture is built, so changes to the data are in place when the gun is
        // created.
        setUp?.Invoke(data);
        Fixture = new RigFixture(f =>
        {
            var pack = Component.Instantiate(f.Engine.Templates.Load("PRE_GunsPack")!).GetComponent<GunsPack>()!;
            // Keep the pack from switching models by age while the gun is watched.
            pack.data = new GameData { AgeRanges = { 0 } };
            foreach (var m in pack.AllGuns) m.SetActive(false);
            pack.AllGuns[model].SetActive(true);
            Gun = pack.AllGuns[model].GetComponent<GunNormal>()!;
        }, data, withPackTemplate: true);
        // Records every sound key broadcast, not only shooting ones, so any other sound played
        // during a test would be counted as a shot.
        _onSound = key => Shots.Add((Fixture.Engine.Time.FrameCount, (string)key));
        EventManager.AddHandler(GameEvent.OnPlaySound, _onSound);
    }

    public RigFixture Fixture { get; }
    public GunNormal Gun { get; private set; } = null!;
    public List<(long Frame, string Key)> Shots { get; } = new();

    public void Dispose()
    {
        EventManager.RemoveHandler(GameEvent.OnPlaySound, _onSound);
        Fixture.Dispose();
        ObjectPool.ResetPools();
    }
}

[Collection("GameStatics")]
public class GunFiringTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The cooldown is the initial rate less the added rate, divided by 100 and kept between 0.05
    /// and 1.5 s. So 70 and 0 give 0.7, 70 and 90 would give -0.2 but stop at 0.05, and 200 stops
    /// at 1.5.
    /// </summary>
    [Theory]
    [InlineData(70f, 0f, 0.7f)]
    [InlineData(70f, 65f, 0.05f)]
    [InlineData(70f, 90f, 0.05f)]
    [InlineData(200f, 0f, 1.5f)]
    [InlineData(33f, 0f, 0.33f)]
    [InlineData(47f, 0f, 0.47f)]
    public void Active_gun_fires_at_once_then_once_per_cooldown_plus_one_frame(float initial, float added, float cooldown)
    {
        using var gun = new LoneGun(setUp: d => d.upgradeVariables.InitialFireRate = initial);
        var host = gun.Fixture.Host;
        gun.Gun._gunActive = true;
        host.Step();
        // Set after the gun's first frame, so the cooldown must be worked out at the shot and not
        // once at the start.
        gun.Fixture.Data.upgradeVariables.AddedFireRate = added;
        gun.Fixture.StartLevel();
        long started = gun.Fixture.Engine.Time.FrameCount;
        host.Step();
        Assert.Single(gun.Shots);
        Assert.Equal(started + 1, gun.Shots[0].Frame);
        Assert.Equal(cooldown, gun.Gun.ShootCooldown, 5);

        // Four seconds is enough for three shots even at the longest cooldown: they fall near 0,
        // 1.52 and 3.03 s.
        host.RunSeconds(4f);
        Assert.True(gun.Shots.Count >= 3);
        for (int i = 1; i < gun.Shots.Count; i++)
        {
            float gap = (gun.Shots[i].Frame - gun.Shots[i - 1].Frame) * Frame;
            // Where the cooldown is a whole number of frames, rounding may put the shot on either side of c + 2 frames.
            Assert.InRange(gap, cooldown + Frame - 1e-4f, cooldown + 2 * Frame + 1e-4f);
        }
    }

    [Fact]
    public void No_gun_fires_before_the_start_or_after_the_finish_and_a_ready_gun_stays_ready()
    {
        using var gun = new LoneGun();
        var host = gun.Fixture.Host;
        gun.Gun._gunActive = true;
        host.RunSeconds(1f);
        Assert.Empty(gun.Shots);
        // The gun has been active for a second without a shot, and its cooldown must still be
        // exactly 0 and not have run below it.
        Assert.Equal(0f, gun.Gun.ShootCooldown);

        gun.Fixture.StartLevel();
        host.Step();
        Assert.Single(gun.Shots);
        EventManager.Broadcast(GameEvent.OnFinish);
        // Two seconds outlasts the longest cooldown of 1.5 s. The countdown may overshoot zero by
        // up to one frame and must then stop.
        host.RunSeconds(2f);
        Assert.Single(gun.Shots);
        Assert.True(gun.Gun.ShootCooldown <= 0f);
        Assert.True(gun.Gun.ShootCooldown > -Frame - 1e-5f, "a ready gun must stop counting down");
    }

    [Fact]
    public void Cooldown_runs_while_inactive_and_a_ready_gun_fires_on_its_first_active_frame()
    {
        using var gun = new LoneGun();
        var host = gun.Fixture.Host;
        gun.Fixture.StartLevel();
        // Half the time that follows, so the gun becomes ready while still inactive.
        gun.Gun.ShootCooldown = 0.5f;
        host.RunSeconds(1f);
        Assert.Empty(gun.Shots);
        Assert.True(gun.Gun.ShootCooldown <= 0f);

        gun.Gun._gunActive = true;
        long activated = gun.Fixture.Engine.Time.FrameCount;
        host.Step();
        Assert.Single(gun.Shots);
        Assert.Equal(activated + 1, gun.Shots[0].Frame);
    }

    [Fact]
    public void A_hidden_model_neither_counts_down_nor_fires_and_resumes_from_its_cooldown()
    {
        using var gun = new LoneGun();
        var host = gun.Fixture.Host;
        gun.Gun._gunActive = true;
        gun.Fixture.StartLevel();
        host.Step(10);
        Assert.Single(gun.Shots);
        float left = gun.Gun.ShootCooldown;
        Assert.True(left > 0f);

        gun.Gun.GameObject.SetActive(false);
        host.RunSeconds(2f);
        Assert.Single(gun.Shots);
        Assert.Equal(left, gun.Gun.ShootCooldown);

        gun.Gun.GameObject.SetActive(true);
        // The cooldown left over plus two frames is enough for exactly one more shot, which could
        // not be so if the cooldown had started afresh.
        host.RunSeconds(left + 2 * Frame);
        Assert.Equal(2, gun.Shots.Count);
    }

    [Fact]
    public void Each_shot_plays_one_of_three_sounds_a_pulse_and_a_kick_and_all_three_sounds_come_up()
    {
        using var gun = new LoneGun();
        // Brings the cooldown down to 0.05 s, or 3 frames. Shots then come about every 4 frames,
        // roughly 75 in five seconds, which gives the sound counts below something to work on.
        gun.Fixture.Data.upgradeVariables.AddedFireRate = 100f;
        var host = gun.Fixture.Host;
        var haptics = gun.Fixture.Engine.Haptics;
        // Only pulses asked for from here on are compared with the shots.
        int pulsesBefore = haptics.Requested;
        gun.Gun._gunActive = true;
        gun.Fixture.StartLevel();
        host.RunSeconds(5f);

        int shots = gun.Shots.Count;
        Assert.True(shots > 60, $"{shots} shots");
        var counts = new Dictionary<string, int>();
        foreach (var (_, key) in gun.Shots) counts[key] = counts.GetValueOrDefault(key) + 1;
        Assert.Equal(new[] { "SoundShoot1", "SoundShoot2", "SoundShoot3" }, counts.Keys.Order().ToArray());
        // A sixth is half of an even share of a third, which leaves room for chance while still
        // catching a sound that hardly ever comes up.
        foreach (var n in counts.Values) Assert.True(n > shots / 6, $"one sound came up only {n} times in {shots}");
        Assert.Equal(shots, haptics.Requested - pulsesBefore);
        Assert.Equal(shots, gun.Gun.GetComponent<Animator>()!.TriggerCount("Recoil"));
    }

    [Fact]
    public void Revolver_without_a_cylinder_fires_normally()
    {
        using var gun = new LoneGun(model: 2);
        Assert.Equal(GunType.Revolver, gun.Gun.gunTypeEnum);
        // The second shot within the second shows that the missing part stops neither the first
        // shot nor the ones after it.
        gun.Gun.Battery = null;
        gun.Gun._gunActive = true;
        gun.Fixture.StartLevel();
        gun.Fixture.Host.RunSeconds(1f);
        Assert.Equal(2, gun.Shots.Count);
    }

    /// <summary>
    /// Range is the initial and added values summed and divided by 10, with a floor of 0.1: 100 and
    /// 50 give 15, while -30 and 10 would give -2 and become 0.1. Flight time is the range divided
    /// by 8, so 15 units take 1.875 s.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f, 8f, 1f)]
    [InlineData(100f, 50f, 15f, 1.875f)]
    [InlineData(-30f, 10f, 0.1f, 0.0125f)]
    public void Bullet_flies_from_the_muzzle_to_the_range_ahead_of_the_gun_in_an_eighth_of_a_second_per_unit(
        float initialRange, float addedRange, float distance, float flightTime)
    {
        using var gun = new LoneGun(setUp: d =>
        {
            d.upgradeVariables.InitialRange = initialRange;
            var template = GameObject.CreateDetached("Bullet");
            template.AddComponent<BoxCollider>();
            template.AddComponent<Bullet>().data = d;
            d.allSO.ammoSO.NormalAmmo = template;
        });
        var host = gun.Fixture.Host;
        var g = gun.Gun;
        g.Transform.Parent!.Position = new Vector3(1f, 0f, 10f);
        gun.Fixture.Data.upgradeVariables.AddedRange = addedRange;
        g._gunActive = true;
        gun.Fixture.StartLevel();
        host.Step();
        // Switched off after the first shot so that no second bullet confuses the search by name.
        g._gunActive = false;
        Assert.Single(gun.Shots);
        Assert.Equal(distance, gun.Fixture.Data.upgradeVariables.TotalRange, 5);

        var bullet = gun.Fixture.Engine.SceneManager.ActiveScene.Find("Bullet(Clone)")!;
        Assert.NotNull(bullet);
        var start = g.ShootPoint.Position;
        var gunAt = g.Transform.Position;
        // The end point is measured from the gun's own position and not from the muzzle, so the
        // bullet's path also closes the offset between the two.
        var end = new Vector3(gunAt.X, gunAt.Y, gunAt.Z + distance);
        // Launched from the muzzle in the frame of the shot, and already one frame along.
        if (flightTime > Frame)
            Assert.True(Vector3.Distance(Vector3.Lerp(start, end, Frame / flightTime), bullet.Transform.Position) < 1e-3f);
        // Starts at 1 because the bullet already flew during the frame of the shot. The shortest
        // flight, 0.0125 s, is over within that frame, so the loop may not run at all; the limit
        // of 600 ends it if a bullet never lands.
        int frames = 1;
        while (bullet.ActiveInHierarchy && frames < 600) { host.Step(); frames++; }
        Assert.InRange(frames * Frame, flightTime - 1e-4f, flightTime + Frame + 1e-4f);
        Assert.True(Vector3.Distance(end, bullet.Transform.Position) < 1e-3f);
    }
}
