/*
 * Checks the year slider: which age range it picks, how full its bar becomes, how fast it gets
 * there and where it sits on screen. Each test builds the slider through the content registry,
 * with the age, the range starts and the JSON values it needs, then steps a headless host and
 * reads the fill and the two year labels. The age is counted in days, and the bar moves only when
 * the host steps.
 */
using System.Numerics;
using System.Text.Json;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public class SliderControllerTests
{
    /// <summary>
    /// Range starts in days, at 360 days to the year: 1800 × 360 = 648000, and twenty years make
    /// 7200 days.
    /// </summary>
    const int Y1800 = 648000, Y1820 = 655200, Y1840 = 662400;

    /// <summary>A scene holding the "yearSlider" kind, its age in days and its ranges set.</summary>
    static (HeadlessHost host, SliderController slider, GameData data) Load(int[] ranges, int age, string values = "{}", float frameTime = 1f / 60f)
    {
        // The world starts without a scene because the slider kind has to be registered and looked
        // up before the scene that uses it can be built.
        var world = TestWorld.Unloaded(frameTime: frameTime);
        var engine = world.Engine;
        var data = new GameData();
        data.AgeRanges.AddRange(ranges);
        // With the initial year at zero the day count alone carries the age, so a test can pass it
        // as one number.
        data.upgradeVariables.InitialYear = 0;
        data.upgradeVariables.Days = age;
        var registry = new ContentRegistry(engine, data);
        new HudContent().Register(registry);
        Assert.True(registry.TryGetLevelKind(HudContent.SliderKind, out var build));
        world.Load(scene => build(new LevelBuildContext(engine, scene, data),
            new PlacedObject(HudContent.SliderKind, Vector3.Zero, Vector3.Zero, Vector3.One, null, JsonDocument.Parse(values).RootElement.Clone())), "hud");
        var slider = world.Scene.FindFirstActive<SliderController>()!;
        return (world.Host, slider, data);
    }

    /// <summary>
    /// The target is the share of the range already passed: 3600 of 7200 days gives 0.5. The last
    /// range runs to 2100 × 360 = 756000, so from 1840 it is 93600 days long and 46800 days in is
    /// again half.
    /// </summary>
    [Theory]
    [InlineData(Y1800 + 3600, 0.5f, "1800", "1820")]
    [InlineData(Y1820, 0f, "1820", "1840")] // a start belongs to the range it starts
    [InlineData(Y1820 - 1, 7199f / 7200f, "1800", "1820")]
    [InlineData(Y1840, 0f, "1840", "2100")] // the last range ends at the fixed year 2100
    [InlineData(Y1840 + 46800, 0.5f, "1840", "2100")]
    [InlineData(800000, 1f, "1840", "2100")] // past the fixed end: full, not beyond
    [InlineData(Y1800 - 3600, 0f, "1800", "1820")] // below the first start: the first range, as the gun model does
    public void The_target_and_labels_follow_the_range_holding_the_age(int age, float target, string from, string to)
    {
        // A sensitivity of 1000 at a sixtieth of a second gives a fraction of about 16.7, which is
        // limited to 1, so a single step puts the bar on its target.
        var (host, slider, _) = Load(new[] { Y1800, Y1820, Y1840 }, age, """{"sens": 1000}""");
        Assert.Equal(target, slider.GetSliderAmount(), 5);
        host.Step();
        Assert.Equal(target, slider.IMA_SliderFill!.FillAmount, 5);
        Assert.Equal((from, to), (slider.TMP_FromYear!.Value, slider.TMP_ToYear!.Value));
    }

    [Fact]
    public void A_last_start_at_the_fixed_end_gives_equal_bounds_and_an_empty_bar()
    {
        var (host, slider, _) = Load(new[] { Y1800, SliderController.LastRangeEnd }, 760000, """{"sens": 1000}""");
        // Filled by hand first, so the zero below must come from the step and not from the
        // starting state. A range with equal bounds has no length to take a share of.
        slider.IMA_SliderFill!.FillAmount = 0.7f;
        host.Step();
        Assert.Equal(0f, slider.IMA_SliderFill.FillAmount);
        Assert.Equal(("2100", "2100"), (slider.TMP_FromYear!.Value, slider.TMP_ToYear!.Value));
    }

    /// <summary>
    /// Each frame closes frame time × sensitivity of the remaining gap. With 4 / 60 = 1/15 and a
    /// target of 0.5, the first frame reaches about 0.0333 and the second about 0.0644, since 14/15
    /// of the gap is left each time.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f, 120, 0f)] // no sensitivity: the bar never moves
    [InlineData(4f, 1f / 60f, 1, 0.5f / 15f)] // a fifteenth of the way in one frame
    [InlineData(4f, 1f / 60f, 2, 0.5f * (1f - 14f * 14f / 225f))]
    [InlineData(60f, 1f / 60f, 1, 0.5f)] // frame time x sensitivity of 1 jumps to the target
    [InlineData(4f, 0.5f, 1, 0.5f)] // beyond 1 the fraction is limited: no overshoot
    public void The_bar_closes_the_share_of_the_gap_given_by_frame_time_and_sensitivity(float sens, float frameTime, int frames, float fill)
    {
        var (host, slider, _) = Load(new[] { Y1800, Y1820 }, Y1800 + 3600, $$"""{"sens": {{sens}}}""", frameTime);
        Assert.Equal(0f, slider.IMA_SliderFill!.FillAmount);
        host.Step(frames);
        Assert.Equal(fill, slider.IMA_SliderFill.FillAmount, 5);
    }

    [Fact]
    public void The_box_reads_the_latest_age_every_frame_and_heads_back_down_after_a_loss()
    {
        var (host, slider, data) = Load(new[] { Y1800, Y1820, Y1840 }, 0);
        data.upgradeVariables.InitialYear = 1800;
        data.upgradeVariables.Days = 0;
        Assert.Equal(HudContent.DefaultSliderSens, slider.SliderSens);
        host.RunSeconds(3f);
        Assert.Equal(("1800", "1820"), (slider.TMP_FromYear!.Value, slider.TMP_ToYear!.Value));

        data.upgradeVariables.Years = 25; // 1825: into the next range
        host.RunSeconds(3f);
        Assert.Equal(("1820", "1840"), (slider.TMP_FromYear.Value, slider.TMP_ToYear.Value));
        // 1825 is 5 of 20 years into its range, so the target is 0.25. The bar only ever closes a
        // share of the gap, hence a narrow band instead of an exact value.
        Assert.InRange(slider.IMA_SliderFill!.FillAmount, 0.249f, 0.251f);

        // Sixty months take off five years: 1825 becomes 1820, the start of the range, where the
        // target is zero.
        data.upgradeVariables.Months = -60; // back to 1820 exactly
        host.Step();
        float before = slider.IMA_SliderFill.FillAmount;
        host.RunSeconds(3f);
        Assert.True(slider.IMA_SliderFill.FillAmount < before && slider.IMA_SliderFill.FillAmount < 0.001f);
    }

    [Fact]
    public void Without_ranges_the_box_stays_as_built()
    {
        var (host, slider, _) = Load(Array.Empty<int>(), Y1800);
        // A value other than zero tells a bar that was left alone from one that was reset. With no
        // ranges the index is -1 and the labels stay empty.
        slider.IMA_SliderFill!.FillAmount = 0.3f;
        host.Step(5);
        Assert.Equal(0.3f, slider.IMA_SliderFill.FillAmount);
        Assert.Equal(-1, slider.GetCurrentRangeIndex());
        Assert.Equal("", slider.TMP_FromYear!.Value);
    }

    [Fact]
    public void The_box_sits_near_the_top_and_lets_taps_through_to_the_start_area()
    {
        var (host, slider, _) = Load(new[] { Y1800 }, Y1800);
        var ui = host.Engine.Ui;
        // Laid out at the window's size first, because the screen rectangles and the receiver
        // search below depend on it.
        ui.Layout(540, 960);
        var box = slider.GetComponent<UiRect>()!;
        // Twelve hundredths of 960 is 115.2, and the centre may be off the middle, 270, by less
        // than 10.
        Assert.True(box.ScreenRect.Y < 960 * 0.12f && box.ScreenRect.Center.X is > 260 and < 280, $"box at {box.ScreenRect}");
        Assert.NotNull(slider.IMA_SliderFill!.GetComponent<UiRect>());
        Assert.Null(ui.FindReceiver(box.ScreenRect.Center));
    }
}
