using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Gunline.Platform;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// Once a new level has been drawn, everything the last one made is garbage: its scene objects
/// (the static merge holds them up to that first draw) and, in the C heap, the freed buffers of its
/// merged stretches. Steady play allocates next to nothing, so the runtime would not run a full
/// collection for many levels: each old level's objects sat in the oldest generation, and the
/// window grew by about 2 MB a level. So after the first frame of a level, while it waits for its
/// tap, one full compacting collection (7 to 35 ms here) frees them and hands the emptied heap back, and
/// malloc_trim returns the C heap's free pages (the old stretches' buffers, scattered between
/// live blocks) to the system, which glibc's free alone does only at the top of its heap.
/// Played again, one level holds the same memory every time: what this frees is really gone.
/// The corner batches' pages go first: they only grow, and would keep the largest level's size for
/// good; the next frames make them again to this level's.
/// </summary>
internal sealed partial class LevelChangeCleanup
{
    bool _pending;
    static bool _noTrim = !OperatingSystem.IsLinux();
    readonly Action? _release;

    /// <param name="release">Frees what the frames grew to (the corner batches' pages), before the collection and the trim, so the trim gives their pages back too.</param>
    public LevelChangeCleanup(Engine engine, Action? release = null)
    {
        _release = release;
        engine.SceneManager.SceneLoaded += _ => _pending = true;
    }

    /// <summary>Whether the last clean-up gave C heap pages back to the system.</summary>
    public bool Trimmed { get; private set; }

    /// <summary>How long the last clean-up took, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Called after a frame is presented: cleans up once after each level change; true when it did.</summary>
    public bool AfterFrame()
    {
        if (!_pending) return false;
        _pending = false;
        var watch = Stopwatch.StartNew();
        _release?.Invoke();
        Trimmed = Collect();
        LastMilliseconds = watch.Elapsed.TotalMilliseconds;
        return true;
    }

    /// <summary>A full compacting collection, then the C heap trimmed; true when the trim gave memory back.</summary>
    internal static bool Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive: the emptied heap is handed back now; a forced collection keeps it committed
        // for several more collections, which at one a level is several levels.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (_noTrim) return false;
        try { return MallocTrim(0) == 1; }
        // Not glibc (musl has no such call): the C heap keeps its free pages, as before.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
