/*
 * Builds a list of steps and lets EditorHost.TestHook run one in each frame, setting pointer and
 * key input as it goes. The steps place objects, save, start the play-test, return and quit; along
 * the way they store scene names, pixels and editor state in captured locals. Everything is
 * asserted after RunInOpenWindow returns, from those locals and from the files saved on disk. The
 * order of the steps is the script itself, so a step added in the middle delays all that follow.
 */
using System.Numerics;
using System.Text.Json;
using Gunline.Content.Editor;
using Gunline.Desktop.Editor;
using Gunline.Desktop.Hosting;
using Raylib_cs;

namespace Gunline.Tests.Desktop;

/// <summary>
/// The editor in a real window, driven frame by frame through its test hook as a designer would:
/// a gate row and an enemy placed with the pointer on an empty track, saved, play-tested with F5,
/// and back to the editor with Escape, where it was.
/// </summary>
[Collection("Window")]
public sealed class EditorWindowTests : IDisposable
{
    const int W = 1280, H = 800;
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-editor-window-").FullName;

    /// <summary>
    /// The hook is static, so one left behind by a failed test would go on driving the next editor
    /// that is opened.
    /// </summary>
    public void Dispose()
    {
        EditorHost.TestHook = null;
        TestWorld.ResetGameState();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Uses the session's current camera and the same size as the window, so a click lands on the
    /// wanted spot of the track.
    /// </summary>
    static Vector2 Screen(EditorSession s, Vector3 world)
    {
        var p = s.Camera.WorldToScreen(world, W, H);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// FindIndex gives -1 for a name the palette lacks, so the names passed here must match its
    /// kinds exactly.
    /// </summary>
    static int Palette(string name) => Gunline.Content.Editor.Palette.Kinds.ToList().FindIndex(k => k.Name == name);

    [WindowFact]
    public void A_gate_row_and_an_enemy_placed_with_the_pointer_are_saved_played_with_F5_and_left_with_Escape()
    {
        using var window = new HiddenWindow(W, H, "gunline editor window test");
        string levels = Path.Combine(_dir, "levels");
        var options = CommandLine.Parse(new[] { "--edit", "21", "--levels-dir", levels, "--data-dir", Path.Combine(_dir, "data"), "--size", $"{W}x{H}" }, out var error)!;
        Assert.Null(error);

        // Each step gets a few frames: the pointer moves there, the button goes down, then up.
        var steps = new List<Action<EditorTestFrame>>();
        // The position is a function, worked out only when the step runs, because the layout, the
        // camera and row are unknown while the list is being built. Moving, pressing and releasing
        // take a frame each, so that the editor sees each change of the button.
        void ClickAt(Func<EditorSession, Vector2> where, bool shift = false)
        {
            steps.Add(f => { f.Input.Pointer = where(f.Session); f.Input.Left = false; f.Input.Shift = shift; });
            steps.Add(f => { f.Input.Left = true; f.Input.Shift = shift; });
            steps.Add(f => { f.Input.Left = false; f.Input.Shift = shift; });
        }
        void Key(KeyboardKey key, bool ctrl = false) => steps.Add(f => f.Input.Press(key, ctrl));
        void Wait(int frames, Action<EditorTestFrame>? each = null) { for (int i = 0; i < frames; i++) steps.Add(f => each?.Invoke(f)); }
        // This only asks for the picture; the steps that read the file are queued for a later
        // frame.
        void Shot(string name) => steps.Add(f => f.Screenshot = window.Shot(name));

        float row = 0f;
        EditorSession? session = null;
        string? playScene = null;
        int playGates = 0;
        Color editorCorner = default, playCorner = default, backCorner = default;
        (float Focus, int? Selected, string? Undo) before = default, after = default;

        // Must be the first step: the later lambdas share the variable row and would aim at 0
        // without it.
        steps.Add(f => { session = f.Session; row = f.Session.Document.TrackStart + 14f; });
        ClickAt(s => s.Layout.PaletteItem(Palette("gate")).Centre);
        // Shift is held for the first gate, and the second is placed without a new pick from the
        // palette. The pointer is slightly off on purpose: -1.4 and 1.6 are expected to be saved
        // as -1.5 and 1.5.
        ClickAt(s => Screen(s, new Vector3(-1.4f, 0f, row)), shift: true);
        ClickAt(s => Screen(s, new Vector3(1.6f, 0f, row)));
        ClickAt(s => s.Layout.PaletteItem(Palette("enemy")).Centre);
        ClickAt(s => Screen(s, new Vector3(0f, 0f, row + 8f)));
        Wait(3);
        Shot("editor-placed.png");
        Wait(1, f => editorCorner = Pixel(window.Shot("editor-placed.png"), 6, 6));
        Key(KeyboardKey.S, ctrl: true);
        Wait(2);
        // Taken after saving and just before F5, so any difference found later comes from the
        // play-test.
        steps.Add(f => before = (f.Session.Camera.FocusZ, f.Session.Selected, f.Session.Document.UndoLabel));
        Key(KeyboardKey.F5);
        Wait(20);
        Shot("play-test.png");
        steps.Add(f =>
        {
            playScene = f.PlayEngine?.SceneManager.ActiveScene.Name;
            var gates = new List<Gunline.Track.GateNormal>();
            f.PlayEngine?.SceneManager.ActiveScene.FindActive(gates);
            // The exact float comparison counts only gates standing on the row placed above.
            playGates = gates.Count(g => g.Transform.Position.Z == row);
            playCorner = Pixel(window.Shot("play-test.png"), 6, 6);
            // A tap starts the level, as in the game.
            f.PlayEngine!.Pointer.SetPosition(new Vector2(W / 2f, H * 0.6f));
            f.PlayEngine.Pointer.SetHeld(true);
        });
        // The pointer is held down again in each of the 30 frames, then let go by the next step.
        Wait(30, f => f.PlayEngine?.Pointer.SetHeld(true));
        steps.Add(f => f.PlayEngine?.Pointer.SetHeld(false));
        Shot("play-test-running.png");
        Key(KeyboardKey.Escape);
        Wait(3);
        Shot("editor-back.png");
        steps.Add(f =>
        {
            after = (f.Session.Camera.FocusZ, f.Session.Selected, f.Session.Document.UndoLabel);
            backCorner = Pixel(window.Shot("editor-back.png"), 6, 6);
        });
        steps.Add(f => f.Quit = true);

        bool quitWhilePlaying = false;
        // The frame number is the index into the steps, so frame 0 runs the first one. Past the
        // end it quits, so the run cannot go on for ever.
        EditorHost.TestHook = f =>
        {
            if (f.Frame < steps.Count) steps[(int)f.Frame](f);
            else f.Quit = true;
            // A play engine that still exists at the time of quitting means Escape never led back
            // to the editor.
            if (f.Quit && f.PlayEngine is not null) quitWhilePlaying = true;
        };
        int exit = EditorHost.RunInOpenWindow(options, TextWriter.Null, TextWriter.Null);
        EditorHost.TestHook = null;
        Assert.Equal(0, exit);
        Assert.False(quitWhilePlaying, "Escape did not end the play-test");
        Assert.NotNull(session);

        // The saved level holds the row and the enemy where the pointer put them, and its table row their entries.
        var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(levels, "level21.json"))).RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => (Kind: o.GetProperty("kind").GetString(), Pos: o.TryGetProperty("position", out var at) ? at.EnumerateArray().Select(p => p.GetSingle()).ToArray() : new float[3])).ToList();
        Assert.Contains(level, o => o.Kind == "gate" && o.Pos[0] == -1.5f && o.Pos[2] == row);
        Assert.Contains(level, o => o.Kind == "gate" && o.Pos[0] == 1.5f && o.Pos[2] == row);
        Assert.Contains(level, o => o.Kind == "enemy" && o.Pos[0] == 0f && o.Pos[2] == row + 8f);
        // The table is indexed by level number, so level 21 is element 21. Two gates and one enemy
        // need two values and one hit count.
        var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(levels, "levels.json"))).RootElement.GetProperty("levels")[21];
        Assert.Equal(2, table.GetProperty("GateNormalValues").GetArrayLength());
        Assert.Equal(1, table.GetProperty("EnemyHitCount").GetArrayLength());

        // F5 played the document's level; Escape brought the editor back where it was.
        Assert.Equal("level21", playScene);
        Assert.Equal(2, playGates);
        Assert.Equal(before, after);
        // The last edit is still the one to undo, so neither saving nor playing cleared the
        // history.
        Assert.Equal("place enemy", after.Undo);
        // The toolbar's dark corner in the editor, the game's own picture in the play-test.
        Assert.Equal(editorCorner, backCorner);
        Assert.NotEqual(editorCorner, playCorner);
        Assert.True(editorCorner.R < 100 && editorCorner.G < 100 && editorCorner.B < 110, $"the editor's corner is {editorCorner}");
        foreach (var shot in new[] { "editor-placed.png", "play-test.png", "play-test-running.png", "editor-back.png" })
            Assert.True(new FileInfo(window.Shot(shot)).Length > 10_000, $"{shot} is nearly empty");
    }

    /// <summary>
    /// Raylib images live in unmanaged memory, so the image is unloaded even if reading the pixel
    /// throws.
    /// </summary>
    static Color Pixel(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try { return Raylib.GetImageColor(image, x, y); }
        finally { Raylib.UnloadImage(image); }
    }
}
