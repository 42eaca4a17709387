using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Track;

namespace Gunline.Content.Tools;

/// <summary>
/// What `levels check` finds wrong with a set of level files, one line per problem naming the
/// file and the object: a file or object that cannot be read, a number out of its range, more
/// objects than a level holds, an unknown kind or value key, an id used twice, an object off the
/// track, a level table row too short for the level's gates and enemies (or none), values the
/// table owns written into the file, and a missing finish. <see cref="Play"/> then plays each
/// sound file to its end with the built-in player, for what only play shows.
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

    /// <summary><see cref="Check"/>, then <see cref="Play"/> for the files it found sound: a fault already named would only show again in play.</summary>
    public static List<string> CheckAndPlay(IReadOnlyDictionary<int, LevelFile> files, GameData data, ICollection<string> knownKinds)
    {
        var problems = Check(files, data, knownKinds);
        var named = new HashSet<string>(problems.Select(p => p[..Math.Max(0, p.IndexOf(": ", StringComparison.Ordinal))]), StringComparer.Ordinal);
        problems.AddRange(Play(files, files.Where(f => !named.Contains(f.Value.FileName)).Select(f => f.Key).ToList()));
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
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var placed in file.Objects)
        {
            var where = $"{file.FileName}: object {placed.Index} '{placed.Kind}'";
            if (!knownKinds.Contains(placed.Kind))
            {
                problems.Add($"{where}: unknown kind");
                continue;
            }
            if (placed.Values.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var value in placed.Values.EnumerateObject())
                    if (!LevelValueRanges.IsKnownKey(placed.Kind, value.Name))
                        problems.Add($"{where}: unknown value \"{Core.JsonText.OneLine(value.Name)}\" (the game ignores it)");
            if (placed.Id is { } id)
            {
                if (ids.TryGetValue(id, out int first)) problems.Add($"{where}: id '{Core.JsonText.OneLine(id)}' is already object {first}'s");
                else ids[id] = placed.Index;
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

    /// <summary>
    /// Frames a level may take with the built-in player before it counts as one that never ends:
    /// the player gives up 180 s after its tap, and 20 s after a tap that never takes.
    /// </summary>
    public const int PlayFrames = 60 * 240;

    /// <summary>
    /// Plays each level of <paramref name="numbers"/> headless with the built-in player, each in a
    /// fresh game, and returns one line per fault only play shows: a level that does not end, that
    /// ends before its finish line, or whose build logged a failure.
    /// </summary>
    public static List<string> Play(IReadOnlyDictionary<int, LevelFile> files, IEnumerable<int> numbers, int seed = 1)
    {
        var problems = new List<string>();
        foreach (int n in numbers)
        {
            var file = files[n];
            var game = GunlineGame.Create(new Platform.EngineOptions { Seed = seed }, files);
            game.Data.LevelCount = game.Data.UILevelCount = n;
            var failures = new List<string>();
            game.Engine.Log.LineWritten += line =>
            {
                if (line.StartsWith(file.FileName + ": ", StringComparison.Ordinal) && line.Contains(" failed", StringComparison.Ordinal)) failures.Add(line);
            };
            var host = new Platform.Hosting.HeadlessHost(game.Engine);
            using var player = new AutoPlayer(game, levels: 1, _ => { });
            game.Start();
            int frames = 0;
            try
            {
                for (; frames < PlayFrames && !player.Done; frames++)
                {
                    player.BeforeFrame();
                    host.Step();
                }
            }
            finally { game.Stop(); }
            foreach (var failure in failures.Distinct()) problems.Add($"{JsonTextLine(failure)} (in play)");
            if (player.Results.Count == 0)
            {
                problems.Add(Invariant($"{file.FileName}: in play the built-in player was still going after {frames / 60f:0} s; the level never ends"));
                continue;
            }
            var r = player.Results[0];
            if (r.FinishedAfter is not float end)
                problems.Add(Invariant($"{file.FileName}: in play the level did not end ({(r.FinishLineAfter is float t ? $"finish line after {t:0.0} s" : "no finish line")}, the built-in player gave up)"));
            else if (r.FinishLineAfter is not float line || line > end)
                problems.Add(Invariant($"{file.FileName}: in play the level ended after {end:0.0} s, before its finish line"));
        }
        return problems;
    }

    static string JsonTextLine(string line) => Core.JsonText.OneLine(line);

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
