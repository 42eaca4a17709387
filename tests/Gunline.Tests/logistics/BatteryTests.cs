/*
 * Drives batteries through the three ways they change: a direct LoadBattery, the gun running into
 * them, and a fired bullet hitting them. Results are read from the battery's counter, tag and
 * bullet count, and from two recorders that count the sound and jump events by payload. Time
 * passes only when the scene's host is stepped or run, so a test sets up its data first and then
 * advances the host as far as the effect needs.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Tests.Track;

namespace Gunline.Tests.Logistics;

[Collection("GameStatics")]
public sealed class BatteryTests : IDisposable
{
    readonly TrackScene _scene = LogisticsScene.Create();
    readonly PayloadRecorder _sounds = new(GameEvent.OnPlaySound);
    readonly PayloadRecorder _jumps = new(GameEvent.OnJumpToConveyor);

    /// <summary>
    /// The recorders go before the scene whose events they listen to.
    /// </summary>
    public void Dispose()
    {
        _sounds.Dispose();
        _jumps.Dispose();
        _scene.Dispose();
    }

    [Fact]
    public void A_battery_of_five_takes_exactly_five_bullets_and_the_fifth_sends_it_to_the_band()
    {
        var battery = _scene.Battery(new Vector3(-2f, 0.9f, 20f));
        Assert.Equal(5, battery.AllBulletsInBattery.Count);
        Assert.All(battery.AllBulletsInBattery, b => Assert.False(b.ActiveSelf));
        Assert.Equal("0", battery.TMP_Counter.Text);
        // Taken while the battery is still waiting, because this parent object is what gets
        // switched off once the battery leaves.
        var counterHolder = battery.TMP_Counter.Transform.Parent!.GameObject;

        var counts = new List<string>();
        // Six loads for five places: the sixth must change nothing, so the counter reads 5 twice,
        // with five sounds and one jump.
        for (int i = 0; i < 6; i++)
        {
            battery.LoadBattery();
            counts.Add(battery.TMP_Counter.Text);
            // Loads 0 to 3 leave the battery waiting. Load 4 is the fifth and changes the tag.
            Assert.Equal(i < 4 ? TagHolder.TAG_Battery : TagHolder.TAG_BatteryInBand, battery.GameObject.Tag);
        }

        Assert.Equal("1,2,3,4,5,5", string.Join(",", counts));
        Assert.Equal(5, battery.GetBulletCountInBattery());
        Assert.True(battery._isOnTheBand);
        Assert.False(counterHolder.ActiveSelf);
        Assert.Equal(5, _sounds.Count(BatteryController.SoundLoadBattery));
        Assert.Equal(1, _jumps.Count(battery.GameObject));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_gun_driving_into_a_battery_sends_it_off_only_with_something_inside(int loaded, bool leaves)
    {
        var battery = _scene.Battery(new Vector3(-2f, 0.9f, 20f));
        for (int i = 0; i < loaded; i++) battery.LoadBattery();
        var gun = new GameObject("Gun") { Tag = TagHolder.TAG_Gun };
        gun.Transform.Position = new Vector3(-2f, 0.9f, 17f);
        gun.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 1f);
        // A step with the gun 3 units short of the battery lets the next step see it arrive,
        // instead of starting out in contact.
        _scene.Host.Step();

        gun.Transform.Position = new Vector3(-2f, 0.9f, 20f);
        _scene.Host.Step();

        Assert.Equal(leaves, battery._isOnTheBand);
        Assert.Equal(leaves ? 1 : 0, _jumps.Count(battery.GameObject));
        Assert.Equal(loaded, battery.GetBulletCountInBattery());
        if (leaves) return;
        // An empty battery stays where it is and can still be filled.
        Assert.Equal(TagHolder.TAG_Battery, battery.GameObject.Tag);
        battery.LoadBattery();
        Assert.Equal("1", battery.TMP_Counter.Text);
    }

    [Fact]
    public void A_fired_bullet_that_flies_into_the_battery_loads_one_model_and_ends()
    {
        var battery = _scene.Battery(new Vector3(-2f, 0.9f, 20f));
        // The path runs from z 15 to 25 at the battery's own x and height, so it passes through
        // the battery at z 20.
        var shot = Gunline.Rig.AmmoFactoryStatic.AmmoFactory.SpawnAmmo(Gunline.Rig.AmmoFactoryStatic.AmmoType.NormalAmmo, new Vector3(-2f, 0.9f, 15f), new Vector3(-2f, 0.9f, 25f), 0.5f, GameObject.Untagged);
        Assert.NotNull(shot);

        _scene.Host.RunSeconds(0.5f);

        Assert.Equal(1, battery.GetBulletCountInBattery());
        Assert.Empty(_scene.Find("Bullet(Clone)"));
    }

    /// <summary>
    /// The interval is (initial - added) / 100, held between 0.05 and 1.5 seconds, and the turn
    /// takes half of it. 30 and 0 give 0.3, so 0.15; 30 and 28 give 0.02, raised to 0.05, so 0.025;
    /// 400 and 0 give 4, cut to 1.5, so 0.75.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0.15f)]
    [InlineData(30f, 28f, 0.025f)]
    [InlineData(400f, 0f, 0.75f)]
    public void The_drum_turns_a_notch_in_half_a_fire_interval(float initialFireRate, float addedFireRate, float turnSeconds)
    {
        _scene.Data.upgradeVariables.InitialFireRate = initialFireRate;
        _scene.Data.upgradeVariables.AddedFireRate = addedFireRate;
        var battery = _scene.Battery(new Vector3(-2f, 0.9f, 20f));
        var mesh = battery.BatteryMesh;

        battery.LoadBattery();
        // Stepped in small frames so the end of the turn is seen to within a millisecond.
        _scene.Host.FrameTime = 0.001f;
        // Stops 3 ms before the turn should end, when the drum must be moving but not yet home.
        // The next 5 ms carry it 2 ms past the end.
        _scene.Host.RunSeconds(turnSeconds - 0.003f);
        Assert.InRange(mesh.EulerAngles.Z, 1f, 71.9f);
        _scene.Host.RunSeconds(0.005f);
        // One notch is 360 / 5 = 72 degrees, for the five places in the drum.
        Assert.Equal(72f, mesh.EulerAngles.Z, 3);
        Assert.Equal(Math.Clamp((initialFireRate - addedFireRate) / 100f, 0.05f, 1.5f), _scene.Data.upgradeVariables.CachedTotalFireRate);
    }

    [Fact]
    public void A_bullet_model_slides_into_its_slot_from_behind_with_the_current_guns_look()
    {
        _scene.Data.CurrentGunIndex = 3;
        var battery = _scene.Battery(new Vector3(-2f, 0.9f, 20f));
        var model = battery.AllBulletsInBattery[0];
        // The resting place has to be read before loading, since LoadBattery at once moves the
        // model one unit back along z.
        var slot = model.Transform.LocalPosition;

        battery.LoadBattery();
        Assert.Equal(slot.Z + 1f, model.Transform.LocalPosition.Z, 4);
        _scene.Host.RunSeconds(0.8f);

        Assert.True(Vector3.Distance(slot, model.Transform.LocalPosition) < 1e-5f);
        var bullet = model.GetComponent<Gunline.Rig.BulletInBattery>()!;
        // Compared by reference: the renderer must hold the very materials listed at index 3, the
        // CurrentGunIndex set above.
        Assert.Same(bullet.BulletMaterials[3].materials, bullet.rend!.Materials);
    }
}
