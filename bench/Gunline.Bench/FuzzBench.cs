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
/// first level parsed, a tenth of them also built and played for two seconds. Half the cases spoil
/// keys, strings and bytes (<see cref="FileMutations.HostileCases"/>). Counts the outcomes, lists
/// any case that threw, and counts as hung a case still running after <see cref="HangSeconds"/>
/// (the run stops there: a hung case would go on changing the game's shared state).
/// Arguments: [--cases N] [--saves N] [--seed S].
/// </summary>
public sealed class FuzzBench : IBench
{
    public string Name => "fuzz";

    public void Run(string[] args)
    {
        int cases = 20000;
        int? saves = null;
        ulong seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--cases" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0) { cases = n; i++; }
            else if (args[i] == "--saves" && i + 1 < args.Length && int.TryParse(args[i + 1], out var m) && m > 0) { saves = m; i++; }
            else if (args[i] == "--seed" && i + 1 < args.Length && ulong.TryParse(args[i + 1], out var s)) { seed = s; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: fuzz [--cases N] [--saves N] [--seed S]"); return; }
        }
        var dir = Path.Combine(Path.GetTempPath(), "gunline-fuzz-bench-" + Environment.ProcessId);
        try
        {
            var clock = Stopwatch.StartNew();
            var (kept, read, saveFaults, saveHung) = Saves(dir, saves ?? cases, seed);
            Console.WriteLine($"saves: {saves ?? cases} cases in {clock.Elapsed.TotalSeconds:0.0} s: {read} read, {kept} kept aside, {saveFaults} threw, {saveHung} hung");
            if (saveHung > 0) return;
            clock.Restart();
            var (broken, built, levelFaults, levelHung) = LevelFiles(cases, seed);
            Console.WriteLine($"levels: {cases} cases in {clock.Elapsed.TotalSeconds:0.0} s: {broken} unreadable, {built} built and played, {levelFaults} threw, {levelHung} hung");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Longer than any case takes: a load reads a small file, a play is two seconds of game time.</summary>
    const double HangSeconds = 30;

    /// <summary>Runs <paramref name="work"/> on a worker; false when it is still running after <see cref="HangSeconds"/>.</summary>
    static bool Finishes(Action work, out Exception? thrown)
    {
        thrown = null;
        var task = Task.Run(work);
        try
        {
            if (!task.Wait(TimeSpan.FromSeconds(HangSeconds))) return false;
        }
        catch (AggregateException e) { thrown = e.InnerException ?? e; }
        return true;
    }

    static (int Kept, int Read, int Faults, int Hung) Saves(string dir, int cases, ulong seed)
    {
        var good = Encoding.UTF8.GetBytes(GameDataJson.Write(ShippedData.LoadGameData()));
        var storage = new DataStorage(dir);
        var path = Path.Combine(dir, SaveManager.FileName);
        int kept = 0, read = 0, faults = 0;
        foreach (var mutation in FileMutations.HostileCases(cases, seed))
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            var bytes = mutation.Apply(good);
            File.WriteAllBytes(path, bytes);
            if (!Finishes(() => SaveManager.LoadData(ShippedData.LoadGameData(), storage, new DebugLog()), out var e))
            {
                Console.WriteLine($"  save {mutation}: still loading after {HangSeconds} s");
                return (kept, read, faults, 1);
            }
            if (e is not null)
            {
                faults++;
                Console.WriteLine($"  save {mutation}: {e.GetType().Name}: {e.Message}");
            }
            else if (!bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path))) kept++;
            else read++;
        }
        return (kept, read, faults, 0);
    }

    static (int Broken, int Built, int Faults, int Hung) LevelFiles(int cases, ulong seed)
    {
        var good = Encoding.UTF8.GetBytes(ShippedData.LevelText(1)!);
        int broken = 0, built = 0, faults = 0, i = 0;
        foreach (var mutation in FileMutations.HostileCases(cases, seed))
        {
            bool play = false, isBroken = false;
            void Case()
            {
                // Read as the game reads a file from disk: bytes that are no UTF-8 become U+FFFD.
                var file = LevelFile.Parse("level1.json", new UTF8Encoding(false).GetString(mutation.Apply(good)).TrimStart('\uFEFF'));
                isBroken = file.Broken;
                if (!file.Broken && i % 10 == 0) { Play(file); play = true; }
            }
            if (!Finishes(Case, out var e))
            {
                Console.WriteLine($"  level {mutation}: still running after {HangSeconds} s");
                return (broken, built, faults, 1);
            }
            if (e is not null)
            {
                faults++;
                Console.WriteLine($"  level {mutation}: {e.GetType().Name}: {e.Message}");
            }
            if (isBroken) broken++;
            if (play) built++;
            i++;
        }
        return (broken, built, faults, 0);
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
