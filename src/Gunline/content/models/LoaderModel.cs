using System.Numerics;
using Gunline.Logistics;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// The bullet loader over the end of the belt: a housing that riding batteries run into, a
/// shelf beside it where unloaded batteries land, and a ram on top whose stroke is the load
/// motion ("_loadToGate", ending in LoadCompleted). Gate bullets leave from the ram's mouth.
/// </summary>
internal static class LoaderModel
{
    public const float LoadDuration = 0.6f;
    /// <summary>Where gate bullets appear, in the loader's own space.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 2.6f, 0.7f);

    public static GameObject Build()
    {
        var go = Root("BulletLoader");
        var top = ConveyorModel.TopHeight;
        // Tall enough that a battery hopping onto the shelf stays inside it.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(-0.5f, 1.6f, 0f);
        box.Size = new Vector3(2.6f, 3.2f, 1.2f);

        var body = new ModelBuilder();
        int steel = body.Material("LoaderSteel", new Color(0.34f, 0.36f, 0.4f));
        int trim = body.Material("LoaderTrim", new Color(0.95f, 0.55f, 0.15f), 0.3f);
        int dark = body.Material("LoaderMouth", new Color(0.05f, 0.05f, 0.06f));
        body.Box(new Vector3(-0.7f, top + 0.9f, 0f), new Vector3(0.2f, 1.8f, 1.3f), steel)
            .Box(new Vector3(0.7f, top + 0.9f, 0f), new Vector3(0.2f, 1.8f, 1.3f), steel)
            .Box(new Vector3(0f, top + 1.8f, 0f), new Vector3(1.6f, 0.3f, 1.3f), steel)
            .Box(new Vector3(0f, top + 1.97f, -0.66f), new Vector3(1.6f, 0.06f, 0.03f), trim)
            .Box(new Vector3(0f, top + 1.1f, 0.1f), new Vector3(1.2f, 1.2f, 0.02f), dark)
            // The shelf for unloaded batteries, out beside the belt.
            .Box(new Vector3(-1.4f, 0.3f, 0f), new Vector3(1.1f, 0.6f, 1.2f), steel)
            .Box(new Vector3(-1.4f, 0.62f, -0.61f), new Vector3(1.1f, 0.04f, 0.03f), trim);
        body.AddTo(go);

        var ram = Child(go, "Ram", new Vector3(0f, top + 2.2f, 0f));
        var ramModel = new ModelBuilder();
        int ramSteel = ramModel.Material("RamSteel", new Color(0.7f, 0.72f, 0.76f));
        int ramTrim = ramModel.Material("RamTrim", new Color(0.95f, 0.55f, 0.15f), 0.3f);
        ramModel.TubeZ(Vector3.Zero, 0.5f, 1.2f, ramSteel)
            .TubeZ(new Vector3(0f, 0f, 0.62f), 0.56f, 0.06f, ramTrim)
            .Box(new Vector3(0f, -0.3f, 0f), new Vector3(0.3f, 0.2f, 0.8f), ramSteel);
        ramModel.AddTo(ram);

        var stack = Child(go, "BulletStackPoint", new Vector3(-1.4f, 0.6f + BatteryModel.Diameter / 2f, 0f));
        Child(go, "BulletSpawnPoint", SpawnPoint);

        var loader = go.AddComponent<BulletLoader>();
        loader.BulletStackPoint = stack.Transform;

        // One stroke: the ram draws back, swells and pushes the bullet out; the end calls LoadCompleted.
        var anim = go.AddComponent<Animator>();
        anim.AddMotion(new TriggerPoseMotion
        {
            Target = ram.Transform,
            Trigger = BulletLoader.LoadTrigger,
            Rest = new MotionPose(ram.Transform.LocalPosition, Vector3.Zero),
            Peak = new MotionPose(ram.Transform.LocalPosition + new Vector3(0f, 0.1f, -0.35f), Vector3.Zero, new Vector3(1.15f, 1.15f, 0.85f)),
            Duration = LoadDuration,
            PeakAt = 0.6f,
            Ease = Ease.InOutSine,
            EndEvent = BulletLoader.LoadCompletedEvent,
        });
        return go;
    }
}
