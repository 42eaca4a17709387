/*
 * Checks the content the game builds for the rig: the pack template with its ten gun models, and
 * the "rig" level kind with its row of packs, hand and contact box. The template test inspects a
 * detached pack without a scene, measuring collider boxes and mesh parts with the two geometry
 * helpers. The other tests load a RigFixture and run frames, because the row, the turning cylinder
 * and the recoil need a running host. Guns are reached through AllGuns, whose order is that of the
 * age ranges.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public class RigContentTests
{
    /// <summary>
    /// The point is taken into the collider's own space first, so the test also holds for moved,
    /// turned or scaled boxes. A point exactly on a face counts as inside.
    /// </summary>
    static bool Inside(BoxCollider box, Vector3 world)
    {
        var local = box.Transform.InverseTransformPoint(world) - box.Center;
        var h = box.Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    static float FrontOf(MeshRenderer r, in MeshPart part)
    {
        var m = r.PartToWorld(part);
        float front = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick one corner of a unit cube centred on the origin: i = 5 is
            // binary 101 and gives (0.5, -0.5, 0.5). After the part's transform, the largest z is
            // its front, whichever way the part is turned.
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            front = MathF.Max(front, Vector3.Transform(corner, m).Z);
        }
        return front;
    }

    [Fact]
    public void Pack_template_holds_ten_era_models_oldest_shown_each_ready_to_be_held_and_fired()
    {
        var data = RigFixture.NewData();
        var pack = RigContent.BuildGunsPack(data).GetComponent<GunsPack>()!;
        Assert.Same(data, pack.data);
        Assert.Equal(10, pack.AllGuns.Count);
        var names = new HashSet<string>();
        for (int i = 0; i < pack.AllGuns.Count; i++)
        {
            var model = pack.AllGuns[i];
            // Add returns false for a name already in the set, so this demands distinct names.
            Assert.True(names.Add(model.Name));
            Assert.Equal(i == 0, model.ActiveSelf);
            Assert.Same(pack.Transform, model.Transform.Parent);
            Assert.Equal("Gun", model.Tag);
            Assert.Equal(GameLayers.Gun, model.Layer);

            var gun = model.GetComponent<GunNormal>()!;
            Assert.Same(data, gun.data);
            Assert.Equal(i == 2 ? GunType.Revolver : GunType.Normal, gun.gunTypeEnum);
            // The battery is the part that RotateBattery turns, so the revolver at index 2 has one
            // and the other models have none.
            Assert.Equal(i == 2, gun.Battery is not null);
            Assert.Same(gun.HandHoldPoint, ((IGun)gun).GetHandHoldPoint());

            var box = model.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.True(Inside(box, gun.ShootPoint.Position), model.Name + " muzzle outside its collider");
            Assert.True(Inside(box, gun.HandHoldPoint.Position), model.Name + " grip outside its collider");
            // The muzzle is the front tip of the model, and the gun points along +z.
            float front = float.MinValue;
            // Nine of the ten models are hidden in the template. Without inactive renderers their
            // front would stay at float.MinValue and the range check below would fail.
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                foreach (var part in r.Parts)
                {
                    front = MathF.Max(front, FrontOf(r, part));
                }
            Assert.InRange(gun.ShootPoint.Position.Z, front - 0.01f, front + 0.01f);
            Assert.True(gun.ShootPoint.Position.Z > gun.HandHoldPoint.Position.Z + 0.3f);
            // Held at its grip, the gun's activation sphere must not reach a pack one unit away.
            Assert.True(1f - box.Size.X * 0.5f > RigContent.HandRadius, model.Name + " too wide");

            // Exactly one kick motion, listening to the same trigger and speed parameter that the
            // recoil test below reads back after Recoil; renaming them on one side alone would
            // break the kick.
            var kick = Assert.Single(model.GetComponent<Animator>()!.Motions.OfType<KickMotion>());
            Assert.Equal("Recoil", kick.Trigger);
            Assert.Equal("RecoilSpeed", kick.SpeedParameter);
        }
    }

    /// <summary>
    /// An empty object takes the defaults of five packs between -2 and 2; given values replace
    /// them.
    /// </summary>
    [Theory]
    [InlineData("{}", 5, -2f, 2f)]
    [InlineData("""{"packsCount": 3, "minHorizontalValue": -1.5, "maxHorizontalValue": 1.5}""", 3, -1.5f, 1.5f)]
    public void Rig_kind_places_the_row_the_hand_and_the_contact_box(string values, int packs, float min, float max)
    {
        GameObject root = null!;
        using var rig = new RigFixture(f => root = f.BuildRigKind(values, new Vector3(0f, 0f, 7f)));
        rig.Host.Step();

        Assert.Equal("Rig", root.Name);
        Assert.Null(root.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 7f), root.Transform.Position);
        Assert.NotNull(root.GetComponent<GunsPackMovement>());

        var controller = root.GetComponentInChildren<GunsPackController>()!;
        Assert.Same(root.Transform, controller.Transform.Root);
        Assert.Equal(packs, controller.AllGunsPacks.Count);
        // The outermost packs sit exactly on the bounds, measured from the controller and not from
        // the rig's start at z = 7.
        Assert.Equal(min, controller.AllGunsPacks[0].Transform.LocalPosition.X);
        Assert.Equal(max, controller.AllGunsPacks[^1].Transform.LocalPosition.X);
        Assert.Same(controller, GunsPackController.Instance);

        var choose = root.GetComponentInChildren<HandChooseGun>()!;
        Assert.Same(choose, HandChooseGun.Instance);
        // A mask has one bit per layer, so the layer number must be shifted; this one selects the
        // gun layer alone.
        Assert.Equal(1 << GameLayers.Gun, choose.GunLayerMask);
        var hand = choose.hand;
        // The hand stands outside the rig while its rest point belongs to it, so the rest point
        // travels with the rig and the hand can attach to any gun.
        Assert.Null(hand.Transform.Parent);
        Assert.Same(root.Transform, hand.HandDefaultPoint.Root);
        Assert.Same(hand.Transform, root.GetComponentInChildren<HandGunController>()!.SpherePoint);
        Assert.NotNull(hand.TMP_YearBox);
        Assert.Same(hand.TRA_YearBox, hand.TMP_YearBox.Transform.Parent);

        var trigger = root.GetComponentInChildren<HandTrigger>()!;
        var box = trigger.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.NotEqual(GameLayers.Gun, trigger.GameObject.Layer);
        // The contact box has to cover muzzle and grip of the first model in each pack across the
        // whole row.
        foreach (var p in controller.AllGunsPacks)
        {
            var gun = p.GetComponent<GunsPack>()!.AllGuns[0].GetComponent<GunNormal>()!;
            Assert.True(Inside(box, gun.ShootPoint.Position));
            Assert.True(Inside(box, gun.HandHoldPoint.Position));
        }
    }

    [Fact]
    public void Revolver_turns_its_cylinder_a_sixth_on_each_shot_and_other_guns_do_not()
    {
        GunNormal revolver = null!, rifle = null!;
        using var rig = new RigFixture(f =>
        {
            var pack = Component.Instantiate(f.Engine.Templates.Load("PRE_GunsPack")!).GetComponent<GunsPack>()!;
            revolver = pack.AllGuns[2].GetComponent<GunNormal>()!;
            rifle = pack.AllGuns[4].GetComponent<GunNormal>()!;
            // Both models are hidden in the template, where the oldest one is shown, so they are
            // switched on here.
            pack.AllGuns[2].SetActive(true);
            pack.AllGuns[4].SetActive(true);
        }, withPackTemplate: true);
        var cylinder = revolver.Battery!.Transform;
        // A normal gun given a cylinder still leaves it alone.
        rifle.Battery = new GameObject("Spare");

        rig.Host.Step();
        revolver.RotateBattery();
        rifle.RotateBattery();
        // The turn lasts 0.6 of the cooldown, which is 0.7 s at the fixture's fire rate of 70:
        // 0.42 s, plus 0.02 s to pass the last frame.
        rig.Host.RunSeconds(0.6f * 0.7f + 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(0f, 0f, -60f), cylinder.LocalRotation)) > 0.99999f);
        Assert.Equal(Quaternion.Identity, rifle.Battery.Transform.LocalRotation);

        revolver.RotateBattery();
        rig.Host.RunSeconds(0.45f);
        // The second turn adds to the first, so the cylinder goes on to -120 degrees instead of
        // repeating -60.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(0f, 0f, -120f), cylinder.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Recoil_sets_the_kick_speed_from_the_cooldown_and_kicks_the_body_back_and_home()
    {
        GunNormal gun = null!;
        using var rig = new RigFixture(f =>
        {
            var pack = Component.Instantiate(f.Engine.Templates.Load("PRE_GunsPack")!).GetComponent<GunsPack>()!;
            gun = pack.AllGuns[0].GetComponent<GunNormal>()!;
        }, withPackTemplate: true);
        rig.Data.upgradeVariables.AddedFireRate = 30; // cooldown 0.4 s
        var body = gun.Transform.Find("Body")!;
        var rootAt = gun.Transform.Position;
        rig.Host.Step();

        gun.Recoil();
        var anim = gun.GetComponent<Animator>()!;
        // Added fire rate shortens the cooldown: (70 - 30) / 100 = 0.4 s. The speed is its
        // inverse, 2.5, so a faster gun also kicks faster.
        Assert.Equal(1f / 0.4f, anim.GetFloat("RecoilSpeed"), 4);
        Assert.Equal(1, anim.TriggerCount("Recoil"));
        rig.Host.Step(4);
        Assert.True(body.LocalPosition.Z < -0.02f);
        // Just the body child moves. The root, which carries the collider, must keep its place
        // during the kick.
        Assert.Equal(rootAt, gun.Transform.Position);
        rig.Host.RunSeconds(0.4f);
        // Exact equality: the body has to end precisely at home, or repeated shots could add up to
        // a drift.
        Assert.Equal(Vector3.Zero, body.LocalPosition);
    }
}
