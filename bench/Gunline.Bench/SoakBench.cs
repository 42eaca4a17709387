using System.Diagnostics;
using Gunline.Content.Tools;

namespace Gunline.Bench;

/// <summary>
/// Level loads by the thousand: handler count, pool records, pooled objects and managed memory
/// after every tenth of the run, to see that nothing grows. Arguments: [--loads N] [--frames F]
/// (frames played per load).
/// </summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak";

    public void Run(string[] args)
    {
        int loads = 2000, frames = 60;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--loads" && i + 1 < args.Length && int.TryParse(args[i + 1], out var l) && l > 0) { loads = l; i++; }
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0) { frames = f; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: soak [--loads N] [--frames F]"); return; }
        }
        int step = Math.Max(1, loads / 10);
        var clock = Stopwatch.StartNew();
        var footprints = LevelSoak.Run(loads, frames, i => (i + 1) % step == 0 || i == loads - 1);
        clock.Stop();
        Console.WriteLine($"soak: {loads} loads of {frames} frames in {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine("   load  handlers  pools  pooled   managed bytes");
        for (int i = 0; i < footprints.Count; i++)
        {
            if (footprints[i].Bytes == 0) continue;
            var f = footprints[i];
            Console.WriteLine($"{i + 1,7}  {f.Handlers,8}  {f.Pools,5}  {f.Pooled,6}  {f.Bytes,14:N0}");
        }
    }
}
