/*
 * Runs the command line in-process through Launch.Run and judges it by exit code, captured output
 * and the files it leaves. Each test works in its own temporary root: CopyLevel puts edited copies
 * of shipped levels in the levels folder, Run starts the program on them, and Lines splits what it
 * printed. Both writers keep collecting over the runs of one test, so later checks also see
 * earlier output. The data folder is left for the program to create, which lets a test prove that
 * a refused run never touched it.
 */
using Gunline.Content;
using Gunline.Core;
using Gunline.Desktop.Hosting;

namespace Gunline.Tests.Desktop;

/// <summary>The designers' flags end to end: levels check, --level and --levels-dir.</summary>
[Collection("GameStatics")]
public sealed class DesignerLaunchTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so each gets a fresh folder name and empty
    /// writers.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "gunline-designer-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter _out = new(), _err = new();

    string DataDir => Path.Combine(_root, "data");
    string LevelsDir => Path.Combine(_root, "levels");
    string SavePath => Path.Combine(DataDir, SaveManager.FileName);

    /// <summary>
    /// Only the levels folder is made here. Creating the data folder too would defeat the check
    /// that a refused run leaves none.
    /// </summary>
    public DesignerLaunchTests() => Directory.CreateDirectory(LevelsDir);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    int Run(params string[] args) => Launch.Run(args, _out, _err);

    /// <summary>
    /// Trimming also strips a carriage return, so lines compare equal whatever newline the platform
    /// writes.
    /// </summary>
    string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Copies shipped level <paramref name="n"/> into the levels folder, edited.</summary>
    void CopyLevel(int n, Func<string, string>? edit = null) =>
        File.WriteAllText(Path.Combine(LevelsDir, ShippedData.LevelFileName(n)), (edit ?? (t => t))(ShippedData.LevelText(n)!));

    [Fact]
    public void Parses_the_designer_flags()
    {
        var o = CommandLine.Parse(new[] { "--level", "4", "--levels-dir", "lv" }, out var error)!;
        Assert.Null(error);
        Assert.Equal((4, Path.GetFullPath("lv")), (o.Level, o.LevelsDir));
        var check = CommandLine.Parse(new[] { "levels", "check", "--levels-dir", "lv" }, out _)!;
        Assert.Equal(new[] { "levels", "check" }, check.Command);
        Assert.Equal(Path.GetFullPath("lv"), check.LevelsDir);
        Assert.Equal(Path.GetFullPath("lv"), CommandLine.Parse(new[] { "levels", "simulate", "--levels-dir", "lv" }, out _)!.LevelsDir);
        // A refused command line gives null options and a message in error, so each refusal is
        // checked in two halves.
        Assert.Null(CommandLine.Parse(new[] { "data", "reset", "--levels-dir", "lv" }, out error));
        Assert.Contains("--levels-dir is for playing", error);
        Assert.Null(CommandLine.Parse(new[] { "--level", "0" }, out error));
        Assert.Contains("--level needs a whole number above 0", error);
        Assert.Null(CommandLine.Parse(new[] { "levels", "check", "--level", "2" }, out error));
        Assert.Contains("--level", error);
    }

    [Fact]
    public void Levels_check_passes_on_the_shipped_levels_and_on_a_clean_copy()
    {
        Assert.Equal(0, Run("levels", "check"));
        Assert.Equal($"levels check: {ShippedData.LevelNumbers().Count} level files of the shipped levels are sound", Assert.Single(Lines(_out)));
        CopyLevel(4);
        Assert.Equal(0, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Empty(_err.ToString());
    }

    [Fact]
    public void Levels_check_names_each_fault_of_a_broken_copy_in_one_line_and_exits_1()
    {
        // The replacement hits every spike in level 3, and the two lines expected for that file
        // are one for each. Level 4 is replaced outright: its name is a lone surrogate escape,
        // which looks like proper JSON but cannot become a string.
        CopyLevel(3, t => t.Replace("\"kind\": \"spike\"", "\"kind\": \"spikes\""));
        CopyLevel(4, _ => "{\"name\": \"\\ud800\", \"objects\": []}");
        Assert.Equal(1, Run("levels", "check", "--levels-dir", LevelsDir));
        var lines = Lines(_out);
        // Two unknown kinds and one malformed file make 3 problems in 2 files. The findings go to
        // standard output and the closing count to the error writer.
        Assert.Equal(3, lines.Length);
        Assert.All(lines.Take(2), l => Assert.Matches(@"^level3\.json: object \d+ 'spikes': unknown kind$", l));
        Assert.StartsWith("level4.json: malformed level file", lines[2]);
        Assert.Equal($"levels check: 3 problems in 2 level files of {LevelsDir}", Assert.Single(Lines(_err)));
    }

    [Fact]
    public void A_levels_folder_without_level_files_is_refused_in_one_line()
    {
        Assert.Equal(1, Run("levels", "check", "--levels-dir", Path.Combine(_root, "missing")));
        // Here the folder exists but is empty, unlike the missing one above, so the two refusals
        // must read differently.
        Assert.Equal(1, Run("--headless", "--frames", "1", "--levels-dir", LevelsDir, "--data-dir", DataDir));
        var lines = Lines(_err);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("missing does not exist", lines[0]);
        Assert.EndsWith("holds no level files (level1.json, level2.json, ...)", lines[1]);
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void Level_starts_the_game_at_that_level_and_leaves_the_save_file_as_it_was()
    {
        // 321 is an amount that can be recognised later in the printed summary, which shows that
        // the save was really loaded.
        var saved = ShippedData.LoadGameData();
        saved.TotalMoney = 321f;
        Directory.CreateDirectory(DataDir);
        var text = GameDataJson.Write(saved);
        File.WriteAllText(SavePath, text);

        // --levels 2 counts levels to play and --level 6 says where to begin, so the summaries
        // must be for 6 and 7.
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "2", "--level", "6", "--data-dir", DataDir));
        var summaries = Lines(_out).Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, summaries.Count);
        Assert.StartsWith("level 6: finish line after ", summaries[0]);
        // The saved money is played with; only the file stays as it was.
        var money = System.Text.RegularExpressions.Regex.Match(summaries[0], @"money (\d+) \(\+(\d+), spent (\d+)\)");
        // Less what it bought before the tap, which is part of what it spent.
        int atTap = int.Parse(money.Groups[1].Value) - int.Parse(money.Groups[2].Value);
        // Money at the tap is the final sum less the gain. For example, money 350 (+40, spent 20)
        // gives 310, so 11 was spent before the tap, which lies within 0 to 21. The extra 1 allows
        // for whole numbers printed from a float.
        Assert.InRange(321 - atTap, 0, int.Parse(money.Groups[3].Value) + 1);
        Assert.StartsWith("level 7: ", summaries[1]);
        // Comparing the whole text catches a rewrite that changes any value, not just the money.
        Assert.Equal(text, File.ReadAllText(SavePath));
    }

    [Fact]
    public void Level_without_a_save_file_writes_none_and_an_unknown_level_is_refused()
    {
        // This run must come before the verbose one: the error writer keeps its lines, so the
        // notice would otherwise already be there.
        Assert.Equal(0, Run("--headless", "--frames", "30", "--level", "2", "--data-dir", DataDir));
        // The game's notices go to its log file; the terminal shows them only with --verbose.
        Assert.DoesNotContain("sdk: level started 2", Lines(_err));
        Assert.Contains("sdk: level started 2", File.ReadAllText(Path.Combine(DataDir, "gunline.log")));
        Assert.False(File.Exists(SavePath));
        Assert.Equal(0, Run("--headless", "--frames", "30", "--level", "2", "--verbose", "--data-dir", DataDir));
        Assert.Contains("sdk: level started 2", Lines(_err));

        // An unknown level exits with 2, while a levels folder that cannot be used exits with 1.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--level", "99", "--data-dir", DataDir));   // bad usage
        Assert.Equal($"gunline: --level 99: there is no level 99 (levels 1 … {ShippedData.LevelNumbers()[^1]}) (gunline --help shows the usage)", Lines(_err)[^1]);
    }

    [Fact]
    public void Levels_dir_plays_its_files_in_place_of_the_shipped_ones_and_reports_a_broken_one()
    {
        // Nine stands in place of six mark the folder's level 1, so a summary ending in /9 shows
        // which file was played.
        CopyLevel(1, t => t.Replace("\"stands\": 6", "\"stands\": 9"));
        CopyLevel(2, _ => "not a level");
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "3", "--levels-dir", LevelsDir, "--data-dir", DataDir));
        var summaries = Lines(_out).Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, summaries.Count);
        Assert.Matches(@"stands \d/9,", summaries[0]);
        // Level 2 is broken: it plays the nearest readable file, level 1 from the folder.
        Assert.Matches(@"stands \d/9,", summaries[1]);
        Assert.Contains(Lines(_err), l => l.StartsWith("level2.json: malformed level file", StringComparison.Ordinal) && l.EndsWith("level 2 plays level1.json in its place", StringComparison.Ordinal));
        // There was no save to begin with, and a run on a levels folder must not create one.
        Assert.False(File.Exists(SavePath));
    }
}
