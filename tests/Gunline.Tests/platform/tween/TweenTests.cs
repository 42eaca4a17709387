/*
 * Tests tweens on transforms and plain values as the host drives them, covering end values, loops,
 * jumps, rotation, delays, killing, pooling and destroyed targets. World builds an engine with one
 * object, "box", at a chosen frame time; a test then starts tweens and calls host.Step, which
 * advances them by one frame time per step. Expected values therefore come from steps times frame
 * time, such as 2 steps of 0.25 s for half of a one-second tween. Starting a tween writes nothing
 * by itself; values change on a step or on a kill with completion.
 */
using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Tests.Platform.Tween;

public class TweenTests
{
    // A quarter second is exact in binary, so cycle boundaries fall exactly on frames.
    static (Engine, HeadlessHost, Transform) World(float frameTime = 0.25f)
    {
        Transform box = null!;
        var world = new TestWorld(_ => box = new GameObject("box").Transform, frameTime: frameTime, sceneName: "tweens");
        return (world.Engine, world.Host, box);
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the absolute value of the dot
    /// product is compared with 1.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows each cover 2 s, past the 1.5 s of the tween, in 1, 8 or 120 ticks.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]       // one tick far past the end
    [InlineData(8, 0.25f)]
    [InlineData(120, 1f / 60f)]
    public void Big_or_small_ticks_land_exactly_on_the_end_and_complete_once(int frames, float frameTime)
    {
        var (engine, host, box) = World(frameTime);
        int completed = 0;
        box.DoMove(new Vector3(3, -1, 7), 1.5f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        host.Step(frames);
        // Exact equality: OutBack overshoots on the way, and the last write must still be the end
        // value itself.
        Assert.Equal(new Vector3(3, -1, 7), box.Position);
        Assert.Equal(1, completed);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        // Further steps must not bring the finished tween back or repeat its callback.
        host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Value_depends_on_elapsed_time_only_not_on_the_tick_size()
    {
        var (_, fine, a) = World(1f / 60f);
        var (_, coarse, b) = World(0.5f);
        a.DoMove(new Vector3(0, 0, 10), 2f).SetEase(Ease.InOutCubic);
        b.DoMove(new Vector3(0, 0, 10), 2f).SetEase(Ease.InOutCubic);
        // 30 ticks of 1/60 s and one tick of 0.5 s both reach a quarter of the 2 s. InOutCubic
        // gives 0.0625 there, so z is 0.625.
        fine.Step(30);
        coarse.Step(1);
        Near(new Vector3(0, 0, 10 * Easing.Evaluate(Ease.InOutCubic, 0.25f)), b.Position);
        // The wider tolerance allows for rounding in the sum of 30 small ticks.
        Near(b.Position, a.Position, 1e-3f);
    }

    [Fact]
    public void Local_and_world_moves_write_their_own_space_and_axis_moves_leave_other_axes()
    {
        var (_, host, box) = World();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        box.SetParent(parent, worldPositionStays: false);

        box.DoLocalMove(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear);
        host.Step();
        // The parent sits at x 10, so local 1 is world 11; the world move below ends at 1, which
        // is local −9.
        Near(new Vector3(11, 0, 0), box.Position);

        box.DoMove(new Vector3(1, 0, 0), 0.25f);
        host.Step();
        Near(new Vector3(-9, 0, 0), box.LocalPosition);

        box.DoMoveY(4f, 0.5f).SetEase(Ease.Linear);
        host.Step();
        // Set between two ticks of the y move. The 3 must survive the next tick, which shows that
        // an axis move does not write back the other coordinates.
        box.LocalPosition = new Vector3(-9, box.LocalPosition.Y, 3); // someone else moves z
        host.Step();
        Near(new Vector3(1, 4, 3), box.Position);
    }

    [Fact]
    public void Snapping_rounds_the_written_coordinates_to_whole_units()
    {
        var (_, host, box) = World(0.1f);
        box.LocalPosition = new Vector3(0, 0.4f, 0);
        box.DoLocalMoveX(7f, 1f, snapping: true).SetEase(Ease.Linear);
        host.Step(3); // 2.1 unsnapped
        // Only the written axis is rounded: x goes from 2.1 to 2, while y keeps its 0.4.
        Assert.Equal(new Vector3(2, 0.4f, 0), box.LocalPosition);
        host.Step(1); // 2.8
        Assert.Equal(3f, box.LocalPosition.X);
        // The end value is rounded as well, so the move finishes at 3 and not at 2.6.
        box.DoMove(new Vector3(2.6f, 2.6f, 0), 0.05f, snapping: true);
        host.Step();
        Assert.Equal(new Vector3(3, 3, 0), box.Position);
    }

    /// <summary>
    /// The jump lasts 0.5 s. With two arcs each takes 0.25 s, so the top of the first comes at
    /// 0.125 s, when a quarter of the way is done and z is −0.75.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 1.5f, -1.5f)]   // top of the only arc, half way back
    [InlineData(1, 0.5f, 0f, -3f)]
    [InlineData(2, 0.125f, 1.5f, -0.75f)] // top of the first of two arcs
    [InlineData(2, 0.25f, 0f, -1.5f)]     // touching down between the arcs
    public void Jump_follows_arcs_of_the_given_height_and_lands_on_the_end(int jumps, float time, float y, float z)
    {
        var (_, host, box) = World(1f / 64f);
        box.Position = new Vector3(2, 0, 0);
        box.DoJump(new Vector3(2, 0, -3), 1.5f, jumps, 0.5f).SetEase(Ease.Linear);
        // Ticks of 1/64 s are exact in binary, so 0.125 s is precisely 8 steps.
        host.Step((int)MathF.Round(time * 64));
        Near(new Vector3(2, y, z), box.Position);
    }

    [Fact]
    public void Jump_ease_shapes_the_way_back_but_not_the_arc()
    {
        var (_, host, box) = World(0.125f);
        box.DoJump(new Vector3(0, 0, -3), 1.5f, 1, 0.5f).SetEase(Ease.OutBounce);
        host.Step(2); // half the time
        // At half time the arc is at its full 1.5 whatever the ease, while OutBounce puts the way
        // at 0.765625 of −3.
        Near(new Vector3(0, 1.5f, -3f * Easing.Evaluate(Ease.OutBounce, 0.5f)), box.Position);
    }

    /// <summary>
    /// One loop covers 1 unit in 1 s, and 5 ticks make 1.25 s, a quarter into the second loop.
    /// Restart is then at 0.25, Yoyo is on its way back at 0.75, and Incremental has added a loop
    /// to reach 1.25. At 40 ticks the three loops are long over: Yoyo ends at 1 because the count
    /// is odd, Incremental at 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5, 0.25f)]
    [InlineData(LoopType.Restart, 10, 0.5f)]
    [InlineData(LoopType.Restart, 40, 1f)]
    [InlineData(LoopType.Yoyo, 5, 0.75f)]
    [InlineData(LoopType.Yoyo, 10, 0.5f)]
    [InlineData(LoopType.Yoyo, 40, 1f)]
    [InlineData(LoopType.Incremental, 5, 1.25f)]
    [InlineData(LoopType.Incremental, 10, 2.5f)]
    [InlineData(LoopType.Incremental, 40, 3f)]
    public void Three_loops_of_each_type(LoopType type, int quarterSeconds, float x)
    {
        var (_, host, box) = World();
        int completed = 0;
        box.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completed++);
        host.Step(quarterSeconds);
        Assert.Equal(x, box.Position.X, 5);
        // The three loops end at tick 12, and only the rows with 40 ticks get that far.
        Assert.Equal(quarterSeconds >= 12 ? 1 : 0, completed);
    }

    [Fact]
    public void Yoyo_with_an_even_count_ends_at_the_start_and_endless_loops_never_complete()
    {
        var (engine, host, box) = World();
        var other = new GameObject("other").Transform;
        int completed = 0;
        box.DoMoveX(1f, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        // Adds 100 so that a completion of the endless tween could not be mistaken for the one
        // expected from box.
        other.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed += 100);
        host.Step(4 * 101 + 1); // 101.25 s
        Assert.Equal(0f, box.Position.X);
        // After 101 whole cycles the tween is on a backward one, a quarter in: 1 − 0.25.
        Assert.Equal(0.75f, other.Position.X, 4);
        Assert.Equal(1, completed);
        Assert.Equal(1, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_last_loop_end()
    {
        var (engine, host, box) = World();
        var other = new GameObject("other").Transform;
        int a = 0, b = 0;
        var stopped = box.DoMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => a++);
        var finished = other.DoMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental).OnComplete(() => b++);
        host.Step(2);
        stopped.Kill();
        // Completion goes to the end of the last loop, not the current one: three incremental
        // loops of 1 unit give x = 3, although only 0.5 s has run.
        finished.Kill(complete: true);
        Assert.Equal(1, b);
        Assert.Equal(3f, other.Position.X, 5);
        // A second kill of an ended tween must do nothing, so b stays at 1.
        finished.Kill(complete: true);
        host.Step(8);
        Assert.Equal(0.5f, box.Position.X, 5);
        Assert.Equal(0, a);
        Assert.Equal(1, b);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_and_DoKill_reach_only_that_targets_tweens()
    {
        var (engine, host, box) = World();
        var other = new GameObject("other").Transform;
        box.DoMoveX(1f, 1f);
        box.DoScale(2f, 1f);
        other.DoMoveX(1f, 1f);
        var counter = new object();
        float value = 0f;
        engine.Tweens.To(counter, () => value, v => value = v, 1f, 1f);

        // Killing by game object reaches the tweens that were started on its transform, here the
        // move and the scale.
        Assert.Equal(2, engine.Tweens.Kill(box.GameObject));
        // Both are gone already, so the count is 0.
        Assert.Equal(0, box.DoKill());
        Assert.Equal(1, engine.Tweens.Kill(counter));
        Assert.Equal(1, other.DoKill(complete: true));
        // The completing kill writes the end value at once, before any step.
        Assert.Equal(1f, other.Position.X);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        host.Step();
        // The killed move had not had a tick, so the box must still be where it began.
        Assert.Equal(Vector3.Zero, box.Position);
    }

    [Fact]
    public void Ended_tweens_are_reused_and_a_stale_handle_kills_nothing()
    {
        var (engine, host, box) = World();
        var first = box.DoMoveX(1f, 0.25f);
        // Taken while the tween is running. The tween object is reused below, so the handle has to
        // tell its first run from its second.
        var stale = first.Handle;
        host.Step(); // completes; swept back to the pool
        Assert.False(stale.IsActive);

        var second = box.DoMoveX(5f, 1f).SetEase(Ease.Linear);
        // The same object comes back from the pool, so one tween has been created in total.
        Assert.Same(first, second);
        Assert.Equal(1, engine.Tweens.Created);
        // Asks for completion too: if the old handle reached the new run, x would jump to 5.
        stale.Kill(complete: true);
        Assert.True(second.IsActive);
        host.Step(2);
        // The second move starts at 1, where the first ended, and is half way to 5.
        Assert.Equal(3f, box.Position.X, 5);
    }

    [Fact]
    public void Destroyed_target_ends_its_tweens_without_completing()
    {
        var (engine, host, box) = World();
        var holder = new GameObject("holder");
        // A target that is a component but not a transform, to show that its tweens end with its
        // object as well.
        var label = holder.AddComponent<Probe>();
        int completed = 0;
        float fill = 0f;
        box.DoMoveZ(10f, 1f).OnComplete(() => completed++);
        engine.Tweens.To(label, () => fill, v => fill = v, 1f, 1f).OnComplete(() => completed++);
        host.Step();
        Component.Destroy(box.GameObject);
        Component.Destroy(holder);
        // Z is read after this step, because the tweens may still run during the frame in which
        // the objects are destroyed.
        host.Step(); // destroyed at the end of this frame
        var z = box.Position.Z;
        host.Step(10);
        Assert.Equal(0, completed);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        // No further write may reach the destroyed transform in the ten steps after that.
        Assert.Equal(z, box.Position.Z);
    }

    sealed class Probe : Component { }

    [Fact]
    public void Delay_holds_still_and_the_start_is_read_when_it_runs_out()
    {
        var (_, host, box) = World();
        box.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        // 0.75 s of the 1 s delay, so nothing has moved yet.
        host.Step(3);
        Assert.Equal(0f, box.Position.X);
        box.Position = new Vector3(6, 0, 0); // moved while the tween waits
        host.Step(3); // 0.5 s into the move
        // One tick finishes the delay and two make half of the move. The start was read as 6 when
        // the delay ended, so x is 6 + (10 − 6) × 0.5 = 8.
        Assert.Equal(8f, box.Position.X, 5);
    }

    /// <summary>
    /// Half way along −90° is −45°, the same rotation as 315°; half of +270° is 135°; half of 720°
    /// is one full turn, the same as none.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 270f, 315f)]           // the short way: -90
    [InlineData(RotateMode.FastBeyond360, 270f, 135f)]  // the full +270
    [InlineData(RotateMode.FastBeyond360, 720f, 0f)]    // two turns: one turn at half time
    public void Rotate_shortest_way_or_full_difference(RotateMode mode, float endY, float halfwayY)
    {
        var (_, host, box) = World();
        box.DoLocalRotate(new Vector3(0, endY, 0), 1f, mode).SetEase(Ease.Linear);
        host.Step(2);
        SameRotation(MathEx.Euler(0, halfwayY, 0), box.LocalRotation);
        host.Step(2);
        // At the end the modes agree, since the way round no longer matters.
        SameRotation(MathEx.Euler(0, endY, 0), box.LocalRotation);
    }

    [Theory]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void Axis_add_modes_turn_about_world_or_own_axes(RotateMode mode)
    {
        var (_, host, box) = World();
        // A start turned about z makes the order of the two rotations matter; from no rotation
        // both modes would give the same result.
        var start = MathEx.Euler(0, 0, 90);
        box.Rotation = start;
        var add = MathEx.Euler(0, 90, 0);
        box.DoRotate(new Vector3(0, 90, 0), 0.5f, mode);
        host.Step(2);
        // In a quaternion product the right factor is applied first. A turn about a world axis
        // therefore goes on the left of the start, and one about the object's own axis on the
        // right.
        SameRotation(mode == RotateMode.WorldAxisAdd ? add * start : start * add, box.Rotation);
    }

    [Fact]
    public void Scale_and_float_tweens_reach_their_ends_with_incremental_cycles()
    {
        var (engine, host, box) = World();
        float value = 2f;
        // Each cycle adds 1 in 0.5 s, so the value goes from 2 to 3 and then to 4.
        engine.Tweens.To(box, () => value, v => value = v, 3f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental);
        box.DoScale(new Vector3(1, 2, 3), 0.5f).SetEase(Ease.Linear);
        host.Step();
        // Half way from (1, 1, 1) to (1, 2, 3).
        Near(new Vector3(1, 1.5f, 2), box.LocalScale);
        Assert.Equal(2.5f, value, 5);
        host.Step(3);
        // The cycles end at 1 s, the fourth tick, where the scale has been finished for two ticks
        // and must hold.
        Assert.Equal(4f, value, 5);
        Near(new Vector3(1, 2, 3), box.LocalScale);
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_from_the_next_tick()
    {
        var (_, host, box) = World();
        bool shrunk = false;
        Action shrink = null!;
        shrink = () => box.DoScale(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => shrunk = true);
        // The completion callback starts a new tween while the tweens are being ticked, so it must
        // not disturb that pass.
        box.DoMoveY(2.5f, 0.5f).OnComplete(shrink);
        host.Step(2);
        Assert.Equal(2.5f, box.Position.Y);
        // The tick that completed the move gives no time to the new tween, so the scale is still
        // untouched.
        Assert.Equal(Vector3.One, box.LocalScale);
        host.Step();
        // One tick of 0.25 s is half of the shrink, from 1 to 0.5.
        Near(new Vector3(0.5f), box.LocalScale);
        host.Step();
        Assert.True(shrunk);
        Assert.Equal(Vector3.Zero, box.LocalScale);
    }
}
