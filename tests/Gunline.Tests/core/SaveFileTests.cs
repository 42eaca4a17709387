/*
 * Checks how game data is written to and read from the save file, including damaged files and
 * folders that can't be written. SaveManager saves and loads through a DataStorage rooted in a
 * temporary folder, and GameDataJson converts between the data and text. Most tests save or plant
 * a file, load it over the shipped data, and compare the resulting JSON text, the files on disk
 * and the log lines. The folder is deleted after each test.
 */
using System.Text.Json;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Core;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests that run at the same time out of each
    /// other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-save-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new();
    readonly DataStorage _storage;

    public SaveFileTests() => _storage = new DataStorage(_dir);

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and not every test needs one on
        // disk.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string SavePath => Path.Combine(_dir, SaveManager.FileName);

    /// <summary>
    /// Compared as whole sequences, so a key that is added, renamed or moved in the written file
    /// fails the test.
    /// </summary>
    static readonly string[] TopKeys = { "LevelCount", "UILevelCount", "totalMoney", "AgeRanges", "CurrentGunIndex", "allSO", "upgradeVariables", "movementVariables", "levels" };
    static readonly string[] UpgradeKeys =
    {
        "InitialFireRate", "AddedFireRate", "totalFireRate", "InitialRange", "AddedRange", "totalRange",
        "InitialYear", "Years", "Months", "Days", "totalAge", "shownYear", "income",
        "AddAmount_FireRate", "AddAmount_Range", "AddAmount_InitialYear", "AddAmount_Income",
        "Index_FireRate", "Index_Range", "Index_InitialYear", "Index_Income",
        "UpgradeCost_FireRate", "UpgradeCost_Range", "UpgradeCost_InitialYear", "UpgradeCost_Income",
    };

    /// <summary>
    /// EnumerateObject yields properties in document order, which is what makes the order checks
    /// meaningful.
    /// </summary>
    static string[] Keys(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void Save_writes_compact_json_with_keys_in_field_order_and_reads_back_to_the_same_values_and_assets()
    {
        var data = ShippedData.LoadGameData();
        data.TotalMoney = 12.5f;
        data.upgradeVariables.Years = -2;
        // Reading the property fills the cached age and year, which are saved too. The age
        // expected below is (1800 - 2) * 360 = 647280.
        _ = data.upgradeVariables.ShownYear;
        data.levels[1].GateNormalValues[0].Type = GateType.Range;
        SaveManager.SaveData(data, _storage, _log);

        var text = File.ReadAllText(SavePath);
        Assert.DoesNotContain(' ', text);
        Assert.DoesNotContain('\n', text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(TopKeys, Keys(root));
        Assert.Equal(new[] { "ammoSO", "particleSO" }, Keys(root.GetProperty("allSO")));
        Assert.Equal(UpgradeKeys, Keys(root.GetProperty("upgradeVariables")));
        Assert.Equal(new[] { "speed", "conveyorSpeed" }, Keys(root.GetProperty("movementVariables")));
        var row = root.GetProperty("levels")[1];
        Assert.Equal(new[] { "GateNormalValues", "EnemyHitCount" }, Keys(row));
        Assert.Equal(new[] { "Type", "Count", "Stack" }, Keys(row.GetProperty("GateNormalValues")[0]));
        // Enum values are saved as numbers, so renumbering GateType would change the meaning of
        // existing saves.
        Assert.Equal(4, row.GetProperty("GateNormalValues")[0].GetProperty("Type").GetInt32());
        Assert.Equal(12.5f, root.GetProperty("totalMoney").GetSingle());
        Assert.Equal(1798 * 360, root.GetProperty("upgradeVariables").GetProperty("totalAge").GetInt32());

        // Starting from a plain GameData means that the loaded values can't have been there
        // already. Equal text then covers each saved field in one comparison.
        var other = new GameData();
        var ammo = other.allSO.ammoSO;
        var particles = other.allSO.particleSO;
        SaveManager.LoadData(other, _storage, _log);
        Assert.Equal(text, GameDataJson.Write(other));
        // The save has an allSO section, but loading must leave the asset references as they are.
        Assert.Same(ammo, other.allSO.ammoSO);
        Assert.Same(particles, other.allSO.particleSO);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Reading_overwrites_only_the_keys_present_and_replaces_lists_whole()
    {
        var data = ShippedData.LoadGameData();
        var upgrades = data.upgradeVariables;
        var levelsBefore = GameDataJson.Write(data);
        // Covers four cases at once: a plain value, a list, a nested record with some of its keys,
        // and an unknown key, which is ignored. Keys left out keep their values, so InitialYear is
        // still 1800.
        GameDataJson.Read(data, """{"LevelCount":2,"AgeRanges":[5,6],"upgradeVariables":{"Years":3,"UpgradeCost_Income":[1]},"unknown":true}""");

        Assert.Equal(2, data.LevelCount);
        Assert.Equal(new[] { 5, 6 }, data.AgeRanges);
        Assert.Same(upgrades, data.upgradeVariables);   // nested records are filled in place
        Assert.Equal(3, upgrades.Years);
        Assert.Equal(1800, upgrades.InitialYear);
        Assert.Equal(new[] { 1f }, upgrades.UpgradeCost_Income);
        Assert.Equal(60, upgrades.UpgradeCost_FireRate.Count);
        // The levels key was absent from the text, so that section must come out the same,
        // character for character.
        using (var before = JsonDocument.Parse(levelsBefore))
            Assert.Equal(before.RootElement.GetProperty("levels").GetRawText(), JsonDocument.Parse(GameDataJson.Write(data)).RootElement.GetProperty("levels").GetRawText());

        // A list of records is replaced whole; a row's missing keys start empty.
        GameDataJson.Read(data, """{"levels":[{"EnemyHitCount":[7]}]}""");
        var only = Assert.Single(data.levels);
        Assert.Empty(only.GateNormalValues);
        Assert.Equal(new[] { 7 }, only.EnemyHitCount);
    }

    [Theory]
    [InlineData(4)]    // a save from the build that shipped rows 0-3
    [InlineData(1)]
    public void A_save_with_a_shorter_level_table_keeps_its_rows_and_gains_the_shipped_ones_it_lacks(int savedRows)
    {
        var shipped = ShippedData.LoadGameData();
        var old = ShippedData.LoadGameData();
        // Cuts the table down to its first savedRows rows, as an older save would have it. The 99
        // below marks row 0 so that a saved row can be told from a shipped one.
        old.levels.RemoveRange(savedRows, old.levels.Count - savedRows);
        old.levels[0].EnemyHitCount = new List<int> { 99 };
        old.LevelCount = 1;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, GameDataJson.Write(old));

        var data = ShippedData.LoadGameData();
        SaveManager.LoadData(data, _storage, _log);

        Assert.Equal(shipped.levels.Count, data.levels.Count);
        Assert.Equal(new[] { 99 }, data.levels[0].EnemyHitCount);   // saved rows stay as saved
        // From index savedRows on, the rows must equal the shipped ones. With savedRows = 1, only
        // row 0 comes from the save.
        for (int i = savedRows; i < shipped.levels.Count; i++)
            Assert.Equal(shipped.levels[i].EnemyHitCount, data.levels[i].EnemyHitCount);
        Assert.Contains(_log.Lines, l => l.Contains($"held {savedRows} rows"));
        // A short table is a usable save, so it must not be set aside as unreadable.
        Assert.False(File.Exists(SavePath + ".bad"));
    }

    /// <summary>
    /// The cases cover text that isn't JSON, a root that isn't an object, wrong value types at
    /// several depths, a fraction for a whole number, an enum given by name, and a file cut off
    /// early.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"LevelCount":2,"totalMoney":"lots"}""")]   // the good key before the bad one must not stick
    [InlineData("""{"LevelCount":2.5}""")]
    [InlineData("""{"levels":[{"GateNormalValues":[{"Type":"Year"}]}]}""")]
    [InlineData("""{"allSO":{"ammoSO":7}}""")]
    [InlineData("""{"LevelCount":2""")]
    public void An_unreadable_save_is_kept_aside_logged_once_and_play_goes_on_from_the_shipped_values(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, content);
        var data = ShippedData.LoadGameData();
        var shipped = GameDataJson.Write(data);

        SaveManager.LoadData(data, _storage, _log);

        // Loading is all or nothing: after a failure no value from the file may remain in the
        // data. The bad text is kept under the .bad name, and the save itself is replaced with the
        // shipped values.
        Assert.Equal(shipped, GameDataJson.Write(data));
        Assert.Equal(content, File.ReadAllText(SavePath + ".bad"));
        Assert.Equal(shipped, File.ReadAllText(SavePath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("GameData.txt.bad", line);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_the_old_file_whole()
    {
        var data = ShippedData.LoadGameData();
        // A fixed suffix makes the temporary file name predictable, so the test can block it
        // below.
        var storage = new DataStorage(_dir) { TempSuffix = () => "taken" };
        Assert.True(SaveManager.SaveData(data, storage, _log));
        var old = File.ReadAllText(SavePath);
        // A folder at every temporary name the write tries makes it fail.
        Directory.CreateDirectory(SavePath + ".taken.tmp");
        // Makes the new content differ from the old, so that a partial or full overwrite would be
        // noticed.
        data.LevelCount = 2;

        Assert.False(SaveManager.SaveData(data, storage, _log));
        Assert.Equal(old, File.ReadAllText(SavePath));
        // A single line in total also shows that the first, successful save logged nothing.
        Assert.Contains("could not be written", Assert.Single(_log.Lines));
    }

    [Fact]
    public void First_load_without_a_writable_folder_keeps_the_shipped_values_without_crashing()
    {
        // A path below an ordinary file can't be created as a folder, which makes storage fail
        // without changing any permissions.
        var blocker = Path.Combine(Path.GetTempPath(), "gunline-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the data folder should be");
        try
        {
            var storage = new DataStorage(Path.Combine(blocker, "gunline"));
            var data = ShippedData.LoadGameData();
            SaveManager.LoadData(data, storage, _log);
            Assert.Equal(1, data.LevelCount);
            // The failure is reported once and not thrown, so a player without a writable folder
            // can still start at level 1.
            Assert.Single(_log.Lines);
        }
        finally { File.Delete(blocker); }
    }
}
