using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

/// <summary>
/// The whole game on a data folder of its own, started and stepped into its saved level, with the
/// HUD copy of that level at hand. Screen points are of the 540 × 960 headless screen. Like
/// <see cref="TestWorld"/>, it leaves no process-wide state behind.
/// </summary>
public sealed class HudWorld : IDisposable
{
    readonly List<GunlineGame> _games = new();
    readonly bool _hints;

    /// <param name="hints">Level 1's first-play hints may show, as in a window a person plays in.</param>
    public HudWorld(Action<GameData>? saved = null, bool hints = false)
    {
        _hints = hints;
        TestWorld.ResetGameState();
        Dir = Path.Combine(Path.GetTempPath(), "gunline-hud-" + Guid.NewGuid().ToString("N"));
        if (saved is not null)
        {
            var data = ShippedData.LoadGameData();
            saved(data);
            Directory.CreateDirectory(Dir);
            File.WriteAllText(SavePath, GameDataJson.Write(data));
        }
        Launch();
    }

    public string Dir { get; }
    public string SavePath => Path.Combine(Dir, SaveManager.FileName);
    public GunlineGame Game { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public Engine Engine => Game.Engine;
    public GameData Data => Game.Data;
    public UIManager Ui => UIManager.Instance!;
    public UpgradeManager Shop => Engine.SceneManager.ActiveScene.FindFirstActive<UpgradeManager>()!;

    /// <summary>Closes the running game without saving and starts a new one on the same folder, as a restart does.</summary>
    public void Launch()
    {
        if (_games.Count > 0) Game.Stop();
        Game = GunlineGame.Create(new EngineOptions { DataDirectory = Dir });
        Game.ShowsHints = _hints;
        _games.Add(Game);
        Host = new HeadlessHost(Game.Engine);
        Game.Start();
        // The SDK's ready frame loads the level, the next starts its components, and the offers
        // come from the frame after.
        Host.Step(3);
    }

    public GameData SavedData()
    {
        var data = new GameData();
        GameDataJson.Read(data, File.ReadAllText(SavePath));
        return data;
    }

    /// <summary>Where an element is on the screen now.</summary>
    public Vector2 CentreOf(GameObject element)
    {
        Engine.Ui.Layout(Engine.Pointer.ScreenWidth, Engine.Pointer.ScreenHeight);
        return element.GetComponent<UiRect>()!.ScreenRect.Center;
    }

    public void Click(GameObject element) => Host.Tap(CentreOf(element));

    public void Dispose()
    {
        foreach (var g in _games) g.Stop();
        TestWorld.ResetGameState();
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}
