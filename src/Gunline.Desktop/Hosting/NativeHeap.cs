using System.Runtime.InteropServices;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// glibc's allocator moves its own limits as a program frees large blocks: once a block of S bytes
/// that had a mapping of its own is freed, later blocks up to S come from the heap instead, and the
/// heap's free top goes back to the system only once 2S of it is free (up to 64 MB). The window
/// frees such blocks at every level change (the batch pages, the merged stretches, the driver's
/// copies of them, the start-up's images), so its heap kept tens of MB of free top resident, more
/// after each larger level. Fixed limits, set before the window and the driver's threads exist,
/// keep a large block in a mapping of its own (gone when it is freed) and the free top under a few
/// MB. Nothing a frame allocates is that large, so frames do not map and unmap. Off glibc, or where
/// the player set glibc's own variables for these, nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    const int TrimThresholdParam = -1, MmapThresholdParam = -3;

    /// <summary>Blocks from this size on get a mapping of their own.</summary>
    public const int MmapThreshold = 256 * 1024;
    /// <summary>The heap's free top is given back once it is larger than this.</summary>
    public const int TrimThreshold = 4 * 1024 * 1024;

    /// <summary>Sets the limits for this process; true when they were set.</summary>
    public static bool Configure() =>
        OperatingSystem.IsLinux() && Configure(Environment.GetEnvironmentVariable, Mallopt);

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="mallopt">glibc's mallopt: 1 when the parameter was taken.</param>
    internal static bool Configure(Func<string, string?> environment, Func<int, int, int> mallopt)
    {
        // Whoever set these knows better than a fixed guess.
        if (!string.IsNullOrEmpty(environment("MALLOC_MMAP_THRESHOLD_")) || !string.IsNullOrEmpty(environment("MALLOC_TRIM_THRESHOLD_"))) return false;
        try { return mallopt(MmapThresholdParam, MmapThreshold) == 1 && mallopt(TrimThresholdParam, TrimThreshold) == 1; }
        // Not glibc (musl has no such limits to move): the allocator stays as it is.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
