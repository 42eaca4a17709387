/*
 * Tests how the camera follows virtual camera rigs. A shared builder loads a headless scene with a
 * main camera and its brain, a fixed rig A that is active from the start, and a rig B that follows
 * and looks at a target but starts inactive. The tests switch rigs on and off, then either ask the
 * rendering world which one is live or run frames and read the camera's transform. The choice of
 * live rig changes at once, while the camera moves only as the host runs.
 */
using System.Numerics;
using Gunline.Platform.Hosting;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Rendering;

public class CameraBrainTests
{
    /// <summary>
    /// The fields are filled inside the load callback, so a test may use them only after Build has
    /// returned.
    /// </summary>
    sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public Camera Camera = null!;
        public CameraBrain Brain = null!;
        public VirtualCamera A = null!, B = null!;
        public Transform Target = null!;
    }

    static Fixture Build()
    {
        var f = new Fixture();
        f.Host = RenderTestScene.Load(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            f.Camera = cam.AddComponent<Camera>();
            f.Brain = cam.AddComponent<CameraBrain>();
            f.Target = new GameObject("Target").Transform;

            var a = new GameObject("A");
            a.Transform.Position = new Vector3(0f, 10f, -10f);
            a.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
            f.A = a.AddComponent<VirtualCamera>();

            var b = new GameObject("B");
            // Deactivated before the rig component is added. Otherwise B would be the last one
            // activated and the tests would start with the wrong live rig.
            b.SetActive(false);
            f.B = b.AddComponent<VirtualCamera>();
            f.B.Follow = f.Target;
            f.B.FollowOffset = new Vector3(0f, 4f, -6f);
            f.B.LookAt = f.Target;
            f.B.FieldOfView = 40f;
        });
        return f;
    }

    [Fact]
    public void The_live_rig_is_the_last_one_activated_and_hands_back_when_it_goes()
    {
        var f = Build();
        var world = f.Host.Engine.Rendering;
        Assert.Same(f.A, world.LiveVirtualCamera);
        f.B.GameObject.SetActive(true);
        Assert.Same(f.B, world.LiveVirtualCamera);
        Assert.True(f.B.IsLive);
        Assert.False(f.A.IsLive);
        // Switching A off and on makes it the most recent again, ahead of B, which stayed active
        // throughout.
        f.A.GameObject.SetActive(false);
        f.A.GameObject.SetActive(true);
        Assert.Same(f.A, world.LiveVirtualCamera);
        // Disabling the component is enough to give up the live place; the object itself may stay
        // active. B is still active and takes over.
        f.A.Enabled = false;
        Assert.Same(f.B, world.LiveVirtualCamera);
        f.B.GameObject.SetActive(false);
        Assert.Null(world.LiveVirtualCamera);
    }

    [Fact]
    public void The_first_rig_is_cut_to_and_a_switch_blends_over_about_a_second()
    {
        var f = Build();
        f.Host.Step();
        // The first rig is reached within one step and compared exactly, as there is no earlier
        // view to blend from.
        Assert.Equal(f.A.Transform.Position, f.Camera.Transform.Position);
        Assert.False(f.Brain.IsBlending);

        f.Target.Position = new Vector3(1f, 0f, 20f);
        f.B.GameObject.SetActive(true);
        f.Host.RunSeconds(0.5f);
        var mid = f.Camera.Transform.Position;
        var goal = f.Target.Position + f.B.FollowOffset;
        Assert.True(f.Brain.IsBlending);
        // The goal is (1, 4, 14), about 24.8 from rig A. Halfway through, the camera must be at
        // least 1 unit from the goal and have covered at least 1 unit of that distance.
        Assert.InRange(Vector3.Distance(mid, goal), 1f, Vector3.Distance(f.A.Transform.Position, goal) - 1f);

        // The target keeps moving during the blend; the camera ends on the rig where it is now.
        f.Target.Position = new Vector3(1f, 0f, 24f);
        // Brings the total to 1.05 s, just past the blend. The goal has meanwhile moved to (1, 4,
        // 18), so a blend towards the position stored at the switch would end 4 units short.
        f.Host.RunSeconds(0.55f);
        Assert.False(f.Brain.IsBlending);
        goal = f.Target.Position + f.B.FollowOffset;
        Assert.True(Vector3.Distance(goal, f.Camera.Transform.Position) < 1e-3f);
        Assert.Equal(40f, f.Camera.FieldOfView, 3);
        var toTarget = Vector3.Normalize(f.Target.Position - f.Camera.Transform.Position);
        // A dot product of 0.9999 allows an error of about 0.8°.
        Assert.True(Vector3.Dot(toTarget, f.Camera.Transform.Forward) > 0.9999f, "the rig looks at its target");

        // Once blended the camera stays locked on the moving rig.
        f.Target.Position += new Vector3(0f, 0f, 3f);
        // A single step has to cover the target's full move of 3 units, with no smoothing left
        // over from the blend.
        f.Host.Step();
        Assert.True(Vector3.Distance(f.Target.Position + f.B.FollowOffset, f.Camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void With_no_live_rig_the_camera_holds_its_pose()
    {
        var f = Build();
        f.Host.Step();
        var held = f.Camera.Transform.Position;
        // B has not been activated, so no rig is left and the brain has nothing to follow. The
        // camera must stay exactly where A had put it.
        f.A.GameObject.SetActive(false);
        f.Host.Step(10);
        Assert.Equal(held, f.Camera.Transform.Position);
    }
}
