using Gunline.Platform.Hosting;

namespace Gunline.Desktop.Hosting;

/// <summary>The game without a window: fixed 1/60 s frames, as fast as they run.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var game = GameLauncher.Create(options, audio: null, stderr);
        var host = new HeadlessHost(game.Engine);
        game.Start();
        long frames = options.Frames ?? long.MaxValue;
        for (long i = 0; i < frames; i++) host.Step();
        stdout.WriteLine($"headless: {options.Frames} frames, {game.Engine.Time.Time:0.00} s of game time");
        return 0;
    }
}
