/*
 * Checks how the clock turns uneven frame times into whole steps of 1/60 s. It carries the unused
 * part of a frame over to the next, so each sequence must run in order on one clock.
 */
using Gunline.Platform.Time;

namespace Gunline.Tests.Platform.Time;

public sealed class StepClockTests
{
    const double S = 1.0 / 60;

    // Frame times in steps of 1/60 s, and the steps each frame runs.
    [Theory]
    [InlineData(new[] { 1.0, 1.0, 1.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.5, 0.5, 0.5, 0.5 }, new[] { 0, 1, 0, 1 })]        // a 120 Hz display
    [InlineData(new[] { 0.4, 0.4, 0.4 }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 2.5, 0.5 }, new[] { 2, 1 })]                        // a slow frame is made up
    [InlineData(new[] { 60.0, 1.0 }, new[] { 6, 1 })]                       // a stall: six steps, the rest forgotten
    [InlineData(new[] { 0.0, -3.0, double.NaN, 1.0 }, new[] { 0, 0, 0, 1 })]
    public void A_frame_runs_the_steps_its_time_asks_for_up_to_the_cap(double[] frames, int[] steps)
    {
        var clock = new StepClock();
        // In the row 2.5, 0.5 the first frame runs 2 steps and keeps half a step, which the second
        // frame completes.
        Assert.Equal(steps, frames.Select(f => clock.StepsFor(f * S)).ToArray());
    }

    [Fact]
    public void A_minute_of_frames_of_any_rate_is_a_minute_of_steps()
    {
        foreach (double hz in new[] { 30.0, 59.94, 60.0, 75.0, 144.0 })
        {
            var clock = new StepClock();
            long steps = 0;
            // Frame counts are whole, so 59.94 Hz gives 3596 frames, or about 3599.6 steps. That
            // and rounding are why 3599 is accepted.
            for (int f = 0; f < (int)Math.Round(60 * hz); f++) steps += clock.StepsFor(1.0 / hz);
            Assert.InRange(steps, 3599, 3600);
        }
    }

    [Fact]
    public void At_twenty_times_speed_a_frame_runs_twenty_steps()
    {
        var clock = new StepClock(maxStepsPerFrame: 120, speed: 20);
        Assert.Equal(20, clock.StepsFor(S));
        // One second at speed 20 asks for 1200 steps, and the cap cuts that to 120.
        Assert.Equal(120, clock.StepsFor(1.0));
    }
}
