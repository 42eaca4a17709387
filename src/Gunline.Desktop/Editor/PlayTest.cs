using Gunline.Content;
using Gunline.Core;
using Gunline.Desktop.Audio;
using Gunline.Desktop.Hosting;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform;
using Gunline.Platform.Haptics;
using Gunline.Platform.Time;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

/// <summary>
/// The document's level played in the editor's window, as the game plays it from a levels folder:
/// a game of its own on the player's save (read, never written), started at the edited level, with
/// its own renderers, stepped at the game's fixed 1/60 s. It ends when Escape is pressed, which the
/// game never sees (it would pause), and leaves nothing behind.
/// </summary>
internal sealed class PlayTest : IDisposable
{
    readonly GunlineGame _game;
    readonly RaylibAudioBackend _audio;
    readonly SceneRenderer _scene;
    readonly UiRenderer _ui;
    readonly WindowInput _input = new();
    readonly StepClock _clock = new();
    double _last;
    bool _first = true;

    PlayTest(GunlineGame game, RaylibAudioBackend audio, SceneRenderer scene, UiRenderer ui)
    {
        _game = game;
        _audio = audio;
        _scene = scene;
        _ui = ui;
    }

    public Engine Engine => _game.Engine;

    /// <summary>Starts a play of level <paramref name="level"/> of <paramref name="set"/> (its files and their table rows).</summary>
    public static PlayTest Start(LaunchOptions options, LevelSet set, int level, TextWriter log)
    {
        var gameLog = GameLauncher.Log(options, log);
        var audio = RaylibAudioBackend.Open(gameLog.Write);
        GunlineGame game;
        // As --levels-dir plays it, on the player's save, which stays as it is on disk.
        try { game = GameLauncher.CreatePlayTest(options, set, level, audio, log); }
        catch
        {
            audio.Dispose();
            throw;
        }
        game.ShowsHints = false;
        var scene = new SceneRenderer { MaxPixels = options.ScenePixels };
        var ui = new UiRenderer(gameLog.Write);
        scene.Prepare();
        ui.Prepare();
        game.Start();
        return new PlayTest(game, audio, scene, ui);
    }

    /// <summary>One frame: input, the steps the time asks for, the picture. False once Escape ended the play-test (nothing is drawn then).</summary>
    public bool Frame(int width, int height, bool devicesDrive, bool escape, EditorPainter painter)
    {
        var engine = _game.Engine.MakeCurrent();
        _input.Read(engine, devicesDrive);
        if (escape || _input.KeyPressed(KeyboardKey.Escape))
        {
            engine.Controls.Overwrite(Gunline.Platform.Input.Control.Pause, false);
            return false;
        }
        engine.HasFocus = !devicesDrive || Raylib.IsWindowFocused();
        double now = Raylib.GetTime();
        int due = _first ? 1 : _clock.StepsFor(now - _last);
        _first = false;
        _last = now;
        for (int k = 0; k < due && !engine.QuitRequested; k++) engine.Step(StepClock.Step);
        _scene.Draw(engine, width, height);
        _ui.Draw(engine, width, height);
        Hint(painter, width, height);
        _input.BeginFrame();
        // The pause menu's Quit ends the play-test, not the editor.
        return !engine.QuitRequested;
    }

    const string HintText = "play-test · Escape: back to the editor";

    static void Hint(EditorPainter painter, int width, int height)
    {
        float unit = Math.Clamp(MathF.Min(width, height) / 540f, 1f, 2f);
        float size = 13f * unit;
        var text = painter.Measure(HintText, size);
        var box = new Box(8 * unit, height - text.Y - 14 * unit, text.X + 16 * unit, text.Y + 8 * unit);
        EditorPainter.Fill(box, new Color(0, 0, 0, 150));
        painter.Text(HintText, new System.Numerics.Vector2(box.X + 8 * unit, box.Y + 4 * unit), size, EditorPainter.TextColor);
    }

    public void Dispose()
    {
        _game.Stop();
        _ui.Dispose();
        _scene.Dispose();
        _audio.Dispose();
    }
}
