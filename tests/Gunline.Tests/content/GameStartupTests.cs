using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public sealed class GameStartupTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void First_launch_creates_the_save_file_and_loads_the_shipped_level_after_the_sdk_is_ready()
    {
        var game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir });
        var host = new HeadlessHost(game.Engine);
        game.Start();
        var engine = game.Engine;
        Assert.Equal(0, engine.SceneManager.ActiveScene.BuildIndex);
        Assert.False(File.Exists(Path.Combine(_dir, SaveManager.FileName)));

        host.Step();
        Assert.True(engine.Sdk.IsReady);
        Assert.Equal(game.Data.LevelCount, engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1, engine.SceneManager.ActiveScene.BuildIndex);
        var saved = File.ReadAllText(Path.Combine(_dir, SaveManager.FileName));
        Assert.Equal(GameDataJson.Write(ShippedData.LoadGameData()), saved);
        Assert.Same(game.Data, GameManager.Instance!.data);
        Assert.Equal(60, engine.Time.TargetFrameRate);
    }
}
