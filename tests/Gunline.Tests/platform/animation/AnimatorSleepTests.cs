/*
 * Checks when an animator leaves the engine's list of ticking animators and what brings it back.
 * The tests build a small rig in the TestWorld callback, step the host at 60 frames a second, and
 * read Asleep together with the number of ticking animators. Three cases are covered: a trigger
 * motion that plays and rests, a blend motion that keeps its animator awake, and a bool pose that
 * rests while holding its value.
 */
using System.Numerics;
using Gunline.Platform.Animation;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Animation;

/// <summary>An animator at rest leaves the engine's tick and comes back, in step, when a parameter is set.</summary>
public class AnimatorSleepTests
{
    [Fact]
    public void A_resting_animator_sleeps_wakes_on_its_trigger_plays_the_whole_motion_and_sleeps_again()
    {
        Animator anim = null!;
        Transform model = null!;
        var world = new TestWorld(_ =>
        {
            var root = new GameObject("root");
            model = new GameObject("model").Transform;
            model.SetParent(root.Transform);
            anim = root.AddComponent<Animator>();
            anim.AddMotion(new TriggerPoseMotion { Target = model, Trigger = "_isHit", Peak = new MotionPose { Position = new Vector3(0, 1, 0) }, Duration = 0.2f });
        }, frameTime: 1f / 60f, sceneName: "sleep");
        // One step is needed before the animator is seen at rest: it leaves the tick after a frame
        // in which nothing plays.
        world.Host.Step();
        Assert.True(anim.Asleep);
        Assert.Equal(0, world.Engine.Animators.Count);

        anim.SetTrigger("_isHit");
        Assert.False(anim.Asleep);
        world.Host.Step(6);   // 0.1 s: the peak
        Assert.True(model.LocalPosition.Y > 0.9f, $"at the peak: {model.LocalPosition}");
        // 16 frames are about 0.27 s, past the 0.2 s duration, so the pose is back at rest and the
        // animator has left the tick again.
        world.Host.Step(10);
        Assert.Equal(0f, model.LocalPosition.Y, 4);
        Assert.True(anim.Asleep);

        // Disabled while asleep and enabled again: back in the tick once, then asleep.
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        Assert.Equal(1, world.Engine.Animators.Count);
        world.Host.Step();
        Assert.Equal(0, world.Engine.Animators.Count);
    }

    [Fact]
    public void An_animator_with_a_motion_that_never_rests_stays_in_the_tick()
    {
        Animator anim = null!;
        var world = new TestWorld(_ =>
        {
            anim = new GameObject("root").AddComponent<Animator>();
            anim.AddMotion(new BlendPoseMotion { Parameter = "holdingState" });
            anim.SetTrigger("nobodyListens");
        }, frameTime: 1f / 60f, sceneName: "awake");
        // An unused trigger is pending too, but the blend motion alone must keep the animator
        // ticking.
        world.Host.Step(3);
        Assert.False(anim.Asleep);
        Assert.Equal(1, world.Engine.Animators.Count);
    }

    [Fact]
    public void A_held_bool_pose_rests_beside_a_trigger_no_motion_takes_and_a_new_value_of_the_bool_wakes_it()
    {
        Animator anim = null!;
        Transform body = null!;
        var world = new TestWorld(_ =>
        {
            var root = new GameObject("root");
            body = new GameObject("body").Transform;
            body.SetParent(root.Transform);
            anim = root.AddComponent<Animator>();
            anim.AddMotion(new TriggerPoseMotion { Target = body, Trigger = "_fire", Duration = 0.1f });
            anim.AddMotion(new BoolPoseMotion { Target = body, Parameter = "_isDead", On = new MotionPose(Vector3.Zero, new Vector3(84f, 0f, 0f)), Duration = 0.2f, Channels = PoseChannels.Rotation });
        }, frameTime: 1f / 60f, sceneName: "pose");
        world.Host.Step();
        Assert.True(anim.Asleep);

        // As an enemy falls: the bool set, then a trigger of the same name that no motion plays.
        anim.SetBool("_isDead", true);
        anim.SetTrigger("_isDead");
        // Three frames are 0.05 s of a 0.2 s ease, so the pose is still moving. The 20 frames that
        // follow carry it past the end.
        world.Host.Step(3);
        Assert.False(anim.Asleep);
        world.Host.Step(20);
        Assert.Equal(84f, body.LocalEulerAngles.X, 2);
        Assert.True(anim.Asleep);
        // No motion consumes this trigger, so it stays set; a pending trigger like this must not
        // keep the animator awake.
        Assert.True(anim.IsTriggerSet("_isDead"));

        // A changed bool wakes the animator at once, before any step, and the ease back to 0
        // degrees then runs to its end.
        anim.SetBool("_isDead", false);
        Assert.False(anim.Asleep);
        world.Host.Step(20);
        Assert.Equal(0f, body.LocalEulerAngles.X, 2);
        Assert.True(anim.Asleep);

        // A trigger a motion does take keeps the animator awake until it has played.
        anim.SetTrigger("_fire");
        // One frame is about 0.017 s of the 0.1 s motion, so it is still playing.
        world.Host.Step();
        Assert.False(anim.Asleep);
    }
}
