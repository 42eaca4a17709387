using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gunline.Content;
using Gunline.Content.Editor;
using Gunline.Desktop.Editor;

namespace Gunline.Bench;

/// <summary>
/// What one edit costs the editor's window on the shipped levels, with no window: the document's edit, the
/// preview built again from it (the level through the game's loader, one step, the objects found
/// again) and the live problems worked out again. Each level gets the same edits: a gate placed,
/// moved, its amount stepped, then undo; the medians per level and the slowest edit are printed.
/// Arguments: [--levels N] [--edits E] [--warmup S].
/// </summary>
public sealed class EditorPreviewBench : IBench
{
    public string Name => "editor-preview";

    public void Run(string[] args)
    {
        int levels = ShippedData.LevelNumbers().Count, edits = 8;
        double warmup = 3;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 < args.Length && args[i] == "--levels" && int.TryParse(args[i + 1], out var l) && l > 0) { levels = l; i++; }
            else if (i + 1 < args.Length && args[i] == "--edits" && int.TryParse(args[i + 1], out var e) && e > 0) { edits = e; i++; }
            else if (i + 1 < args.Length && args[i] == "--warmup" && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w >= 0) { warmup = w; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: editor-preview [--levels N] [--edits E] [--warmup S]"); return; }
        }
        using (var preview = new EditorPreview()) Warmup.ByWallClock(warmup, () => Measure(preview, 1, 2));
        Console.WriteLine("level  objects  rebuild ms (median, worst)  problems ms (median)");
        var all = new List<double>();
        using var shared = new EditorPreview();
        foreach (int n in ShippedData.LevelNumbers().Take(levels))
        {
            var (rebuild, problems, objects) = Measure(shared, n, edits);
            all.AddRange(rebuild);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,5}  {objects,7}  {Stats.Median(rebuild),8:0.0} {rebuild.Max(),8:0.0}          {Stats.Median(problems),8:0.0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all levels: rebuild median {Stats.Median(all):0.0} ms, worst {all.Max():0.0} ms"));
    }

    static (List<double> Rebuild, List<double> Problems, int Objects) Measure(EditorPreview preview, int level, int edits)
    {
        var doc = LevelDocument.Load(level, null, out var error) ?? throw new InvalidOperationException(error);
        preview.Build(doc.ToLevelFile(), level, doc.ToRow());
        var rebuild = new List<double>();
        var problems = new List<double>();
        for (int e = 0; e < edits; e++)
        {
            float z = doc.TrackStart + 10f + e * 3f;
            switch (e % 4)
            {
                case 0: doc.Place("gate", new Vector3(-1.5f, 0f, z)); break;
                case 1: doc.Move(doc.Objects[^1].Handle, new Vector3(1.5f, 0f, z)); break;
                case 2: doc.SetValue(doc.Objects[^1].Handle, "amount", 7); break;
                default: doc.Undo(); break;
            }
            var clock = Stopwatch.StartNew();
            preview.Build(doc.ToLevelFile(), level, doc.ToRow());
            rebuild.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            _ = doc.Problems.Count;
            problems.Add(clock.Elapsed.TotalMilliseconds);
        }
        return (rebuild, problems, doc.Objects.Count);
    }
}
