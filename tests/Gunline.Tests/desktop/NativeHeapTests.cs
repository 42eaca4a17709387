using Gunline.Desktop.Hosting;

namespace Gunline.Tests.Desktop;

public sealed class NativeHeapTests
{
    /// <summary>Both limits go to the allocator, the mapping one first: a trim limit alone would leave the mapping one moving.</summary>
    [Fact]
    public void It_sets_the_mapping_and_the_trim_limits()
    {
        var calls = new List<(int Param, int Value)>();
        Assert.True(NativeHeap.Configure(_ => null, (p, v) => { calls.Add((p, v)); return 1; }));
        Assert.Equal(new[] { (-3, NativeHeap.MmapThreshold), (-1, NativeHeap.TrimThreshold) }, calls);
    }

    [Theory]
    [InlineData("MALLOC_MMAP_THRESHOLD_")]
    [InlineData("MALLOC_TRIM_THRESHOLD_")]
    public void A_limit_the_player_set_is_left_alone(string variable)
    {
        bool called = false;
        Assert.False(NativeHeap.Configure(v => v == variable ? "65536" : null, (_, _) => { called = true; return 1; }));
        Assert.False(called);
    }

    /// <summary>Off glibc the call is missing or refused: the game starts as before, without the limits.</summary>
    [Theory]
    [InlineData("missing library")]
    [InlineData("missing entry point")]
    [InlineData("refused")]
    public void Where_the_allocator_has_no_such_limits_it_fails_soft(string how)
    {
        Func<int, int, int> mallopt = how switch
        {
            "missing library" => (_, _) => throw new DllNotFoundException("libc"),
            "missing entry point" => (_, _) => throw new EntryPointNotFoundException("mallopt"),
            _ => (_, _) => 0,
        };
        Assert.False(NativeHeap.Configure(_ => null, mallopt));
    }

    /// <summary>This machine's own allocator takes them (glibc on Linux; elsewhere nothing is called).</summary>
    [Fact]
    public void The_real_allocator_takes_them_on_linux_with_glibc()
    {
        bool glibc = OperatingSystem.IsLinux() && File.Exists("/proc/self/maps") && File.ReadAllText("/proc/self/maps").Contains("libc.so.6", StringComparison.Ordinal);
        Assert.Equal(glibc && Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is null && Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") is null, NativeHeap.Configure());
    }
}
