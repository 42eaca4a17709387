/*
 * Covers the UI system without a window: placing nested rectangles, hit testing, and how buttons,
 * tap areas, blocking panels and toggles share pointer presses. Tests build a scene through a
 * callback and capture its widgets in local variables. Layout tests call Layout with a window size
 * and read ScreenRect, while input tests drive the headless host with Hold, Release, Step and Tap
 * and then look at counters. Canvas units follow a 1080 by 1920 reference, so the default 540 by
 * 960 window halves them.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Platform.Ui;

public class UiSystemTests
{
    /// <summary>
    /// Records presses so that tests can tell whether one reached this object, how often and where.
    /// </summary>
    sealed class TapProbe : Component, IPointerDownHandler
    {
        public int Count;
        public Vector2 LastPosition;
        public void OnPointerDown(PointerEventData eventData) { Count++; LastPosition = eventData.Position; }
    }

    static (Engine, HeadlessHost) Game(Action build, int width = 540, int height = 960)
    {
        var world = new TestWorld(_ => build(), screenWidth: width, screenHeight: height, sceneName: "ui");
        return (world.Engine, world.Host);
    }

    /// <summary>
    /// Parenting keeps the local values, so the element is laid out relative to its parent. Callers
    /// still have to give the rectangle a size with Place or Stretch.
    /// </summary>
    static UiRect Element(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<UiRect>();
    }

    /// <summary>
    /// Compares to three decimals, because scaled coordinates are floats and may not match exactly.
    /// </summary>
    static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    // Portrait at half size: scale 0.5, no bars.
    [InlineData(540, 960, 50f, 100f, 200f, 150f, 195f, 220f, 50f, 25f)]
    // Landscape: scale 720/1920 = 0.375, canvas centred with 437.5 px bars left and right.
    [InlineData(1280, 720, 475f, 75f, 150f, 112.5f, 583.75f, 165f, 37.5f, 18.75f)]
    public void Nested_rects_are_placed_inside_their_parent_and_fitted_to_the_window(
        int width, int height, float px, float py, float pw, float ph, float cx, float cy, float cw, float ch)
    {
        UiRect panel = null!, badge = null!;
        var (engine, _) = Game(() =>
        {
            // Through an object without a rect: the badge's parent element is still the panel.
            panel = Element("panel").Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 200));
            var holder = new GameObject("holder");
            holder.Transform.SetParent(panel.Transform, false);
            // The anchor is also the pivot, so the badge's lower right corner sits 10 units inside
            // the panel's. That corner is (500, 500), which puts the badge at (390, 440): halved
            // it is (195, 220), and in landscape 437.5 + 390 * 0.375 = 583.75.
            badge = Element("badge", holder.Transform).Place(Vector2.One, new Vector2(100, 50), new Vector2(-10, -10));
        });

        engine.Ui.Layout(width, height);

        AssertRect(new ScreenRect(px, py, pw, ph), panel.ScreenRect);
        AssertRect(new ScreenRect(cx, cy, cw, ch), badge.ScreenRect);
        Assert.Equal(new[] { panel, badge }, engine.Ui.Elements);
    }

    [Fact]
    public void Stretched_child_follows_parent_and_local_scale_scales_about_the_pivot()
    {
        UiRect panel = null!, fill = null!;
        var (engine, _) = Game(() =>
        {
            panel = Element("panel").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
            fill = Element("fill", panel.Transform).Stretch();
            fill.SizeDelta = new Vector2(-20, -20); // 10 px margin all round
        });

        // At the reference size the scale is 1, so canvas units are pixels. The centred panel
        // starts at 540 - 100 = 440 and 960 - 50 = 910.
        engine.Ui.Layout(1080, 1920);
        AssertRect(new ScreenRect(440, 910, 200, 100), panel.ScreenRect);
        AssertRect(new ScreenRect(450, 920, 180, 80), fill.ScreenRect);

        // The panel grows about its centre, so its left edge moves from 440 to 340. The child's
        // margin is scaled along with it, from 10 to 20 pixels, giving 360.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        engine.Ui.Layout(1080, 1920);
        AssertRect(new ScreenRect(340, 860, 400, 200), panel.ScreenRect);
        AssertRect(new ScreenRect(360, 880, 360, 160), fill.ScreenRect);
    }

    [Fact]
    public void Hit_test_finds_the_topmost_element_in_hierarchy_order()
    {
        GameObject firstRoot = null!;
        UiRect back = null!, backChild = null!, front = null!, laterCanvas = null!;
        var (engine, _) = Game(() =>
        {
            // The first root gets its rect only after the second one is live, so registration
            // order differs from scene order; scene order must decide.
            firstRoot = new GameObject("first-root");
            laterCanvas = Element("second-root").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(0, 0));
        });
        // Added after the scene has loaded, so this rectangle comes to the UI later than the
        // second root's although its object stands first in the scene.
        var firstRect = firstRoot.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(1080, 1920));
        back = Element("back", firstRoot.Transform).Place(Vector2.Zero, new Vector2(500, 500), new Vector2(200, 200));
        backChild = Element("back-child", back.Transform).Place(Vector2.Zero, new Vector2(100, 100));
        front = Element("front", firstRoot.Transform).Place(Vector2.Zero, new Vector2(500, 500), new Vector2(250, 250));

        engine.Ui.Layout(1080, 1920);

        Assert.Same(laterCanvas, engine.Ui.HitTest(new Vector2(50, 50)));   // later root over the first root
        // The point (260, 260) lies in back (200 to 700), its child (200 to 300) and front (250 to
        // 750), so order alone decides.
        Assert.Same(front, engine.Ui.HitTest(new Vector2(260, 260)));       // later sibling over earlier one and its child
        Assert.Same(backChild, engine.Ui.HitTest(new Vector2(210, 210)));   // child over its parent
        Assert.Same(back, engine.Ui.HitTest(new Vector2(210, 400)));
        Assert.Same(firstRect, engine.Ui.HitTest(new Vector2(1000, 1000)));
        // The flag counts at the next hit test without a new layout, and the press falls to the
        // child beneath.
        front.RaycastTarget = false;
        Assert.Same(backChild, engine.Ui.HitTest(new Vector2(260, 260)));
        // Deactivating, unlike clearing the flag, takes the element out of the list, which is read
        // here after a new layout.
        front.GameObject.SetActive(false);
        engine.Ui.Layout(1080, 1920);
        Assert.DoesNotContain(front, engine.Ui.Elements);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Button_clicks_once_on_release_over_it_and_keeps_the_press_from_the_tap_area(bool interactable, bool releaseOver, int clicks)
    {
        TapProbe tapArea = null!;
        Button button = null!;
        var (engine, host) = Game(() =>
        {
            // The tap area comes first and fills the canvas, so the button lies above it and any
            // press the button lets through would be counted.
            var area = Element("tap-area").Stretch();
            tapArea = area.GameObject.AddComponent<TapProbe>();
            var b = Element("button").Place(new Vector2(0.5f, 0.5f), new Vector2(300, 120));
            button = b.GameObject.AddComponent<Button>();
            button.Interactable = interactable;
            // A label on the button is not a widget and must not take the press away from it.
            Element("label", b.Transform).Stretch().GameObject.AddComponent<Text>().Value = "Go";
        });
        int clicked = 0;
        button.AddListener(() => clicked++);
        var centre = new Vector2(270, 480); // screen centre at 540 × 960

        // Holding for several frames must not click; the click belongs to the release.
        host.Hold(centre);
        host.Step(5);
        Assert.Equal(0, clicked);
        // The button covers x 195 to 345 and y 450 to 510, so (20, 20) is off it but still over
        // the tap area.
        if (!releaseOver) host.MovePointer(new Vector2(20, 20));
        host.Release();
        host.Step(3);

        Assert.Equal(clicks, clicked);
        // The button owns the press from the moment it goes down, even when it is not interactable
        // or the release lands on the tap area.
        Assert.Equal(0, tapArea.Count);

        host.Tap(new Vector2(20, 20)); // beside the button the tap area takes it
        Assert.Equal(1, tapArea.Count);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void Pointer_down_handler_runs_on_the_press_frame_once_per_press()
    {
        TapProbe tapArea = null!, disabled = null!;
        var (engine, host) = Game(() =>
        {
            var area = Element("tap-area").Stretch();
            tapArea = area.GameObject.AddComponent<TapProbe>();
            // A second handler on the same object shows that a disabled component is passed over
            // while its enabled neighbour still hears the press.
            disabled = area.GameObject.AddComponent<TapProbe>();
            disabled.Enabled = false;
        });

        host.Hold(new Vector2(100, 700));
        host.Step();
        Assert.Equal(1, tapArea.Count);
        // Handlers get the position in window pixels, not canvas units, which would be (200, 1400)
        // here.
        Assert.Equal(new Vector2(100, 700), tapArea.LastPosition);
        // Ten more frames with the pointer held, and then the release, must not count as new
        // presses.
        host.Step(10);
        host.Release();
        host.Step();
        Assert.Equal(1, tapArea.Count);
        Assert.Equal(0, disabled.Count);

        host.Tap(new Vector2(5, 5));
        Assert.Equal(2, tapArea.Count);
    }

    [Fact]
    public void Blocking_panel_keeps_presses_from_the_tap_area_behind_it()
    {
        TapProbe tapArea = null!;
        UiRect panel = null!;
        var (_, host) = Game(() =>
        {
            tapArea = Element("tap-area").Stretch().GameObject.AddComponent<TapProbe>();
            // On screen the panel covers x 70 to 470 and y 280 to 680, so the screen centre hits
            // it and (10, 10) misses.
            panel = Element("settings-panel").Place(new Vector2(0.5f, 0.5f), new Vector2(800, 800));
            panel.GameObject.AddComponent<Image>();
        });

        host.Tap(new Vector2(270, 480));
        Assert.Equal(1, tapArea.Count); // a plain image lets the press through

        // The flag alone makes the panel stop presses; its image stays the same.
        panel.BlocksPointer = true;
        host.Tap(new Vector2(270, 480));
        Assert.Equal(1, tapArea.Count);
        host.Tap(new Vector2(10, 10));
        Assert.Equal(2, tapArea.Count);
    }

    [Fact]
    public void Toggle_notifies_every_change_from_code_or_tap_and_shows_its_state()
    {
        Toggle toggle = null!;
        Image mark = null!;
        var (_, host) = Game(() =>
        {
            var t = Element("toggle").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            toggle = t.GameObject.AddComponent<Toggle>();
            mark = Element("mark", t.Transform).Stretch().GameObject.AddComponent<Image>();
            toggle.Graphic = mark;
        });
        // The listener logs the new values in order, so both missing and surplus notifications
        // show up in the final comparison.
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);

        // The toggle starts on, so this is a change and is heard as the first false.
        toggle.IsOn = false;
        toggle.IsOn = false;           // no change, no notification
        Assert.False(mark.Enabled);
        // The silent setter still updates the mark, it just tells no listener. The two taps that
        // follow flip to false and back to true, which gives the last two entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.Enabled);
        host.Tap(new Vector2(270, 480));
        host.Tap(new Vector2(270, 480));
        toggle.Interactable = false;
        host.Tap(new Vector2(270, 480)); // swallowed, no flip

        Assert.Equal(new[] { false, false, true }, heard);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
    }
}
