namespace Gunline.Tests.Desktop;

/// <summary>raylib has one window per process: every test that opens one joins this collection so none overlap.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold> { }

/// <summary>
/// Keeps a connection to the test display open while the window tests run: a virtual display
/// resets when its last client leaves, and the next test's window would then fail to open.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    readonly IDisposable? _connection = WindowTests.SkipReason is null
        ? Gunline.Desktop.Hosting.DisplayProbe.HoldConnection(Environment.GetEnvironmentVariable("DISPLAY"))
        : null;

    public void Dispose() => _connection?.Dispose();
}
