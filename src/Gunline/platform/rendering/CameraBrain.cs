using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Platform.Rendering;

/// <summary>
/// Drives its object's transform (and the field of view of a <see cref="Camera"/> beside it) to the
/// live <see cref="VirtualCamera"/>. The first rig it ever sees is cut to; later changes blend from
/// wherever the camera is over <see cref="BlendTime"/> seconds, eased in and out, toward the rig's
/// current pose, so a moving rig is tracked during the blend. With no live rig the camera holds.
/// </summary>
public sealed class CameraBrain : Component
{
    VirtualCamera? _live;
    bool _hadLive;
    bool _blending;
    float _elapsed;
    Vector3 _fromPosition;
    Quaternion _fromRotation;
    float _fromFov;

    public float BlendTime { get; set; } = 1f;
    public VirtualCamera? ActiveRig => _live;
    public bool IsBlending => _blending;

    internal void Tick(VirtualCamera? live, float dt)
    {
        var camera = GetComponent<Camera>();
        if (!ReferenceEquals(live, _live))
        {
            _live = live;
            if (live is not null)
            {
                _blending = _hadLive && BlendTime > 0f;
                _hadLive = true;
                _elapsed = 0f;
                _fromPosition = Transform.Position;
                _fromRotation = Transform.Rotation;
                _fromFov = camera?.FieldOfView ?? live.FieldOfView;
            }
        }
        if (live is null) return;

        var rig = live.Transform;
        Vector3 position = rig.Position;
        Quaternion rotation = rig.Rotation;
        float fov = live.FieldOfView;
        if (_blending)
        {
            _elapsed += dt;
            float t = Easing.Evaluate(Ease.InOutCubic, _elapsed / BlendTime);
            position = Vector3.Lerp(_fromPosition, position, t);
            rotation = Quaternion.Slerp(_fromRotation, rotation, t);
            fov = _fromFov + (fov - _fromFov) * t;
            if (_elapsed >= BlendTime) _blending = false;
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (camera is not null) camera.FieldOfView = fov;
    }

    internal override void EngineEnable() => Engine.Rendering.AddBrain(this);
    internal override void EngineDisable() => Engine.Rendering.RemoveBrain(this);
}
