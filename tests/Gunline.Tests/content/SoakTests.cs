using Gunline.Content;
using Gunline.Content.Tools;

namespace Gunline.Tests.Content;

/// <summary>Many level loads in one process: what one level leaves behind would pile up here.</summary>
[Collection("GameStatics")]
public sealed class SoakTests
{
    [Fact]
    public void Two_hundred_level_loads_leave_handlers_pools_and_memory_flat()
    {
        const int Loads = 200;
        int levels = ShippedData.LevelNumbers().Count;
        // Compare like with like: the same level after warm-up and at the end.
        int warm = levels * 4 - 1, last = warm + (Loads - 1 - warm) / levels * levels;
        var f = LevelSoak.Run(Loads, framesEach: 40, i => i == warm || i == last);
        var early = f[warm];
        var late = f[last];
        Assert.True(early.Handlers > 0 && early.Pools > 0, $"the footprint sees the level's handlers and pools: {early}");
        Assert.Equal(early.Handlers, late.Handlers);
        Assert.Equal(early.Pools, late.Pools);
        Assert.InRange(late.Pooled, 0, early.Pooled + 20);
        // A leaked scene is megabytes; the log and the SDK record keep a few hundred bytes a load.
        Assert.True(late.Bytes - early.Bytes < 1024 * 1024, $"managed memory grew from {early.Bytes:N0} to {late.Bytes:N0} bytes");
    }
}
