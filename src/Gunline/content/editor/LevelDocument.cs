using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using Gunline.Content.Tools;
using Gunline.Core;

namespace Gunline.Content.Editor;

/// <summary>
/// One level being edited: its objects, each gate's and enemy's table entry, and one undo stack
/// of whole states (a state is a few hundred small records, so a snapshot is cheaper to get right
/// than an inverse for every edit). Every edit snaps to the object's lanes and to
/// <see cref="Step"/> along the track, keeps the level within its object limits and its values
/// within <see cref="LevelValueRanges"/>, and returns false (or null) when it changes nothing.
/// The live <see cref="Problems"/> are the level check's own rules run on the level as it would
/// be saved.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The folder under the data folder a save without --levels-dir writes to.</summary>
    public const string DefaultFolderName = "levels-edit";
    /// <summary>Units along the track between the places an object snaps to.</summary>
    public const float Step = 0.5f;
    /// <summary>The largest level number a level file's name holds (level1.json … level999999999.json).</summary>
    public const int MaxNumber = 999_999_999;
    public const int NewHitCount = 5;
    const float NewTrackLength = 100f, NewShootCooldown = 2f;

    sealed record State(ImmutableList<EditorObject> Objects, string? Name);

    State _state;
    readonly Stack<(State State, string Label)> _undo = new(), _redo = new();
    int _nextHandle = 1;
    int _problemsVersion = -1;
    IReadOnlyList<EditorProblem> _problems = Array.Empty<EditorProblem>();
    readonly ICollection<string> _knownKinds;

    LevelDocument(int number, string? sourceDir, string? name, IEnumerable<(PlacedObject Placed, GateEntry? Gate, int? Hits)> objects, ICollection<string>? knownKinds)
    {
        Number = number;
        SourceDir = sourceDir;
        _knownKinds = knownKinds ?? Kinds.Value;
        _state = new State(objects.Select(o => new EditorObject(_nextHandle++, o.Placed with { Index = -1 }, o.Gate, o.Hits)).ToImmutableList(), name);
    }

    public int Number { get; }
    /// <summary>The levels folder the level was opened from (and is saved to by default), or null.</summary>
    public string? SourceDir { get; }
    public string FileName => ShippedData.LevelFileName(Number);
    public string? Name => _state.Name;
    public IReadOnlyList<EditorObject> Objects => _state.Objects;
    /// <summary>Goes up by one with every change, undo and redo included: a view redraws when it moves.</summary>
    public int Version { get; private set; }
    /// <summary>Edits since the last save (or load).</summary>
    public bool Dirty { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>What Undo would take back ("place gate"), or null.</summary>
    public string? UndoLabel => _undo.Count > 0 ? _undo.Peek().Label : null;
    public string? RedoLabel => _redo.Count > 0 ? _redo.Peek().Label : null;

    // ---- opening ----

    /// <summary>An empty track of <paramref name="number"/>: the road and its scenery, nothing on it.</summary>
    public static LevelDocument Empty(int number, ICollection<string>? knownKinds = null)
    {
        var track = Placed("track", Vector3.Zero, Values(("length", NewTrackLength), ("width", CoreContent.DefaultTrackWidth)));
        var decor = Placed(SceneryContent.Kind, Vector3.Zero, Values(("spacing", 8), ("seed", number)));
        return new LevelDocument(number, null, $"Level {number}", new[] { (track, (GateEntry?)null, (int?)null), (decor, null, null) }, knownKinds);
    }

    /// <summary>
    /// Level <paramref name="number"/> with its row: the file of <paramref name="levelsDir"/> when
    /// it holds one, else the shipped one, else an empty track; the row of the folder's table
    /// when it has one, else the shipped row. Null with one line in <paramref name="error"/> for a
    /// number no file can have, a file or table that cannot be read (editing it would lose what
    /// it holds).
    /// </summary>
    public static LevelDocument? Load(int number, string? levelsDir, out string? error, ICollection<string>? knownKinds = null)
    {
        error = null;
        if (number < 1 || number > MaxNumber)
        {
            error = $"level {number}: a level number is 1 … {MaxNumber}";
            return null;
        }
        var name = ShippedData.LevelFileName(number);
        LevelFile? file = null;
        Levels? row = null;
        if (levelsDir is not null && Directory.Exists(levelsDir))
        {
            if (File.Exists(Path.Combine(levelsDir, name)))
            {
                try { file = LevelFile.Parse(name, new Platform.Storage.DataStorage(levelsDir).ReadAllText(name)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error = $"{Path.Combine(levelsDir, name)} cannot be read: {e.Message}";
                    return null;
                }
            }
            var table = LevelFolder.ReadTable(levelsDir, out error);
            if (error is not null) return null;
            if (table is not null && table.Rows.TryGetValue(number, out var own)) row = own;
        }
        if (file is null && ShippedData.LevelText(number) is { } text) file = LevelFile.Parse(name, text);
        if (file is null)
        {
            var empty = Empty(number, knownKinds);
            return new LevelDocument(number, levelsDir, empty.Name, empty.Objects.Select(o => (o.Placed, o.Gate, o.HitCount)), knownKinds);
        }
        if (file.Broken)
        {
            error = file.Errors.Count > 0 ? file.Errors[0] : $"{name} cannot be read";
            return null;
        }
        if (row is null)
        {
            var shipped = ShippedData.LoadGameData().levels;
            if (number < shipped.Count) row = shipped[number];
        }
        return FromFile(number, levelsDir, file, row, knownKinds);
    }

    /// <summary>A document of <paramref name="file"/>, its gates and enemies given their entries of <paramref name="row"/> in the order the game hands them out.</summary>
    public static LevelDocument FromFile(int number, string? sourceDir, LevelFile file, Levels? row, ICollection<string>? knownKinds = null)
    {
        var notes = new List<string>(file.Problems);
        foreach (var p in file.Objects)
            if (p.Values.ValueKind == JsonValueKind.Object && p.Values.EnumerateObject().Where(v => IsTableKey(p.Kind, v.Name)).Select(v => $"\"{v.Name}\"").ToList() is { Count: > 0 } owned)
                notes.Add($"{file.FileName}: object {p.Index} '{p.Kind}': {string.Join(", ", owned)} dropped from the file: the level's row gives {(owned.Count == 1 ? "it" : "them")}");
        var objects = file.Objects.Select(p => (Placed: WithoutTableValues(p), Gate: (GateEntry?)null, Hits: (int?)null)).ToList();
        int g = 0, e = 0;
        foreach (int i in AlongTrack(objects.Select(o => o.Placed).ToList()))
        {
            var o = objects[i];
            if (IsGate(o.Placed.Kind))
            {
                var v = row is not null && g < row.GateNormalValues.Count ? row.GateNormalValues[g] : null;
                objects[i] = o with { Gate = v is null ? GateEntry.New : new GateEntry(v.Type, v.Count, v.Stack) };
                g++;
            }
            else if (o.Placed.Kind == "enemy")
            {
                objects[i] = o with { Hits = row is not null && e < row.EnemyHitCount.Count ? row.EnemyHitCount[e] : NewHitCount };
                e++;
            }
        }
        int rowGates = row?.GateNormalValues.Count ?? 0, rowHits = row?.EnemyHitCount.Count ?? 0;
        if (g > rowGates) notes.Add($"{file.FileName}: the row has {rowGates} gate values for {g} gates; the others start as {GateEntry.New.Type} {GateEntry.New.Amount:+0;-0}");
        if (e > rowHits) notes.Add($"{file.FileName}: the row has {rowHits} hit counts for {e} enemies; the others start at {NewHitCount}");
        return new LevelDocument(number, sourceDir, file.Name, objects, knownKinds) { LoadNotes = notes };
    }

    /// <summary>
    /// What the opened file held that the document cannot keep as it was: objects skipped and
    /// numbers clamped by the parse, table values written into the file, gates and enemies the row
    /// had no entry for. A save writes the document as it is, so these go; the view shows them once.
    /// </summary>
    public IReadOnlyList<string> LoadNotes { get; private init; } = Array.Empty<string>();

    // ---- reading ----

    public EditorObject? Find(int handle) => _state.Objects.Find(o => o.Handle == handle);

    /// <summary>The level's road (the first 'track'), or null when it has none.</summary>
    public EditorObject? Track => _state.Objects.Find(o => o.Kind == "track");
    public float TrackStart => Track?.Position.Z ?? 0f;
    public float TrackLength => Track?.Placed.GetFloat("length", CoreContent.DefaultTrackLength) ?? CoreContent.DefaultTrackLength;
    public float TrackEnd => TrackStart + TrackLength;
    public float TrackWidth => Track?.Placed.GetFloat("width", CoreContent.DefaultTrackWidth) ?? CoreContent.DefaultTrackWidth;
    float TrackX => Track?.Position.X ?? 0f;

    /// <summary>Where an object of palette entry <paramref name="kind"/> dropped at <paramref name="point"/> lands: its nearest lane, the nearest step on the track.</summary>
    public Vector3 Snap(PaletteKind kind, Vector3 point)
    {
        float z = TrackStart + MathF.Round((point.Z - TrackStart) / Step) * Step;
        z = Math.Clamp(z, TrackStart, MathF.Max(TrackStart, TrackEnd));
        return new Vector3(TrackX + kind.NearestLane(point.X - TrackX), kind.Y, z);
    }

    /// <summary>
    /// The object a click at <paramref name="point"/> on the road picks: the nearest (across and
    /// along the track, height aside) of those the palette places, within <paramref name="reach"/>;
    /// null when none is that near.
    /// </summary>
    public int? ObjectAt(Vector3 point, float reach = 1f)
    {
        int? best = null;
        float bestDistance = reach;
        foreach (var obj in _state.Objects)
        {
            if (PaletteOf(obj) is null) continue;
            float d = Vector2.Distance(new Vector2(obj.Position.X, obj.Position.Z), new Vector2(point.X, point.Z));
            if (d > bestDistance) continue;
            (best, bestDistance) = (obj.Handle, d);
        }
        return best;
    }

    /// <summary>The palette entry an object is moved and duplicated as; null for scene pieces (the track, its scenery), which stay put.</summary>
    public static PaletteKind? PaletteOf(EditorObject obj) => Palette.ForFileKind(obj.Kind);

    // ---- edits ----

    /// <summary>Places an object of palette entry <paramref name="kind"/> at <paramref name="point"/> (snapped); its handle, or null when the level holds the most it may.</summary>
    public int? Place(string kind, Vector3 point)
    {
        if (Palette.Find(kind) is not { } entry) return null;
        var at = Snap(entry, point);
        var objects = _state.Objects;
        int handle;
        if (entry.Name == Palette.GuardedGate)
        {
            var id = FreshId("guard");
            var gate = New(entry.FileKind, at, default, id);
            var wall = New("wall", at with { Z = at.Z - Palette.GuardWallLead, Y = 0f }, Values(("gate", id)));
            if (!Fits(objects, gate.Kind, 1) || !Fits(objects, "wall", 2)) return null;
            handle = gate.Handle;
            objects = objects.Add(wall).Add(gate);
        }
        else
        {
            var values = entry.FileKind switch
            {
                "enemy" => Values(("shootCooldown", NewShootCooldown)),
                "bulletLoader" => NearestRow(at.Z) is { } row ? Values(("gates", row)) : default,
                _ => default,
            };
            var obj = New(entry.FileKind, at, values, entry.FileKind == "bulletGates" ? FreshId("row") : null);
            if (!Fits(objects, obj.Kind, 1)) return null;
            handle = obj.Handle;
            objects = objects.Add(obj);
        }
        Commit($"place {entry.Label.ToLowerInvariant()}", _state with { Objects = objects });
        return handle;
    }

    /// <summary>Moves the object to <paramref name="point"/> (snapped); a guarded gate's wall keeps its place before it.</summary>
    public bool Move(int handle, Vector3 point)
    {
        if (Find(handle) is not { } obj || PaletteOf(obj) is not { } entry) return false;
        var to = Snap(entry, point);
        var delta = to - obj.Position;
        if (delta == Vector3.Zero) return false;
        var objects = _state.Objects;
        foreach (var wall in GuardWalls(obj))
            objects = objects.Replace(wall, wall with { Placed = wall.Placed with { Position = wall.Position + delta } });
        objects = objects.Replace(Find(objects, handle)!, obj with { Placed = obj.Placed with { Position = to } });
        Commit($"move {Label(obj)}", _state with { Objects = objects });
        return true;
    }

    /// <summary>Removes the object, and with a guarded gate the walls that guard it.</summary>
    public bool Delete(int handle)
    {
        if (Find(handle) is not { } obj || PaletteOf(obj) is null) return false;
        var objects = _state.Objects.Remove(obj);
        foreach (var wall in GuardWalls(obj)) objects = objects.Remove(wall);
        Commit($"delete {Label(obj)}", _state with { Objects = objects });
        return true;
    }

    /// <summary>A copy of the object at the first free step on along the track (or back, at its end); the copy's handle, or null.</summary>
    public int? Duplicate(int handle)
    {
        if (Find(handle) is not { } obj || PaletteOf(obj) is null) return null;
        var walls = GuardWalls(obj).ToList();
        if (!Fits(_state.Objects, obj.Kind, 1) || !Fits(_state.Objects, "wall", walls.Count)) return null;
        if (FreeSpotNear(obj) is not Vector3 at) return null;
        var delta = at - obj.Position;
        string? id = obj.Id is null ? null : FreshId(obj.Kind == "bulletGates" ? "row" : obj.Kind == "guardGate" ? "guard" : obj.Kind);
        var copy = obj with { Handle = _nextHandle++, Placed = obj.Placed with { Position = at, Id = id } };
        var objects = _state.Objects;
        foreach (var wall in walls)
            objects = objects.Add(wall with
            {
                Handle = _nextHandle++,
                Placed = wall.Placed with { Position = wall.Position + delta, Values = WithValue(wall.Placed.Values, "gate", id!) },
            });
        objects = objects.Add(copy);
        Commit($"duplicate {Label(obj)}", _state with { Objects = objects });
        return copy.Handle;
    }

    /// <summary>The values the side panel shows for the object: its table entry first, then its own.</summary>
    public IReadOnlyList<EditorValue> Values(int handle)
    {
        var list = new List<EditorValue>();
        if (Find(handle) is not { } obj) return list;
        if (obj.Gate is { } gate)
        {
            var types = Enum.GetNames<GateType>();
            list.Add(new EditorValue("type", "Gate type", true, (int)gate.Type, 0, types.Length - 1, 1, true, types, gate.Type.ToString()));
            list.Add(NumberValue(obj.Kind, "amount", "Amount", true, gate.Amount, true));
            list.Add(NumberValue(obj.Kind, "stack", "Stack a hit", true, gate.Stack, true));
        }
        if (obj.HitCount is int hits) list.Add(NumberValue(obj.Kind, "hitCount", "Hits", true, hits, true));
        if (!LevelValueRanges.KnownKeys.TryGetValue(obj.Kind, out var keys)) return list;
        foreach (var key in keys)
        {
            if (IsTableKey(obj.Kind, key)) continue;
            if (LinkTarget(obj.Kind, key) is { } target)
            {
                var ids = _state.Objects.Where(o => o.Kind == target && o.Id is not null).Select(o => o.Id!).ToList();
                var current = obj.Placed.GetString(key);
                list.Add(new EditorValue(key, LabelOf(key), false, ids.IndexOf(current ?? ""), 0, Math.Max(0, ids.Count - 1), 1, true, ids, current, current is not null));
                continue;
            }
            var range = LevelValueRanges.For(obj.Kind, key);
            if (range == LevelValueRanges.Other) continue;
            var written = obj.Value(key) is { ValueKind: JsonValueKind.Number } v ? LevelValueRanges.Read(v) : (double?)null;
            list.Add(NumberValue(obj.Kind, key, LabelOf(key), false, written ?? DefaultOf(obj.Kind, key, range), written is not null));
        }
        return list;
    }

    /// <summary>Sets a number, brought into its range; false when the object has no such value or it already holds it.</summary>
    public bool SetValue(int handle, string key, double value)
    {
        if (Find(handle) is not { } obj || !double.IsFinite(value)) return false;
        var range = LevelValueRanges.For(obj.Kind, key);
        double v = range.Clamp(value);
        EditorObject changed;
        if (obj.Gate is { } gate && key is "type" or "amount" or "stack")
        {
            var entry = key switch
            {
                "type" => gate with { Type = (GateType)(int)v },
                "amount" => gate with { Amount = (int)v },
                _ => gate with { Stack = (float)v },
            };
            if (entry == gate) return false;
            changed = obj with { Gate = entry };
        }
        else if (obj.HitCount is int hits && key == "hitCount")
        {
            if ((int)v == hits) return false;
            changed = obj with { HitCount = (int)v };
        }
        else
        {
            if (IsTableKey(obj.Kind, key) || LinkTarget(obj.Kind, key) is not null || !LevelValueRanges.IsKnownKey(obj.Kind, key) || range == LevelValueRanges.Other) return false;
            if (obj.Value(key) is { ValueKind: JsonValueKind.Number } old && LevelValueRanges.Read(old) == v) return false;
            changed = obj with { Placed = obj.Placed with { Values = WithValue(obj.Placed.Values, key, v) } };
        }
        Commit($"set {LabelOf(key).ToLowerInvariant()} of {Label(obj)}", _state with { Objects = _state.Objects.Replace(obj, changed) });
        return true;
    }

    /// <summary>Picks one of a choice value's <see cref="EditorValue.Choices"/> (a gate type by name, the row a loader feeds, the gate a wall guards).</summary>
    public bool SetChoice(int handle, string key, string choice)
    {
        if (Find(handle) is not { } obj) return false;
        if (key == "type" && obj.Gate is not null)
            return Enum.TryParse<GateType>(choice, ignoreCase: false, out var type) && Enum.IsDefined(type) && SetValue(handle, key, (int)type);
        if (LinkTarget(obj.Kind, key) is not { } target || !_state.Objects.Any(o => o.Kind == target && o.Id == choice)) return false;
        if (obj.Placed.GetString(key) == choice) return false;
        var changed = obj with { Placed = obj.Placed with { Values = WithValue(obj.Placed.Values, key, choice) } };
        Commit($"set {LabelOf(key).ToLowerInvariant()} of {Label(obj)}", _state with { Objects = _state.Objects.Replace(obj, changed) });
        return true;
    }

    /// <summary>The name the level file carries.</summary>
    public bool SetName(string? name)
    {
        if (name == _state.Name) return false;
        Commit("rename the level", _state with { Name = name });
        return true;
    }

    public bool Undo() => Swap(_undo, _redo);

    public bool Redo() => Swap(_redo, _undo);

    bool Swap(Stack<(State State, string Label)> from, Stack<(State State, string Label)> to)
    {
        if (from.Count == 0) return false;
        var (state, label) = from.Pop();
        to.Push((_state, label));
        _state = state;
        Changed();
        return true;
    }

    void Commit(string label, State next)
    {
        _undo.Push((_state, label));
        _redo.Clear();
        _state = next;
        Changed();
    }

    void Changed()
    {
        Version++;
        Dirty = true;
    }

    // ---- what it saves and plays ----

    /// <summary>The level file's text as a save writes it.</summary>
    public string LevelJson() => Json(_state.Name, _state.Objects.Select(o => o.Placed));

    static string Json(string? levelName, IEnumerable<PlacedObject> objects)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (levelName is { } name) w.WriteString("name", name);
            w.WriteStartArray("objects");
            foreach (var placed in objects) WriteObject(w, placed);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The level as the game reads it back from <see cref="LevelJson"/>.</summary>
    public LevelFile ToLevelFile() => LevelFile.Parse(FileName, LevelJson());

    /// <summary>The level's row of the level table: its gates' entries and its enemies' hits, in the order the game hands them out.</summary>
    public Levels ToRow()
    {
        var row = new Levels();
        var objects = _state.Objects;
        foreach (int i in AlongTrack(objects.Select(o => o.Placed).ToList()))
        {
            var obj = objects[i];
            if (obj.Gate is { } g && IsGate(obj.Kind)) row.GateNormalValues.Add(new GateValues { Type = g.Type, Count = g.Amount, Stack = g.Stack });
            else if (obj.HitCount is int h && obj.Kind == "enemy") row.EnemyHitCount.Add(h);
        }
        return row;
    }

    /// <summary>
    /// What a play-test plays: the levels --levels-dir <paramref name="levelsDir"/> would play
    /// (the shipped ones without it), with this document as level <see cref="Number"/> and its row.
    /// Null with one line in <paramref name="error"/> when the folder cannot be read. With
    /// <paramref name="fromZ"/> the rig starts there (a spot along the track) instead of where the
    /// level places it.
    /// </summary>
    public LevelSet? PlaySet(string? levelsDir, out string? error, float? fromZ = null)
    {
        error = null;
        var files = ShippedData.LevelFiles();
        var rows = new Dictionary<int, Levels>();
        if (levelsDir is not null && Directory.Exists(levelsDir) && Directory.EnumerateFiles(levelsDir, "level*.json").Any())
        {
            if (LevelFolder.OverShippedSet(levelsDir, out error) is not { } set) return null;
            foreach (var (n, f) in set.Files) files[n] = f;
            foreach (var (n, r) in set.Rows) rows[n] = r;
        }
        files[Number] = fromZ is float z ? LevelFile.Parse(FileName, StartingAt(z)) : ToLevelFile();
        rows[Number] = ToRow();
        return new LevelSet(files, rows);
    }

    // How near along the track the rig may start to something it runs into: its contact box reaches
    // about a unit either way, and an obstacle's own depth comes on top.
    const float StartClearance = 2f;
    static readonly HashSet<string> BesideTheRoad = new() { "conveyor", "bulletLoader", "finishLine", "finish" };

    /// <summary>
    /// Where a play-test from <paramref name="z"/> starts: moved back before whatever stands there
    /// (started inside a wall, the rig would lose its year before the first tap), on the track.
    /// </summary>
    internal float StartClearOf(float z)
    {
        foreach (var at in _state.Objects.Where(o => !BesideTheRoad.Contains(o.Kind) && Palette.ForFileKind(o.Kind) is not null)
                     .Select(o => o.Position.Z).OrderByDescending(v => v))
            if (MathF.Abs(z - at) < StartClearance) z = at - StartClearance;
        return Math.Clamp(z, TrackStart, MathF.Max(TrackStart, TrackEnd));
    }

    // The rig is a scene piece the loader adds where the file has none; placed, it starts where it stands.
    string StartingAt(float z)
    {
        z = StartClearOf(Math.Clamp(z, TrackStart, MathF.Max(TrackStart, TrackEnd)));
        var objects = _state.Objects.Select(o => o.Placed).ToList();
        int rig = objects.FindIndex(o => o.Kind == "rig");
        if (rig >= 0) objects[rig] = objects[rig] with { Position = objects[rig].Position with { Z = z } };
        else objects.Add(Placed("rig", new Vector3(TrackX, 0f, z), default));
        return Json(_state.Name, objects);
    }

    /// <summary>The folder a save without a levels folder writes to.</summary>
    public static string DefaultFolder(string dataDir) => Path.Combine(dataDir, DefaultFolderName);

    /// <summary>
    /// Writes the level file and its row of the folder's "levels.json" into <paramref name="dir"/>
    /// (made if need be; <see cref="DefaultFolder"/> of <paramref name="dataDir"/> when null), each
    /// through the save file's safe write: a temporary file replaces the old one whole, so a failed
    /// write leaves the old file as it was. Other rows of an existing table stay as written; a
    /// table that cannot be read is not written over, and then nothing is written.
    /// </summary>
    public SaveResult Save(string? dir, string dataDir)
    {
        var folder = dir ?? DefaultFolder(dataDir);
        var levelPath = Path.Combine(folder, FileName);
        var tablePath = Path.Combine(folder, LevelTable.FileName);
        SaveResult Failed(string error) => new(false, folder, null, null, error);
        // No folder reads a file of another number (level0.json), so it would be saved for nothing.
        if (Number < 1 || Number > MaxNumber) return Failed($"level {Number}: a level number is 1 … {MaxNumber}");
        try
        {
            if (File.Exists(folder)) return Failed($"{folder} is a file, not a folder");
            Directory.CreateDirectory(folder);
            var storage = new Platform.Storage.DataStorage(folder);
            IReadOnlyList<JsonElement> entries = Array.Empty<JsonElement>();
            if (storage.Exists(LevelTable.FileName))
            {
                var table = LevelTable.Parse(tablePath, storage.ReadAllText(LevelTable.FileName));
                if (table.Broken) return Failed($"{table.Problems[0]}; mend or move it, it is not written over");
                entries = table.Entries;
            }
            var tableText = LevelTable.WithRow(entries, Number, ToRow());
            storage.WriteAllText(FileName, LevelJson());
            storage.WriteAllText(LevelTable.FileName, tableText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed($"{folder} cannot be written: {e.Message}");
        }
        Dirty = false;
        return new SaveResult(true, folder, levelPath, tablePath, null);
    }

    // ---- live check ----

    /// <summary>What `levels check` would say of the level as saved, each line naming its object's handle where it has one.</summary>
    public IReadOnlyList<EditorProblem> Problems
    {
        get
        {
            if (_problemsVersion == Version) return _problems;
            var objects = _state.Objects;
            var found = LevelCheck.CheckLevel(Number, ToLevelFile(), new RowSource(ToRow(), "the level's own table", Number + 1), _knownKinds);
            var list = found.Select(p => new EditorProblem(p.Text, p.ObjectIndex is int i && i >= 0 && i < objects.Count ? objects[i].Handle : null)).ToList();
            // The build of a loader that feeds no row fails; the check finds that only in play.
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].Kind == "bulletLoader" && objects[i].Placed.GetString("gates") is var rowId
                    && !objects.Any(o => o.Kind == "bulletGates" && o.Id is not null && o.Id == rowId))
                    list.Add(new EditorProblem($"{FileName}: object {i} 'bulletLoader': feeds no bullet gate row (its \"gates\" names none)", objects[i].Handle));
            _problems = list;
            _problemsVersion = Version;
            return list;
        }
    }

    // ---- helpers ----

    static readonly Lazy<ICollection<string>> Kinds = new(() =>
    {
        // Making a game makes its engine the current one: a running window must keep its own.
        var current = Platform.Engine.CurrentOrNull;
        try { return LevelCheck.KnownKinds(); }
        finally { current?.MakeCurrent(); }
    });

    static bool IsGate(string kind) => kind is "gate" or "guardGate";

    static bool IsTableKey(string kind, string key) => (IsGate(kind) && key is "type" or "amount" or "stack") || (kind == "enemy" && key == "hitCount");

    /// <summary>The kind whose id a string value names.</summary>
    static string? LinkTarget(string kind, string key) => (kind, key) switch
    {
        ("wall", "gate") => "guardGate",
        ("bulletLoader", "gates") => "bulletGates",
        _ => null,
    };

    // The level manager's order: along the track, ties in the file's order.
    static IEnumerable<int> AlongTrack(List<PlacedObject> objects) =>
        Enumerable.Range(0, objects.Count).OrderBy(i => objects[i].Position.Z);

    static PlacedObject WithoutTableValues(PlacedObject p)
    {
        if (p.Values.ValueKind != JsonValueKind.Object) return p;
        var kept = p.Values.EnumerateObject().Where(v => !IsTableKey(p.Kind, v.Name)).ToList();
        if (kept.Count == p.Values.EnumerateObject().Count()) return p;
        return p with { Values = kept.Count == 0 ? default : Build(w => { foreach (var v in kept) v.WriteTo(w); }) };
    }

    IEnumerable<EditorObject> GuardWalls(EditorObject gate) =>
        gate.Kind == "guardGate" && gate.Id is { } id ? _state.Objects.Where(o => o.Kind == "wall" && o.Placed.GetString("gate") == id).ToList() : Enumerable.Empty<EditorObject>();

    static EditorObject? Find(ImmutableList<EditorObject> objects, int handle) => objects.Find(o => o.Handle == handle);

    static bool Fits(ImmutableList<EditorObject> objects, string kind, int more) =>
        more == 0 || (objects.Count + more <= LevelValueRanges.MaxObjects && objects.Count(o => o.Kind == kind) + more <= LevelValueRanges.MaxOfKind(kind));

    EditorObject New(string kind, Vector3 at, JsonElement values, string? id = null) =>
        new(_nextHandle++, Placed(kind, at, values, id), IsGate(kind) ? GateEntry.New : null, kind == "enemy" ? NewHitCount : null);

    static PlacedObject Placed(string kind, Vector3 at, JsonElement values, string? id = null) => new(kind, at, Vector3.Zero, Vector3.One, id, values);

    string FreshId(string prefix)
    {
        for (int n = 1; ; n++)
        {
            var id = prefix + n;
            if (!_state.Objects.Any(o => o.Id == id)) return id;
        }
    }

    string? NearestRow(float z) =>
        _state.Objects.Where(o => o.Kind == "bulletGates" && o.Id is not null).OrderBy(o => MathF.Abs(o.Position.Z - z)).FirstOrDefault()?.Id;

    Vector3? FreeSpotNear(EditorObject obj)
    {
        bool Free(Vector3 p) => !_state.Objects.Any(o => o.Kind == obj.Kind && MathF.Abs(o.Position.X - p.X) < 0.01f && MathF.Abs(o.Position.Z - p.Z) < Step / 2);
        foreach (int direction in new[] { 1, -1 })
            for (int k = 1; k * Step <= MathF.Max(TrackLength, Step); k++)
            {
                var p = obj.Position with { Z = obj.Position.Z + direction * k * Step };
                if (p.Z < TrackStart || p.Z > TrackEnd) break;
                if (Free(p)) return p;
            }
        return null;
    }

    static string Label(EditorObject obj) => (PaletteOf(obj)?.Label ?? obj.Kind).ToLowerInvariant();

    static string LabelOf(string key)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in key)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(sb.Length == 0 ? char.ToUpperInvariant(c) : c);
        }
        return sb.ToString();
    }

    static EditorValue NumberValue(string kind, string key, string label, bool table, double value, bool written)
    {
        var range = LevelValueRanges.For(kind, key);
        double span = range.Max - range.Min;
        double step = range.Whole ? 1 : span <= 2 ? 0.05 : span <= 100 ? 0.1 : 0.5;
        return new EditorValue(key, label, table, value, range.Off is double off ? Math.Min(off, range.Min) : range.Min, range.Max, step, range.Whole, Written: written);
    }

    // What the builders use when the file leaves a value out.
    static double DefaultOf(string kind, string key, ValueRange range) => (kind, key) switch
    {
        ("track", "length") => CoreContent.DefaultTrackLength,
        ("track", "width") => CoreContent.DefaultTrackWidth,
        ("decor", "spacing") => 8,
        ("decor", "signEvery") => 30,
        ("decor", "seed") => 1,
        ("enemy", "shootCooldown") => 1.2,
        ("battery", "capacity") => Models.BatteryModel.DefaultCapacity,
        ("conveyor", "length") => LogisticsContent.DefaultConveyorLength,
        ("conveyor", "scrollSpeed") => Logistics.ConveyorTexture.DefaultScrollSpeed,
        ("bulletGates", "capacity") => Models.BulletGateModel.DefaultCapacity,
        ("bulletGates", "day") => Models.BulletGateModel.DefaultDay,
        ("bulletGates", "month") => Models.BulletGateModel.DefaultMonth,
        ("bulletGates", "year") => Models.BulletGateModel.DefaultYear,
        ("finish", "stands") => FinishContent.DefaultStands,
        ("finish", "scoreStep") => FinishContent.DefaultScoreStep,
        ("finish", "xOffset") => FinishContent.DefaultXOffset,
        ("finish", "zOffset") => FinishContent.DefaultZOffset,
        _ => range.Clamp(0),
    };

    static JsonElement Values(params (string Key, object Value)[] values) => Build(w =>
    {
        foreach (var (key, value) in values)
        {
            if (value is string s) w.WriteString(key, s);
            else w.WriteNumber(key, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    });

    static JsonElement WithValue(JsonElement values, string key, object value) => Build(w =>
    {
        bool written = false;
        void Write()
        {
            if (value is string s) w.WriteString(key, s);
            else w.WriteNumber(key, (double)value);
            written = true;
        }
        if (values.ValueKind == JsonValueKind.Object)
            foreach (var p in values.EnumerateObject())
            {
                if (p.Name == key) Write();
                else p.WriteTo(w);
            }
        if (!written) Write();
    });

    static JsonElement Build(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(stream.ToArray());
        return doc.RootElement.Clone();
    }

    static void WriteObject(Utf8JsonWriter w, PlacedObject p)
    {
        w.WriteStartObject();
        w.WriteString("kind", p.Kind);
        if (p.Position != Vector3.Zero) Vector(w, "position", p.Position);
        if (p.EulerAngles != Vector3.Zero) Vector(w, "rotation", p.EulerAngles);
        if (p.Scale != Vector3.One) Vector(w, "scale", p.Scale);
        if (p.Id is { } id) w.WriteString("id", id);
        if (p.Values.ValueKind == JsonValueKind.Object && p.Values.EnumerateObject().Any())
        {
            w.WritePropertyName("values");
            p.Values.WriteTo(w);
        }
        w.WriteEndObject();
    }

    static void Vector(Utf8JsonWriter w, string key, Vector3 v)
    {
        w.WriteStartArray(key);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}
