/*
 * Checks EditorCamera, EditorLayout and EditorPreview.Hit on plain numbers, so each test builds
 * its own objects and shares no state. For the round trip the layout is built first, because the
 * camera projects around the view centre it is handed. World points then go through WorldToScreen
 * to pixels and through ScreenToGround back to the ground, so the two must stay inverse to each
 * other. The button test gathers tool and palette boxes in one list and compares them all by the
 * same rules.
 */
using System.Numerics;
using Gunline.Desktop.Editor;

namespace Gunline.Tests.Desktop.Editor;

/// <summary>The editor's camera and panels, with no window: where the track shows, where a click lands, what fits.</summary>
public sealed class EditorViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_focus_lands_in_the_middle_of_the_free_view_and_a_click_maps_back_to_the_ground(int width, int height)
    {
        var layout = new EditorLayout(width, height, 12);
        var camera = new EditorCamera { FocusZ = 40f, ViewCentre = layout.View.Centre };
        var focus = camera.WorldToScreen(new Vector3(0f, 0f, 40f), width, height);
        Assert.InRange(focus.X, layout.View.Centre.X - 1f, layout.View.Centre.X + 1f);
        Assert.InRange(focus.Y, layout.View.Centre.Y - 1f, layout.View.Centre.Y + 1f);
        // All three points have y 0, because ScreenToGround can only give back a point on the
        // ground. They reach from 3.5 units behind the focus at z 40 to 5 units ahead of it.
        foreach (var world in new[] { new Vector3(-1.5f, 0f, 44f), new Vector3(2f, 0f, 36.5f), new Vector3(0f, 0f, 45f) })
        {
            var screen = camera.WorldToScreen(world, width, height);
            Assert.True(layout.View.Contains(new Vector2(screen.X, screen.Y)), $"{world} shows at {screen}, outside the view {layout.View}");
            // The result is nullable, so it is checked before its Value is read.
            var back = camera.ScreenToGround(new Vector2(screen.X, screen.Y), width, height);
            Assert.NotNull(back);
            Assert.True(Vector3.Distance(world, back.Value) < 0.01f, $"{world} came back as {back}");
        }
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_the_track_runs_up_the_screen()
    {
        var camera = new EditorCamera { FocusZ = 10f };
        var left = camera.WorldToScreen(new Vector3(-1f, 0f, 10f), 800, 600);
        var right = camera.WorldToScreen(new Vector3(1f, 0f, 10f), 800, 600);
        var ahead = camera.WorldToScreen(new Vector3(0f, 0f, 15f), 800, 600);
        Assert.True(right.X > left.X);
        // Screen y grows downwards, so a point further along the track must get the smaller y.
        Assert.True(ahead.Y < left.Y);
    }

    [Fact]
    public void Zoom_stays_within_its_bounds_and_the_focus_within_the_track()
    {
        var camera = new EditorCamera();
        // A positive amount brings the camera nearer. 100 is far more than the range holds, so the
        // distance stops exactly at MinDistance, and -100 stops it at MaxDistance.
        camera.Zoom(100f);
        Assert.Equal(EditorCamera.MinDistance, camera.Distance);
        camera.Zoom(-100f);
        Assert.Equal(EditorCamera.MaxDistance, camera.Distance);
        camera.FocusZ = 500f;
        // The focus may pass either end of the track by 5 units: with a length of 120, 500 becomes
        // 125 and -50 becomes -5.
        camera.ClampTo(120f);
        Assert.Equal(125f, camera.FocusZ);
        camera.FocusZ = -50f;
        camera.ClampTo(120f);
        Assert.Equal(-5f, camera.FocusZ);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Every_button_fits_the_window_apart_from_the_others_and_off_the_view(int width, int height)
    {
        var layout = new EditorLayout(width, height, 12);
        var boxes = new List<Box>();
        // Walking the enum's values means a newly added action is checked here without touching
        // the test.
        foreach (var action in Enum.GetValues<EditorAction>()) boxes.Add(layout.Tool(action));
        for (int i = 0; i < layout.PaletteCount; i++) boxes.Add(layout.PaletteItem(i));
        foreach (var b in boxes)
        {
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= width && b.Bottom <= height, $"{b} runs off a {width}x{height} window");
            Assert.True(b.H >= 20f, $"{b} is too small to click");
            Assert.True(layout.OverPanel(b.Centre), $"{b} is not over a panel");
        }
        // Starting j at i + 1 tests each pair once and keeps a box from being compared with
        // itself.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"{boxes[i]} and {boxes[j]} overlap");
        Assert.False(layout.OverPanel(layout.View.Centre));
        Assert.True(layout.View.W > width * 0.3f && layout.View.H > height * 0.3f, $"the view {layout.View} is too small");
        Assert.True(layout.SmallText >= 12f);
        Assert.Equal(EditorAction.Save, layout.ToolAt(layout.Tool(EditorAction.Save).Centre));
        // The last item is the one that shows an index off by one, in the layout or in the lookup.
        Assert.Equal(layout.PaletteCount - 1, layout.PaletteAt(layout.PaletteItem(layout.PaletteCount - 1).Centre));
        Assert.True(layout.ValueRows >= 4, $"only {layout.ValueRows} value rows");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// 100 and another starting at x 100 pass.
    /// </summary>
    static bool Overlap(Box a, Box b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void A_ray_hits_a_box_where_it_enters_and_misses_beside_it()
    {
        var box = new Gunline.Platform.Rendering.Bounds(new Vector3(-1f, 0f, 9f), new Vector3(1f, 2f, 11f));
        // The ray starts at y 10 and the box's top is at y 2, so it enters after 8 units.
        Assert.True(EditorPreview.Hit(new Gunline.Platform.Physics.Ray(new Vector3(0f, 10f, 10f), -Vector3.UnitY), box, out float t));
        Assert.Equal(8f, t, 3);
        // From x 3 the ray passes beside the box, which ends at x 1.
        Assert.False(EditorPreview.Hit(new Gunline.Platform.Physics.Ray(new Vector3(3f, 10f, 10f), -Vector3.UnitY), box, out _));
        // Here the box lies behind the ray's start, and a hit backwards along the line must not
        // count.
        Assert.False(EditorPreview.Hit(new Gunline.Platform.Physics.Ray(new Vector3(0f, 10f, 10f), Vector3.UnitY), box, out _));
    }
}
