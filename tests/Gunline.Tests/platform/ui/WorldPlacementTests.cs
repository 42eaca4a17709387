/*
 * Checks WorldPlacement, which projects labels and image quads from the world into screen pixels,
 * with y growing downwards. Each test takes a fresh camera from NewCamera, calls TryPlaceLabel or
 * TryPlaceQuad, and reads the bool together with the out values or the caller's span. The cases
 * cover refusal behind or right at the camera, size against depth, the least label height, and a
 * partly filled bar.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Platform.Ui;

public class WorldPlacementTests
{
    const int W = 540, H = 960;

    // A camera at the origin looking along +z, as the game's cameras look down the track.
    static Camera NewCamera()
    {
        Camera camera = null!;
        // The camera is assigned inside the callback, so TestWorld must run it before its
        // constructor returns; otherwise null would be handed on.
        _ = new TestWorld(_ => camera = new GameObject("cam").AddComponent<Camera>(), sceneName: "world");
        return camera;
    }

    [Theory]
    [InlineData(-5f)]   // behind the camera: projecting it would mirror it onto the screen
    [InlineData(0.05f)] // inside the near plane
    [InlineData(0.6f)]  // just in front: it would fill the screen, as when the rig drives through a gate
    public void Label_behind_or_at_the_camera_is_not_placed(float z)
    {
        var camera = NewCamera();
        Assert.False(WorldPlacement.TryPlaceLabel(camera, new Vector3(0.3f, 0f, z), 0.5f, W, H, out _, out _, out _));
    }

    [Fact]
    public void Label_in_front_lands_on_its_projection_with_a_size_that_shrinks_with_distance()
    {
        var camera = NewCamera();

        Assert.True(WorldPlacement.TryPlaceLabel(camera, new Vector3(0f, 0f, 10f), 0.5f, W, H, out var centre, out var near, out var depth));
        Assert.Equal(new Vector2(W / 2f, H / 2f), centre);
        Assert.Equal(10f, depth, 4);
        Assert.True(WorldPlacement.TryPlaceLabel(camera, new Vector3(2f, 1f, 20f), 0.5f, W, H, out var offset, out var far, out _));
        // The same world height at twice the depth gives half the pixels. The second point is also
        // 2 to the side and 1 up, so size must follow depth along the view, not straight-line
        // distance.
        Assert.Equal(near / 2f, far, 2);
        // +x is the player's right: the label must land right of centre, and +y above it.
        Assert.True(offset.X > W / 2f && offset.Y < H / 2f, $"label at {offset}");
    }

    [Theory]
    [InlineData(540, 960, 12f)]
    [InlineData(1080, 1920, 24f)]
    [InlineData(1920, 1080, 13.5f)]
    public void A_far_label_is_drawn_no_smaller_than_the_least_height_for_the_window_and_a_near_one_keeps_its_size(int w, int h, float least)
    {
        var camera = NewCamera();
        // The tighter side sets the scale: at 1920 by 1080 the height is 1.125 times the 960 of
        // the first case, and 12 times 1.125 gives the expected 13.5.
        float scale = MathF.Min(w / UiSystem.ReferenceWidth, h / UiSystem.ReferenceHeight);
        Assert.Equal(least, WorldPlacement.LeastLabelHeight(scale), 3);

        Assert.True(WorldPlacement.TryPlaceLabel(camera, new Vector3(0f, 0f, 60f), 0.3f, w, h, out _, out var far, out _));
        Assert.True(far < least, "the far label is small by itself");
        Assert.True(WorldPlacement.TryPlaceLabel(camera, new Vector3(0f, 0f, 60f), 0.3f, w, h, out _, out var held, out _, least));
        Assert.Equal(least, held, 3);
        Assert.True(WorldPlacement.TryPlaceLabel(camera, new Vector3(0f, 0f, 3f), 0.5f, w, h, out _, out var near, out _, least));
        Assert.True(near > least);
        Assert.True(WorldPlacement.TryPlaceLabel(camera, new Vector3(0f, 0f, 3f), 0.5f, w, h, out _, out var natural, out _));
        // Exact equality, because the least height is a floor: a label already above it must come
        // out untouched.
        Assert.Equal(natural, near);
    }

    [Fact]
    public void World_image_fills_from_its_left_edge_on_screen()
    {
        var camera = NewCamera();
        var bar = new GameObject("bar");
        bar.Transform.Position = new Vector3(0f, 0f, 10f);
        var image = bar.AddComponent<Image>();
        image.WorldSize = new Vector2(2f, 0.2f);
        Span<Vector2> full = stackalloc Vector2[4], half = stackalloc Vector2[4];

        Assert.True(WorldPlacement.TryPlaceQuad(camera, image, 1f, W, H, full));
        Assert.True(WorldPlacement.TryPlaceQuad(camera, image, 0.5f, W, H, half));

        Assert.True(full[0].X < W / 2f && full[1].X > W / 2f, "left edge on the left, right edge on the right");
        Assert.True(full[0].Y < full[3].Y, "top above bottom");
        Assert.Equal(full[0], half[0]);
        // The bar is 2 wide around x = 0, so it spans -1 to 1; half filled from the left it ends
        // at 0, the middle of the screen.
        Assert.Equal(W / 2f, half[1].X, 2);
        bar.Transform.Position = new Vector3(0f, 0f, -3f);
        Assert.False(WorldPlacement.TryPlaceQuad(camera, image, 1f, W, H, full));
    }
}
