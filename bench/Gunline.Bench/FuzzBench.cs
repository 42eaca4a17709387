using System.Diagnostics;
using System.Text;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Storage;
using Gunline.TestSupport;

namespace Gunline.Bench;

/// <summary>
/// The fuzz tests at length: N spoiled save files loaded from disk and N spoiled copies of the
/// first level parsed, a tenth of them also built and played for two seconds. Counts the
/// outcomes and lists any case that threw. Arguments: [--cases N] [--seed S].
/// </summary>
public sealed class FuzzBench : IBench
{
    public string Name => "fuzz";

    public void Run(string[] args)
    {
        int cases = 20000;
        ulong seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--cases" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0) { cases = n; i++; }
            else if (args[i] == "--seed" && i + 1 < args.Length && ulong.TryParse(args[i + 1], out var s)) { seed = s; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: fuzz [--cases N] [--seed S]"); return; }
        }
        var dir = Path.Combine(Path.GetTempPath(), "gunline-fuzz-bench-" + Environment.ProcessId);
        try
        {
            var clock = Stopwatch.StartNew();
            var (kept, read, saveFaults) = Saves(dir, cases, seed);
            Console.WriteLine($"saves: {cases} cases in {clock.Elapsed.TotalSeconds:0.0} s: {read} read, {kept} kept aside, {saveFaults} threw");
            clock.Restart();
            var (broken, built, levelFaults) = LevelFiles(cases, seed);
            Console.WriteLine($"levels: {cases} cases in {clock.Elapsed.TotalSeconds:0.0} s: {broken} unreadable, {built} built and played, {levelFaults} threw");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    static (int Kept, int Read, int Faults) Saves(string dir, int cases, ulong seed)
    {
        var good = Encoding.UTF8.GetBytes(GameDataJson.Write(ShippedData.LoadGameData()));
        var storage = new DataStorage(dir);
        var path = Path.Combine(dir, SaveManager.FileName);
        int kept = 0, read = 0, faults = 0;
        foreach (var mutation in FileMutations.Cases(cases, seed))
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, mutation.Apply(good));
            try
            {
                SaveManager.LoadData(ShippedData.LoadGameData(), storage, new DebugLog());
                if (File.Exists(path + ".bad")) kept++;
                else read++;
            }
            catch (Exception e)
            {
                faults++;
                Console.WriteLine($"  save {mutation}: {e.GetType().Name}: {e.Message}");
            }
        }
        return (kept, read, faults);
    }

    static (int Broken, int Built, int Faults) LevelFiles(int cases, ulong seed)
    {
        var good = Encoding.UTF8.GetBytes(ShippedData.LevelText(1)!);
        int broken = 0, built = 0, faults = 0, i = 0;
        foreach (var mutation in FileMutations.Cases(cases, seed))
        {
            try
            {
                var file = LevelFile.Parse("level1.json", Encoding.UTF8.GetString(mutation.Apply(good)));
                if (file.Broken) broken++;
                else if (i % 10 == 0)
                {
                    Play(file);
                    built++;
                }
            }
            catch (Exception e)
            {
                faults++;
                Console.WriteLine($"  level {mutation}: {e.GetType().Name}: {e.Message}");
            }
            i++;
        }
        return (broken, built, faults);
    }

    static void Play(LevelFile file)
    {
        var game = GunlineGame.Create(new EngineOptions { Seed = 5 }, new Dictionary<int, LevelFile> { [1] = file });
        var host = new HeadlessHost(game.Engine);
        game.Start();
        try
        {
            host.Step();
            host.Tap(new System.Numerics.Vector2(270, 800));
            host.Step(120);
        }
        finally { game.Stop(); }
    }
}
