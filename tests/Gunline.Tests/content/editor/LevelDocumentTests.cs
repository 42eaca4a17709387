/*
 * Drives the level editor's document through placing, picking, editing, undo, checking, saving and
 * loading. Most tests start from an empty level 30 or from Built, reach objects through the handle
 * Place returns or the first object of a kind, then compare positions, values or problem lines.
 * Snapshot reduces a document to the text it would save, so undo, redo and a reload can be
 * compared by value. Tests that touch the disk write below one random temp folder per test
 * instance, which Dispose removes.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Content.Editor;
using Gunline.Core;

namespace Gunline.Tests.Content.Editor;

/// <summary>
/// xUnit runs the classes of one named collection one after another, so these tests do not overlap
/// with the other "GameStatics" classes.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder name. Only
    /// the path is built here; the folder appears when a test first writes into it.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "gunline-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the tests that stay in memory never
        // create one.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    string Dir(string name) => Path.Combine(_root, name);

    /// <summary>What a level is, as saved: the file's text and its row.</summary>
    static (string Json, string Row) Snapshot(LevelDocument doc) => (doc.LevelJson(), LevelTable.WithRow(Array.Empty<System.Text.Json.JsonElement>(), 0, doc.ToRow()));

    /// <summary>
    /// The order of placement matters to the callers. They take the first "gate" and mean the left
    /// one, dropped at x -1 and snapped to lane -1.5 at z 10.
    /// </summary>
    static LevelDocument Built()
    {
        var doc = LevelDocument.Empty(30);
        doc.Place("gate", new Vector3(-1, 0, 10));
        doc.Place("gate", new Vector3(2, 0, 10));
        doc.Place("enemy", new Vector3(0.2f, 0, 20));
        doc.Place("bulletGates", new Vector3(0, 0, 40));
        // The loader is placed after the bullet gate row, so it starts out feeding "row1", which
        // the values test reads back. A loader placed with no row to feed is reported as a problem
        // until one is chosen.
        doc.Place("bulletLoader", new Vector3(-3, 0, 37));
        doc.Place(Palette.GuardedGate, new Vector3(1.5f, 0, 50));
        doc.Place("finishLine", new Vector3(0, 0, 70));
        doc.Place("finish", new Vector3(0, 0, 72));
        return doc;
    }

    /// <summary>
    /// Each kind has its own lanes: a gate dropped at x -0.2 goes to -1.5 and at 0.1 to 1.5, while
    /// a battery dropped at x 3 still goes to -2. Along the track, 10.2 rounds to 10 and 10.3 to
    /// 10.5. A z of -40 or 500 is held to the ends of the empty level's track, 0 and 100.
    /// </summary>
    [Theory]
    // palette entry, where it is dropped, where it lands: the nearest lane, the nearest half unit along, on the track
    [InlineData("gate", -0.2f, 10.2f, -1.5f, 0f, 10f)]
    [InlineData("gate", 0.1f, 10.3f, 1.5f, 0f, 10.5f)]
    [InlineData("enemy", 0.6f, 33.74f, 1f, 0f, 33.5f)]
    [InlineData("battery", 3f, 12f, -2f, 0.9f, 12f)]
    [InlineData("conveyor", 0f, -40f, -3.6f, 0f, 0f)]
    [InlineData("finish", 2f, 500f, 0f, 0f, 100f)]
    public void A_placed_object_lands_on_its_lane_and_a_step_along_the_track(string kind, float x, float z, float lx, float ly, float lz)
    {
        var doc = LevelDocument.Empty(30);
        // The drop height of 5 must not survive: the landing height comes from the kind, 0.9 for
        // the battery and 0 for the others here.
        var handle = doc.Place(kind, new Vector3(x, 5, z));
        Assert.NotNull(handle);
        Assert.Equal(new Vector3(lx, ly, lz), doc.Find(handle.Value)!.Position);
    }

    [Fact]
    public void A_click_picks_the_nearest_placed_object_within_reach_and_never_the_road()
    {
        var doc = Built();
        int left = doc.Objects.First(o => o.Kind == "gate").Handle;
        int enemy = doc.Objects.First(o => o.Kind == "enemy").Handle;
        Assert.Equal(left, doc.ObjectAt(new Vector3(-1.2f, 3, 10.4f)));
        Assert.Equal(enemy, doc.ObjectAt(new Vector3(0.4f, 0, 19.5f)));
        // From z 15 the gates at z 10 are about 5.2 away, 1.5 across and 5 along, and the enemy at
        // z 20 is a little nearer. Both lie beyond the default reach; with a reach of 6 both are
        // inside it and the nearer one, the enemy, wins.
        Assert.Null(doc.ObjectAt(new Vector3(0, 0, 15)));
        Assert.Null(doc.ObjectAt(Vector3.Zero, reach: 0.5f));          // the track and its scenery stand there
        Assert.Equal(enemy, doc.ObjectAt(new Vector3(0, 0, 15), reach: 6));
    }

    /// <summary>
    /// Each name runs as its own test case and must have an arm in Apply, which throws on a name it
    /// does not know.
    /// </summary>
    public static TheoryData<string> Edits => new() { "place", "move", "delete", "duplicate", "amount", "type", "hits", "capacity", "loader row", "rename" };

    /// <summary>Applies the named edit to <see cref="Built"/>; what it changed, in the saved file and row, is checked by the caller.</summary>
    static bool Apply(LevelDocument doc, string edit)
    {
        // Looked up at the time of the call, so each arm acts on the first object of the kind as
        // the document stands then.
        int Of(string kind) => doc.Objects.First(o => o.Kind == kind).Handle;
        // Each arm comes down to whether the edit was accepted. Place and Duplicate give a null
        // handle on refusal, and the others give false when nothing changes, so the new values
        // must differ from what Built starts with.
        return edit switch
        {
            "place" => doc.Place("money", new Vector3(0, 0, 30)) is not null,
            "move" => doc.Move(Of("enemy"), new Vector3(-1, 0, 25)),
            "delete" => doc.Delete(Of("gate")),
            "duplicate" => doc.Duplicate(Of("enemy")) is not null,
            "amount" => doc.SetValue(Of("gate"), "amount", -7),
            "type" => doc.SetChoice(Of("gate"), "type", nameof(GateType.Range)),
            "hits" => doc.SetValue(Of("enemy"), "hitCount", 12),
            "capacity" => doc.SetValue(Of("bulletGates"), "capacity", 3),
            "loader row" => doc.Place("bulletGates", new Vector3(0, 0, 60)) is not null && doc.SetChoice(Of("bulletLoader"), "gates", "row2"),
            "rename" => doc.SetName("Mine"),
            _ => throw new ArgumentException(edit),
        };
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_changes_the_saved_level_and_undo_and_redo_take_it_back_and_again(string edit)
    {
        var doc = Built();
        // The snapshot is a tuple of two strings, so the comparisons below go by content and not
        // by reference.
        var before = Snapshot(doc);
        Assert.True(Apply(doc, edit));
        var after = Snapshot(doc);
        Assert.NotEqual(before, after);
        // Built's own placements can be undone as well, so the loop below stops on reaching the
        // earlier snapshot instead of emptying the history. If that snapshot never comes back,
        // Undo runs out and its assert ends the loop.
        Assert.True(doc.CanUndo);

        // The loader's row edit is two steps: a row placed, then chosen.
        while (Snapshot(doc) != before) Assert.True(doc.Undo());
        // Redo holds just the steps undone above, so running it until it is empty must end exactly
        // at the edited state.
        Assert.True(doc.CanRedo);
        while (doc.CanRedo) Assert.True(doc.Redo());
        Assert.Equal(after, Snapshot(doc));
    }

    [Fact]
    public void A_new_edit_clears_redo_and_an_edit_that_changes_nothing_makes_no_step()
    {
        var doc = Built();
        int gate = doc.Objects.First(o => o.Kind == "gate").Handle;
        Assert.True(doc.SetValue(gate, "amount", 4));
        Assert.Equal("set amount of gate", doc.UndoLabel);
        // This also puts the amount back to 1, which the first refused edit further down relies
        // on.
        Assert.True(doc.Undo());
        Assert.Equal("set amount of gate", doc.RedoLabel);
        // An edit made after an undo starts a new branch, so the undone amount can no longer be
        // redone.
        doc.Place("money", new Vector3(0, 0, 30));
        Assert.False(doc.CanRedo);

        // Read after the last real edit. The five calls below cover an equal value, an equal
        // position, an unknown key, an unknown choice and the undeletable track; each must return
        // false and leave the version alone.
        int version = doc.Version;
        Assert.False(doc.SetValue(gate, "amount", 1));          // a new gate's amount already
        Assert.False(doc.Move(gate, doc.Find(gate)!.Position));
        Assert.False(doc.SetValue(gate, "nonsense", 3));
        Assert.False(doc.SetChoice(gate, "type", "Century"));
        Assert.False(doc.Delete(doc.Track!.Handle));             // the road stays
        Assert.Equal(version, doc.Version);
    }

    [Fact]
    public void Values_are_listed_with_their_ranges_and_set_within_them()
    {
        var doc = Built();
        int gate = doc.Objects.First(o => o.Kind == "gate").Handle;
        var values = doc.Values(gate);
        // The order is part of the check, since the asserts below take the type from index 0 and
        // the amount from index 1.
        Assert.Equal(new[] { "type", "amount", "stack" }, values.Select(v => v.Key));
        // FromTable marks values kept in the level's row of the table and not in the level file;
        // loading drops such a value from the file when it finds one there.
        Assert.All(values, v => Assert.True(v.FromTable));
        var type = values[0];
        Assert.Equal(Enum.GetNames<GateType>(), type.Choices);
        Assert.Equal(nameof(GateType.Year), type.Choice);
        var amount = values[1];
        Assert.Equal((-1000.0, 1000.0, 1.0, true), (amount.Min, amount.Max, amount.Step, amount.Whole));

        // A value out of range is clamped, not refused: 5000 is stored as 1000, and the call
        // returns true because the amount did change from 1.
        Assert.True(doc.SetValue(gate, "amount", 5000));
        Assert.Equal(1000, doc.Find(gate)!.Gate!.Amount);
        Assert.True(doc.SetValue(gate, "stack", 2.5));
        Assert.Equal(2.5f, doc.Find(gate)!.Gate!.Stack);

        int enemy = doc.Objects.First(o => o.Kind == "enemy").Handle;
        Assert.Equal(new[] { "hitCount", "shootCooldown" }, doc.Values(enemy).Select(v => v.Key));
        // The lower end clamps in the same way, so an enemy can't be set below one hit.
        Assert.True(doc.SetValue(enemy, "hitCount", 0));
        Assert.Equal(1, doc.Find(enemy)!.HitCount);

        int belt = doc.Find(doc.Place("conveyor", new Vector3(-3, 0, 5))!.Value)!.Handle;
        var length = Assert.Single(doc.Values(belt), v => v.Key == "length");
        // A value absent from the object is still listed with its default, here 20, and Written
        // tells the two cases apart. Setting 200 then writes the clamped 80 into the placed
        // object.
        Assert.False(length.Written);
        Assert.Equal((20.0, 2.0, 80.0), (length.Value, length.Min, length.Max));
        Assert.True(doc.SetValue(belt, "length", 200));
        Assert.Equal(80f, doc.Find(belt)!.Placed.GetFloat("length", 0));

        int loader = doc.Objects.First(o => o.Kind == "bulletLoader").Handle;
        var feeds = Assert.Single(doc.Values(loader), v => v.Key == "gates");
        // The choices are the ids of the bullet gate rows present in the level, so an id with no
        // row, such as "row9", is refused below.
        Assert.Equal(new[] { "row1" }, feeds.Choices);
        Assert.Equal("row1", feeds.Choice);
        Assert.False(doc.SetChoice(loader, "gates", "row9"));
    }

    [Fact]
    public void A_guarded_gate_is_placed_moved_duplicated_and_deleted_with_its_wall()
    {
        var doc = LevelDocument.Empty(30);
        int gate = doc.Place(Palette.GuardedGate, new Vector3(1.5f, 0, 30))!.Value;
        var wall = Assert.Single(doc.Objects, o => o.Kind == "wall");
        // The pair is tied by id: the wall's "gate" value names the gate it guards. The document
        // hands out the id, and a copy gets the next free number so that each wall follows its own
        // gate.
        Assert.Equal(("guard1", "guard1"), (doc.Find(gate)!.Id, wall.Placed.GetString("gate")));
        // The wall stands 1.5 before its gate, so 30 gives 28.5. The offset holds through the
        // later steps: a gate at 40 has its wall at 38.5, and the copy at 40.5 has its wall at 39.
        Assert.Equal(new Vector3(1.5f, 0, 28.5f), wall.Position);

        Assert.True(doc.Move(gate, new Vector3(-1.5f, 0, 40)));
        Assert.Equal(new Vector3(-1.5f, 0, 38.5f), Assert.Single(doc.Objects, o => o.Kind == "wall").Position);

        int copy = doc.Duplicate(gate)!.Value;
        Assert.Equal(("guard2", new Vector3(-1.5f, 0, 40.5f)), (doc.Find(copy)!.Id, doc.Find(copy)!.Position));
        Assert.Contains(doc.Objects, o => o.Kind == "wall" && o.Placed.GetString("gate") == "guard2" && o.Position == new Vector3(-1.5f, 0, 39f));

        Assert.True(doc.Delete(gate));
        // Deleting the first gate takes just the wall that names "guard1"; the copy's wall stays
        // although it stands half a unit from the deleted one.
        Assert.Equal(new[] { "guard2" }, doc.Objects.Where(o => o.Kind == "wall").Select(o => o.Placed.GetString("gate")));
    }

    [Fact]
    public void A_duplicate_takes_the_first_free_step_on_and_the_limits_hold()
    {
        var doc = LevelDocument.Empty(30);
        int a = doc.Place("money", new Vector3(0, 0, 10))!.Value;
        doc.Place("money", new Vector3(0, 0, 10.5f));
        // One step on from 10 is 10.5, which is taken by the second pickup, so the copy goes to
        // 11.
        Assert.Equal(11f, doc.Find(doc.Duplicate(a)!.Value)!.Position.Z);
        // At the end of the track the copy goes back.
        int end = doc.Place("money", new Vector3(0, 0, 100))!.Value;
        Assert.Equal(99.5f, doc.Find(doc.Duplicate(end)!.Value)!.Position.Z);

        // Five pickups exist by now, so the loop starts at 5 and fills up to the limit. The
        // remainder keeps z on the 100-unit track: i = 5 gives 2.5 and i = 200 wraps to 0. Every
        // placement up to the limit must succeed, or the null below would prove nothing.
        for (int i = doc.Objects.Count(o => o.Kind == "money"); i < LevelValueRanges.MaxOfAnyKind; i++) Assert.NotNull(doc.Place("money", new Vector3(1.5f, 0, i * 0.5f % 100)));
        Assert.Null(doc.Place("money", new Vector3(0, 0, 50)));
        // A duplicate adds an object too, so it has to respect the same limit as Place.
        Assert.Null(doc.Duplicate(a));
    }

    /// <summary>
    /// Row entries carry no link to an object; they are matched to gates by order along the track.
    /// With gates at 10 and 20 the row reads 11, 22. Moving the first gate to 30 puts it behind the
    /// second, so the entries must swap or each gate would load with the other's amount.
    /// </summary>
    [Fact]
    public void Table_entries_follow_their_objects_along_the_track()
    {
        var doc = LevelDocument.Empty(30);
        int first = doc.Place("gate", new Vector3(-1.5f, 0, 10))!.Value;
        int second = doc.Place("gate", new Vector3(-1.5f, 0, 20))!.Value;
        doc.SetValue(first, "amount", 11);
        doc.SetValue(second, "amount", 22);
        Assert.Equal(new[] { 11, 22 }, doc.ToRow().GateNormalValues.Select(g => g.Count));
        doc.Move(first, new Vector3(-1.5f, 0, 30));
        Assert.Equal(new[] { 22, 11 }, doc.ToRow().GateNormalValues.Select(g => g.Count));
    }

    [Fact]
    public void Problems_are_the_checks_lines_and_name_their_object()
    {
        var doc = LevelDocument.Empty(30);
        Assert.Equal(new[] { "level30.json: no 'finish' area: the level could never end", "level30.json: no 'finishLine'" }, doc.Problems.Select(p => p.Text));
        // Both lines are about something missing, so there is no object to point at.
        Assert.All(doc.Problems, p => Assert.Null(p.Handle));

        doc.Place("finishLine", new Vector3(0, 0, 80));
        int finish = doc.Place("finish", new Vector3(0, 0, 90))!.Value;
        // Nine stands run over twenty units: past the end of the road.
        var past = Assert.Single(doc.Problems);
        Assert.Equal(finish, past.Handle);
        Assert.Contains("the finish area runs to z", past.Text);
        // The finish area grows with its number of stands, so a single one fits between z 90 and
        // the track's end at 100.
        Assert.True(doc.SetValue(finish, "stands", 1));
        Assert.Empty(doc.Problems.Select(p => p.Text));

        int loader = doc.Place("bulletLoader", new Vector3(-3.6f, 0, 20))!.Value;
        // No bullet gate row exists yet, so the loader has nothing to feed. Adding a row and
        // choosing it clears the problem.
        Assert.Equal(loader, Assert.Single(doc.Problems).Handle);
        int money = doc.Place("money", new Vector3(0, 0, 95))!.Value;
        doc.Place("bulletGates", new Vector3(0, 0, 25));
        Assert.True(doc.SetChoice(loader, "gates", "row1"));
        Assert.Empty(doc.Problems);
        // The pickup at 95 was sound on the 100-unit track and falls off it at 92. Contains is
        // used because shortening the track may bring up other lines as well.
        Assert.True(doc.SetValue(doc.Track!.Handle, "length", 92));
        Assert.Contains(doc.Problems, p => p.Handle == money && p.Text.Contains("'money' at [0, 0, 95]: off the track", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_writes_the_file_and_row_and_reload_gives_back_what_was_built()
    {
        var doc = Built();
        int enemy = doc.Objects.First(o => o.Kind == "enemy").Handle;
        // The edits move the row away from its starting values, so a reload that ignored the table
        // could not pass.
        doc.SetValue(enemy, "hitCount", 9);
        doc.SetChoice(doc.Objects.First(o => o.Kind == "gate").Handle, "type", nameof(GateType.FireRate));
        var dir = Dir("mine");
        var result = doc.Save(dir, Dir("data"));
        Assert.True(result.Ok, result.Message);
        Assert.Equal(Path.Combine(dir, "level30.json"), result.LevelPath);
        Assert.False(doc.Dirty);
        Assert.Equal(doc.LevelJson(), File.ReadAllText(result.LevelPath!));
        // A finished save must leave no temporary files beside the level.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        var back = LevelDocument.Load(30, dir, out var error);
        Assert.Null(error);
        Assert.Equal(Snapshot(doc), Snapshot(back!));
        // Compares the live objects too, not just the text. Handles are left out, as they identify
        // objects within one open document.
        Assert.Equal(doc.Objects.Select(o => (o.Kind, o.Position, o.Id, o.Gate, o.HitCount)), back!.Objects.Select(o => (o.Kind, o.Position, o.Id, o.Gate, o.HitCount)));
        var table = LevelTable.Parse("levels.json", File.ReadAllText(result.TablePath!));
        Assert.Empty(table.Problems);
        Assert.Equal(new[] { 30 }, table.Rows.Keys);
        // The table is indexed by level number, so a row for level 30 needs entries 0 to 30. The
        // 30 before it hold no row.
        Assert.Equal(31, table.Entries.Count);
        Assert.Equal(new[] { 9 }, table.Rows[30].EnemyHitCount);
        Assert.Equal(GateType.FireRate, table.Rows[30].GateNormalValues[0].Type);
    }

    [Fact]
    public void Save_keeps_the_other_rows_of_the_folders_table_and_never_writes_over_one_it_cannot_read()
    {
        var dir = Dir("mine");
        Directory.CreateDirectory(dir);
        var table = Path.Combine(dir, "levels.json");
        // Entry 0 is null and entry 1 is a row, so saving level 3 has to lengthen the list and
        // still keep row 1 value for value.
        File.WriteAllText(table, "{\"levels\": [null, {\"GateNormalValues\": [{\"Type\": 2, \"Count\": 7, \"Stack\": 0.5}], \"EnemyHitCount\": [4]}]}");
        var doc = LevelDocument.Empty(3);
        Assert.True(doc.Save(dir, Dir("data")).Ok);
        var read = LevelTable.Parse("levels.json", File.ReadAllText(table));
        Assert.Equal(new[] { 1, 3 }, read.Rows.Keys);
        Assert.Equal((GateType.Day, 7, 0.5f, 4), (read.Rows[1].GateNormalValues[0].Type, read.Rows[1].GateNormalValues[0].Count, read.Rows[1].GateNormalValues[0].Stack, read.Rows[1].EnemyHitCount[0]));

        File.WriteAllText(table, "{\"levels\": [");
        // Removes the level file of the good save, so that a file written by the refused save
        // would show up in the last assert.
        File.Delete(Path.Combine(dir, "level3.json"));
        var failed = doc.Save(dir, Dir("data"));
        Assert.False(failed.Ok);
        Assert.StartsWith("not saved: " + table + ": not valid JSON", failed.Message);
        Assert.DoesNotContain('\n', failed.Message);
        // A refused save must leave the unreadable table byte for byte as text, so that a designer
        // can still repair it by hand.
        Assert.Equal("{\"levels\": [", File.ReadAllText(table));
        Assert.False(File.Exists(Path.Combine(dir, "level3.json")));
    }

    [Fact]
    public void Save_without_a_folder_writes_under_the_data_folder_and_says_where()
    {
        var doc = LevelDocument.Empty(2);
        var result = doc.Save(null, Dir("data"));
        Assert.True(result.Ok);
        // With no folder given, the second argument decides the place: a fixed subfolder of the
        // data folder.
        var folder = Path.Combine(Dir("data"), LevelDocument.DefaultFolderName);
        Assert.Equal(folder, result.Folder);
        Assert.Equal($"saved {Path.Combine(folder, "level2.json")} and {Path.Combine(folder, "levels.json")}", result.Message);
        Assert.True(File.Exists(Path.Combine(folder, "level2.json")));

        // This write needs the temp root to exist, which the save above has seen to by creating
        // folders below it.
        File.WriteAllText(Dir("file"), "");
        Assert.EndsWith("is a file, not a folder", doc.Save(Dir("file"), Dir("data")).Message);
        // Level 0 can be opened in memory but not saved, and the number is refused before the
        // target folder is created.
        Assert.Equal("not saved: level 0: a level number is 1 … 999999999", LevelDocument.Empty(0).Save(Dir("zero"), Dir("data")).Message);
        Assert.False(Directory.Exists(Dir("zero")));
    }

    [Fact]
    public void Load_opens_a_shipped_level_with_its_row_and_refuses_what_it_cannot_edit_in_one_line()
    {
        // A null folder opens the shipped level. Its row must equal entry 5 of the shipped game
        // data, compared field by field.
        var doc = LevelDocument.Load(5, null, out var error)!;
        Assert.Null(error);
        var shipped = ShippedData.LoadGameData().levels[5];
        var row = doc.ToRow();
        Assert.Equal(shipped.GateNormalValues.Select(g => (g.Type, g.Count, g.Stack)), row.GateNormalValues.Select(g => (g.Type, g.Count, g.Stack)));
        Assert.Equal(shipped.EnemyHitCount, row.EnemyHitCount);
        Assert.Empty(doc.Problems);
        Assert.False(doc.Dirty);

        Assert.Null(LevelDocument.Load(0, null, out error));
        Assert.Equal("level 0: a level number is 1 … 999999999", error);
        var dir = Dir("broken");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "level4.json"), "not a level");
        Assert.Null(LevelDocument.Load(4, dir, out error));
        Assert.StartsWith("level4.json: malformed level file", error);
        // What the document cannot keep is said once, at opening.
        File.WriteAllText(Path.Combine(dir, "level6.json"), """
            {"objects": [{"kind": "track", "values": {"length": 50}}, {"position": [0, 0, 1]},
              {"kind": "gate", "position": [0, 0, 5], "values": {"amount": 3}}, {"kind": "enemy", "position": [0, 0, 9], "values": {"hitCount": 5000}}]}
            """);
        // Six nulls put the row at index 6, the number of the level. It has no gate value and one
        // hit count, against one gate and one enemy in the file.
        File.WriteAllText(Path.Combine(dir, "levels.json"), "{\"levels\": [null, null, null, null, null, null, {\"GateNormalValues\": [], \"EnemyHitCount\": [2]}]}");
        var noted = LevelDocument.Load(6, dir, out error)!;
        Assert.Null(error);
        // The order of the notes is checked too. Object numbers count from 0 in the file and
        // include the skipped object, so the enemy is still object 3.
        Assert.Equal(new[]
        {
            "level6.json: object 1 skipped: no \"kind\"",
            "level6.json: object 3 'enemy': hitCount 5000 is outside 1 … 1000 whole, clamped to 1000",
            "level6.json: object 2 'gate': \"amount\" dropped from the file: the level's row gives it",
            "level6.json: object 3 'enemy': \"hitCount\" dropped from the file: the level's row gives it",
            "level6.json: the row has 0 gate values for 1 gates; the others start as Year +1",
        }, noted.LoadNotes);
        // The row wins over the file: 2 is kept, not the 1000 that the file's 5000 was clamped to.
        Assert.Equal(2, noted.Objects.Single(o => o.Kind == "enemy").HitCount);
        Assert.DoesNotContain(noted.Problems, p => p.Text.Contains("comes from row", StringComparison.Ordinal));

        // A number no file has is a new level.
        var fresh = LevelDocument.Load(44, dir, out error)!;
        Assert.Null(error);
        Assert.Equal(new[] { "track", "decor" }, fresh.Objects.Select(o => o.Kind));
    }
}
