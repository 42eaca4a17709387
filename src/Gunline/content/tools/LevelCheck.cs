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
public static partial class LevelCheck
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

    public static List<string> Check(IReadOnlyDictionary<int, LevelFile> files, GameData data, ICollection<string> knownKinds) =>
        Check(new LevelSet(files), data, knownKinds);

    /// <summary>The set's table first, then each file against its row: the set's own, else the shipped table's.</summary>
    public static List<string> Check(LevelSet set, GameData data, ICollection<string> knownKinds)
    {
        var problems = new List<string>();
        if (set.Table is { } table) problems.AddRange(table.Problems);
        foreach (var (number, file) in set.Files)
            problems.AddRange(CheckLevel(number, file, RowFor(set, number, data), knownKinds).Select(p => p.Text));
        return problems;
    }

    /// <summary>
    /// Lines that do not fail the check: each level of the set whose table's list stops before its
    /// row, so it plays the shipped row (a null entry says that on purpose and gives no line).
    /// </summary>
    public static List<string> Notes(LevelSet set)
    {
        var notes = new List<string>();
        if (set.Table is not { } table) return notes;
        foreach (var (n, file) in set.Files)
            if (n >= table.Entries.Count)
                notes.Add($"{file.FileName}: note: {table.Name} {(table.Entries.Count == 0 ? "holds no rows" : $"stops at row {table.Entries.Count - 1}")}; the shipped row {n} serves (a null there says so)");
        return notes;
    }

    /// <summary><see cref="Check"/>, then <see cref="Play"/> for the files it found sound: a fault already named would only show again in play.</summary>
    public static List<string> CheckAndPlay(IReadOnlyDictionary<int, LevelFile> files, GameData data, ICollection<string> knownKinds) =>
        CheckAndPlay(new LevelSet(files), data, knownKinds);

    public static List<string> CheckAndPlay(LevelSet set, GameData data, ICollection<string> knownKinds)
    {
        var problems = Check(set, data, knownKinds);
        var named = new HashSet<string>(problems.Select(p => p[..Math.Max(0, p.IndexOf(": ", StringComparison.Ordinal))]), StringComparer.Ordinal);
        problems.AddRange(Play(set, set.Files.Where(f => !named.Contains(f.Value.FileName)).Select(f => f.Key).ToList()));
        return problems;
    }

    /// <summary>The row that serves level <paramref name="number"/> of <paramref name="set"/>, and where it comes from.</summary>
    public static RowSource RowFor(LevelSet set, int number, GameData data)
    {
        if (set.Rows.TryGetValue(number, out var own)) return new RowSource(own, set.Table?.Name ?? "the level's own table", number + 1);
        return new RowSource(number >= 0 && number < data.levels.Count ? data.levels[number] : null, "the level table", data.levels.Count);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@": objects? (\d+)")]
    private static partial System.Text.RegularExpressions.Regex ObjectNamed();

    /// <summary>
    /// Every rule above for one level held in memory: <paramref name="row"/> serves it. Each problem
    /// names the index of its object in the file's list where it has one.
    /// </summary>
    public static List<LevelProblem> CheckLevel(int number, LevelFile file, RowSource row, ICollection<string> knownKinds)
    {
        var problems = new List<LevelProblem>();
        foreach (var line in file.Problems)
            problems.Add(new LevelProblem(line, ObjectNamed().Match(line) is { Success: true } m && int.TryParse(m.Groups[1].Value, out int i) ? i : null));
        if (file.Broken) return problems;
        void Add(string text, int? index = null) => problems.Add(new LevelProblem(text, index));

        var track = file.Objects.FirstOrDefault(o => o.Kind == "track");
        if (track is null) Add($"{file.FileName}: no 'track'");
        int gates = 0, enemies = 0;
        bool finish = false, finishLine = false;
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var placed in file.Objects)
        {
            var where = $"{file.FileName}: object {placed.Index} '{placed.Kind}'";
            if (!knownKinds.Contains(placed.Kind))
            {
                Add($"{where}: unknown kind", placed.Index);
                continue;
            }
            if (placed.Values.ValueKind == System.Text.Json.JsonValueKind.Object)
                foreach (var value in placed.Values.EnumerateObject())
                    if (!LevelValueRanges.IsKnownKey(placed.Kind, value.Name))
                        Add($"{where}: unknown value \"{Core.JsonText.OneLine(value.Name)}\" (the game ignores it)", placed.Index);
            if (placed.Id is { } id)
            {
                if (ids.TryGetValue(id, out int first)) Add($"{where}: id '{Core.JsonText.OneLine(id)}' is already object {first}'s", placed.Index);
                else ids[id] = placed.Index;
            }
            if (GateKinds.Contains(placed.Kind)) gates++;
            if (placed.Kind == EnemyKind) enemies++;
            finish |= placed.Kind == "finish";
            finishLine |= placed.Kind == "finishLine";
            if (TableValues.TryGetValue(placed.Kind, out var owned)
                && owned.Where(k => placed.Values.ValueKind == System.Text.Json.JsonValueKind.Object && placed.Values.TryGetProperty(k, out _)).ToList() is { Count: > 0 } written)
                Add($"{where}: {string.Join(", ", written.Select(k => $"\"{k}\""))} {(written.Count == 1 ? "comes" : "come")} from row {number} of {row.Name}; leave {(written.Count == 1 ? "it" : "them")} out of the file", placed.Index);
            if (track is not null && !SceneKinds.Contains(placed.Kind) && OffTrack(placed, track) is { } off)
                Add($"{where} at {At(placed.Position)}: {off}", placed.Index);
        }
        if (!finish) Add($"{file.FileName}: no 'finish' area: the level could never end");
        if (!finishLine) Add($"{file.FileName}: no 'finishLine'");

        if (row.Row is not { } levels)
        {
            Add($"{file.FileName}: {row.Name} has no row {number} (rows 0 … {row.Rows - 1}) for its {gates} gates and {enemies} enemies");
            return problems;
        }
        if (levels.GateNormalValues.Count < gates)
            Add($"{file.FileName}: row {number} of {row.Name} has {levels.GateNormalValues.Count} gate values for {gates} gates");
        if (levels.EnemyHitCount.Count < enemies)
            Add($"{file.FileName}: row {number} of {row.Name} has {levels.EnemyHitCount.Count} hit counts for {enemies} enemies");
        return problems;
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
    public static List<string> Play(IReadOnlyDictionary<int, LevelFile> files, IEnumerable<int> numbers, int seed = 1) =>
        Play(new LevelSet(files), numbers, seed);

    public static List<string> Play(LevelSet set, IEnumerable<int> numbers, int seed = 1)
    {
        var problems = new List<string>();
        foreach (int n in numbers)
        {
            var file = set.Files[n];
            var game = GunlineGame.Create(new Platform.EngineOptions { Seed = seed }, set);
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

/// <summary>One line of <see cref="LevelCheck"/>; <see cref="ObjectIndex"/> is the file-list index of the object it names, if any.</summary>
public sealed record LevelProblem(string Text, int? ObjectIndex);

/// <summary>The row a level is checked against: null when the table has none; <see cref="Name"/> names the table in problem lines; <see cref="Rows"/> is how many it holds.</summary>
public sealed record RowSource(Levels? Row, string Name, int Rows);
