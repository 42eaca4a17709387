/*
 * Checks that a levels folder can bring its own table of rows, and that a level document made or
 * changed in the editor plays, both through the command line and in a game built in process. Each
 * test has a new folder under the temp directory, where only the levels folder is made up front,
 * and Dispose removes it all. Tests that call Run judge the exit code and the text gathered in the
 * two writers. Tests that build a game themselves step it with a headless host, then stop it and
 * reset the object pools in a finally, because the pools are static and outlive the game.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Content.Editor;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Hosting;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Tests.Desktop;

/// <summary>A levels folder's own table, and a level made in the editor, end to end through the launcher.</summary>
[Collection("GameStatics")]
public sealed class LevelFolderTableTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "gunline-folder-table-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Each Run of a test appends to these, so a test that compares the whole output clears _out
    /// before the next run.
    /// </summary>
    readonly StringWriter _out = new(), _err = new();

    string DataDir => Path.Combine(_root, "data");
    string LevelsDir => Path.Combine(_root, "levels");
    string TablePath => Path.Combine(LevelsDir, LevelTable.FileName);

    public LevelFolderTableTests() => Directory.CreateDirectory(LevelsDir);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Runs the launcher in process and returns its exit code: 0 when all went well, 1 when the
    /// check finds a bad level or a table cannot be read.
    /// </summary>
    int Run(params string[] args) => Launch.Run(args, _out, _err);

    /// <summary>
    /// Trimming takes off a carriage return as well, and blank lines are dropped, so the count of
    /// entries is the count of messages.
    /// </summary>
    static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Writes the shipped level's text unchanged, so a difference in play can come only from the
    /// table beside it.
    /// </summary>
    void CopyLevel(int n) => File.WriteAllText(Path.Combine(LevelsDir, ShippedData.LevelFileName(n)), ShippedData.LevelText(n));

    /// <summary>Level <paramref name="level"/> built as the launcher builds it for --levels-dir: its gates' amounts and its enemies' hits.</summary>
    (List<float> Amounts, List<int> Hits) Built(int level)
    {
        // Built runs more than once in a test, so what an earlier game left in the static pools
        // must go before the next is made.
        ObjectPool.ResetPools();
        var options = new LaunchOptions { Headless = true, Level = level, LevelsDir = LevelsDir, DataDir = DataDir };
        var game = GameLauncher.Create(options, null, new StringWriter());
        try
        {
            var host = new HeadlessHost(game.Engine);
            game.Start();
            host.Step();
            var manager = game.Engine.SceneManager.ActiveScene.FindFirstActive<LevelManager>()!;
            // ToList copies the numbers out here, before the finally stops the game they are read
            // from.
            return (manager.AllGateNormals.Select(g => g.GateAmount).ToList(), manager.AllEnemies.Select(e => e.HitCount).ToList());
        }
        finally
        {
            game.Stop();
            ObjectPool.ResetPools();
        }
    }

    [Fact]
    public void The_folders_own_rows_serve_its_levels_in_place_of_the_shipped_ones()
    {
        // With no table in the folder yet, level 5 must play with the shipped row; this is the
        // base the folder's row is then set against.
        CopyLevel(5);
        var shipped = ShippedData.LoadGameData().levels[5];
        Assert.Equal(shipped.EnemyHitCount, Built(5).Hits);

        // Gates count up from 70 (70, 71, 72 and so on), so a wrong order would show as well as a
        // wrong row.
        var gates = string.Join(", ", shipped.GateNormalValues.Select((_, i) => $"{{\"Type\": 0, \"Count\": {70 + i}, \"Stack\": 1}}"));
        // A row's index is its level number: five nulls fill rows 0 to 4, and the object lands at
        // 5.
        File.WriteAllText(TablePath, $"{{\"levels\": [null, null, null, null, null, {{\"GateNormalValues\": [{gates}], \"EnemyHitCount\": [41, 42]}}]}}");
        var (amounts, hits) = Built(5);
        Assert.Equal(Enumerable.Range(70, shipped.GateNormalValues.Count).Select(i => (float)i), amounts);
        Assert.Equal(new[] { 41, 42 }, hits);
        Assert.Equal(0, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Empty(_err.ToString());

        // A folder level past the end of the table's list plays the shipped row: said, not failed.
        CopyLevel(6);
        _out.GetStringBuilder().Clear();
        Assert.Equal(0, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Equal(new[]
        {
            $"level6.json: note: {TablePath} stops at row 5; the shipped row 6 serves (a null there says so)",
            $"levels check: 2 level files of {LevelsDir} are sound (1 note)",
        }, Lines(_out));
        Assert.Equal(ShippedData.LoadGameData().levels[6].EnemyHitCount, Built(6).Hits);
    }

    [Fact]
    public void A_folder_table_that_is_no_table_or_holds_a_bad_row_is_named_in_one_line()
    {
        CopyLevel(5);
        // "nul" is no JSON word, so the table as a whole cannot be parsed, and both the check and
        // a game start must end with 1.
        File.WriteAllText(TablePath, "{\"levels\": [nul]}");
        Assert.Equal(1, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Equal(1, Run("--headless", "--frames", "1", "--levels-dir", LevelsDir, "--data-dir", DataDir));
        var lines = Lines(_err);
        // _err is not cleared between the two runs: two lines mean that each run gave exactly one.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith($"gunline: {TablePath}: not valid JSON", l));

        // A row too short for the level's gates, with the file and the row named.
        File.WriteAllText(TablePath, "{\"levels\": [null, null, null, null, null, {\"GateNormalValues\": [], \"EnemyHitCount\": [\"x\"]}]}");
        // The row is valid JSON but has text where a hit count belongs. It is reported as a
        // finding on _out, unlike the broken table above, which went to _err.
        _out.GetStringBuilder().Clear();
        Assert.Equal(1, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Equal(new[]
        {
            $"{TablePath}: row 5 cannot be read ('EnemyHitCount[0]' should be an integer, found String); the shipped row serves",
        }, Lines(_out));
        // Now the row can be read, so the check gets as far as comparing it with the level: no
        // gate values against eight gates.
        File.WriteAllText(TablePath, "{\"levels\": [null, null, null, null, null, {\"GateNormalValues\": [], \"EnemyHitCount\": [3, 3]}]}");
        _out.GetStringBuilder().Clear();
        Assert.Equal(1, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Equal($"level5.json: row 5 of {TablePath} has 0 gate values for 8 gates", Lines(_out)[0]);
    }

    [Fact]
    public void A_level_made_from_an_empty_track_in_the_editor_passes_the_check_and_plays_to_its_finish()
    {
        // The document starts with nothing on it, so everything the level needs is placed here, in
        // order along z: a pair of gates side by side at 12, an enemy at 30, money at 40, the
        // finish line at 60 and the finish at 62.
        var doc = LevelDocument.Empty(21);
        doc.Place("gate", new Vector3(-1.5f, 0, 12));
        // Place returns a nullable handle; it is kept only where a value is set on the object
        // afterwards.
        int right = doc.Place("gate", new Vector3(1.5f, 0, 12))!.Value;
        doc.SetValue(right, "amount", 3);
        int enemy = doc.Place("enemy", new Vector3(0, 0, 30))!.Value;
        doc.SetValue(enemy, "hitCount", 2);
        doc.Place("money", new Vector3(0, 0, 40));
        doc.Place("finishLine", new Vector3(0, 0, 60));
        int finish = doc.Place("finish", new Vector3(0, 0, 62))!.Value;
        doc.SetValue(finish, "stands", 6);
        Assert.Empty(doc.Problems);
        // Saving needs to write the level's row as well as its file, because the runs below find
        // level 21 through the folder alone.
        Assert.True(doc.Save(LevelsDir, DataDir).Ok);

        Assert.Equal(0, Run("levels", "check", "--levels-dir", LevelsDir));
        Assert.Equal($"levels check: 1 level files of {LevelsDir} are sound", Lines(_out)[^1]);
        _out.GetStringBuilder().Clear();
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--level", "21", "--levels-dir", LevelsDir, "--data-dir", DataDir));
        var summary = Assert.Single(Lines(_out), l => l.StartsWith("level 21: ", StringComparison.Ordinal));
        // Both times must be there, so the run crossed the line and also ended, and 1/1 says the
        // one placed enemy was brought down.
        Assert.Matches(@"^level 21: finish line after [0-9.]+ s, finished after [0-9.]+ s, .* enemies 1/1,", summary);
        // Row 21 is the folder's alone: without it the level manager would log the row as missing.
        var log = File.ReadAllText(Path.Combine(DataDir, "gunline.log"));
        Assert.Contains("sdk: level started 21", log);
        Assert.DoesNotContain("LevelManager", log);
    }

    [Fact]
    public void A_play_test_plays_the_document_unsaved_and_leaves_the_save_file_alone()
    {
        var doc = LevelDocument.Load(5, null, out _)!;
        int enemy = doc.Objects.First(o => o.Kind == "enemy").Handle;
        doc.SetValue(enemy, "hitCount", 99);
        // The set is built from the document in memory; Save is not called, so the 99 can reach
        // the game only this way.
        var set = doc.PlaySet(null, out var error)!;
        Assert.Null(error);
        ObjectPool.ResetPools();
        var game = GameLauncher.CreatePlayTest(new LaunchOptions { Headless = true, DataDir = DataDir }, set, 5, null, new StringWriter());
        try
        {
            var host = new HeadlessHost(game.Engine);
            game.Start();
            host.Step();
            var manager = game.Engine.SceneManager.ActiveScene.FindFirstActive<LevelManager>()!;
            // The document gave its first enemy in list order, while the scene's are sorted by z
            // here; the test relies on both being the same enemy.
            Assert.Equal(99, manager.AllEnemies.OrderBy(e => e.Transform.Position.Z).First().HitCount);
            Assert.Equal(5, game.Data.LevelCount);
        }
        finally
        {
            game.Stop();
            ObjectPool.ResetPools();
        }
        // Looked for after Stop, so a save written while the game shuts down would be caught too.
        Assert.False(File.Exists(Path.Combine(DataDir, Gunline.Core.SaveManager.FileName)));
    }

    [Fact]
    public void A_play_test_from_a_spot_along_the_track_starts_the_rig_there_and_plays_to_the_finish()
    {
        var doc = LevelDocument.Load(5, null, out _)!;
        var set = doc.PlaySet(null, out _, fromZ: 60)!;
        ObjectPool.ResetPools();
        var game = GameLauncher.CreatePlayTest(new LaunchOptions { Headless = true, DataDir = DataDir }, set, 5, null, new StringWriter());
        try
        {
            var host = new HeadlessHost(game.Engine);
            // Declared inside the try, so the player is disposed before the finally stops the game
            // it drives.
            using var player = new Gunline.Content.Tools.AutoPlayer(game, levels: 1, _ => { });
            game.Start();
            host.Step();
            // At 60 or just before it, clear of what stands there.
            Assert.InRange(game.Engine.SceneManager.ActiveScene.FindFirstActive<GunsPackMovement>()!.Transform.Position.Z, 56f, 60f);
            // The frame limit ends a run that never reaches the finish; the asserts below then
            // fail instead of the test hanging.
            for (int frames = 0; frames < Gunline.Content.Tools.LevelCheck.PlayFrames && !player.Done; frames++)
            {
                // The player acts before the step, so that its input counts in the same frame.
                player.BeforeFrame();
                host.Step();
            }
            var result = Assert.Single(player.Results);
            Assert.NotNull(result.FinishLineAfter);
            Assert.NotNull(result.FinishedAfter);
            // Of the two enemies (z 42 and 88) only the one ahead of the start is met.
            Assert.Equal((1, 2), (result.EnemiesDown, result.Enemies));
        }
        finally
        {
            game.Stop();
            ObjectPool.ResetPools();
        }
    }

    [Fact]
    public void Levels_simulate_plays_a_folders_own_rows()
    {
        // The same level with every gate taking years away must end younger than with the shipped row.
        int EndYear(params string[] extra)
        {
            _out.GetStringBuilder().Clear();
            Assert.Equal(0, Run(["levels", "simulate", "--levels", "1", "--runs", "1", "--jobs", "1", .. extra]));
            // The space after the 1 keeps out rows such as "10 "; Single throws if no line or more
            // than one matches. The end year is the seventh column, index 6.
            var row = Lines(_out).Single(l => l.StartsWith("1 ", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return int.Parse(row[6], System.Globalization.CultureInfo.InvariantCulture);
        }
        CopyLevel(1);
        // Must run before the table is written, while the shipped row still serves.
        int shipped = EndYear("--levels-dir", LevelsDir);
        // One entry for each shipped gate value, each with a count of -2, so the row keeps its
        // length and only the amounts change. In the table it follows one null, which puts it at
        // index 1 for level 1.
        var gates = string.Join(", ", ShippedData.LoadGameData().levels[1].GateNormalValues.Select(_ => "{\"Type\": 0, \"Count\": -2, \"Stack\": 1}"));
        File.WriteAllText(TablePath, $"{{\"levels\": [null, {{\"GateNormalValues\": [{gates}], \"EnemyHitCount\": []}}]}}");
        Assert.True(EndYear("--levels-dir", LevelsDir) < shipped, $"the folder's row should end below {shipped}");
    }
}
