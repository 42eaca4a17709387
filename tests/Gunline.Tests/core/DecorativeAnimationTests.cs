/*
 * Runs hover, rotation and scale animation components in a headless engine and checks the
 * transform they leave at known times. Each test hands a build callback to Scene, which makes one
 * object inside a TestWorld and returns the engine, host and transform. The test then advances the
 * host by frames or seconds and compares position, rotation or scale with values worked out by
 * hand. Near and SameRotation do the vector and quaternion comparisons with a tolerance.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Tests.Core;

public class DecorativeAnimationTests
{
    /// <summary>
    /// The callback given to TestWorld assigns obj, so it has to run before the return or the
    /// transform would be null. The build callbacks set properties after AddComponent, so these
    /// tests depend on a component reading its settings later than the moment it is added.
    /// </summary>
    static (Engine, HeadlessHost, Transform) Scene(Action<GameObject> build)
    {
        Transform obj = null!;
        var world = new TestWorld(_ =>
        {
            var go = new GameObject("deco");
            obj = go.Transform;
            build(go);
        }, sceneName: "deco");
        return (world.Engine, world.Host, obj);
    }

    [Fact]
    public void Hover_yoyo_travels_between_start_and_twice_the_distance_a_full_way_each_second()
    {
        var (_, host, obj) = Scene(go =>
        {
            go.Transform.LocalPosition = new Vector3(1, 2, 3);
            var h = go.AddComponent<HoverAnimation>();
            h.HoverDistance = 0.25f;
            h.LoopType = LoopType.Yoyo;
        });
        // The extremes catch overshoot between the half-second samples. With a start of 2 and a
        // distance of 0.25 the path runs from 2 to 2 + 2 * 0.25 = 2.5, and X and Z must not move
        // at all.
        float min = float.MaxValue, max = float.MinValue;
        var ys = new List<float>();
        for (int frame = 1; frame <= 240; frame++)
        {
            host.Step();
            var p = obj.LocalPosition;
            min = MathF.Min(min, p.Y);
            max = MathF.Max(max, p.Y);
            // At 60 frames a second, 240 frames give eight samples, which matches the length of
            // the expected array.
            if (frame % 30 == 0) ys.Add(p.Y);
            Assert.Equal(1f, p.X);
            Assert.Equal(3f, p.Z);
        }
        Assert.Equal(2f, min, 3);
        Assert.Equal(2.5f, max, 3);
        float[] expected = { 2.25f, 2.5f, 2.25f, 2f, 2.25f, 2.5f, 2.25f, 2f }; // every half second, Linear
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], ys[i], 3);
    }

    [Theory]
    [InlineData(HoverDirection.Horizontal, 0)]
    [InlineData(HoverDirection.Forward, 2)]
    public void Hover_restart_moves_along_its_axis_and_snaps_back_each_cycle(HoverDirection direction, int axis)
    {
        var (_, host, obj) = Scene(go => go.AddComponent<HoverAnimation>().HoverDirection = direction);
        host.RunSeconds(1.25f);
        var p = obj.LocalPosition;
        float[] c = { p.X, p.Y, p.Z };
        // At 1.25 s the second cycle is a quarter done, so 200 * 0.25 = 50. A yoyo would be on its
        // way back at 150 and an incremental loop would have reached 250, so 50 tells the loop
        // types apart.
        for (int i = 0; i < 3; i++) Assert.Equal(i == axis ? 50f : 0f, c[i], 2); // a quarter of 200 again
    }

    [Fact]
    public void Rotation_incremental_turns_a_further_90_degrees_about_local_z_every_cycle()
    {
        var (_, host, obj) = Scene(go =>
        {
            go.Transform.LocalRotation = MathEx.Euler(10, 0, 0);
            var r = go.AddComponent<RotationAnimation>();
            r.RotationDirection = RotationDirection.Z;
            r.Distance = 90f;
            r.LoopType = LoopType.Incremental;
        });
        for (int cycle = 1; cycle <= 5; cycle++)
        {
            host.RunSeconds(0.5f);
            // Half-cycle checks prove that the turn builds on the last one: in cycle 3 the
            // expected angle is 90 * 2 + 45 = 225 degrees. The 10 degree X tilt shows that the
            // turn is added to the starting rotation and doesn't replace it.
            SameRotation(MathEx.Euler(10, 0, 90 * (cycle - 1) + 45), obj.LocalRotation);
            host.RunSeconds(0.5f);
            SameRotation(MathEx.Euler(10, 0, 90 * cycle), obj.LocalRotation);
        }
    }

    [Fact]
    public void Rotation_defaults_spin_a_full_turn_about_local_y_every_second_evenly()
    {
        var (_, host, obj) = Scene(go => go.AddComponent<RotationAnimation>());
        host.RunSeconds(0.25f);
        SameRotation(MathEx.Euler(0, 90, 0), obj.LocalRotation);
        host.RunSeconds(0.5f);
        SameRotation(MathEx.Euler(0, 270, 0), obj.LocalRotation);
        // Ten more seconds are ten full turns, so the angle must still be 270 degrees. Error that
        // built up from cycle to cycle would show here.
        host.RunSeconds(10f);
        SameRotation(MathEx.Euler(0, 270, 0), obj.LocalRotation);
    }

    [Fact]
    public void Scale_down_on_y_by_2_pulses_between_the_start_and_half_height()
    {
        var (_, host, obj) = Scene(go =>
        {
            go.Transform.LocalScale = new Vector3(1, 4, 1);
            var s = go.AddComponent<ScaleAnimation>();
            s.ScaleDirection = ScaleDirection.ScaleDown;
            s.ScaleAxis = ScaleAxis.Y;
            s.ScaleFactor = 2f;
        });
        host.RunSeconds(0.5f);
        // Scaling down divides by the factor: 4 / 2 = 2 is the low point at 1 s, so the linear
        // halfway value at 0.5 s is 3. At 2 s the pulse is back at 4.
        Near(new Vector3(1, 3, 1), obj.LocalScale);
        host.RunSeconds(0.5f);
        Near(new Vector3(1, 2, 1), obj.LocalScale);
        host.RunSeconds(1f);
        Near(new Vector3(1, 4, 1), obj.LocalScale);
        // OriginalScale must hold the scale set before the component was added, even after a full
        // pulse.
        Assert.Equal(new Vector3(1, 4, 1), obj.GetComponent<ScaleAnimation>()!.OriginalScale);
    }

    [Fact]
    public void Scale_defaults_pulse_every_axis_up_to_1_1_times_one_way_per_second()
    {
        var (_, host, obj) = Scene(go =>
        {
            go.Transform.LocalScale = new Vector3(2, 1, 3);
            go.AddComponent<ScaleAnimation>();
        });
        host.RunSeconds(1f);
        Near(new Vector3(2.2f, 1.1f, 3.3f), obj.LocalScale);
        host.RunSeconds(1f);
        Near(new Vector3(2, 1, 3), obj.LocalScale);
    }

    [Fact]
    public void Delay_holds_the_object_still_before_the_first_cycle_only()
    {
        var (_, host, obj) = Scene(go =>
        {
            var h = go.AddComponent<HoverAnimation>();
            h.HoverDistance = 0.5f;
            h.Delay = 2f;
            h.LoopType = LoopType.Yoyo;
        });
        host.RunSeconds(1.95f);
        // Compared exactly, since 1.95 s is still inside the 2 s delay and no movement is allowed
        // yet.
        Assert.Equal(0f, obj.LocalPosition.Y);
        host.RunSeconds(0.55f); // 2.5 s
        Assert.Equal(0.5f, obj.LocalPosition.Y, 2);
        host.RunSeconds(0.5f);  // 3 s: top of the first cycle
        Assert.Equal(1f, obj.LocalPosition.Y, 2);
        host.RunSeconds(1f);    // 4 s: back down, no second wait
        Assert.Equal(0f, obj.LocalPosition.Y, 2);
        host.RunSeconds(0.5f);
        // At 4.5 s the object is halfway up again. If the delay were repeated for each cycle, it
        // would still be waiting here.
        Assert.Equal(0.5f, obj.LocalPosition.Y, 2);
    }

    [Fact]
    public void Invalid_settings_start_nothing_and_bad_data_says_why()
    {
        var (engine, host, _) = Scene(go =>
        {
            // The casts make enum values outside the defined range. They are checked through the
            // tween count alone, while the zero factor and the unknown ease must also log a line
            // naming the setting and the object.
            go.AddComponent<HoverAnimation>().HoverDirection = (HoverDirection)7;
            go.AddComponent<RotationAnimation>().RotationDirection = (RotationDirection)(-1);
            go.AddComponent<ScaleAnimation>().ScaleDirection = (ScaleDirection)5;
            new GameObject("zero").AddComponent<ScaleAnimation>().ScaleFactor = 0f;
            new GameObject("ease").AddComponent<HoverAnimation>().Ease = (Ease)99;
        });
        host.Step();
        Assert.Equal(0, engine.Tweens.ActiveCount);
        Assert.Contains(engine.Log.Lines, l => l.Contains("ScaleFactor") && l.Contains("'zero'"));
        Assert.Contains(engine.Log.Lines, l => l.Contains("ease 99") && l.Contains("'ease'"));
    }

    [Fact]
    public void Destroying_the_object_ends_its_tween()
    {
        var (engine, host, obj) = Scene(go => go.AddComponent<RotationAnimation>());
        // One step lets the component start its tween, so the later zero means that the tween
        // ended and not that it never began.
        host.Step();
        Assert.Equal(1, engine.Tweens.ActiveCount);
        Component.Destroy(obj.GameObject);
        host.Step(2);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// The tolerance applies to the length of the whole difference, not to each axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 2e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The 0.99999 limit allows about half a degree of difference.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {MathEx.ToEuler(expected)}, got {MathEx.ToEuler(actual)}");
}
