/*
 * Checks how the hand glides to a hold point, becomes its child, closes its fingers there and
 * returns to its rest point without a target, and how its year label shows the age. Most tests
 * build a bare hand with BuildHand, set HandTargetPoint from outside and step the host frame by
 * frame. The last two build the whole rig, because they look at how the hand and the rig behave
 * together when objects are switched off and on.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public class HandTests
{
    static Hand BuildHand(RigFixture f, Vector3 restAt)
    {
        var rest = new GameObject("Rest");
        rest.Transform.Position = restAt;
        return HandModel.Build(f.Data, rest.Transform);
    }

    /// <summary>
    /// The share of the remaining way covered in a frame is 30 times the frame time, capped at 1.
    /// At 1/60 s that is half of the 2 units; at 0.05 s it would be 1.5, and the cap stops the hand
    /// at the target.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(0.05f, 1f)]
    public void Hand_glides_by_thirty_times_the_frame_time_and_never_overshoots(float frameTime, float share)
    {
        Hand hand = null!;
        Transform target = null!;
        using var rig = new RigFixture(f =>
        {
            hand = BuildHand(f, Vector3.Zero);
            target = new GameObject("Grip").Transform;
            target.Position = new Vector3(0f, 0f, 2f);
        }, frameTime: frameTime);
        hand.HandTargetPoint = target;
        rig.Host.Step();
        Assert.Equal(2f * share, hand.Transform.Position.Z, 4);
        Assert.Same(target, hand.Transform.Parent);
    }

    [Fact]
    public void Fingers_close_only_at_the_hold_point_and_open_while_travelling_or_resting()
    {
        Hand hand = null!;
        Transform first = null!, second = null!;
        using var rig = new RigFixture(f =>
        {
            hand = BuildHand(f, new Vector3(0f, 1f, 0f));
            first = new GameObject("First").Transform;
            second = new GameObject("Second").Transform;
            second.Position = new Vector3(1f, 0f, 0f);
        });
        var anim = hand.GetComponent<Animator>()!;
        float Grip() => anim.GetFloat(Hand.HoldingStateParameter);

        hand.HandTargetPoint = first;
        rig.Host.Step(); // halfway: still 0.5 away, nothing to close on
        Assert.Equal(0f, Grip());
        // The remaining distance halves with each frame, so 60 frames bring the hand to the point
        // with ample time for the fingers to close.
        rig.Host.Step(60);
        Assert.True(Grip() > 0.99f);

        float closed = Grip();
        hand.HandTargetPoint = second;
        rig.Host.Step();
        // Opening takes away 8 times the frame time of the current grip: from nearly 1, the first
        // frame leaves about 0.867.
        Assert.Equal(closed * (1f - 8f / 60f), Grip(), 4);
        rig.Host.Step(60);
        Assert.True(Grip() > 0.99f);

        hand.HandTargetPoint = null;
        rig.Host.Step(60);
        Assert.True(Grip() < 0.01f);
        Assert.Null(hand.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), hand.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void Held_hand_takes_the_orientation_of_the_hold_point_and_keeps_its_place_when_let_go()
    {
        Hand hand = null!;
        Transform grip = null!;
        using var rig = new RigFixture(f =>
        {
            hand = BuildHand(f, Vector3.Zero);
            grip = new GameObject("Grip").Transform;
            grip.Rotation = MathEx.Euler(0f, 40f, 0f);
        });
        hand.HandTargetPoint = grip;
        rig.Host.Step();
        Assert.Equal(Quaternion.Identity, hand.Transform.LocalRotation);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(grip.Rotation, hand.Transform.Rotation)) > 0.9999f);

        // The hand sits on the grip as its child, so moving the grip by 3 carries it along without
        // a frame being run.
        grip.Position = new Vector3(3f, 0f, 0f);
        var carried = hand.Transform.Position;
        Assert.Equal(3f, carried.X, 4);
        hand.HandTargetPoint = null;
        // Called directly instead of through a frame, which would also start the glide to the rest
        // point and hide whether unparenting keeps the world position.
        hand.SetHandParent();
        Assert.Null(hand.Transform.Parent);
        Assert.Equal(carried, hand.Transform.Position);
    }

    /// <summary>
    /// Years have 360 days and the rest is cut off: 359 days leave 1800 unchanged, while 365 days
    /// on top of 1979 make one year and 5 days, shown as 1980.
    /// </summary>
    [Theory]
    [InlineData(1800, 0, "1800")]
    [InlineData(1800, 359, "1800")]
    [InlineData(1801, 0, "1801")]
    [InlineData(1979, 365, "1980")]
    public void Year_label_shows_whole_years_of_the_age(int initialYear, int days, string expected)
    {
        Hand hand = null!;
        using var rig = new RigFixture(f => hand = BuildHand(f, Vector3.Zero));
        rig.Data.upgradeVariables.InitialYear = initialYear;
        rig.SetAge(0, 0, days);
        rig.Host.Step();
        Assert.Equal(expected, hand.TMP_YearBox.Text);
    }

    [Fact]
    public void Year_label_moves_under_the_hand_when_the_level_starts()
    {
        Hand hand = null!;
        using var rig = new RigFixture(f => hand = BuildHand(f, Vector3.Zero));
        rig.Host.Step();
        Assert.Equal(HandModel.YearBoxRestPosition, hand.TRA_YearBox.LocalPosition);
        rig.StartLevel();
        rig.Host.RunSeconds(0.15f);
        var midway = hand.TRA_YearBox.LocalPosition;
        // Both ends of the path, 0.3 and -0.3, are left out by a margin of 0.05, so a label that
        // jumps at once or hasn't moved yet fails.
        Assert.InRange(midway.Y, -0.3f + 0.05f, 0.3f - 0.05f);
        rig.Host.RunSeconds(0.2f);
        var box = hand.TRA_YearBox;
        Assert.True(Vector3.Distance(new Vector3(0f, -0.3f, -0.224f), box.LocalPosition) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(30f, 0f, 0f), box.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_hand_switched_off_with_its_gun_comes_back_at_the_top_level_within_a_tenth_of_a_second()
    {
        GameObject rigRoot = null!;
        using var rig = new RigFixture(f => rigRoot = f.BuildRigKind());
        rig.Host.Step();
        var hand = rig.Engine.SceneManager.ActiveScene.FindFirstActive<Hand>()!;
        var gunHolder = new GameObject("Holder");
        hand.Transform.SetParent(gunHolder.Transform);
        // The hand's own active flag is untouched; it goes inactive through its parent, so it must
        // leave that parent to come back.
        gunHolder.SetActive(false);
        Assert.False(hand.GameObject.ActiveInHierarchy);

        rig.Host.RunSeconds(0.1f + 1f / 60f);
        Assert.True(hand.GameObject.ActiveInHierarchy);
        Assert.Null(hand.Transform.Parent);
    }

    [Fact]
    public void Switching_the_rig_off_and_on_leaves_one_registration_of_each_handler()
    {
        GameObject rigRoot = null!;
        using var rig = new RigFixture(f => rigRoot = f.BuildRigKind());
        rig.Host.Step();
        var hand = rig.Engine.SceneManager.ActiveScene.FindFirstActive<Hand>()!;
        // Counts are taken as a baseline, because other objects in the scene may listen to the
        // same events.
        int starts = EventManager.HandlerCount(GameEvent.OnStart);
        int bounceStarts = EventManager.HandlerCount(GameEvent.OnBounceBackStart);
        int bounceEnds = EventManager.HandlerCount(GameEvent.OnBounceBackEnd);

        rigRoot.SetActive(false);
        // The hand stands at the top level, outside the rig root, so it has to be switched off
        // separately. Both the rig's movement and the hand react to OnStart, hence two handlers
        // fewer.
        hand.GameObject.SetActive(false);
        Assert.Equal(starts - 2, EventManager.HandlerCount(GameEvent.OnStart));
        Assert.Equal(bounceStarts - 1, EventManager.HandlerCount(GameEvent.OnBounceBackStart));
        rigRoot.SetActive(true);
        hand.GameObject.SetActive(true);
        Assert.Equal(starts, EventManager.HandlerCount(GameEvent.OnStart));
        Assert.Equal(bounceStarts, EventManager.HandlerCount(GameEvent.OnBounceBackStart));
        Assert.Equal(bounceEnds, EventManager.HandlerCount(GameEvent.OnBounceBackEnd));
    }
}
