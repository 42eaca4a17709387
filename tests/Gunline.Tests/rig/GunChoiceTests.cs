/*
 * Checks how the player's finger picks a gun for the hand, how the hand follows a pack that
 * changes its model, and how the zone around the hand switches guns on and off. PlacedRig builds
 * the rig and a camera, and turns a pack number into the screen point over its shown gun, so tests
 * can press there through the host's pointer. Two values tell the hand's state: HandTargetPoint is
 * the hold point it is aimed at, and its transform's parent is the one it has reached. The zone
 * tests mostly place bare guns at known distances from a sphere's centre.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

/// <summary>
/// The rig as a level places it, seen by a camera behind and above it. Every model is kept
/// cooling down: these checks are about the hand, not about firing.
/// </summary>
sealed class PlacedRig : IDisposable
{
    /// <summary>
    /// The objects are made in the fixture's callback, but Hand and Packs are looked up only after
    /// one frame has run. HoldFire comes last because it needs Packs.
    /// </summary>
    public PlacedRig(string values = "{}")
    {
        Fixture = new RigFixture(f =>
        {
            Root = f.BuildRigKind(values);
            var cam = new GameObject("Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 3f, -4f);
            cam.Transform.Rotation = MathEx.Euler(25f, 0f, 0f);
            Camera = cam.AddComponent<Camera>();
        });
        Fixture.Host.Step();
        var scene = Fixture.Engine.SceneManager.ActiveScene;
        Hand = scene.FindFirstActive<Hand>()!;
        Packs = scene.FindFirstActive<GunsPackController>()!;
        HoldFire();
    }

    public RigFixture Fixture { get; }
    public GameObject Root { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Hand Hand { get; }
    public GunsPackController Packs { get; }

    /// <summary>
    /// Goes by each model's own active flag and returns the first one set. The answer changes when
    /// the pack switches model, so a test that compares old with new must keep the old one.
    /// </summary>
    public GunNormal ShownGun(int pack)
    {
        foreach (var g in Packs.AllGunsPacks[pack].GetComponent<GunsPack>()!.AllGuns)
            if (g.ActiveSelf) return g.GetComponent<GunNormal>()!;
        throw new InvalidOperationException("no model shown");
    }

    /// <summary>
    /// Covers hidden models too, so a model switched in later by age is held back as well. At 1000
    /// s the cooldown outlasts any test here.
    /// </summary>
    void HoldFire()
    {
        foreach (var pack in Packs.AllGunsPacks)
            foreach (var g in pack.GetComponent<GunsPack>()!.AllGuns)
                g.GetComponent<GunNormal>()!.ShootCooldown = 1000f;
    }

    /// <summary>Starts the level, holds the finger on a pack's gun until the hand has taken it, and lets go.</summary>
    public void StartAndGrip(int pack)
    {
        // The hold of 0.2 s is longer than the 0.1 s the hand asks for, and the 0.3 s after
        // letting go gives it time to arrive and be parented to the gun.
        var host = Fixture.Host;
        Fixture.StartLevel();
        host.Hold(ScreenPointOf(pack));
        host.RunSeconds(0.2f);
        host.Release();
        host.RunSeconds(0.3f);
    }

    /// <summary>Screen point over the middle of a pack's shown gun.</summary>
    public Vector2 ScreenPointOf(int pack)
    {
        // Aims at the collider's centre and not the model's origin. The camera's depth value is
        // dropped, as the pointer needs only X and Y.
        var gun = ShownGun(pack);
        var box = gun.GetComponent<BoxCollider>()!;
        var p = Camera.WorldToScreenPoint(gun.Transform.TransformPoint(box.Center));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => Fixture.Dispose();
}

[Collection("GameStatics")]
public class GunChoiceTests
{
    [Fact]
    public void Tap_that_starts_the_level_picks_the_gun_under_the_finger_but_a_short_tap_later_does_not()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        host.Hold(rig.ScreenPointOf(1));
        host.Step();
        // The finger is already down when the level starts, and the target is set at once: no
        // frame runs between this call and the check.
        rig.Fixture.StartLevel();
        Assert.Same(rig.ShownGun(1).HandHoldPoint, rig.Hand.HandTargetPoint);
        host.Release();
        host.Step(3);

        // Released after 0.08 s of holding: too short to move the hand.
        host.Hold(rig.ScreenPointOf(3));
        host.RunSeconds(0.08f);
        host.Release();
        host.RunSeconds(0.1f);
        Assert.Same(rig.ShownGun(1).HandHoldPoint, rig.Hand.HandTargetPoint);

        // Holding again needs a fresh 0.1 s.
        host.Hold(rig.ScreenPointOf(3));
        // If the first 0.08 s still counted, the total would be 0.16 s and the hand would move
        // here. It moves only after the next 0.06 s, at 0.14 s of unbroken holding.
        host.RunSeconds(0.08f);
        Assert.Same(rig.ShownGun(1).HandHoldPoint, rig.Hand.HandTargetPoint);
        host.RunSeconds(0.06f);
        Assert.Same(rig.ShownGun(3).HandHoldPoint, rig.Hand.HandTargetPoint);
    }

    [Fact]
    public void Dragging_moves_the_hand_from_gun_to_gun_and_empty_ground_keeps_the_last_one()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        rig.Fixture.StartLevel();
        host.Hold(rig.ScreenPointOf(0));
        host.RunSeconds(0.2f);
        Assert.Same(rig.ShownGun(0).HandHoldPoint, rig.Hand.HandTargetPoint);

        // The finger is never lifted, so this is a drag and not a second press.
        host.MovePointer(rig.ScreenPointOf(4));
        host.RunSeconds(0.1f);
        Assert.Same(rig.ShownGun(4).HandHoldPoint, rig.Hand.HandTargetPoint);

        // This point lies over no gun. Both values must stay on gun 4: the target is not cleared,
        // and the hand has by now arrived there.
        host.MovePointer(new Vector2(5f, 950f));
        host.RunSeconds(0.3f);
        Assert.Same(rig.ShownGun(4).HandHoldPoint, rig.Hand.HandTargetPoint);
        Assert.Same(rig.ShownGun(4).HandHoldPoint, rig.Hand.Transform.Parent);
    }

    [Fact]
    public void Holding_before_the_start_or_after_the_finish_does_not_move_the_hand()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        // The finger stays down from here to the end of the test, so what changes the result is
        // the state of the level and not a new press.
        host.Hold(rig.ScreenPointOf(2));
        host.RunSeconds(0.3f);
        Assert.Null(rig.Hand.HandTargetPoint);

        rig.Fixture.StartLevel();
        EventManager.Broadcast(GameEvent.OnFinish);
        host.RunSeconds(0.3f);
        Assert.Same(rig.ShownGun(2).HandHoldPoint, rig.Hand.HandTargetPoint); // the start tap itself
        // After the finish even a held finger moved onto another gun must leave the target alone.
        host.MovePointer(rig.ScreenPointOf(0));
        host.RunSeconds(0.3f);
        Assert.Same(rig.ShownGun(2).HandHoldPoint, rig.Hand.HandTargetPoint);
    }

    [Fact]
    public void Held_hand_follows_its_pack_to_the_new_model_when_the_age_crosses_a_threshold()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        rig.StartAndGrip(3);
        var oldModel = rig.ShownGun(3);
        Assert.Same(oldModel.HandHoldPoint, rig.Hand.Transform.Parent);

        // The switch is given time in two parts: after 0.2 s the target must be the new model's
        // hold point, and after 0.2 s more the hand must also be parented there.
        rig.Fixture.SetAge(20);
        host.RunSeconds(0.2f);
        var newModel = rig.ShownGun(3);
        Assert.NotSame(oldModel, newModel);
        Assert.Same(newModel.HandHoldPoint, rig.Hand.HandTargetPoint);
        Assert.True(rig.Hand.GameObject.ActiveInHierarchy);
        host.RunSeconds(0.2f);
        Assert.Same(newModel.HandHoldPoint, rig.Hand.Transform.Parent);
        Assert.True(Vector3.Distance(newModel.HandHoldPoint.Position, rig.Hand.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_hand_aimed_at_a_pack_in_the_frame_it_switches_follows_to_the_new_model_and_stays_visible()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        var pack = rig.Packs.AllGunsPacks[1].GetComponent<GunsPack>()!;
        // Aimed but not yet parented, as when the ray and the age check fall in the same frame.
        rig.Hand.HandTargetPoint = rig.ShownGun(1).HandHoldPoint;
        rig.Fixture.SetAge(20);
        // Called directly so that the switch happens before any frame lets the hand move towards
        // the old model.
        pack.SetCurrentAgeIndex();
        var newModel = rig.ShownGun(1);
        Assert.Equal(1, pack.CurrentAgeIndex);
        Assert.Same(newModel.HandHoldPoint, rig.Hand.HandTargetPoint);

        // A hand parented to the old model would go inactive along with it, so visibility is
        // checked on every frame and not just at the end.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.True(rig.Hand.GameObject.ActiveInHierarchy, $"hand switched off at frame {i}");
        }
        Assert.Same(newModel.HandHoldPoint, rig.Hand.Transform.Parent);
    }

    [Fact]
    public void A_pack_without_the_hand_switches_without_touching_it()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        rig.StartAndGrip(0);
        var held = rig.ShownGun(0).HandHoldPoint;

        // Only pack 4 is out of step with the age; the others see no change of range.
        rig.Packs.AllGunsPacks[4].GetComponent<GunsPack>()!.CurrentAgeIndex = 6;
        // The pack corrects its index from 6 back to 0, so a switch really took place while the
        // hand sat on pack 0.
        host.RunSeconds(0.2f);
        Assert.Equal(0, rig.Packs.AllGunsPacks[4].GetComponent<GunsPack>()!.CurrentAgeIndex);
        Assert.Same(held, rig.Hand.HandTargetPoint);
        Assert.Same(held, rig.Hand.Transform.Parent);
    }
}

[Collection("GameStatics")]
public class ActivationZoneTests
{
    /// <summary>
    /// The far gun is tried with both flags, since one value alone could not tell a flag left as it
    /// was from one set to that value.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Guns_in_the_inner_sphere_are_active_those_in_the_outer_inactive_and_farther_ones_keep_their_flag(bool farFlag)
    {
        GunNormal near = null!, middle = null!, far = null!;
        GameObject stray = null!;
        using var rig = new RigFixture(f =>
        {
            // The collider's radius of 0.01 makes a gun's distance from the centre nearly the same
            // as its X, so 0.4 falls inside the 0.5 sphere and 0.7 outside.
            GunNormal Gun(float x, bool flag)
            {
                var go = new GameObject("Gun" + x) { Layer = GameLayers.Gun };
                go.Transform.Position = new Vector3(x, 0f, 0f);
                go.AddComponent<SphereCollider>().Radius = 0.01f;
                var gun = go.AddComponent<GunNormal>();
                gun.data = f.Data;
                gun._gunActive = flag;
                return gun;
            }
            // Near and middle start with the opposite of the flag they should end with, so the
            // zone has to write both.
            near = Gun(0.4f, false);
            middle = Gun(5f, true);
            far = Gun(9f, farFlag);
            // A collider on the gun layer without a gun is passed over.
            stray = new GameObject("Stray") { Layer = GameLayers.Gun };
            stray.AddComponent<SphereCollider>().Radius = 0.01f;

            var centre = new GameObject("Centre");
            var zone = centre.AddComponent<HandGunController>();
            zone.SpherePoint = centre.Transform;
            zone.radius = 0.5f;
            zone.GunLayerMask = 1 << GameLayers.Gun;
        });
        rig.Host.RunSeconds(0.05f);
        Assert.True(near._gunActive);
        Assert.False(middle._gunActive);
        Assert.Equal(farFlag, far._gunActive);

        // At 0.7 the gun has left the inner sphere but is still in the outer one, so it must be
        // switched off again.
        near.Transform.Position = new Vector3(0.7f, 0f, 0f);
        rig.Host.RunSeconds(0.05f);
        Assert.False(near._gunActive);
    }

    [Fact]
    public void Holding_a_gun_of_the_placed_rig_activates_that_gun_alone()
    {
        using var rig = new PlacedRig();
        var host = rig.Fixture.Host;
        // With no gun held, none may be active, even though the zone has had time to run.
        host.RunSeconds(0.1f);
        for (int i = 0; i < 5; i++) Assert.False(rig.ShownGun(i)._gunActive);

        rig.Fixture.StartLevel();
        host.Hold(rig.ScreenPointOf(1));
        host.RunSeconds(0.3f);
        for (int i = 0; i < 5; i++) Assert.Equal(i == 1, rig.ShownGun(i)._gunActive);
    }
}
