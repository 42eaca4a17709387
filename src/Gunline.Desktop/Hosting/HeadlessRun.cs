using Gunline.Content.Tools;
using Gunline.Platform.Hosting;

namespace Gunline.Desktop.Hosting;

/// <summary>The game without a window: the same fixed 1/60 s steps as the window's, as fast as they run.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var session = PlaySession.Open(options, stderr);
        if (session is null) return 1;
        options = session.Options;
        var game = session.CreateGame(audio: null, stderr);
        MemoryTrace.Follow(game.Engine, stderr);
        var host = new HeadlessHost(game.Engine, screenWidth: options.Width, screenHeight: options.Height);
        using var autoplay = options.Autoplay ? new AutoPlayer(game, options.Levels ?? 1, stdout.WriteLine) : null;
        game.Start();
        long frames = options.Frames ?? long.MaxValue;
        long i = 0;
        for (; i < frames && autoplay is not { Done: true } && !session.Ended; i++)
        {
            autoplay?.BeforeFrame();
            session.BeforeStep(game.Engine);
            host.Step();
            session.AfterStep(game.Engine);
        }
        MemoryTrace.End(stderr);
        stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"headless: {i} frames, {game.Engine.Time.Time:0.00} s of game time"));
        // Summed up while the level is still there: the record and its replay end alike.
        int exit = session.Finish(stdout, stderr);
        game.Stop();
        return exit;
    }
}
