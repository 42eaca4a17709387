/*
 * Checks that the black cover over a new level fades out on time, switches itself off, and lets a
 * tap through even while fully opaque.
 */
using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

public class ScreenFadeTests
{
    [Fact]
    public void A_level_opens_from_black_clears_in_a_quarter_second_and_never_takes_a_tap()
    {
        ScreenFade fade = null!;
        int clicks = 0;
        using var world = new TestWorld(_ =>
        {
            // Fills the whole screen beneath the cover, so a tap anywhere counts unless the cover
            // takes it.
            var button = new GameObject("Button");
            button.AddComponent<UiRect>().Stretch();
            button.AddComponent<Button>().AddListener(() => clicks++);
            fade = ScreenFade.Create();
        });
        var cover = fade.GetComponent<Image>()!;
        Assert.Equal(1f, cover.Color.A);

        world.Host.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, clicks);
        world.Step();
        Assert.InRange(cover.Color.A, 0.01f, 0.99f);
        // One step has already passed, so a full FadeTime more surely reaches the end.
        world.Host.RunSeconds(ScreenFade.FadeTime);
        Assert.Equal(0f, cover.Color.A);
        Assert.False(fade.GameObject.ActiveSelf);
    }
}
