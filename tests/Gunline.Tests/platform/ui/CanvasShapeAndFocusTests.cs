/*
 * Checks how the UI canvas fits the window and how sort order, pointer hover and keyboard-style
 * focus pick an element. The shared helper loads one scene built by the test's callback and wraps
 * the engine in a headless host. The shape test calls Layout directly and reads the resulting
 * rectangles, while the input tests change pointer or control state and then step the host, since
 * hover and focus are read only after a step.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Input;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Platform.Ui;

public class CanvasShapeAndFocusTests
{
    /// <summary>
    /// The scene is registered and loaded before the host exists, so the callback has run and the
    /// captured UiRect variables are set by the time this returns.
    /// </summary>
    static (Engine, HeadlessHost) Game(Action build, int width = 540, int height = 960)
    {
        var engine = new Engine().MakeCurrent();
        engine.SceneManager.Register(0, "ui", _ => build());
        engine.SceneManager.LoadSceneNow(0);
        return (engine, new HeadlessHost(engine, screenWidth: width, screenHeight: height));
    }

    /// <summary>
    /// Position and size are in canvas units, so at the default 540 by 960 window a 400-unit widget
    /// is 200 pixels wide.
    /// </summary>
    static UiRect Widget<T>(string name, Vector2 anchor, Vector2 size, int sortOrder = 0) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        var rect = go.AddComponent<UiRect>().Place(anchor, size);
        rect.SortOrder = sortOrder;
        return rect;
    }

    [Theory]
    // Fitted: the landscape window shows bars, and a corner piece sits at the bars' edge.
    [InlineData(false, 1280, 720, 437.5f, 0f, 405f)]
    // Expanded: the canvas grows to the window, the corner piece goes to the window's corner.
    [InlineData(true, 1280, 720, 0f, 0f, 1280f)]
    // Expanded in a tall window: the width sets the scale and the canvas grows downwards.
    [InlineData(true, 540, 1200, 0f, 0f, 540f)]
    public void An_expanded_canvas_takes_the_window_shape_at_the_reference_scale(bool expand, int width, int height, float cornerX, float cornerY, float stretchWidth)
    {
        UiRect corner = null!, stretch = null!;
        var (engine, _) = Game(() =>
        {
            stretch = new GameObject("area").AddComponent<UiRect>().Stretch();
            corner = new GameObject("corner").AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100));
        });
        // Expansion is chosen before Layout, which works out the rectangles read below. At 1280 by
        // 720 the scale is min(1280/1080, 720/1920) = 0.375, so a fitted canvas is 405 wide and
        // starts at (1280 - 405) / 2 = 437.5.
        engine.Ui.ExpandToWindow = expand;
        engine.Ui.Layout(width, height);
        Assert.Equal(cornerX, corner.ScreenRect.X, 3);
        Assert.Equal(cornerY, corner.ScreenRect.Y, 3);
        Assert.Equal(stretchWidth, stretch.ScreenRect.Width, 3);
        // A fitted canvas is as tall as the window unless the width limits it: at 1280 by 720 the
        // width would allow about 2276 pixels, so 720 wins. An expanded one takes the full height,
        // 1200 in the tall case.
        Assert.Equal(expand ? height : MathF.Min(height, 1920f * width / 1080f), stretch.ScreenRect.Height, 3);
        Assert.Equal(MathF.Min(width / 1080f, height / 1920f), engine.Ui.CanvasScale, 5);
    }

    [Fact]
    public void A_higher_sort_order_draws_and_takes_presses_above_later_scene_objects_and_hover_follows_the_pointer()
    {
        UiRect low = null!, high = null!;
        var (engine, host) = Game(() =>
        {
            // The high button is created first, so scene order alone would put it underneath; only
            // its sort order of 10 lifts it above the later one.
            high = Widget<Button>("settings", new Vector2(0.5f, 0.5f), new Vector2(400, 400), sortOrder: 10);
            low = Widget<Button>("hud", new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        });
        int highClicks = 0, lowClicks = 0;
        high.GetComponent<Button>()!.AddListener(() => highClicks++);
        low.GetComponent<Button>()!.AddListener(() => lowClicks++);

        host.MovePointer(new Vector2(270, 480));
        host.Step();
        // Elements runs from back to front, so the element that takes the press comes last.
        Assert.Equal(new[] { low, high }, engine.Ui.Elements);
        Assert.Same(high, engine.Ui.HoveredElement);
        host.Tap(new Vector2(270, 480));
        Assert.Equal((1, 0), (highClicks, lowClicks));

        // At scale 0.5 the small button spans y 380 to 580 and the large one 330 to 630, so y 350
        // hits just the large one.
        host.MovePointer(new Vector2(270, 350)); // outside the small one, inside the large one
        host.Step();
        Assert.Same(low, engine.Ui.HoveredElement);
        host.MovePointer(new Vector2(5, 5));
        host.Step();
        Assert.Null(engine.Ui.HoveredElement);
    }

    [Fact]
    public void Focus_moves_the_way_pressed_skips_nothing_live_and_is_dropped_when_its_widget_goes()
    {
        UiRect left = null!, right = null!, below = null!;
        var (engine, host) = Game(() =>
        {
            left = Widget<Button>("left", new Vector2(0.25f, 0.5f), new Vector2(200, 200));
            right = Widget<Toggle>("right", new Vector2(0.75f, 0.5f), new Vector2(200, 200));
            below = Widget<Button>("below", new Vector2(0.25f, 0.9f), new Vector2(200, 200));
        });
        var controls = engine.Controls;
        // The control is held for one step and let go for another, so a following press of the
        // same control starts from the released state.
        void Press(Control c) { controls.SetHeld(c, true); host.Step(); controls.SetHeld(c, false); host.Step(); }
        int clicks = 0;
        left.GetComponent<Button>()!.AddListener(() => clicks++);

        engine.Ui.Focus(left);
        Press(Control.Right);
        Assert.Same(right, engine.Ui.FocusedElement);
        Press(Control.Confirm);
        // The toggle starts on, so a single confirm leaves it off; a confirm acting on both steps
        // of the press would turn it on again.
        Assert.False(right.GetComponent<Toggle>()!.IsOn);
        Press(Control.Right); // nothing further right: the focus stays
        Assert.Same(right, engine.Ui.FocusedElement);
        // Nothing lies straight below the right widget, so the move goes diagonally to the lower
        // left one. Going up from there picks the widget directly above, not the one the focus
        // came from.
        Press(Control.Down);
        Assert.Same(below, engine.Ui.FocusedElement);
        Press(Control.Up);
        Assert.Same(left, engine.Ui.FocusedElement);
        Press(Control.Confirm);
        Assert.Equal(1, clicks);

        // Switching navigation off stops the moves but keeps the current focus.
        engine.Ui.NavigationEnabled = false;
        Press(Control.Right);
        Assert.Same(left, engine.Ui.FocusedElement);

        left.GameObject.SetActive(false);
        host.Step();
        Assert.Null(engine.Ui.FocusedElement);
        Press(Control.Confirm);
        Assert.Equal(1, clicks);
    }
}
