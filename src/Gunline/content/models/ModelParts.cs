using System.Numerics;
using Gunline.Platform.Animation;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;

namespace Gunline.Content.Models;

/// <summary>Small builders for content, templates and scene objects alike: child objects, screen pieces, materials. Models go through <see cref="ModelBuilder"/>.</summary>
internal static class ModelParts
{
    /// <summary>Short for a vector, so models read as columns of numbers.</summary>
    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static GameObject Root(string name, string tag = GameObject.Untagged)
    {
        var go = GameObject.CreateDetached(name);
        go.Tag = tag;
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    /// <summary>A screen piece that only shows: taps pass through it to whatever lies behind.</summary>
    public static GameObject Display(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = Child(parent, name, Vector3.Zero);
        go.AddComponent<UiRect>().Place(anchor, size, offset).RaycastTarget = false;
        return go;
    }

    /// <summary>A rounded badge at <paramref name="localPosition"/> with a label just in front of it, for counters above track objects.</summary>
    public static WorldText Badge(GameObject parent, string name, Vector3 localPosition, Vector2 size, Color color, string labelName)
    {
        var holder = Child(parent, name, localPosition);
        var badge = holder.AddComponent<Image>();
        badge.WorldSize = size;
        badge.Color = color;
        badge.Roundness = 0.4f;
        var label = Child(holder, labelName, new Vector3(0f, 0f, -0.01f)).AddComponent<WorldText>();
        label.FontSize = 0.3f;
        return label;
    }

    public static Material Mat(string name, float r, float g, float b, float a = 1f, float emission = 0f) =>
        new(name, new Color(r, g, b, a)) { Emission = emission };

    /// <summary>A short squash of the whole object on <paramref name="trigger"/>, scale only, so a tween may move it meanwhile.</summary>
    public static void HitJolt(GameObject go, string trigger, Vector3 peakScale, float duration) =>
        go.AddComponent<Animator>().AddMotion(new TriggerPoseMotion
        {
            Trigger = trigger,
            Rest = new MotionPose(Vector3.Zero, Vector3.Zero),
            Peak = new MotionPose(Vector3.Zero, Vector3.Zero, peakScale),
            Duration = duration,
            Ease = Ease.OutQuad,
            Channels = PoseChannels.Scale,
        });
}
