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
/// Layers 0..31 and masks over them. The engine itself knows only "Default" (0) and "UI" (5); a
/// game names its own layers per physics world (<see cref="PhysicsWorld.LayerNames"/>).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;

    public const int Everything = ~0;
    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    public static int MaskOf(int layer) => (uint)layer < 32 ? 1 << layer : 0;
}

/// <summary>The layer names of one physics world, like the layer table of a project.</summary>
public sealed class LayerNames
{
    readonly string?[] _names = new string?[32];

    internal LayerNames()
    {
        _names[Layers.Default] = "Default";
        _names[Layers.Ui] = "UI";
    }

    /// <summary>
    /// Names a free layer. Naming a layer again with its own name does nothing; renaming a named
    /// layer, or giving a name that another layer has, is an error.
    /// </summary>
    public void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A layer name must not be empty.", nameof(name));
        if (_names[layer] == name) return;
        if (_names[layer] is not null) throw new InvalidOperationException($"Layer {layer} is already named \"{_names[layer]}\".");
        int other = NameToLayer(name);
        if (other >= 0) throw new InvalidOperationException($"The layer name \"{name}\" is already used by layer {other}.");
        _names[layer] = name;
    }

    public int NameToLayer(string name)
    {
        for (int i = 0; i < _names.Length; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : null;

    /// <summary>A mask with the bits of every named layer set; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }
}
