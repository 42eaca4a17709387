using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Gunline.Desktop.Rendering;
using Gunline.Platform;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// With <see cref="Variable"/> set to 1, every scene load and the end of a play write one line to
/// stderr: "memory: scene I (NAME) rss R MB, managed H MB of C MB committed, gen2 G, native N MB in use, F MB free (P MB at the top), gpu M meshes, T textures, pages B MB".
/// The process's resident size alone cannot tell what grows; the managed heap (the runtime's own
/// figures) and what the C allocator has handed out and still holds (glibc's mallinfo2, where
/// there is one) split it into ours-managed, ours-native and the rest (the driver's mappings, code).
/// The rss bench reads these lines.
/// </summary>
internal static partial class MemoryTrace
{
    public const string Variable = "GUNLINE_TRACE_MEMORY";

    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) is "1" or "full";
    /// <summary>With "full", a full compacting collection runs before each line, so the managed figure is what is still reachable.</summary>
    static readonly bool Full = Environment.GetEnvironmentVariable(Variable) == "full";

    /// <summary>Reports each scene the engine loads, from now on.</summary>
    public static void Follow(Engine engine, TextWriter stderr)
    {
        if (On) engine.SceneManager.SceneLoaded += scene => stderr.WriteLine(Line($"scene {scene.BuildIndex} ({scene.Name})"));
    }

    /// <summary>Reports a clean-up after a level change (see <see cref="LevelChangeCleanup"/>).</summary>
    public static void CleanedUp(TextWriter stderr, double milliseconds, bool trimmed)
    {
        if (On) stderr.WriteLine(Line(string.Create(CultureInfo.InvariantCulture, $"cleaned up in {milliseconds:0.0} ms{(trimmed ? ", trimmed" : "")},")));
    }

    /// <summary>Reports the end of a play.</summary>
    public static void End(TextWriter stderr)
    {
        if (On) stderr.WriteLine(Line("end"));
    }

    internal static string Line(string what)
    {
        if (Full)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        var info = GC.GetGCMemoryInfo();
        var native = Native();
        string nativePart = native is var (used, free, top) ? $", native {Mb(used)} MB in use, {Mb(free)} MB free ({Mb(top)} MB at the top)" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: {what} rss {Mb(ResidentBytes())} MB, managed {Mb(info.HeapSizeBytes)} MB of {Mb(info.TotalCommittedBytes)} MB committed, gen2 {GC.CollectionCount(2)}{nativePart}, gpu {GpuResources.Meshes} meshes, {GpuResources.Textures} textures, pages {Mb(CornerBatch.PageBytes)} MB");
    }

    static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>VmRSS of /proc/self/status where there is one (the figure a sampler from outside reads), else the working set.</summary>
    internal static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    return kb * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Environment.WorkingSet;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    /// <summary>
    /// Bytes the C allocator has handed out (small blocks and mapped large ones), bytes it keeps
    /// free for later, and how many of those sit at the top of its heap, where it gives them back
    /// to the system once there are enough (see <see cref="NativeHeap"/>); null off glibc (2.33 on).
    /// </summary>
    internal static (long Used, long Free, long Top)? Native()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = MallInfo();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks, (long)m.Keepcost);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
