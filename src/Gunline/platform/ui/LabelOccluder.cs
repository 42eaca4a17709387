using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// A solid box, in its object's local space, that hides the world labels behind it: a label is not
/// drawn while the line from the camera to it passes through a live occluder that is not one of the
/// label's own ancestors (a wall's own counter stays readable). World labels are drawn over the
/// picture, so without this a gate's amount showed through the brick wall in front of it.
/// The box follows its object, turned and scaled; its inverse is kept until the object moves.
/// </summary>
public sealed class LabelOccluder : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public static LabelOccluder AddTo(GameObject go, Vector3 center, Vector3 size)
    {
        var o = go.AddComponent<LabelOccluder>();
        o.Center = center;
        o.Size = size;
        return o;
    }

    Matrix4x4 _toLocal;
    uint _seenVersion;
    bool _haveInverse;

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> (world points) crosses the box.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        var world = Transform.LocalToWorld;
        uint version = Transform.Version;
        if (!_haveInverse || version != _seenVersion)
        {
            _haveInverse = Matrix4x4.Invert(world, out _toLocal);
            _seenVersion = version;
            if (!_haveInverse) return false; // scaled flat to nothing: it covers nothing
        }
        var a = Vector3.Transform(from, _toLocal) - Center;
        var b = Vector3.Transform(to, _toLocal) - Center;
        return SegmentHitsBox(a, b, Size * 0.5f);
    }

    /// <summary>Slab test of the segment a→b against the box ±<paramref name="half"/> around the origin.</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t0 = (-h - o) / v, t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    internal override void EngineEnable() => Engine.Ui.AddOccluder(this);
    internal override void EngineDisable() => Engine.Ui.RemoveOccluder(this);
}
