namespace Gunline.Tests.Desktop;

/// <summary>raylib has one window per process: every test that opens one joins this collection so none overlap.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
