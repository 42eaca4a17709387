using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Track;

namespace Gunline.Content.Tools;

/// <summary>
/// What `levels check` finds wrong with a set of level files, one line per problem naming the
/// file and the object: a file or object that cannot be read, a number out of its range, an
/// unknown kind, an object off the track, a level table row too short for the level's gates and
/// enemies (or none), values the table owns written into the file, and a missing finish.
/// </summary>
public static class LevelCheck
{
    // The loader's own scene pieces: they have no place on the road.
    static readonly HashSet<string> SceneKinds = new(LevelLoader.StandardKinds.Where(k => k != "rig")) { "track", "decor" };
    static readonly HashSet<string> GateKinds = new() { "gate", "guardGate" };
    const string EnemyKind = "enemy";
    // Belts and loaders stand beside the rails.
    public const float SideStrip = 1.5f;

    /// <summary>The values the level table gives, which a file must leave out, by kind.</summary>
    static readonly Dictionary<string, string[]> TableValues = new()
    {
        ["gate"] = new[] { "type", "amount", "stack" },
        ["guardGate"] = new[] { "type", "amount", "stack" },
        [EnemyKind] = new[] { "hitCount" },
    };

    /// <summary>The kinds the game's content modules register, from a game made for the purpose.</summary>
    public static HashSet<string> KnownKinds()
    {
        var game = GunlineGame.Create(new Platform.EngineOptions());
        return new HashSet<string>(game.Registry.LevelKinds, StringComparer.Ordinal);
    }

    public static List<string> Check(IReadOnlyDictionary<int, LevelFile> files, GameData data, ICollection<string> knownKinds)
    {
        var problems = new List<string>();
        foreach (var (number, file) in files) CheckFile(number, file, data, knownKinds, problems);
        return problems;
    }

    static void CheckFile(int number, LevelFile file, GameData data, ICollection<string> knownKinds, List<string> problems)
    {
        problems.AddRange(file.Problems);
        if (file.Broken) return;

        var track = file.Objects.FirstOrDefault(o => o.Kind == "track");
        if (track is null) problems.Add($"{file.FileName}: no 'track'");
        int gates = 0, enemies = 0;
        bool finish = false, finishLine = false;
        foreach (var placed in file.Objects)
        {
            var where = $"{file.FileName}: object {placed.Index} '{placed.Kind}'";
            if (!knownKinds.Contains(placed.Kind))
            {
                problems.Add($"{where}: unknown kind");
                continue;
            }
            if (GateKinds.Contains(placed.Kind)) gates++;
            if (placed.Kind == EnemyKind) enemies++;
            finish |= placed.Kind == "finish";
            finishLine |= placed.Kind == "finishLine";
            if (TableValues.TryGetValue(placed.Kind, out var owned)
                && owned.Where(k => placed.Values.ValueKind == System.Text.Json.JsonValueKind.Object && placed.Values.TryGetProperty(k, out _)).ToList() is { Count: > 0 } written)
                problems.Add($"{where}: {string.Join(", ", written.Select(k => $"\"{k}\""))} {(written.Count == 1 ? "comes" : "come")} from row {number} of the level table; leave {(written.Count == 1 ? "it" : "them")} out of the file");
            if (track is not null && !SceneKinds.Contains(placed.Kind) && OffTrack(placed, track) is { } off)
                problems.Add($"{where} at {At(placed.Position)}: {off}");
        }
        if (!finish) problems.Add($"{file.FileName}: no 'finish' area: the level could never end");
        if (!finishLine) problems.Add($"{file.FileName}: no 'finishLine'");

        if (number < 0 || number >= data.levels.Count)
        {
            problems.Add($"{file.FileName}: the level table has no row {number} (rows 0 … {data.levels.Count - 1}) for its {gates} gates and {enemies} enemies");
            return;
        }
        var row = data.levels[number];
        if (row.GateNormalValues.Count < gates)
            problems.Add($"{file.FileName}: row {number} of the level table has {row.GateNormalValues.Count} gate values for {gates} gates");
        if (row.EnemyHitCount.Count < enemies)
            problems.Add($"{file.FileName}: row {number} of the level table has {row.EnemyHitCount.Count} hit counts for {enemies} enemies");
    }

    /// <summary>Why <paramref name="placed"/> is not on the road of <paramref name="track"/>, or null.</summary>
    static string? OffTrack(PlacedObject placed, PlacedObject track)
    {
        float start = track.Position.Z;
        float end = start + track.GetFloat("length", CoreContent.DefaultTrackLength);
        float half = track.GetFloat("width", CoreContent.DefaultTrackWidth) / 2f + SideStrip;
        var p = placed.Position;
        float far = placed.Kind == "finish" ? p.Z + FinishLength(placed) : p.Z;
        if (p.Z < start || far > end)
            return placed.Kind == "finish" && p.Z >= start && p.Z <= end
                ? Invariant($"the finish area runs to z {far:0.##}, past the end of the track (z {start:0.##} … {end:0.##})")
                : Invariant($"off the track, which runs along z {start:0.##} … {end:0.##}");
        if (MathF.Abs(p.X - track.Position.X) > half)
            return Invariant($"off the track, which spans x {track.Position.X - half:0.##} … {track.Position.X + half:0.##} with its side strips");
        return null;
    }

    /// <summary>How far along the track the finish area reaches: its platforms or its wall, whichever is further (values come clamped by the parse).</summary>
    public static float FinishLength(PlacedObject finish)
    {
        int stands = finish.GetInt("stands", FinishContent.DefaultStands);
        float zOffset = finish.GetFloat("zOffset", FinishContent.DefaultZOffset);
        int platforms = (int)MathF.Ceiling(stands / 2.5f);
        float wall = (stands + 2) / 3 * zOffset;
        return MathF.Max(platforms * FinishStandsController.PlatformLength, wall + 0.5f);
    }

    static string At(Vector3 p) => Invariant($"[{p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}]");

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
