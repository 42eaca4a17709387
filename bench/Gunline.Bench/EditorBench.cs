using System.Diagnostics;
using System.Numerics;
using Gunline.Content.Editor;

namespace Gunline.Bench;

/// <summary>
/// What one edit costs the level editor's document with its live check read after it (as a view
/// reads it once the level changed): on shipped level 20 and on a level of the most objects a
/// file holds (1,000), with the median of the rounds and the cost of one undo.
/// Arguments: [--rounds N] (default 5).
/// </summary>
public sealed class EditorBench : IBench
{
    public string Name => "editor";

    public void Run(string[] args)
    {
        int rounds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out int r) && r > 0) { rounds = r; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: editor [--rounds N]"); return; }
        }
        var shipped = LevelDocument.Load(20, null, out _)!;
        var full = Full();
        Warmup.ByWallClock(3, () => { Edits(shipped, 20); Edits(full, 2); });
        foreach (var (name, doc, edits) in new[] { ("level 20", shipped, 200), ("a full level", full, 20) })
        {
            var perEdit = new List<double>();
            var undo = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                perEdit.Add(Edits(doc, edits));
                var clock = Stopwatch.StartNew();
                doc.Undo();
                undo.Add(clock.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"{name} ({doc.Objects.Count} objects): edit + live check {Median(perEdit):0.00} ms, undo {Median(undo):0.000} ms (median of {rounds})");
        }
    }

    static LevelDocument Full()
    {
        var doc = LevelDocument.Empty(21);
        doc.SetValue(doc.Track!.Handle, "length", 2000);
        string[] kinds = { "gate", "money", "spike", "wall", "enemy" };
        for (int i = 0; doc.Objects.Count < 1000; i++) doc.Place(kinds[i % kinds.Length], new Vector3(i % 3 - 1, 0, i * 1.9f % 2000));
        return doc;
    }

    /// <summary>Milliseconds an edit (an enemy's hits, alternating) and the live check after it take.</summary>
    static double Edits(LevelDocument doc, int count)
    {
        int enemy = doc.Objects.First(o => o.Kind == "enemy").Handle;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            doc.SetValue(enemy, "hitCount", 2 + i % 2);
            _ = doc.Problems;
        }
        return clock.Elapsed.TotalMilliseconds / count;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
