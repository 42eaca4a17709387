using Gunline.Content;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Storage;

namespace Gunline.Desktop.Hosting;

/// <summary>Makes the game for a launch: data folder, seed, sound, and the debug log echoed to the terminal.</summary>
public static class GameLauncher
{
    public static GunlineGame Create(LaunchOptions options, IAudioBackend? audio, TextWriter log)
    {
        var game = GunlineGame.Create(new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDir ?? DataStorage.DefaultDirectory(),
            AudioBackend = audio,
        });
        game.Engine.Log.LineWritten += log.WriteLine;
        return game;
    }
}
