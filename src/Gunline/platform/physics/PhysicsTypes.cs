using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Named layers 0..31 and masks over them. Layer 0 is "Default".</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Gun = 8;
    public const int Track = 9;
    public const int Ui = 5;

    static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[Ui] = "UI";
        Names[Gun] = "Gun";
        Names[Track] = "Track";
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>A mask with the bits of every named layer set; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public const int Everything = ~0;
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
