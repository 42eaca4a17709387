/*
 * Checks the pose motions an Animator can run: kick, blend, trigger pose and bool pose, and how
 * they behave when shared or copied. Most tests call Rig to get one animator driving one model,
 * set parameters or triggers, step the host a known number of frames at 60 a second, and compare
 * the model's local pose with the expected point of the curve. Frame counts are therefore tied to
 * the durations given to the motions: 30 steps make 0.5 s.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Animation;
using Gunline.Platform.Hosting;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Animation;

public class MotionTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a root with the animator and a child model, and passes the model to the factory so
    /// the motion can target it. The callback runs while TestWorld is constructed, so anim and
    /// model are set by the time they are returned.
    /// </summary>
    static (Engine, HeadlessHost, Animator, Transform) Rig(Func<Transform, AnimatorMotion> motion)
    {
        Animator anim = null!;
        Transform model = null!;
        var world = new TestWorld(_ =>
        {
            var root = new GameObject("root");
            model = new GameObject("model").Transform;
            model.SetParent(root.Transform);
            anim = root.AddComponent<Animator>();
            anim.AddMotion(motion(model));
        }, frameTime: Dt, sceneName: "anim");
        return (world.Engine, world.Host, anim, model);
    }

    /// <summary>
    /// Compares by distance, since stepped float time rarely lands on exact values; the message
    /// shows both vectors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Kick_goes_back_along_local_minus_z_and_returns_within_duration_over_speed()
    {
        var (_, host, anim, model) = Rig(m => new KickMotion { Target = m, Distance = 0.2f, Duration = 1f });
        // A rest pose away from the origin and turned by 90 degrees shows that the kick is added
        // to the rest position and follows the model's own axis: only X may change, from 1 towards
        // 0.8.
        model.LocalPosition = new Vector3(1, 2, 3);
        model.LocalRotation = MathEx.Euler(0, 90, 0); // local -z points to parent -x
        host.Step();

        // The speed divides the duration: 1 s / 2 = 0.5 s.
        anim.SetFloat("RecoilSpeed", 2f); // 0.5 s kick
        anim.SetTrigger("Recoil");
        host.Step();
        // The motion consumes the trigger in the frame it starts, so one firing gives one kick.
        Assert.False(anim.IsTriggerSet("Recoil"));
        host.Step(8); // about 0.15 s: near the deepest point (0.125 s)
        var p = model.LocalPosition;
        // The full distance of 0.2 would put X at 0.8; the range allows for being slightly past
        // the deepest point.
        Assert.True(p.X < 0.85f && p.X > 0.79f, $"x = {p.X}");
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);

        host.Step(21); // 30 frames = 0.5 s in all
        Near(new Vector3(1, 2, 3), model.LocalPosition);
        Assert.False(((KickMotion)anim.Motions[0]).IsPlaying);
    }

    [Fact]
    public void Kick_retriggered_mid_kick_restarts_from_the_rest_position()
    {
        // With no speed parameter the kick lasts exactly its 0.5 s.
        var (_, host, anim, model) = Rig(m => new KickMotion { Target = m, Distance = 1f, Duration = 0.5f, SpeedParameter = null });
        anim.SetTrigger("Recoil");
        host.Step(6);
        // The second firing comes 0.1 s in, with the model already displaced. If that displaced
        // position were taken as the new rest, the model would not end at zero 30 frames later.
        anim.SetTrigger("Recoil");
        host.Step(30);
        Near(Vector3.Zero, model.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void Blend_follows_the_clamped_parameter(float value, float weight)
    {
        var from = new MotionPose(Vector3.Zero, Vector3.Zero);
        // The weight scales position, angle and scale alike. At 0.25 the model is at Z 0.5, turned
        // 20 degrees, with a Y scale of 1.5; at 3 the weight is held to 1, at -1 to 0.
        var to = new MotionPose(new Vector3(0, 0, 2), new Vector3(80, 0, 0), new Vector3(1, 3, 1));
        var (_, host, anim, model) = Rig(m => new BlendPoseMotion { Target = m, From = from, To = to });
        anim.SetFloat("holdingState", value);
        host.Step();
        Near(new Vector3(0, 0, 2 * weight), model.LocalPosition);
        Assert.Equal(80f * weight, model.LocalEulerAngles.X, 2);
        Near(new Vector3(1, 1 + 2 * weight, 1), model.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_pose_plays_once_and_raises_its_end_event_once(bool hold)
    {
        var rest = new MotionPose(Vector3.Zero, Vector3.Zero);
        var peak = new MotionPose(new Vector3(0, 1, 0), new Vector3(0, 0, 30));
        var (_, host, anim, model) = Rig(m => new TriggerPoseMotion
        {
            Target = m, Trigger = "_loadToGate", Rest = rest, Peak = peak, Duration = 0.5f, HoldAtPeak = hold, EndEvent = "LoadDone",
        });
        int ended = 0;
        anim.SetEventHandler("LoadDone", () => ended++);

        host.Step(10);
        Near(Vector3.Zero, model.LocalPosition); // nothing before the trigger
        anim.SetTrigger("_loadToGate");
        host.Step(15); // 0.25 s: the peak of a return play, halfway for a hold play
        // One bound serves both cases: the return play is near 1 here and the hold play is about
        // halfway up.
        Assert.True(model.LocalPosition.Y > 0.4f, $"y = {model.LocalPosition.Y}");
        Assert.Equal(0, ended);
        host.Step(15);
        Assert.Equal(1, ended);
        // Another 0.5 s shows that the end event is not raised again and that the final pose
        // stays: the peak when holding, otherwise the rest.
        host.Step(30);
        Assert.Equal(1, ended);
        Near(hold ? peak.Position : rest.Position, model.LocalPosition);
        Assert.Equal(hold ? 30f : 0f, model.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Two_motions_of_one_animator_both_react_to_one_firing()
    {
        var peak = new MotionPose(new Vector3(0, 1, 0), Vector3.Zero);
        Transform second = null!;
        var (_, host, anim, first) = Rig(m => new TriggerPoseMotion { Target = m, Trigger = "_hit", Peak = peak, Channels = PoseChannels.Position });
        second = new GameObject("second").Transform;
        second.SetParent(anim.Transform);
        anim.AddMotion(new TriggerPoseMotion { Target = second, Trigger = "_hit", Peak = peak, Channels = PoseChannels.Position });
        anim.SetTrigger("_hit");
        host.Step(9);
        Assert.True(first.LocalPosition.Y > 0.5f);
        // Exact equality shows that both motions started in the same frame. If the first had used
        // up the trigger before the second saw it, the second model would not have moved.
        Assert.Equal(first.LocalPosition, second.LocalPosition);
        Assert.False(anim.IsTriggerSet("_hit"));
        host.Step(20);
        Assert.Equal(Vector3.Zero, second.LocalPosition);
    }

    [Fact]
    public void Bool_pose_starts_at_the_current_value_then_eases_and_holds()
    {
        var off = new MotionPose(Vector3.Zero, Vector3.Zero);
        var on = new MotionPose(new Vector3(0, -4, 0), Vector3.Zero);
        var (_, host, anim, model) = Rig(m => new BoolPoseMotion { Target = m, Parameter = "_isPanelActive", Off = off, On = on, Duration = 0.5f });
        // The bool is set before the first step, so the motion's first look at it already finds
        // true and jumps to the On pose.
        anim.SetBool("_isPanelActive", true);
        host.Step();
        Near(on.Position, model.LocalPosition); // first frame: no easing in from the other pose

        anim.SetBool("_isPanelActive", false);
        // 15 frames are half of the 0.5 s ease, so Y lies strictly between the two poses.
        host.Step(15);
        float y = model.LocalPosition.Y;
        Assert.True(y > -4f && y < 0f, $"y = {y}");
        host.Step(15);
        Near(off.Position, model.LocalPosition);
        model.LocalPosition = new Vector3(5, 5, 5); // held: the motion no longer writes
        host.Step(5);
        Near(new Vector3(5, 5, 5), model.LocalPosition);
    }

    [Fact]
    public void Instantiated_copy_moves_its_own_model_and_keeps_no_play_state()
    {
        using var world = new TestWorld(frameTime: Dt);
        var (engine, host) = (world.Engine, world.Host);

        // Rig is not used here because the template has to be a detached tree that is then
        // instantiated.
        var template = GameObject.CreateDetached("gun");
        var model = GameObject.CreateDetached("model").Transform;
        model.SetParent(template.Transform);
        var anim = template.AddComponent<Animator>();
        anim.AddMotion(new KickMotion { Target = model, Distance = 1f, Duration = 1f, SpeedParameter = null });

        var copy = Component.Instantiate(template);
        var copyAnim = copy.GetComponent<Animator>()!;
        var copyModel = copy.Transform.Find("model")!;
        var kick = (KickMotion)copyAnim.Motions[0];
        // The copied motion must be a separate object whose target is the copy's own model; a
        // shared motion or target would move the template instead.
        Assert.Same(copyModel, kick.Target);
        Assert.NotSame(anim.Motions[0], kick);

        copyAnim.SetTrigger("Recoil");
        host.Step(10);
        // 10 frames are about 0.17 s of a 1 s kick, enough to be more than half the distance back
        // on the copy, while the template's model has not moved.
        Assert.True(copyModel.LocalPosition.Z < -0.5f);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
    }
}
