using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Rendering;

public class WideWindowFramingTests
{
    const float Portrait = 1080f / 1920f;

    [Theory]
    [InlineData(Portrait, 60f)]          // the designed screen: unchanged
    [InlineData(1080f / 2400f, 71.6f)]   // taller: more road, the same width
    [InlineData(0.75f, 46.8f)]           // a little wider: the portrait width held
    [InlineData(1.0f, 38f)]              // square: at the floor already
    [InlineData(16f / 9f, 38f)]          // wide: held down to the floor
    public void The_vertical_view_holds_the_portrait_width_down_to_its_floor(float aspect, float expected)
    {
        float fov = CameraMath.HeldFieldOfView(60f, Portrait, aspect, 38f);
        Assert.Equal(expected, fov, 0.1f);
        if (fov > 38f)
        {
            // Where it is not at the floor, the horizontal view matches the portrait one.
            float HalfWidth(float v, float a) => MathF.Tan(v * MathF.PI / 360f) * a;
            Assert.Equal(HalfWidth(60f, Portrait), HalfWidth(fov, aspect), 4);
        }
        Assert.Equal(60f, CameraMath.HeldFieldOfView(60f, 0f, aspect, 38f)); // no reference: vertical held
    }

    [Fact]
    public void In_a_wide_window_a_point_beside_the_rig_lands_as_far_across_as_in_portrait_and_picking_agrees()
    {
        Camera cam = null!;
        RenderTestScene.Load(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.Position = new Vector3(0f, 7f, -8f);
            go.Transform.Rotation = CameraMath.LookRotation(new Vector3(0f, -7f, 14f));
            cam = go.AddComponent<Camera>();
            cam.ReferenceAspect = Portrait;
            cam.MinFieldOfView = 20f;
        });
        var edgePack = new Vector3(2f, 1f, 0f);
        float Across(int w, int h) => (cam.WorldToScreenPoint(edgePack, w, h).X - w * 0.5f) / w;
        Assert.Equal(Across(540, 960), Across(1280, 720), 3);

        var pixel = cam.WorldToScreenPoint(edgePack, 1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), 1280, 720);
        var toPoint = Vector3.Normalize(edgePack - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        Assert.Equal(CameraMath.Projection(cam.FieldOfViewAt(1280, 720), 1280f / 720f, cam.NearClip, cam.FarClip), cam.ProjectionMatrix(1280, 720));
    }
}
