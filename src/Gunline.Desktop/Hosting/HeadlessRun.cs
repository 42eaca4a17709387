using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Platform.Hosting;

namespace Gunline.Desktop.Hosting;

/// <summary>The game without a window: fixed 1/60 s frames, as fast as they run.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var game = GameLauncher.Create(options, audio: null, stderr);
        var host = new HeadlessHost(game.Engine, screenWidth: options.Width, screenHeight: options.Height);
        using var autoplay = options.Autoplay ? new AutoPlayer(game, options.Levels ?? 1, stdout.WriteLine) : null;
        game.Start();
        long frames = options.Frames ?? long.MaxValue;
        long i = 0;
        for (; i < frames && autoplay is not { Done: true }; i++)
        {
            autoplay?.BeforeFrame();
            host.Step();
        }
        game.Stop();
        stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"headless: {i} frames, {game.Engine.Time.Time:0.00} s of game time"));
        return 0;
    }
}
