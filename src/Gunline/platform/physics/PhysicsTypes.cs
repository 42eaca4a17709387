using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public float Distance;
    /// <summary>Outward surface normal where the ray entered.</summary>
    public Vector3 Normal;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>
/// Named layers 0..31 and masks over them. Layer 0 is "Default". Names are shared by every game
/// in the process, like the layer table of a project; contacts between layers are set per world
/// (<see cref="PhysicsWorld.IgnoreLayerCollision"/>).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Gun = 8;
    public const int Track = 9;
    public const int Ui = 5;

    static readonly string?[] Names = new string?[32];
    static readonly object Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[Ui] = "UI";
        Names[Gun] = "Gun";
        Names[Track] = "Track";
    }

    /// <summary>
    /// Names a free layer. Naming a layer again with its own name does nothing; renaming a named
    /// layer, or giving a name that another layer has, is an error.
    /// </summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A layer name must not be empty.", nameof(name));
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer] is not null) throw new InvalidOperationException($"Layer {layer} is already named \"{Names[layer]}\".");
            int other = NameToLayer(name);
            if (other >= 0) throw new InvalidOperationException($"The layer name \"{name}\" is already used by layer {other}.");
            Names[layer] = name;
        }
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
    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    public static int MaskOf(int layer) => (uint)layer < 32 ? 1 << layer : 0;
}
