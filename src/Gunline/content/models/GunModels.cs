using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>What one era's gun looks like and where it is held and fired from, in the model's own units (+z is forward).</summary>
sealed class GunDesign
{
    public required string Name;
    public required ModelBuilder Body;
    public required Vector3 Muzzle;
    public required Vector3 Grip;
    public GunType Type = GunType.Normal;
    /// <summary>The part that turns on each shot, at <see cref="BatteryPosition"/>; revolvers only.</summary>
    public ModelBuilder? Battery;
    public Vector3 BatteryPosition;
    public float KickDistance = 0.08f;
}

/// <summary>The gun models of a pack, one per age range, oldest first. Built from primitives.</summary>
static class GunModels
{
    /// <summary>Height of the guns above the pack's origin.</summary>
    public const float GunHeight = 0.9f;
    /// <summary>The models are drawn a little larger than life so they read from the camera behind the row.</summary>
    public const float ModelScale = 1.3f;
    /// <summary>Share of one cooldown the kick lasts; the speed parameter is 1 / cooldown.</summary>
    const float KickShare = 0.8f;
    // Room around the visible parts so a thin barrel is still easy to pick with a finger.
    static readonly Vector3 PickPadding = new(0.12f, 0.08f, 0.04f);
    const float MinPickWidth = 0.3f;

    public static readonly Func<GunDesign>[] Eras =
    {
        GunEras.Flintlock, GunEras.PercussionRifle, GunEras.Revolver, GunEras.LeverAction, GunEras.BoltAction,
        GunEras.SubmachineGun, GunEras.AssaultRifle, GunEras.LightMachineGun, GunEras.TacticalRifle, GunEras.EnergyGun,
    };

    public static GameObject Build(GunDesign design, GameData data)
    {
        design.Body.Scale(ModelScale);
        design.Battery?.Scale(ModelScale);
        var batteryAt = design.BatteryPosition * ModelScale;

        var root = GameObject.CreateDetached(design.Name);
        root.Tag = TagHolder.TAG_Gun;
        root.Layer = GameLayers.Gun;

        var body = Child(root, "Body", Vector3.Zero);
        design.Body.AddTo(body);
        var parts = new List<Platform.Rendering.MeshPart>(design.Body.Parts);

        GameObject? battery = null;
        if (design.Battery is not null)
        {
            battery = Child(body, "Cylinder", batteryAt);
            design.Battery.AddTo(battery);
            var (bMin, bMax) = ModelBuilder.Bounds(design.Battery.Parts, batteryAt);
            parts.Add(new(Platform.Rendering.PrimitiveMesh.Box, (bMin + bMax) * 0.5f, bMax - bMin));
        }

        var shootPoint = Child(root, "ShootPoint", design.Muzzle * ModelScale);
        // Under the body, so the hand kicks back with the gun.
        var holdPoint = Child(body, "HandHoldPoint", design.Grip * ModelScale);

        var gun = root.AddComponent<GunNormal>();
        gun.data = data;
        gun.gunTypeEnum = design.Type;
        gun.ShootPoint = shootPoint.Transform;
        gun.HandHoldPoint = holdPoint.Transform;
        gun.Battery = battery;

        var (min, max) = ModelBuilder.Bounds(parts, Vector3.Zero);
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = (min + max) * 0.5f;
        var size = max - min + PickPadding;
        collider.Size = size with { X = MathF.Max(size.X, MinPickWidth) };

        var animator = root.AddComponent<Animator>();
        animator.AddMotion(new KickMotion
        {
            Target = body.Transform,
            Trigger = GunAbstract.RecoilTrigger,
            SpeedParameter = GunAbstract.RecoilSpeedParameter,
            Distance = design.KickDistance * ModelScale,
            Duration = KickShare,
        });
        return root;
    }
}
