/*
 * Checks a battery's trip along the belt and the scrolling of the belt's texture. SendToBand
 * starts a jump, and only when it has ended may MovementOnConveyor carry and spin the battery. An
 * unload event naming the battery stops the ride, or keeps it from starting if it comes during the
 * jump. Events reach every listener, so each ride must compare the payload with its own object.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Numerics;
using Gunline.Tests.Track;

namespace Gunline.Tests.Logistics;

[Collection("GameStatics")]
public sealed class ConveyorTests : IDisposable
{
    readonly TrackScene _scene = LogisticsScene.Create();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The ride sits on the same object as the BatteryController, so tests can reach one from the
    /// other.
    /// </summary>
    MovementOnConveyor Ride(Vector3 at) => _scene.Battery(at).GetComponent<MovementOnConveyor>()!;

    [Fact]
    public void A_leaving_battery_lands_on_the_belt_then_rides_and_spins_at_the_set_speeds()
    {
        _scene.Data.movementVariables.conveyorSpeed = 4f;
        var ride = Ride(new Vector3(4f, 0.5f, 30f));
        var battery = ride.GetComponent<BatteryController>()!;
        battery.LoadBattery();
        battery.SendToBand();

        _scene.Host.RunSeconds(MovementOnConveyor.JumpDuration);
        Assert.True(ride._canMoveOnConveyor);
        var landed = ride.Transform.Position;
        // The jump sets x and height to the belt's, -3.6 and 1.2, wherever the battery stood, and
        // keeps its z of 30.
        Assert.Equal(new Vector3(-3.6f, 1.2f, 30f), landed);
        var landedRotation = ride.Transform.Rotation;

        _scene.Host.RunSeconds(2f);

        var p = ride.Transform.Position;
        // Two seconds at 4 units a second. Height and x must not drift at all.
        Assert.Equal(landed.Z + 8f, p.Z, 3);
        Assert.Equal((landed.X, landed.Y), (p.X, p.Y));
        // 300 degrees about its own z axis: the axis stays put and the turn is the rest of a full one.
        var turn = Quaternion.Inverse(landedRotation) * ride.Transform.Rotation;
        // 300 degrees in 2 seconds is 150 a second. Multiplying by the inverse of the landing
        // rotation leaves only the turn made since then, in the battery's own axes.
        var expected = MathEx.Euler(0f, 0f, 300f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.99999f, $"turn {turn} vs {expected}");
    }

    [Fact]
    public void Each_battery_answers_only_its_own_events_and_one_switched_off_stops_listening()
    {
        _scene.Data.movementVariables.conveyorSpeed = 20f;
        var a = Ride(new Vector3(-2f, 0.9f, 10f));
        var b = Ride(new Vector3(-2f, 0.9f, 14f));
        var c = Ride(new Vector3(-2f, 0.9f, 18f));
        foreach (var r in new[] { a, b, c }) r.GetComponent<BatteryController>()!.LoadBattery();

        a.GetComponent<BatteryController>()!.SendToBand();
        _scene.Host.RunSeconds(0.6f);
        Assert.True(a.CanMove);
        // Battery b is loaded just as a is, but the jump event named a, so b must stay put.
        Assert.False(b._canMoveOnConveyor);

        b.GetComponent<BatteryController>()!.SendToBand();
        c.GetComponent<BatteryController>()!.SendToBand();
        _scene.Host.RunSeconds(0.6f);
        // All three rides are under way now, and the payload picks out the one to stop.
        EventManager.Broadcast(GameEvent.OnUnloadTheBattery, a.GameObject);
        Assert.True(a._hasLoadedToBattery);
        Assert.False(b._hasLoadedToBattery);

        var stoppedAt = a.Transform.Position;
        // Switched off in mid ride: c must stand still from here and must also miss the unload
        // sent to it below, so its flag stays false.
        c.Enabled = false;
        var cAt = c.Transform.Position;
        var cRotation = c.Transform.Rotation;
        EventManager.Broadcast(GameEvent.OnUnloadTheBattery, c.GameObject);
        var bAt = b.Transform.Position;
        _scene.Host.RunSeconds(0.5f);

        Assert.Equal(stoppedAt, a.Transform.Position);
        // At speed 20, half a second is about 10 units. Asking for more than 5 is enough to show
        // that b kept riding.
        Assert.True(b.Transform.Position.Z > bAt.Z + 5f);
        Assert.False(c._hasLoadedToBattery);
        Assert.Equal(cAt, c.Transform.Position);
        Assert.Equal(cRotation, c.Transform.Rotation);
    }

    [Fact]
    public void An_unload_while_still_jumping_means_the_ride_never_starts()
    {
        var ride = Ride(new Vector3(-2f, 0.9f, 10f));
        var battery = ride.GetComponent<BatteryController>()!;
        battery.LoadBattery();
        battery.SendToBand();
        _scene.Host.RunSeconds(0.2f);
        // Cuts in 0.2 seconds after the start, while the battery is in the air. The second that
        // follows outlasts the jump, so a ride that was still going to start would have done so.
        battery.BatteryLoading();
        _scene.Host.RunSeconds(1f);

        Assert.False(ride.CanMove);
        Assert.Equal(10f, ride.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_belt_texture_scrolls_its_own_material_unwrapped()
    {
        var belt = _scene.Spawn<ConveyorTexture>(LogisticsContent.ConveyorKey, new Vector3(-3.6f, 0f, 0f));
        // The belt gets its own copy, so the offset set here and the scrolling stay off the
        // material it came with.
        belt.conveyorMat = belt.conveyorMat.Copy();
        // An x that is not zero shows that scrolling changes y alone and adds to the offset
        // already there.
        belt.conveyorMat.MainTextureOffset = new Vector2(0.25f, 0f);

        _scene.Host.RunSeconds(3f);

        var offset = belt.conveyorMat.MainTextureOffset;
        Assert.Equal(0.25f, offset.X);
        // Half a unit a second over 3 seconds. The value runs past -1 and is not brought back into
        // a single texture length.
        Assert.Equal(-1.5f, offset.Y, 4);
    }
}
