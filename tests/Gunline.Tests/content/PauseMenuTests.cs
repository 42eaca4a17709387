/*
 * Drives the pause menu and the settings panel of a running headless game through controls, taps
 * and direct calls. The constructor starts a game on its own data directory and steps it into the
 * first level, and Dispose stops it and removes the directory. Input is read frame by frame, so
 * the tests step the host after each change. Between them they cover frozen time, the order in
 * which panels close, loss of focus, saving on quit, the volume slider and the switches.
 */
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Input;
using Gunline.Presentation;

namespace Gunline.Tests.Content;

/// <summary>The pause menu headless: what freezes, what closes first, and what leaving keeps.</summary>
[Collection("GameStatics")]
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Saved progress and settings go here. A fresh name per test instance keeps one test's saved
    /// level or volume out of the next.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-pause-" + Guid.NewGuid().ToString("N"));
    readonly GunlineGame _game;
    readonly HeadlessHost _host;

    public PauseMenuTests()
    {
        _game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir });
        _host = new HeadlessHost(_game.Engine);
        _game.Start();
        _host.Step(3);
    }

    public void Dispose()
    {
        _game.Stop();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    Engine Engine => _game.Engine;
    /// <summary>
    /// Looked up in the active scene at each use, so it is not left pointing into an old scene. The
    /// component is found even while the menu is hidden, because it sits outside OBJ_Menu's
    /// switched-off part.
    /// </summary>
    PauseMenu Menu => Engine.SceneManager.ActiveScene.FindFirstActive<PauseMenu>()!;
    SettingsManager Settings => Engine.SceneManager.ActiveScene.FindFirstActive<SettingsManager>()!;

    /// <summary>
    /// Holds the control for one frame and releases it for another. Without the released frame, two
    /// presses in a row would be one long hold. A press thus costs two frames, in which an unpaused
    /// game moves on.
    /// </summary>
    void Press(Control control)
    {
        Engine.Controls.SetHeld(control, true);
        _host.Step();
        Engine.Controls.SetHeld(control, false);
        _host.Step();
    }

    [Fact]
    public void While_paused_no_time_passes_and_nothing_moves_and_pause_again_resumes()
    {
        // Starts play without a tap, so the rig is already moving when the pause comes.
        EventManager.Broadcast(GameEvent.OnStart);
        _host.Step(30);
        var rig = GunsPackRoot();
        Press(Control.Pause);
        Assert.True(Engine.Paused);
        Assert.True(Menu.OBJ_Menu.ActiveSelf);
        // Read after the press, because its frames may still move the game. The position is a
        // copied value, while rig stays live and shows later movement.
        float time = Engine.Time.Time;
        var at = rig.Position;
        _host.Step(120);
        Assert.Equal(time, Engine.Time.Time);
        Assert.Equal(at, rig.Position);

        Press(Control.Pause);
        Assert.False(Engine.Paused);
        Assert.False(Menu.OBJ_Menu.ActiveSelf);
        _host.Step(30);
        // Time picks up from where it stood: the 30 frames, with those of the press, must add more
        // than 0.4 s.
        Assert.True(Engine.Time.Time > time + 0.4f);
        Assert.NotEqual(at, rig.Position);
    }

    Gunline.Platform.Scene.Transform GunsPackRoot() =>
        Engine.SceneManager.ActiveScene.FindFirstActive<Gunline.Rig.GunsPackController>()!.Transform;

    /// <summary>
    /// Each press of pause takes off one layer: settings first, then the quit question, then the
    /// menu, and only that last step resumes play. Back on the question does the same as pause, and
    /// neither counts as a yes to quitting.
    /// </summary>
    [Fact]
    public void Pause_closes_what_is_on_top_first_settings_then_the_question_then_the_menu()
    {
        Press(Control.Pause);
        Menu.OpenSettings();
        Assert.True(Settings.IsPanelOpen);
        Press(Control.Pause);
        Assert.False(Settings.IsPanelOpen);
        Assert.True(Engine.Paused);
        Assert.True(Menu.OBJ_Main.ActiveSelf);

        Menu.AskQuit();
        Assert.True(Menu.OBJ_Confirm.ActiveSelf);
        Menu.Back();
        Assert.True(Menu.OBJ_Main.ActiveSelf);
        Assert.True(Engine.Paused);
        Menu.AskQuit();
        Press(Control.Pause);
        Assert.False(Menu.OBJ_Confirm.ActiveSelf);
        Assert.True(Menu.OBJ_Main.ActiveSelf);
        Assert.False(Engine.QuitRequested);
        Press(Control.Pause);
        Assert.False(Engine.Paused);

        // Not paused, the settings panel closes the same way, and play stays unpaused.
        Settings.SetPanelOpen(true);
        Press(Control.Pause);
        Assert.False(Settings.IsPanelOpen);
        Assert.False(Engine.Paused);
    }

    [Fact]
    public void Losing_the_focus_pauses_once_it_was_had_and_m_mutes()
    {
        // Focus must have been held once before its loss counts, so the same change is tried
        // twice, before and after having it.
        Engine.HasFocus = false;
        _host.Step(2);
        Assert.False(Engine.Paused); // never focused: a virtual display plays on
        Engine.HasFocus = true;
        _host.Step();
        Engine.HasFocus = false;
        _host.Step();
        Assert.True(Engine.Paused);

        // The game is still paused here, so this also shows that mute works during a pause. The
        // stored 1 stands for sound off.
        Press(Control.Mute);
        Assert.Equal(1, Engine.Prefs.GetInt(SettingsManager.SoundKey));
        Assert.Equal(0f, Engine.Audio.ListenerVolume);
        Press(Control.Mute);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData(true, 1)]   // the win panel: leaving counts the win
    [InlineData(false, 0)]  // mid-level: progress inside a level is not saved
    public void Quitting_keeps_a_won_level_as_continue_would(bool won, int levelsGained)
    {
        var data = _game.Data;
        // Two counters are followed: UILevelCount must grow by exactly one for a win, while for
        // LevelCount it is enough that it changes.
        int level = data.UILevelCount, index = data.LevelCount;
        EventManager.Broadcast(GameEvent.OnStart);
        if (won) EventManager.Broadcast(GameEvent.OnFinish);
        _host.Step();
        Press(Control.Pause);
        Menu.AskQuit();
        Menu.Quit();
        Assert.True(Engine.QuitRequested);
        Assert.Equal(level + levelsGained, data.UILevelCount);
        if (won) Assert.NotEqual(index, data.LevelCount);
        // Read right after Quit with no frame in between, so the save has to be on disk by the
        // time Quit returns.
        var saved = File.ReadAllText(Path.Combine(_dir, SaveManager.FileName));
        Assert.Contains($"\"UILevelCount\":{level + levelsGained}", saved);
        // A second quit (the window closing after the menu's) counts nothing more.
        Engine.Quit();
        Assert.Equal(level + levelsGained, data.UILevelCount);
    }

    // 540 x 960 is half the reference: the panel's rows sit at the right, below the settings button.
    static readonly System.Numerics.Vector2 SettingsButton = new(492, 47);

    [Fact]
    public void A_volume_follows_a_drag_along_its_slider_and_the_arrows_and_is_kept()
    {
        _host.Tap(SettingsButton);
        var slider = Settings.MusicSlider!;
        // As the window's drawing does every frame: the panel that just opened is laid out.
        Engine.Ui.Layout(540, 960);
        // The rectangle is in screen pixels and is valid only after the layout above, so the
        // pointer positions below are worked out from it.
        var rect = slider.GameObject.GetComponent<Gunline.Platform.Ui.UiRect>()!.ScreenRect;
        float y = rect.Center.Y;
        // Pressed at a quarter, dragged to the middle, let go beyond the right end.
        _host.Hold(new(rect.X + rect.Width * 0.25f, y));
        _host.Step();
        Assert.Equal(0.25f, slider.Value, 2);
        Engine.Pointer.SetPosition(new(rect.X + rect.Width * 0.5f, y));
        _host.Step();
        Assert.Equal(0.5f, slider.Value, 2);
        // Letting go 50 pixels past the end must still give exactly 1: the value stops at the end
        // of the slider.
        Engine.Pointer.SetPosition(new(rect.Right + 50f, y));
        _host.Step();
        _host.Release();
        _host.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(100, Engine.Prefs.GetInt(SettingsManager.MusicKey));

        // The arrow keys act on the focused control. The volume is stored in whole percent and
        // each press takes off 10, so two presses lead from 100 to 80, heard as 0.8. The effects
        // volume stays at 1.
        Engine.Ui.Focus(slider.GameObject.GetComponent<Gunline.Platform.Ui.UiRect>());
        Press(Control.Left);
        Press(Control.Left);
        Assert.Equal(80, Engine.Prefs.GetInt(SettingsManager.MusicKey));
        Assert.Equal(0.8f, Engine.Audio.MusicVolume, 3);
        Assert.Equal(1f, Engine.Audio.EffectsVolume);
        // The drag and the key presses belong to the slider and must not count as the tap that
        // starts the level.
        Assert.False(_game.Engine.SceneManager.ActiveScene.FindFirstActive<GameManager>()!._isGameStarted);
    }

    [Fact]
    public void A_press_beside_the_settings_panel_closes_it_without_starting_the_level_and_the_switch_reads_on_or_off()
    {
        _host.Tap(SettingsButton);
        Assert.True(Settings.IsPanelOpen);
        Assert.Equal("ON", Settings.SoundToggle.Caption!.Value);
        Settings.SoundToggle.IsOn = false;
        Assert.Equal("OFF", Settings.SoundToggle.Caption!.Value);
        // The same point is tapped twice. The first tap finds the panel open and is used up
        // closing it, and only the second reaches the game and starts the level.
        _host.Tap(new(100, 600));
        Assert.False(Settings.IsPanelOpen);
        Assert.False(_game.Engine.SceneManager.ActiveScene.FindFirstActive<GameManager>()!._isGameStarted);
        _host.Tap(new(100, 600));
        Assert.True(_game.Engine.SceneManager.ActiveScene.FindFirstActive<GameManager>()!._isGameStarted);
    }

    [Fact]
    public void The_haptics_switch_is_offered_only_where_something_vibrates()
    {
        Assert.True(Settings.HapticToggle.GameObject.ActiveSelf);
        // The class's own game, made with default options, offers the switch. This second game
        // differs in its haptics backend and must hide it. It is stopped here, since Dispose knows
        // only the first.
        var desktop = GunlineGame.Create(new EngineOptions { HapticsBackend = Gunline.Platform.Haptics.NoHapticsDevice.Instance });
        try
        {
            var host = new HeadlessHost(desktop.Engine);
            desktop.Start();
            host.Step(2);
            var settings = desktop.Engine.SceneManager.ActiveScene.FindFirstActive<SettingsManager>()!;
            Assert.False(settings.HapticToggle.GameObject.ActiveSelf);
        }
        finally { desktop.Stop(); }
    }
}
