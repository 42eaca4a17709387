using Raylib_cs;

namespace Gunline.Tests.Desktop;

/// <summary>
/// The raylib window of one window test, opened hidden (nothing flashes up on a desktop; the back
/// buffer is read the same), and a folder of its own for the pictures it writes: with
/// GUNLINE_SCREENSHOT_DIR set, that folder, kept for a look; otherwise a new temporary one,
/// removed with the window. The test class must be in the "Window" collection: raylib has one
/// window per process.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    readonly bool _ownShots;

    public HiddenWindow(int width, int height, string title = "gunline window test", ConfigFlags flags = 0)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need a display: run them under xvfb-run -a.");
        var kept = Environment.GetEnvironmentVariable("GUNLINE_SCREENSHOT_DIR");
        _ownShots = string.IsNullOrEmpty(kept);
        Shots = _ownShots ? Directory.CreateTempSubdirectory("gunline-window-").FullName : Directory.CreateDirectory(kept!).FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
    }

    /// <summary>Where this test's pictures go.</summary>
    public string Shots { get; }

    /// <summary>A picture's path in <see cref="Shots"/>.</summary>
    public string Shot(string file) => Path.Combine(Shots, file);

    public void Dispose()
    {
        Raylib.CloseWindow();
        if (_ownShots) Directory.Delete(Shots, recursive: true);
    }
}
