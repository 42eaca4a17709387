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
        world.Host.Step();
        Assert.True(anim.Asleep);
        Assert.Equal(0, world.Engine.Animators.Count);

        anim.SetTrigger("_isHit");
        Assert.False(anim.Asleep);
        world.Host.Step(6);   // 0.1 s: the peak
        Assert.True(model.LocalPosition.Y > 0.9f, $"at the peak: {model.LocalPosition}");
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
        world.Host.Step(3);
        Assert.False(anim.Asleep);
        Assert.Equal(1, world.Engine.Animators.Count);
    }
}
