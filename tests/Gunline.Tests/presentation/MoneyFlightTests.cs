/*
 * Follows one coin through its whole flight, from a world position projected to the screen to the
 * centre of a HUD counter, and then tests the limits of the coin supply. The setup callback builds
 * just a tagged camera, a counter and the coins. Flight ends are kept in the HUD's reference
 * units, so they are turned into screen pixels before being compared with projected points.
 */
using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public class MoneyFlightTests
{
    [Fact]
    public void A_coin_flies_from_the_pickup_on_screen_into_the_money_counter_and_is_gone()
    {
        Camera camera = null!;
        UiRect counter = null!;
        using var world = new TestWorld(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 7f, -8f);
            // From (0, 7, -8) this direction meets the ground at (0, 0, 6), so the pickup at z 10
            // is in view and a point at z -20 lies behind the camera.
            cam.Transform.Rotation = CameraMath.LookRotation(new Vector3(0f, -7f, 14f));
            camera = cam.AddComponent<Camera>();
            counter = new GameObject("Money").AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(340f, 130f), new Vector2(0f, 30f));
            MoneyFlights.Create();
        });
        world.Step();
        var pickup = new Vector3(1f, 0.5f, 10f);
        var flight = MoneyFlights.Launch(world.Engine, pickup, counter);
        Assert.NotNull(flight);
        var start = camera.WorldToScreenPoint(pickup, 540, 960);
        var ui = world.Engine.Ui;
        Assert.Equal(new Vector2(start.X, start.Y), ui.ReferenceToScreen(flight!.From));
        Assert.Equal(counter.ScreenRect.Center, ui.ReferenceToScreen(flight.To));

        var rect = flight.GetComponent<UiRect>()!;
        float lastDistance = float.MaxValue;
        int frames = (int)MathF.Ceiling(MoneyFlight.FlightTime * 60f);
        // The loop stops one frame short of the flight time at 60 steps a second, so the coin is
        // still in the air for the distance check; the two steps afterwards take it past the end.
        for (int f = 0; f < frames - 1; f++)
        {
            world.Step();
            float d = Vector2.Distance(rect.AnchoredPosition, flight.To);
            Assert.True(d <= lastDistance + 1e-3f, "the coin heads for the counter all the way");
            lastDistance = d;
        }
        Assert.True(lastDistance < 40f, $"the coin ends {lastDistance} reference pixels short");
        world.Step(2);
        Assert.False(flight.IsFlying);

        // Behind the camera there is nothing to fly from; with every coin in the air, none flies.
        Assert.Null(MoneyFlights.Launch(world.Engine, new Vector3(0f, 0f, -20f), counter));
        // All CoinCount launches succeed only if the first coin became free again on landing.
        for (int i = 0; i < MoneyFlights.CoinCount; i++) Assert.NotNull(MoneyFlights.Launch(world.Engine, pickup, counter));
        Assert.Null(MoneyFlights.Launch(world.Engine, pickup, counter));
        world.Host.RunSeconds(MoneyFlight.FlightTime + 0.05f);
        // Getting the very first coin back shows that landed coins are reused, not replaced by new
        // ones.
        Assert.Same(flight, MoneyFlights.Launch(world.Engine, pickup, counter));
    }
}
