namespace Gunline.Tests.Desktop;

/// <summary>
/// A test that opens a real window. It runs only with GUNLINE_WINDOW_TESTS=1 (CI sets it under
/// xvfb-run); otherwise xunit reports it as skipped, never as passed. Its class belongs in the
/// "Window" collection, since raylib has one window per process.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTests.SkipReason;
}

/// <summary>A <see cref="WindowFactAttribute"/> with rows of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTests.SkipReason;
}

internal static class WindowTests
{
    public static string? SkipReason => Environment.GetEnvironmentVariable("GUNLINE_WINDOW_TESTS") == "1"
        ? null
        : "Window test: set GUNLINE_WINDOW_TESTS=1 and run under a display (xvfb-run -a dotnet test).";
}
