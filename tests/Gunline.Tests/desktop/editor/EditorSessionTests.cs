/*
 * Drives an EditorSession by handing it made-up pointer and key input one frame at a time, then
 * checks the document, the preview, the camera and the status message. A test opens a session
 * through Open, which starts it and runs one idle frame, and then acts through Click, Drag, Key
 * and Place, which all end in Frame. World positions become pointer positions through the
 * session's own camera, so a test aims at what the view shows at that moment. Sessions and the
 * temporary folder belong to the test instance and are released in Dispose.
 */
using System.Numerics;
using Gunline.Content.Editor;
using Gunline.Desktop.Editor;
using Gunline.Desktop.Hosting;
using Raylib_cs;

namespace Gunline.Tests.Desktop.Editor;

/// <summary>
/// The editor driven as a designer would, frame by frame, with no window: the pointer and keys go
/// into the session, the edits land in the document, and the preview is the level the game builds.
/// </summary>
[Collection("GameStatics")]
public sealed class EditorSessionTests : IDisposable
{
    /// <summary>
    /// The session's own file name is cut from the front, and an object's number, quoted kind and
    /// [x, y, z] become its palette word with x and z: object 7 'finish' at [0, 0, 80] reads
    /// "Finish area at x 0 z 80". Kinds quoted later in the text are translated as well, as 'wall'
    /// is in the fourth row.
    /// </summary>
    [Theory]
    [InlineData("level21.json: object 7 'finish' at [0, 0, 80]: the finish area runs to z 102.69, past the end of the track (z 100)",
        "Finish area at x 0 z 80: the finish area runs to z 102.69, past the end of the track (z 100)")]
    [InlineData("level21.json: no 'finish' area: the level could never end", "no Finish area: the level could never end")]
    [InlineData("no 'finishLine'", "no Finish line")]
    [InlineData("object 3 'guardGate' at [1.5, 0, 12]: no 'wall' names it", "Guarded gate at x 1.5 z 12: no Wall names it")]
    // Scene pieces have no palette word, and another file's name stays.
    [InlineData("object 0 'track' at [0, 0, 0]: too short", "object 0 'track' at [0, 0, 0]: too short")]
    [InlineData("level5.json: no 'finishLine'", "level5.json: no Finish line")]
    public void A_problem_reads_in_the_palettes_words(string text, string shown) =>
        Assert.Equal(shown, EditorSession.ProblemLine("level21.json", text));

    /// <summary>
    /// The same size goes to Update, WorldToScreen and PickAt; with different sizes a computed
    /// pointer position would miss its object.
    /// </summary>
    const int W = 1280, H = 800;
    /// <summary>
    /// xunit makes a new instance for each test case, so saves from one case are not found by
    /// another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-editor-").FullName;
    readonly List<EditorSession> _sessions = new();

