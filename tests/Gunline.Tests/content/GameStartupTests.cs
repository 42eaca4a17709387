/*
 * Starts whole games on a temporary data directory and checks the way from launch to a playable
 * level, along with the settings panel. After Start the game is still in scene 0; the first host
 * step makes the SDK ready, reads or creates the save and loads the level. Tests therefore put
 * their save file in place before that step and look at the result after it. NewGame records each
 * game so that Dispose can stop it.
 */
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public sealed class GameStartupTests : IDisposable
{
    /// <summary>
    /// The directory is not created here. The first-launch test relies on starting without one, and
    /// tests that need a save create it themselves.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-test-" + Guid.NewGuid().ToString("N"));

    readonly List<GunlineGame> _games = new();

    GunlineGame NewGame()
    {
        var game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir });
        _games.Add(game);
        return game;
    }

    /// <summary>
    /// xUnit calls this after a failed assertion as well, so no game is left running. Games are
    /// stopped before their data directory is deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _games) g.Stop();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void First_launch_creates_the_save_file_and_loads_the_shipped_level_after_the_sdk_is_ready()
    {
        var game = NewGame();
        var host = new HeadlessHost(game.Engine);
        game.Start();
        var engine = game.Engine;
        // Scene 0 is where the game waits for the SDK; the levels have build indexes from 1 up.
        Assert.Equal(0, engine.SceneManager.ActiveScene.BuildIndex);
        Assert.False(File.Exists(Path.Combine(_dir, SaveManager.FileName)));

        host.Step();
        Assert.True(engine.Sdk.IsReady);
        Assert.Equal(game.Data.LevelCount, engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1, engine.SceneManager.ActiveScene.BuildIndex);
        var saved = File.ReadAllText(Path.Combine(_dir, SaveManager.FileName));
        // The first save must equal the shipped data as text, so any field that the launch altered
        // would show.
        Assert.Equal(GameDataJson.Write(ShippedData.LoadGameData()), saved);
        // The level works on the same object, not on an equal copy, so what it changes is the
        // game's own data.
        Assert.Same(game.Data, GameManager.Instance!.data);
        Assert.Equal(60, engine.Time.TargetFrameRate);
    }

    [Fact]
    public void A_later_launch_takes_the_saved_values_before_the_saved_level_loads()
    {
        var saved = ShippedData.LoadGameData();
        // The level to load and the number to show get different values, so taking one for the
        // other would fail.
        saved.LevelCount = 2;
        saved.UILevelCount = 7;
        saved.TotalMoney = 55;
        saved.upgradeVariables.Index_FireRate = 3;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SaveManager.FileName), GameDataJson.Write(saved));

        var game = NewGame();
        // Records what the data holds at the moment a scene loads. Reading the save after the
        // level had loaded would leave 1 here, and a scene without a GameManager would leave -1.
        int levelCountSeenByScene = -1;
        game.Engine.SceneManager.SceneLoaded += s => levelCountSeenByScene = GameManager.Instance?.data.LevelCount ?? -1;
        game.Start();
        Assert.Equal(1, game.Data.LevelCount); // nothing is read before the SDK is ready
        new HeadlessHost(game.Engine).Step();

        Assert.Equal(2, game.Engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(2, levelCountSeenByScene);
        Assert.Equal((7, 55f, 3), (game.Data.UILevelCount, game.Data.TotalMoney, game.Data.upgradeVariables.Index_FireRate));
    }

    [Fact]
    public void Every_shipped_level_loads_as_its_build_index_with_the_core_objects()
    {
        var game = NewGame();
        // The numbers must run from 1 without a gap. The test of saved levels without a scene
        // depends on this when it takes the count as the last level's number.
        Assert.Equal(Enumerable.Range(1, game.Levels.Count), game.Levels.Keys.Order());
        Assert.True(game.Levels.Count >= 3, "continuing past the last table row goes on at level 3");
        foreach (var (n, file) in game.Levels)
        {
            Assert.Empty(file.Errors);
            // Loads the scene directly, with neither Start nor a host step, so the save plays no
            // part.
            game.Engine.SceneManager.LoadSceneNow(n);
            var scene = game.Engine.SceneManager.ActiveScene;
            Assert.Equal(n, scene.BuildIndex);
            Assert.NotNull(scene.FindFirstActive<GameManager>());
            Assert.NotNull(scene.FindFirstActive<InputController>());
            Assert.NotNull(scene.FindFirstActive<SettingsManager>());
            Assert.NotNull(scene.Find("Track")?.GetComponent<Gunline.Platform.Rendering.MeshRenderer>());
        }
    }

    [Fact]
    public void The_settings_button_shows_and_hides_the_panel_whose_presses_never_start_the_level_while_a_tap_on_the_road_does()
    {
        var game = NewGame();
        var host = new HeadlessHost(game.Engine); // 540 x 960: half the reference size
        game.Start();
        host.Step();
        var gm = GameManager.Instance!;
        var scene = game.Engine.SceneManager.ActiveScene;
        var settings = scene.FindFirstActive<SettingsManager>()!;
        var panel = scene.Find("SettingsPanel")!;
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(settings.SoundToggle.Graphic!.Enabled);

        // Positions are in pixels of the 540 x 960 screen. At half the reference size, (492, 47)
        // is (984, 94) in layout units, so moving a control means halving its new position here.
        var button = new System.Numerics.Vector2(492, 47); // top right
        var soundSwitch = new System.Numerics.Vector2(440, 235);
        var panelBackground = new System.Numerics.Vector2(255, 95); // above the first row
        host.Tap(button);
        Assert.True(panel.ActiveInHierarchy);
        host.Tap(soundSwitch);
        Assert.False(settings.SoundToggle.IsOn);
        Assert.False(settings.SoundToggle.Graphic!.Enabled);
        Assert.Equal(0f, game.Engine.Audio.ListenerVolume);
        // The open panel has to take this tap, so the level must not start.
        host.Tap(panelBackground);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(gm._isGameStarted);

        host.Tap(button);
        Assert.False(panel.ActiveInHierarchy);
        Assert.False(gm._isGameStarted);
        // The same point as before, now with the panel closed: the tap reaches the road and starts
        // the level.
        host.Tap(panelBackground);
        Assert.True(gm._isGameStarted);
        // The switch keeps its state after the panel is closed.
        Assert.False(settings.SoundToggle.IsOn);
    }

    [Theory]
    [InlineData(99, 0)] // 0: the last level
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void A_saved_level_with_no_scene_is_logged_and_the_nearest_level_loads(int saved, int loaded)
    {
        Directory.CreateDirectory(_dir);
        // The doubled braces are literal ones, so the file reads {"LevelCount":99} for the first
        // row and holds no other key.
        File.WriteAllText(Path.Combine(_dir, SaveManager.FileName), $"{{\"LevelCount\":{saved}}}");
        var game = NewGame();
        game.Start();
        new HeadlessHost(game.Engine).Step();
        // Attribute arguments must be constants, so the last level's number is filled in here from
        // the levels the game has.
        if (loaded == 0) loaded = game.Levels.Count;
        Assert.Equal(loaded, game.Engine.SceneManager.ActiveScene.BuildIndex);
        // The data is corrected together with the scene: a saved 99 becomes the last level's
        // number, and -4 becomes 1.
        Assert.Equal(loaded, game.Data.LevelCount);
        // Below 1 the save's own range catches it first.
        Assert.Contains(game.Engine.Log.Lines, l => l == $"no level scene {saved} in the build; loading level scene {loaded}"
            || l == $"{SaveManager.FileName}: LevelCount {saved} out of range, set to {loaded}");
    }
}
