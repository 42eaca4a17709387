using System.Numerics;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Animation;

/// <summary>Which parts of a pose a motion writes; the others stay free for other code.</summary>
[Flags]
public enum PoseChannels
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    All = Position | Rotation | Scale,
}

/// <summary>
/// A local placement given as designers write it: position, Euler angles in degrees and scale.
/// Poses blend component by component, Euler angles included, so an angle of 120 between two
/// poses really turns 120 degrees.
/// </summary>
public readonly struct MotionPose
{
    public Vector3 Position { get; init; }
    public Vector3 Euler { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;

    public MotionPose() { }

    public MotionPose(Vector3 position, Vector3 euler) : this(position, euler, Vector3.One) { }

    public MotionPose(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Position = position;
        Euler = euler;
        Scale = scale;
    }

    /// <summary>The current local placement of <paramref name="t"/>.</summary>
    public static MotionPose Of(Transform t) => new(t.LocalPosition, t.LocalEulerAngles, t.LocalScale);

    /// <summary>Blend from <paramref name="a"/> (w = 0) to <paramref name="b"/> (w = 1); w outside 0..1 extrapolates.</summary>
    public static MotionPose Lerp(in MotionPose a, in MotionPose b, float w) => new(
        a.Position + (b.Position - a.Position) * w,
        a.Euler + (b.Euler - a.Euler) * w,
        a.Scale + (b.Scale - a.Scale) * w);

    public void ApplyTo(Transform t, PoseChannels channels)
    {
        if ((channels & PoseChannels.Position) != 0) t.LocalPosition = Position;
        if ((channels & PoseChannels.Rotation) != 0) t.LocalRotation = MathEx.Euler(Euler);
        if ((channels & PoseChannels.Scale) != 0) t.LocalScale = Scale;
    }
}
