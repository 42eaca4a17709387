/*
 * Checks that projecting a point to a pixel, casting a ray through a pixel and the drawing
 * matrices agree with one another, and how the main camera is chosen. The projection tests get one
 * tagged camera from MakeCamera, on the 540 × 960 screen that RenderTestScene uses by default, so
 * the centre of the picture is pixel (270, 480). Pixel y grows downwards, and the Z of a screen
 * point is positive in front of the camera and negative behind it.
 */
using System.Numerics;
using Gunline.Platform.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, out Gunline.Platform.Hosting.HeadlessHost host)
    {
        // The build callback has to run before Load returns, because cam is read straight after
        // it.
        Camera cam = null!;
        host = RenderTestScene.Load(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.Position = position;
            go.Transform.EulerAngles = euler;
            cam = go.AddComponent<Camera>();
        });
        return cam;
    }

    [Theory]
    [InlineData(0f, 5f, -10f, 20f, 0f, 270f, 480f)]
    [InlineData(3f, 8f, -6f, 35f, -20f, 10f, 950f)]
    [InlineData(-4f, 1f, 12f, 0f, 135f, 539f, 0f)]
    [InlineData(0f, 0f, 0f, -60f, 90f, 100f, 700f)]
    public void A_point_on_the_ray_through_a_pixel_projects_back_onto_that_pixel(float px, float py, float pz, float pitch, float yaw, float sx, float sy)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(pitch, yaw, 0f), out _);
        var screen = new Vector2(sx, sy);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Three depths on one ray must fall on the same pixel. A wrong ray origin shows most at
        // 0.5 units, a wrong direction at 120.
        foreach (float d in new[] { 0.5f, 7f, 120f })
        {
            var back = cam.WorldToScreenPoint(ray.Origin + ray.Direction * d);
            Assert.Equal(sx, back.X, 1);
            Assert.Equal(sy, back.Y, 1);
            Assert.True(back.Z > 0f);
        }
    }

    [Theory]
    // Looking along +z, the game's +x is on the right and +y above the centre.
    [InlineData(0f, 1f, 0f, 0f, true, false)]
    [InlineData(0f, -1f, 0f, 0f, false, false)]
    [InlineData(0f, 0f, 1f, 0f, false, true)]
    // Turned +90° about y the camera looks along +x, so −z is on its right.
    [InlineData(90f, 0f, 0f, -1f, true, false)]
    [InlineData(90f, 0f, 0f, 1f, false, false)]
    public void Game_axes_land_on_the_expected_side_of_the_picture(float yaw, float dx, float dy, float dz, bool right, bool above)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, yaw, 0f), out _);
        // Turned by the same yaw as the camera, so the point is straight ahead: at 90° it is (10,
        // 0, 0), and a step along −z then moves it across the picture.
        var ahead = Vector3.Transform(new Vector3(0f, 0f, 10f), MathEx.Euler(0f, yaw, 0f));
        var p = cam.WorldToScreenPoint(ahead + new Vector3(dx, dy, dz));
        // An axis without an offset stays at the centre, so its flag is not checked. The one-pixel
        // margin keeps rounding from deciding the side.
        if (dx != 0f || dz != 0f) Assert.Equal(right, p.X > 270f + 1f);
        if (dy != 0f) Assert.Equal(above, p.Y < 480f - 1f);
        Assert.True(p.Z > 0f);
        Assert.True(cam.WorldToScreenPoint(-ahead).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void The_drawing_matrices_put_points_where_picking_expects_them()
    {
        var cam = MakeCamera(new Vector3(1f, 6f, -9f), new Vector3(25f, -15f, 0f), out _);
        var viewProj = cam.ViewMatrix * cam.ProjectionMatrix(540, 960);
        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(2.5f, 1f, 4f), new Vector3(-3f, 0.2f, 30f) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
            // The divide by W turns clip coordinates into the −1 to 1 range that the viewport
            // mapping below expects.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var expected = cam.WorldToScreenPoint(world);
            Assert.Equal(expected.X, (ndc.X * 0.5f + 0.5f) * 540f, 1);
            // The y axis is flipped on the way to pixels: 1 gives row 0 at the top, −1 gives 960.
            Assert.Equal(expected.Y, (0.5f - ndc.Y * 0.5f) * 960f, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // Points straight ahead at the two clip distances pin the depth range: −1 on the near
        // plane and 1 on the far one.
        var nearClip = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.NearClip, 1f), viewProj);
        var farClip = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.FarClip, 1f), viewProj);
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_follows_enabling()
    {
        Camera plain = null!, tagged = null!;
        var host = RenderTestScene.Load(_ =>
        {
            plain = new GameObject("Other").AddComponent<Camera>();
            tagged = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        });
        var world = host.Engine.Rendering;
        Assert.Same(tagged, world.MainCamera);
        // Two ways of leaving the choice are covered: an inactive object here, a disabled
        // component below.
        tagged.GameObject.SetActive(false);
        Assert.Same(plain, world.MainCamera);
        plain.Enabled = false;
        Assert.Null(world.MainCamera);
    }
}
