using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

/// <summary>
/// A camera rig: a pose the main camera's <see cref="CameraBrain"/> moves to while the rig is live.
/// The live rig is the most recently enabled one still enabled, so activating a rig's object makes
/// it live and deactivating it hands over to the one enabled before. With <see cref="Follow"/> the
/// rig sits at the target plus <see cref="FollowOffset"/> (world axes); with <see cref="LookAt"/>
/// it turns toward that target plus <see cref="LookAtOffset"/>; otherwise its transform rules.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 LookAtOffset { get; set; }
    public float FieldOfView { get; set; } = 60f;

    public bool IsLive => IsActiveAndEnabled && Engine.Rendering.LiveVirtualCamera == this;

    /// <summary>Places the rig on its targets; the render world calls it each frame before the brains blend.</summary>
    public void UpdatePose()
    {
        if (Follow is { } f && f.Alive()) Transform.Position = f.Position + FollowOffset;
        if (LookAt is { } l && l.Alive())
        {
            var dir = l.Position + LookAtOffset - Transform.Position;
            if (dir.LengthSquared() > 1e-8f) Transform.Rotation = CameraMath.LookRotation(dir);
        }
    }

    internal override void EngineEnable() => Engine.Rendering.AddVirtualCamera(this);
    internal override void EngineDisable() => Engine.Rendering.RemoveVirtualCamera(this);
}
