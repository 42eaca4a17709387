using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;

namespace Gunline.Platform.Rendering;

/// <summary>
/// Drives its object's transform (and the field of view of a <see cref="Camera"/> beside it) to the
/// live <see cref="VirtualCamera"/>. The first rig it ever sees is cut to; later changes blend from
/// wherever the camera is over <see cref="BlendTime"/> seconds, eased in and out, toward the rig's
/// current pose, so a moving rig is tracked during the blend. With no live rig the camera holds.
/// A shake adds a small offset across the view on top of the pose, fading out over its time; the
/// pose itself is never moved, so the blend and the rig are untouched by it.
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
    float _shakeStrength;
    float _shakeTime;
    float _shakeLeft;

    public float BlendTime { get; set; } = 1f;
    public VirtualCamera? ActiveRig => _live;
    public bool IsBlending => _blending;
    /// <summary>Whether a shake is still moving the camera.</summary>
    public bool IsShaking => _shakeLeft > 0f;
    /// <summary>The offset the shake added to the pose this frame, in world units.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>
    /// Shakes the view by up to <paramref name="strength"/> world units across it for
    /// <paramref name="duration"/> seconds; a weaker shake during a stronger one changes nothing.
    /// </summary>
    public void Shake(float strength, float duration)
    {
        if (!(strength > 0f) || !(duration > 0f)) return;
        if (IsShaking && _shakeStrength * (_shakeLeft / _shakeTime) >= strength) return;
        _shakeStrength = strength;
        _shakeTime = duration;
        _shakeLeft = duration;
    }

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
        if (live is null) { ShakeOffset = Vector3.Zero; return; }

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
        ShakeOffset = NextShake(rotation, dt);
        Transform.SetPositionAndRotation(position + ShakeOffset, rotation);
        if (camera is not null) camera.FieldOfView = fov;
    }

    // Two sines of unrelated rates across and up the view: it reads as a jolt, not a wobble, and a
    // run is the same every time without a random source.
    Vector3 NextShake(Quaternion rotation, float dt)
    {
        if (_shakeLeft <= 0f) return Vector3.Zero;
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        float fade = _shakeLeft / _shakeTime;
        float t = _shakeTime - _shakeLeft;
        float a = _shakeStrength * fade * fade;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return right * (a * MathF.Sin(t * 71f)) + up * (a * 0.6f * MathF.Sin(t * 53f + 1.3f));
    }

    internal override void EngineEnable() => Engine.Rendering.AddBrain(this);
    internal override void EngineDisable() => Engine.Rendering.RemoveBrain(this);
}
