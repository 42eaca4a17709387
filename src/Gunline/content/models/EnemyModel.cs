/*
 * Builds the enemy as a nested tree. The root carries the collider, hit label, Enemy and Animator;
 * below it Body holds Upper, Upper holds Rifle, and Rifle holds ShootPoint. Build works from the
 * root down, hands the label and shoot point to Enemy, then adds three motions keyed by names that
 * Enemy defines. The motions come last because they read rest poses from transforms that must
 * already be in place.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>The enemy soldier: faces the rig (-z), rifle forward, hit count above the helmet.</summary>
internal static class EnemyModel
{
    /// <summary>
    /// The returned root has its origin on the ground between the feet, so an enemy placed at floor
    /// height stands on the floor. The data argument is only passed on to Enemy.
    /// </summary>
    public static GameObject Build(GameData data)
    {
        var go = Root("Enemy", TagHolder.TAG_Enemy);
        // Carried from the start, so the first hit in play makes nothing.
        go.AddComponent<HitFlash>();
        // The box spans y 0 to 1.8 and z -0.3 to 0.3. It sits on the root, so the motions below,
        // which move only Rifle, Upper and Body, leave it upright.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.9f, 0f);
        box.Size = new Vector3(0.8f, 1.8f, 0.6f);

        var uniform = Mat("Uniform", 0.33f, 0.38f, 0.22f);
        var uniformDark = Mat("UniformDark", 0.24f, 0.28f, 0.16f);
        var boots = Mat("Boots", 0.1f, 0.08f, 0.07f);
        var skin = Mat("Skin", 0.87f, 0.67f, 0.52f);
        var helmet = Mat("Helmet", 0.2f, 0.26f, 0.15f);
        var belt = Mat("Belt", 0.35f, 0.24f, 0.14f);
        var gunSteel = Mat("GunSteel", 0.16f, 0.16f, 0.18f);
        var wood = Mat("Stock", 0.42f, 0.26f, 0.13f);

        // Body pivots at the feet for the fall, Upper at the hips for the flinch.
        var body = Child(go, "Body", Vector3.Zero);
        // The last number of each box picks a material by its place in this constructor: 0 is
        // uniformDark, 1 is boots. Reordering the arguments recolours the parts.
        new ModelBuilder(uniformDark, boots)
            .Box(new Vector3(-0.13f, 0.5f, 0f), new Vector3(0.18f, 0.85f, 0.2f), 0)
            .Box(new Vector3(0.13f, 0.5f, 0f), new Vector3(0.18f, 0.85f, 0.2f), 0)
            .Box(new Vector3(-0.13f, 0.06f, -0.04f), new Vector3(0.2f, 0.12f, 0.3f), 1)
            .Box(new Vector3(0.13f, 0.06f, -0.04f), new Vector3(0.2f, 0.12f, 0.3f), 1)
            .AddTo(body);

        // Positions under Upper count from the hips, so the head at 0.78 is 0.92 + 0.78 = 1.70
        // above the ground.
        var upper = Child(body, "Upper", new Vector3(0f, 0.92f, 0f));
        new ModelBuilder(uniform, uniformDark, skin, helmet, belt)
            .Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.6f, 0.3f), 0)
            .Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.52f, 0.08f, 0.32f), 4)
            .Box(new Vector3(0f, 0.27f, -0.16f), new Vector3(0.4f, 0.22f, 0.05f), 1)
            .Box(new Vector3(0f, 0.63f, 0f), new Vector3(0.12f, 0.08f, 0.12f), 2)
            .Ball(new Vector3(0f, 0.78f, 0f), new Vector3(0.28f, 0.3f, 0.28f), 2)
            .Ball(new Vector3(0f, 0.86f, 0.01f), new Vector3(0.35f, 0.22f, 0.37f), 3)
            .Box(new Vector3(0f, 0.8f, -0.19f), new Vector3(0.3f, 0.03f, 0.08f), 3)
            .Box(new Vector3(-0.31f, 0.4f, -0.04f), new Vector3(0.13f, 0.38f, 0.13f), 0)
            .Box(new Vector3(0.31f, 0.4f, -0.04f), new Vector3(0.13f, 0.38f, 0.13f), 0)
            .Box(new Vector3(-0.2f, 0.22f, -0.24f), new Vector3(0.12f, 0.12f, 0.36f), 0, yaw: 25f)
            .Box(new Vector3(0.2f, 0.22f, -0.24f), new Vector3(0.12f, 0.12f, 0.36f), 0, yaw: -25f)
            .Ball(new Vector3(-0.08f, 0.2f, -0.42f), 0.1f, 2)
            .Ball(new Vector3(0.1f, 0.2f, -0.34f), 0.1f, 2)
            .AddTo(upper);

        // Offsets add up through the parents: the shoot point's -0.6 and the rifle's -0.38 put it
        // at z -0.98, while the collider's front is at -0.3. Its half turn points its own +z along
        // the enemy's -z.
        var rifle = Child(upper, "Rifle", new Vector3(0.02f, 0.24f, -0.38f));
        new ModelBuilder(gunSteel, wood)
            .Box(new Vector3(0f, 0.02f, -0.3f), new Vector3(0.05f, 0.05f, 0.5f), 0)
            .Box(new Vector3(0f, 0f, 0.02f), new Vector3(0.08f, 0.12f, 0.32f), 0)
            .Box(new Vector3(0f, -0.11f, -0.06f), new Vector3(0.05f, 0.14f, 0.07f), 0)
            .Box(new Vector3(0f, -0.03f, 0.28f), new Vector3(0.07f, 0.13f, 0.26f), 1)
            .AddTo(rifle);
        // Well clear of the enemy's own collider, or its bullets would hit it.
        var shootPoint = Child(rifle, "ShootPoint", new Vector3(0f, 0.02f, -0.6f), new Vector3(0f, 180f, 0f));

        // The badge hangs on the root and not on Body, so it keeps its place when the body tips
        // over.
        var label = Badge(go, "HitCountHolder", new Vector3(0f, 2.2f, 0f), new Vector2(0.55f, 0.36f), new Color(0.8f, 0.12f, 0.1f, 0.9f), "HitCount");
        label.Color = Color.White;

        var enemy = go.AddComponent<Enemy>();
        enemy.data = data;
        enemy.HitCount = 3;
        enemy.ShootCooldown = 1.2f;
        enemy.TMP_HitCount = label;
        enemy.ShootPoint = shootPoint.Transform;

        var anim = go.AddComponent<Animator>();
        // Recoil: the rifle moves 0.12 back (+z) and 0.03 up while its muzzle lifts 8 degrees. The
        // peak is built from the current local position, so moving the rifle above needs no change
        // here.
        anim.AddMotion(new TriggerPoseMotion
        {
            Target = rifle.Transform,
            Trigger = Enemy.FireTrigger,
            Rest = MotionPose.Of(rifle.Transform),
            Peak = new MotionPose(rifle.Transform.LocalPosition + new Vector3(0f, 0.03f, 0.12f), new Vector3(8f, 0f, 0f)),
            Duration = 0.14f,
            PeakAt = 0.25f,
            Ease = Ease.OutQuad,
            Channels = PoseChannels.Position | PoseChannels.Rotation,
        });
        // The flinch turns Upper about the hips and takes the rifle along. It drives a different
        // transform from the recoil, so the two can overlap.
        anim.AddMotion(new TriggerPoseMotion
        {
            Target = upper.Transform,
            Trigger = Enemy.HitReactionTrigger,
            Rest = MotionPose.Of(upper.Transform),
            Peak = new MotionPose(upper.Transform.LocalPosition, new Vector3(18f, 0f, 0f)),
            Duration = 0.25f,
            PeakAt = 0.3f,
            Channels = PoseChannels.Rotation,
        });
        // A held state, not a trigger: the body lies tipped by 84 degrees while the parameter is
        // on. Only rotation is driven, about the feet.
        anim.AddMotion(new BoolPoseMotion
        {
            Target = body.Transform,
            Parameter = Enemy.DeadParameter,
            Off = new MotionPose(Vector3.Zero, Vector3.Zero),
            On = new MotionPose(Vector3.Zero, new Vector3(84f, 0f, 0f)),
            Duration = 0.5f,
            Ease = Ease.OutBounce,
            Channels = PoseChannels.Rotation,
        });
        return go;
    }
}
