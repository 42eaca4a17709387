using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Track;

namespace Gunline.Content;

/// <summary>
/// Buff/nerf gates. Level kinds: "gate" (type: "Year", "Month", "Day", "FireRate" or "Range",
/// or its number 0..4; amount: a whole number, negative for a nerf; stack: what each bullet
/// adds) and "guardGate", the same gate closed until the wall that guards it breaks.
/// Gates at the same depth form a row of which one can be taken.
/// </summary>
public sealed class GateContent : IContentModule
{
    public const string GateKey = "PRE_GateNormal";

    public void Register(ContentRegistry registry)
    {
        var data = registry.Data;
        registry.AddTemplate(GateKey, () => GateModel.Build(data));
        registry.AddLevelKind("gate", (ctx, placed) => BuildGate(ctx, placed));
        registry.AddLevelKind("guardGate", (ctx, placed) => BuildGate(ctx, placed).GetComponent<BoxCollider>()!.Enabled = false);
    }

    static GameObject BuildGate(LevelBuildContext ctx, PlacedObject placed)
    {
        var go = ctx.SpawnTemplate(placed, GateKey);
        var gate = go.GetComponent<GateNormal>()!;
        gate.SetGateValues(TypeOf(placed), placed.GetInt("amount", (int)gate.GateAmount), placed.GetFloat("stack", gate.GateStackAmount));
        return go;
    }

    /// <summary>The gate type a level file names, by name or number.</summary>
    public static GateType TypeOf(PlacedObject placed)
    {
        if (placed.GetString("type") is string name)
            return Enum.TryParse<GateType>(name, ignoreCase: true, out var byName) && Enum.IsDefined(byName) && !int.TryParse(name, out _)
                ? byName
                : throw new InvalidOperationException($"gate: unknown type \"{name}\" (Year, Month, Day, FireRate or Range)");
        int number = placed.GetInt("type", 0);
        return Enum.IsDefined((GateType)number)
            ? (GateType)number
            : throw new InvalidOperationException($"gate: type {number} is not one of 0..4");
    }
}
