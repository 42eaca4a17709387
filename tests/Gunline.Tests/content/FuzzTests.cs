/*
 * Feeds mutated copies of a good save or level file to the loaders, and to whole games started on
 * them, and checks that the outcome stays within bounds. Each test turns a good text into bytes
 * and applies the cases that FileMutations.HostileCases yields for a fixed count and seed. The
 * save tests work on a real directory, _dir, and the level tests parse in memory. Games set static
 * state such as GameManager.Instance, so each one is stopped in a finally block before the next
 * case starts.
 */
using System.Text;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Storage;
using Gunline.TestSupport;

namespace Gunline.Tests.Content;

/// <summary>
/// Mutated save files and level files, generated from a fixed seed so a failure repeats: the
/// game never crashes on them and never loses a save it could read.
/// </summary>
[Collection("GameStatics")]
public sealed class FuzzTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each its own
    /// directory. This is just the path; the tests create the directory.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The level tests never create the directory, and Delete throws on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The shipped LevelCount is 1, so setting 2 makes this text differ from the shipped text that
    /// the load test expects after a replacement.
    /// </summary>
    static byte[] GoodSave()
    {
        var data = ShippedData.LoadGameData();
        data.LevelCount = 2;
        data.TotalMoney = 345.5f;
        data.upgradeVariables.Index_Range = 4;
        return Encoding.UTF8.GetBytes(GameDataJson.Write(data));
    }

    [Fact]
    public void A_mutated_save_never_crashes_the_load_and_is_either_read_in_range_or_kept_byte_for_byte()
    {
        var good = GoodSave();
        var storage = new DataStorage(_dir);
        var path = Path.Combine(_dir, SaveManager.FileName);
        var shipped = GameDataJson.Write(ShippedData.LoadGameData());
        int kept = 0, read = 0, copied = 0, n = 0;
        foreach (var mutation in FileMutations.HostileCases(600, 20261223))
        {
            // Also removes the .bad copy of the case before, which would otherwise pass for a copy
            // made by this one.
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
            Directory.CreateDirectory(_dir);
            var bytes = mutation.Apply(good);
            File.WriteAllBytes(path, bytes);
            // LoadData fills the object it is given, so each case needs fresh shipped data.
            var data = ShippedData.LoadGameData();
            var log = new DebugLog();

            SaveManager.LoadData(data, storage, log);

            var bad = path + ".bad";
            // Readability is judged from the disk: unchanged bytes mean that the load accepted the
            // save, changed bytes that it wrote a replacement. A .bad copy can exist in either
            // case, so its content is checked before the two are told apart.
            bool readable = bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path));
            if (File.Exists(bad)) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(bad)), $"{mutation}: the copy is the save as it was");
            if (!readable)
            {
                kept++;
                Assert.True(File.Exists(bad), $"{mutation}: a save that was replaced is kept aside");
                Assert.Equal(shipped, File.ReadAllText(path));
            }
            else
            {
                read++;
                if (File.Exists(bad)) copied++;
                Assert.Empty(GameDataRepair.Repair(data));   // everything already in range
                // The value is discarded; only an exception while reading it would fail the case.
                _ = data.upgradeVariables.TotalAge;
            }
            // Saving writes to the same path, so this has to follow the comparisons with the file
            // on disk.
            Assert.True(SaveManager.SaveData(data, storage, log), $"{mutation}: the game can save afterwards");
            n++;
        }
        Assert.Equal(600, n);
        // Guards against cases that all end the same way and so prove little. Kept and read add up
        // to 600, while copied counts a part of read.
        Assert.True(kept > 30 && read > 30 && copied > 10, $"the cases reach every outcome ({kept} kept aside, {read} read, {copied} of them copied)");
    }

    [Theory]
    [InlineData("""{"\udc00":1}""")]
    [InlineData("""{"upgradeVariables":{"\udc00":1}}""")]
    [InlineData("""{"movementVariables":{"\ud800x":1}}""")]
    [InlineData("""{"allSO":{"ammoSO":{"\udc00":"x"}}}""")]
    public void A_key_no_string_can_hold_is_skipped_without_throwing(string json)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SaveManager.FileName);
        File.WriteAllText(path, json);
        var data = ShippedData.LoadGameData();
        var log = new DebugLog();
        SaveManager.LoadData(data, new DataStorage(_dir), log);
        Assert.Contains(log.Lines, l => l.Contains("(a key that cannot be decoded)") || l.Contains("could not be read"));
        // Comparing the written texts covers every field the writer puts out, so a bad key may not
        // disturb its neighbours either.
        Assert.Equal(GameDataJson.Write(ShippedData.LoadGameData()), GameDataJson.Write(data));
    }

    [Fact]
    public void A_game_started_on_a_mutated_save_plays_without_crashing()
    {
        var good = GoodSave();
        foreach (var mutation in FileMutations.HostileCases(30, 7))
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
            Directory.CreateDirectory(_dir);
            File.WriteAllBytes(Path.Combine(_dir, SaveManager.FileName), mutation.Apply(good));
            var game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir, Seed = 3 });
            var host = new HeadlessHost(game.Engine);
            // The player's report lines are dropped. The using scope ends after the finally block,
            // so the game is stopped before the player is disposed.
            using var player = new AutoPlayer(game, levels: 1, _ => { });
            game.Start();
            try
            {
                // BeforeFrame comes before Step so that the player's input is in place for the
                // frame about to run.
                for (int f = 0; f < 240; f++) { player.BeforeFrame(); host.Step(); }
                Assert.True(GameManager.Instance!._isGameStarted, $"{mutation}: the level runs");
            }
            finally { game.Stop(); }
        }
    }

    [Fact]
    public void A_mutated_level_file_never_throws_and_every_number_it_keeps_is_in_range()
    {
        var good = Encoding.UTF8.GetBytes(ShippedData.LevelText(1)!);
        int broken = 0;
        foreach (var mutation in FileMutations.HostileCases(3000, 11))
        {
            // Mutated bytes may not be valid UTF-8. GetString puts U+FFFD in place of bad
            // sequences instead of throwing, so Parse gets a string in every case.
            var file = LevelFile.Parse("level1.json", Encoding.UTF8.GetString(mutation.Apply(good)));
            if (file.Broken) broken++;
            foreach (var o in file.Objects)
            {
                // A NaN would fail here too, because comparisons with NaN are false.
                foreach (var v in new[] { o.Position, o.EulerAngles, o.Scale })
                    Assert.True(Math.Abs(v.X) <= 10000 && Math.Abs(v.Y) <= 10000 && Math.Abs(v.Z) <= 10000, $"{mutation}: {v}");
                // EnumerateObject throws on anything but a JSON object, so other kinds of value
                // are passed over.
                if (o.Values.ValueKind != System.Text.Json.JsonValueKind.Object) continue;
                foreach (var p in o.Values.EnumerateObject())
                {
                    if (p.Value.ValueKind != System.Text.Json.JsonValueKind.Number) continue;
                    var range = LevelValueRanges.For(o.Kind, p.Name);
                    double d = p.Value.GetDouble();
                    // A number that Clamp returns unchanged was already in range, so the test
                    // needs no table of limits of its own.
                    Assert.True(d == range.Clamp(d), $"{mutation}: {o.Kind}.{p.Name} = {d} is outside {range}");
                }
            }
        }
        // Of 3000 cases at least 100 must be broken and at least 100 readable, so both paths are
        // exercised.
        Assert.InRange(broken, 100, 2900);
    }

    [Fact]
    public void A_level_built_from_a_mutated_file_runs()
    {
        var good = Encoding.UTF8.GetBytes(ShippedData.LevelText(1)!);
        foreach (var mutation in FileMutations.HostileCases(40, 13))
        {
            // Level 2 is left unmutated, so a readable level remains when the mutation breaks
            // level 1.
            var levels = new Dictionary<int, LevelFile>
            {
                [1] = LevelFile.Parse("level1.json", Encoding.UTF8.GetString(mutation.Apply(good))),
                [2] = LevelFile.Parse("level2.json", ShippedData.LevelText(2)!),
            };
            var game = GunlineGame.Create(new EngineOptions { Seed = 5 }, levels);
            var host = new HeadlessHost(game.Engine);
            game.Start();
            try
            {
                host.Step();
                for (int f = 0; f < 120; f++)
                {
                    // Press and release fall in separate frames, so the engine steps once with the
                    // pointer down. Nothing is asserted afterwards: the case passes if none of the
                    // steps throws.
                    if (f == 2) game.Engine.Pointer.Press(new System.Numerics.Vector2(270, 800));
                    if (f == 3) game.Engine.Pointer.Release();
                    host.Step();
                }
            }
            finally { game.Stop(); }
        }
    }
}