    public void Dispose()
    {
        // Sessions go first, while the game state and the folder they were opened on still exist.
        foreach (var s in _sessions) s.Dispose();
        // The game keeps static state, which would otherwise carry over into the next test of the
        // "GameStatics" collection.
        TestWorld.ResetGameState();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// With levelsDir false the options name no levels folder, so a save has to fall back to a
    /// folder under the data directory.
    /// </summary>
    EditorSession Open(int level = 21, bool levelsDir = true)
    {
        var options = new LaunchOptions { DataDir = Path.Combine(_dir, "data"), LevelsDir = levelsDir ? Path.Combine(_dir, "levels") : null, Edit = level };
        var session = EditorSession.Open(options, TextWriter.Null)!;
        _sessions.Add(session);
        session.Start(icons: false);
        Frame(session, new EditorInput());
        return session;
    }

    static void Frame(EditorSession s, EditorInput input) => s.Update(input, W, H);

    /// <summary>
    /// Three frames: the pointer arrives, the button goes down, the button comes up. Left is the
    /// state of the button in that frame, so a press or release shows only as a change between
    /// frames.
    /// </summary>
    static void Click(EditorSession s, Vector2 at, bool shift = false)
    {
        Frame(s, new EditorInput { Pointer = at, Shift = shift });
        Frame(s, new EditorInput { Pointer = at, Left = true, Shift = shift });
        Frame(s, new EditorInput { Pointer = at, Shift = shift });
    }

    /// <summary>
    /// The button stays down over five steps of a fifth of the way each, the last exactly at the
    /// end point, and is let go there. The steps in between are what could wrongly become several
    /// undo steps.
    /// </summary>
    static void Drag(EditorSession s, Vector2 from, Vector2 to)
    {
        Frame(s, new EditorInput { Pointer = from });
        Frame(s, new EditorInput { Pointer = from, Left = true });
        for (int i = 1; i <= 5; i++) Frame(s, new EditorInput { Pointer = Vector2.Lerp(from, to, i / 5f), Left = true });
        Frame(s, new EditorInput { Pointer = to });
    }

    static void Key(EditorSession s, KeyboardKey key, bool ctrl = false, bool shift = false) => Frame(s, new EditorInput().Press(key, ctrl, shift));

    static Vector2 ScreenOf(EditorSession s, Vector3 world)
    {
        var p = s.Camera.WorldToScreen(world, W, H);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// An unknown name gives -1, not an exception, so a misspelt kind surfaces only later, at the
    /// palette click in Place.
    /// </summary>
    static int PaletteIndex(string name) => Palette.Kinds.ToList().FindIndex(k => k.Name == name);

    /// <summary>
    /// Arms the kind in the palette, clicks the track and returns the handle of the new object,
    /// which placing leaves selected. The position must be in view, since it is reached by a click
    /// on the screen.
    /// </summary>
    int Place(EditorSession s, string kind, Vector3 at)
    {
        Click(s, s.Layout.PaletteItem(PaletteIndex(kind)).Centre);
        Assert.Equal(kind, s.Armed);
        int before = s.Document.Objects.Count;
        Click(s, ScreenOf(s, at));
        Assert.True(s.Document.Objects.Count > before, $"no {kind} was placed");
        // One click on the palette is good for one object: placing disarms the kind.
        Assert.Null(s.Armed);
        return s.Selected!.Value;
    }

    [Fact]
    public void A_palette_kind_then_a_click_on_the_track_places_it_snapped_under_the_pointer_and_the_preview_shows_it()
    {
        var s = Open();
        var gate = Place(s, "gate", new Vector3(-1.3f, 0f, 18.2f));
        var placed = s.Document.Find(gate)!;
        Assert.Equal("gate", placed.Kind);
        // The click at x -1.3, z 18.2 lands on x -1.5, z 18.
        Assert.Equal(new Vector3(-1.5f, 0f, 18f), placed.Position);
        // What the preview built is found again under the pointer.
        var box = s.Preview!.BoundsOf(s.Document.Objects.ToList().IndexOf(placed));
        Assert.False(box.IsEmpty);
        Assert.Equal(gate, s.PickAt(ScreenOf(s, box.Center), W, H));

        int enemy = Place(s, "enemy", new Vector3(0.2f, 0f, 30f));
        Assert.Equal(new Vector3(0f, 0f, 30f), s.Document.Find(enemy)!.Position);
        Assert.Equal(enemy, s.Selected);
    }

    [Fact]
    public void Dragging_an_object_moves_it_in_one_undo_step_and_a_drag_of_the_empty_track_scrolls()
    {
        var s = Open();
        int gate = Place(s, "gate", new Vector3(-1.5f, 0f, 15f));
        int steps = 0;
        // Undoes everything and redoes it again. The gate is then looked up by the handle from
        // before, so a redone placement has to keep its handle.
        while (s.Document.CanUndo) { s.Document.Undo(); steps++; }
        for (int i = 0; i < steps; i++) s.Document.Redo();
        Frame(s, new EditorInput());

        // Aims slightly above the ground, at the gate and not at the track under it.
        var at = s.Document.Find(gate)!.Position + new Vector3(0f, 0.2f, 0f);
        // The gate starts at x -1.5, z 15; moved by 3 and 4.1 it would stand at z 19.1, and snaps
        // to 19.
        Drag(s, ScreenOf(s, at), ScreenOf(s, at + new Vector3(3f, 0f, 4.1f)));
        Assert.Equal(new Vector3(1.5f, 0f, 19f), s.Document.Find(gate)!.Position);
        Assert.Equal("move gate", s.Document.UndoLabel);
        // One undo must return it to the start and leave the placing as the next step, which shows
        // the whole drag was a single edit.
        Key(s, KeyboardKey.Z, ctrl: true);
        Assert.Equal(new Vector3(-1.5f, 0f, 15f), s.Document.Find(gate)!.Position);
        Assert.Equal("place gate", s.Document.UndoLabel);

        float focus = s.Camera.FocusZ;
        var empty = ScreenOf(s, new Vector3(0.5f, 0f, focus + 6f));
        Drag(s, empty, empty + new Vector2(0f, 120f));
        // The road is held where it was grabbed: pulled down, it shows more of what lies ahead.
        Assert.True(s.Camera.FocusZ > focus + 2f, $"the view stayed at {s.Camera.FocusZ} (was {focus})");
        // Pressing on the empty track also selects the track itself.
        Assert.Equal(s.Document.Track!.Handle, s.Selected);
    }

    [Fact]
    public void Delete_duplicate_undo_and_redo_from_the_keys_and_the_toolbar()
    {
        var s = Open();
        int gate = Place(s, "gate", new Vector3(1.5f, 0f, 20f));
        int count = s.Document.Objects.Count;

        Key(s, KeyboardKey.D, ctrl: true);
        Assert.Equal(count + 1, s.Document.Objects.Count);
        Assert.NotEqual(gate, s.Selected);
        Click(s, s.Layout.Tool(EditorAction.Duplicate).Centre);
        Assert.Equal(count + 2, s.Document.Objects.Count);

        Key(s, KeyboardKey.Delete);
        Assert.Equal(count + 1, s.Document.Objects.Count);
        Assert.Null(s.Selected);
        Key(s, KeyboardKey.Z, ctrl: true);
        Assert.Equal(count + 2, s.Document.Objects.Count);
        Key(s, KeyboardKey.Y, ctrl: true);
        Assert.Equal(count + 1, s.Document.Objects.Count);
        // The toolbar undo brings the object back and Ctrl+Shift+Z removes it again, the same redo
        // as Ctrl+Y. Nothing is left to redo for the toolbar click that follows.
        Click(s, s.Layout.Tool(EditorAction.Undo).Centre);
        Key(s, KeyboardKey.Z, ctrl: true, shift: true);
        Assert.Equal(count + 1, s.Document.Objects.Count);
        Click(s, s.Layout.Tool(EditorAction.Redo).Centre);
        Assert.Contains("nothing to redo", s.Message);

        // With nothing selected, Delete says so and changes nothing.
        Key(s, KeyboardKey.Escape);
        Key(s, KeyboardKey.Delete);
        Assert.Equal(count + 1, s.Document.Objects.Count);
        Assert.True(s.MessageIsError);
    }

    [Fact]
    public void The_panel_steps_a_table_value_within_its_range_and_the_preview_takes_it()
    {
        var s = Open();
        int gate = Place(s, "gate", new Vector3(-1.5f, 0f, 12f));
        var values = s.Document.Values(gate);
        // The index in the document's values is also the row in the panel, so the list's order
        // decides which stepper is clicked.
        int amount = values.ToList().FindIndex(v => v.Key == "amount");
        var (minus, plus) = s.Layout.Steppers(s.Layout.ValueRow(amount));
        Click(s, plus.Centre);
        Click(s, plus.Centre, shift: true);
        Assert.Equal(12, s.Document.Find(gate)!.Gate!.Amount);
        // The gate the game built carries the document's row.
        var built = new List<Gunline.Track.GateNormal>();
        s.Preview!.Engine.SceneManager.ActiveScene.FindActive(built);
        // The gate is recognised by its z, and the two 12s are unrelated: one is where it was
        // placed, the other the amount after the two clicks.
        Assert.Contains(built, g => g.Transform.Position.Z == 12f && g.GateAmount == 12f);

        // From 12 to -1000 is 1012, which 120 clicks cover only if a shift click takes more than 8
        // on average. The clicks left over push against the bound and raise the message.
        for (int i = 0; i < 120; i++) Click(s, minus.Centre, shift: true);
        Assert.Equal(-1000, s.Document.Find(gate)!.Gate!.Amount);
        Assert.True(s.MessageIsError, "a value held at its bound says so");

        int type = values.ToList().FindIndex(v => v.Key == "type");
        Click(s, s.Layout.Steppers(s.Layout.ValueRow(type)).Plus.Centre);
        Assert.Equal(Gunline.Core.GateType.Month, s.Document.Find(gate)!.Gate!.Type);
    }

    [Fact]
    public void A_problem_clicked_selects_its_object_and_brings_it_into_view()
    {
        var s = Open();
        Place(s, "bulletLoader", new Vector3(0f, 0f, 60f));
        // Clears the selection left by placing, so a handle selected below can only come from the
        // click on the problem.
        Key(s, KeyboardKey.Escape);
        Key(s, KeyboardKey.Home);
        var problems = s.Document.Problems.ToList();
        // A problem of the level as a whole has no handle; the first one tied to an object is
        // taken, and its index is also its line in the panel.
        int line = problems.FindIndex(p => p.Handle is not null);
        Assert.True(line >= 0, string.Join("\n", problems.Select(p => p.Text)));
        Click(s, s.Layout.ProblemLine(line).Centre);
        Assert.Equal(problems[line].Handle, s.Selected);
        Assert.Equal(60f, s.Camera.FocusZ);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ctrl_S_writes_the_level_and_its_row_and_says_where(bool levelsDir)
    {
        var s = Open(levelsDir: levelsDir);
        Place(s, "enemy", new Vector3(0f, 0f, 25f));
        Key(s, KeyboardKey.S, ctrl: true);
        var folder = levelsDir ? Path.Combine(_dir, "levels") : Path.Combine(_dir, "data", LevelDocument.DefaultFolderName);
        Assert.True(s.LastSave!.Ok, s.Message);
        Assert.Contains(Path.Combine(folder, "level21.json"), s.Message);
        Assert.Equal(s.Document.LevelJson(), File.ReadAllText(Path.Combine(folder, "level21.json")));
        Assert.True(File.Exists(Path.Combine(folder, "levels.json")));
        Assert.False(s.Document.Dirty);
    }

    [Fact]
    public void A_failed_save_is_one_line_in_the_status_and_unsaved_edits_hold_the_first_close()
    {
        // A file already has the folder's name, so the folder cannot be made and the save must
        // fail.
        File.WriteAllText(Path.Combine(_dir, "levels"), "a file where the folder should be");
        var options = new LaunchOptions { DataDir = Path.Combine(_dir, "data"), LevelsDir = Path.Combine(_dir, "levels"), Edit = 21 };
        var s = EditorSession.For(options, LevelDocument.Empty(21));
        // This session does not come from the Open helper, so it is added here for Dispose to
        // release.
        _sessions.Add(s);
        s.Start(icons: false);
        Place(s, "money", new Vector3(0f, 0f, 10f));
        Key(s, KeyboardKey.S, ctrl: true);
        Assert.False(s.LastSave!.Ok);
        Assert.True(s.MessageIsError);
        Assert.StartsWith("not saved:", s.Message);
        Assert.DoesNotContain('\n', s.Message);

        // The first call refuses and warns, the second lets the window close. Asking changes the
        // answer, so an extra call before these would use up the warning.
        Assert.False(s.MayClose());
        Assert.Contains("unsaved", s.Message);
        Assert.True(s.MayClose());
    }

    [Fact]
    public void After_a_play_test_the_preview_is_built_again_and_the_session_is_as_it_was()
    {
        var s = Open();
        int gate = Place(s, "gate", new Vector3(1.5f, 0f, 16f));
        // Moves the view to a chosen place, so that a camera reset by the rebuild would be
        // noticed.
        s.Camera.FocusZ = 30f;
        var undo = s.Document.UndoLabel;
        s.Preview!.Unload();
        Assert.Equal(0, s.Preview.ObjectCount);
        s.Resume();
        Frame(s, new EditorInput());
        Assert.Equal(s.Document.Objects.Count, s.Preview.ObjectCount);
        Assert.Equal((gate, 30f, undo), (s.Selected!.Value, s.Camera.FocusZ, s.Document.UndoLabel));
        Assert.False(s.Preview.BoundsOf(s.Document.Objects.Count - 1).IsEmpty);
    }

    [Fact]
    public void The_toolbar_places_the_last_kind_in_the_middle_of_the_view_and_Escape_steps_back_one_thing_at_a_time()
    {
        var s = Open();
        Click(s, s.Layout.PaletteItem(PaletteIndex("money")).Centre);
        // Escape disarms the kind without placing it, yet the toolbar's Place still remembers it
        // as the last one.
        Key(s, KeyboardKey.Escape);
        Assert.Null(s.Armed);
        s.Camera.FocusZ = 40f;
        Click(s, s.Layout.Tool(EditorAction.Place).Centre);
        var placed = s.Document.Find(s.Selected!.Value)!;
        Assert.Equal(("money", 40f), (placed.Kind, placed.Position.Z));

        Key(s, KeyboardKey.F1);
        // While the help is shown a click only closes it and does not reach the palette beneath,
        // so the same click is needed again to arm the wall.
        Click(s, s.Layout.PaletteItem(PaletteIndex("wall")).Centre);
        Assert.False(s.HelpShown);
        Assert.Null(s.Armed);
        Click(s, s.Layout.PaletteItem(PaletteIndex("wall")).Centre);
        Key(s, KeyboardKey.F1);
        // Help, armed kind and selection are all set here, and the three Escapes clear them in
        // that order, one per press.
        Key(s, KeyboardKey.Escape);
        Assert.Equal((false, "wall"), (s.HelpShown, s.Armed));
        Key(s, KeyboardKey.Escape);
        Assert.Equal(((string?)null, (int?)placed.Handle), (s.Armed, s.Selected));
        Key(s, KeyboardKey.Escape);
        Assert.Null(s.Selected);
    }
}
