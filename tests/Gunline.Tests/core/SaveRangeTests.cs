/*
 * Writes save files into a temporary folder, loads them through SaveManager over the shipped data,
 * and checks the repaired values, the log lines and the copy kept when keys are damaged. Load is
 * the common path: it stores the JSON, fills a shipped GameData from it and returns that object,
 * while the messages collect in _log. xUnit builds a new instance for each test case, so every
 * case starts with an empty log and a folder of its own. The last two tests go round Load: one
 * buys an upgrade in a HudWorld, the other calls GameDataJson directly.
 */
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Storage;
using Gunline.Tests.Presentation;

namespace Gunline.Tests.Core;

/// <summary>Every value the save holds has a range; a save that names its keys wrongly is copied before it can be overwritten.</summary>
[Collection("GameStatics")]
public sealed class SaveRangeTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; Load creates the folder. The GUID keeps cases and parallel test
    /// runs from reading each other's saves.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-ranges-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new();

    public void Dispose()
    {
        // Tests that never call Load leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string SavePath => Path.Combine(_dir, SaveManager.FileName);

    /// <summary>
    /// LoadData returns nothing used here: it changes the object it is given, so the shipped data
    /// must be built first and handed back afterwards. Calling Load again in one test overwrites
    /// the save but keeps adding to the same _log.
    /// </summary>
    GameData Load(string json)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, json);
        var data = ShippedData.LoadGameData();
        SaveManager.LoadData(data, new DataStorage(_dir), _log);
        return data;
    }

    /// <summary>
    /// Each row is a small save with one faulty field and a part of the message it must cause. A
    /// list gives one message however many entries are wrong: [100,-190,0] breaks the lower bound
    /// of 1 twice, so the line counts 2 prices and quotes only the first, -190.
    /// </summary>
    [Theory]
    [InlineData("""{"LevelCount":2147483647}""", "LevelCount 2147483647 out of range, set to 1000000000")]
    [InlineData("""{"UILevelCount":2147483647}""", "UILevelCount 2147483647 out of range, set to 1000000000")]
    [InlineData("""{"UILevelCount":-5}""", "UILevelCount -5 out of range, set to 1")]
    [InlineData("""{"totalMoney":1e15}""", "totalMoney 1000000000000000 out of range, set to 1000000000")]
    [InlineData("""{"upgradeVariables":{"InitialFireRate":1e30}}""", "InitialFireRate 1E+30 out of range, set to 100000")]
    [InlineData("""{"upgradeVariables":{"InitialRange":-1e30}}""", "InitialRange -1E+30 out of range, set to -100000")]
    [InlineData("""{"upgradeVariables":{"AddAmount_FireRate":-5}}""", "AddAmount_FireRate -5 out of range, set to 5")]
    [InlineData("""{"upgradeVariables":{"AddAmount_InitialYear":0}}""", "AddAmount_InitialYear 0 out of range, set to 1")]
    [InlineData("""{"upgradeVariables":{"AddAmount_Income":1e9}}""", "AddAmount_Income 1E+09 out of range, set to 1000")]
    [InlineData("""{"upgradeVariables":{"UpgradeCost_Range":[100,-190,0]}}""", "UpgradeCost_Range: 2 prices outside 1 … 1000000000 set to the nearest bound (the first was -190)")]
    [InlineData("""{"movementVariables":{"speed":1e6}}""", "speed 1000000 out of range, set to 100")]
    [InlineData("""{"movementVariables":{"conveyorSpeed":1e6}}""", "conveyorSpeed 1000000 out of range, set to 1000")]
    [InlineData("""{"AgeRanges":[]}""", "AgeRanges was empty, set to the 10 shipped thresholds")]
    [InlineData("""{"AgeRanges":[655200,648000]}""", "AgeRanges was not in ascending order, sorted")]
    [InlineData("""{"AgeRanges":[-5,648000]}""", "AgeRanges: 1 thresholds outside 0 … 360000000 days set to the nearest bound")]
    [InlineData("""{"levels":[{"GateNormalValues":[{"Type":0,"Count":-2147483648,"Stack":1}],"EnemyHitCount":[]}]}""", "levels[0].GateNormalValues: 1 outside")]
    [InlineData("""{"levels":[{"GateNormalValues":[{"Type":99,"Count":1,"Stack":1}],"EnemyHitCount":[]}]}""", "(entry 0: type 99, count 1, stack 1)")]
    [InlineData("""{"levels":[{"GateNormalValues":[],"EnemyHitCount":[3,0,-7]}]}""", "levels[0].EnemyHitCount: 2 outside 1 … 10000 set to the nearest bound (entry 1: 0)")]
    [InlineData("""{"upgradeVariables":{"totalFireRate":-3}}""", "totalFireRate -3 out of range, set to 0.7")]
    public void Every_save_value_out_of_its_range_gives_one_line(string json, string line)
    {
        Load(json);
        Assert.Contains(_log.Lines, l => l.Contains(line, StringComparison.Ordinal));
        // Exactly one line may remain once those about the level table are set aside, so a repair
        // that reports twice, or a second field wrongly touched, fails the case.
        Assert.Single(_log.Lines, l => !l.Contains("level table held", StringComparison.Ordinal));
    }

    [Fact]
    public void Repaired_values_are_what_the_game_can_play_with()
    {
        // Several faults sit in one save to show that the repairs work together: in AgeRanges the
        // -1 has to be raised to 0 and the list sorted as well, giving 0, 648000, 712800.
        var data = Load("""{"AgeRanges":[712800,-1,648000],"levels":[{"GateNormalValues":[{"Type":99,"Count":-2147483648,"Stack":1e30}],"EnemyHitCount":[0]}],"upgradeVariables":{"UpgradeCost_FireRate":[-500]}}""");
        Assert.Equal(new[] { 0, 648000, 712800 }, data.AgeRanges);
        var gate = data.levels[0].GateNormalValues[0];
        // The unknown type 99 falls back to Range, int.MinValue rises to -100000 and the stack of
        // 1e30 drops to 10000.
        Assert.Equal((GateType.Range, -100000, 10000f), (gate.Type, gate.Count, gate.Stack));
        Assert.Equal(1, data.levels[0].EnemyHitCount[0]);
        Assert.Equal(1f, data.upgradeVariables.UpgradeCost_FireRate[0]);
        Assert.Empty(GameDataRepair.Repair(data));   // a second pass finds nothing
    }

    [Fact]
    public void Damaged_keys_keep_a_copy_of_the_save_before_it_is_rewritten_and_name_the_keys()
    {
        var good = ShippedData.LoadGameData();
        good.TotalMoney = 5000;
        good.LevelCount = good.UILevelCount = 7;
        // Changing the last letter makes each key unknown and leaves the real one missing, the
        // pair that triggers the copy. The opening quote in the search text matters: without it
        // "UILevelCount" would be damaged too, and the check for 7 below would fail.
        var json = GameDataJson.Write(good).Replace("\"totalMoney\"", "\"totalMonex\"").Replace("\"LevelCount\"", "\"LevelCounu\"");
        var data = Load(json);

        var line = Assert.Single(_log.Lines);
        Assert.Contains("unknown keys LevelCounu, totalMonex where LevelCount, totalMoney are missing; kept a copy as GameData.txt.bad", line);
        Assert.Equal(json, File.ReadAllText(SavePath + ".bad"));
        // Loading must leave the damaged save as it was; only a later SaveData may replace it.
        Assert.Equal(json, File.ReadAllText(SavePath));   // read, not moved
        Assert.Equal(7, data.UILevelCount);
        Load(json);   // a second start before any save keeps no second copy
        Assert.False(File.Exists(SavePath + ".bad.2"));
        // This save overwrites GameData.txt with data that never received the misspelt money and
        // level, so from here on the .bad copy alone still holds them.
        SaveManager.SaveData(data, new DataStorage(_dir), _log);
        Assert.Equal(json, File.ReadAllText(SavePath + ".bad"));   // the player's 5,000 and level 7 survive the next save
    }

    [Fact]
    public void An_unknown_key_with_nothing_missing_is_named_and_no_copy_is_made()
    {
        var json = GameDataJson.Write(ShippedData.LoadGameData());
        // The slice drops the closing brace so that one more key can be added before a new brace;
        // it relies on Write ending its text with that brace.
        Load(json[..^1] + ",\"fromANewerBuild\":1}");
        Assert.Equal("GameData.txt: unknown keys ignored: fromANewerBuild", Assert.Single(_log.Lines));
        Assert.False(File.Exists(SavePath + ".bad"));
    }

    /// <summary>
    /// The amounts are chosen where a float would round. Near 1,000,000,000 neighbouring floats lie
    /// 64 apart, so 999,999,735 would turn into 999,999,744.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_000.0, 265f, 999_999_735.0)]
    [InlineData(16_777_217.0, 1f, 16_777_216.0)]   // one past a float's last exact whole number
    [InlineData(123_456_789.5, 150f, 123_456_639.5)]
    public void Money_stays_exact_at_every_amount_the_game_can_hold_and_through_the_save(double money, float price, double after)
    {
        // The callback sets the money and a price list of one entry, so the purchase below has a
        // known cost.
        using var w = new HudWorld(d =>
        {
            d.TotalMoney = money;
            d.upgradeVariables.UpgradeCost_FireRate = new List<float> { price };
        });
        Assert.Equal(money, w.Data.TotalMoney);
        w.Host.RunSeconds(Gunline.Presentation.UpgradeManager.CheckPeriod);
        w.Click(w.Ui.OBJ_FireRate!);
        Assert.Equal(after, w.Data.TotalMoney);
        // The amount is checked a second time as read from the save, because rounding could also
        // creep in while the number is written or parsed.
        Assert.Equal(after, w.SavedData().TotalMoney);
    }

    [Fact]
    public void A_save_written_before_money_was_a_double_reads_and_writes_back_the_same_bytes()
    {
        // The float of old wrote its shortest text; the same number comes back as the same text.
        var old = new GameData();
        GameDataJson.Read(old, GameDataJson.Write(ShippedData.LoadGameData()));
        // The replacement takes effect only while the shipped money is written as 0; with another
        // amount the text would stay unchanged and no fraction would be tested.
        var json = GameDataJson.Write(old).Replace("\"totalMoney\":0", "\"totalMoney\":1234.56");
        var data = new GameData();
        GameDataJson.Read(data, json);
        // Comparing the whole text, not just the money, also catches a key that is lost, reordered
        // or formatted differently on the way through.
        Assert.Equal(json, GameDataJson.Write(data));
    }
}
