namespace Gunline.Content.Editor;

/// <summary>
/// One entry of the editor's palette: what it places (<see cref="FileKind"/>, the level file's
/// kind), the lanes across the track it snaps to (x from the track's middle), and its height.
/// A guarded gate places two objects, the gate and the wall before it that names it.
/// </summary>
public sealed record PaletteKind(string Name, string Label, string FileKind, IReadOnlyList<float> Lanes, float Y = 0f)
{
    /// <summary>The lane nearest <paramref name="x"/> (from the track's middle).</summary>
    public float NearestLane(float x)
    {
        float best = Lanes[0];
        foreach (float lane in Lanes)
            if (MathF.Abs(lane - x) < MathF.Abs(best - x)) best = lane;
        return best;
    }
}

/// <summary>Every kind a level may place, in the palette's order, with the lanes the shipped levels use.</summary>
public static class Palette
{
    public const string GuardedGate = "guardedGate";
    /// <summary>How far before its guarded gate the wall stands, as the shipped levels place it.</summary>
    public const float GuardWallLead = 1.5f;

    static readonly float[] GateLanes = { -1.5f, 1.5f }, ThreeLanes = { -1.5f, 0f, 1.5f }, EnemyLanes = { -1f, 0f, 1f }, Middle = { 0f }, Beside = { -3.6f };

    public static readonly IReadOnlyList<PaletteKind> Kinds = new PaletteKind[]
    {
        new("gate", "Gate", "gate", GateLanes),
        new(GuardedGate, "Guarded gate", "guardGate", GateLanes),
        new("spike", "Spikes", "spike", ThreeLanes),
        new("wall", "Wall", "wall", ThreeLanes),
        new("enemy", "Enemy", "enemy", EnemyLanes),
        new("money", "Money", "money", ThreeLanes),
        new("battery", "Battery", "battery", new[] { -2f }, 0.9f),
        new("conveyor", "Belt", "conveyor", Beside),
        new("bulletLoader", "Loader", "bulletLoader", Beside),
        new("bulletGates", "Bullet gate row", "bulletGates", Middle),
        new("finishLine", "Finish line", "finishLine", Middle),
        new("finish", "Finish area", "finish", Middle),
    };

    public static PaletteKind? Find(string name) => Kinds.FirstOrDefault(k => k.Name == name);

    /// <summary>The palette entry that places objects of a file kind (a guard gate's is the guarded gate), or null for scene pieces.</summary>
    public static PaletteKind? ForFileKind(string fileKind) => Kinds.FirstOrDefault(k => k.FileKind == fileKind);
}
