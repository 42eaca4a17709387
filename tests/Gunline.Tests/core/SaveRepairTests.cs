/*
 * Loads saves whose JSON parses but whose values are out of bounds, and checks what they become,
 * what is logged and that the file itself is left alone. A test first calls one of the two
 * WriteSave overloads, then Load, which reads the file over a shipped GameData; both meet in _dir,
 * and the messages gather in _log. The first test instead starts a whole game on the folder and
 * lets an AutoPlayer finish a level with the odd save.
 */
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Core;

/// <summary>Saves that are valid JSON but hold values the game cannot play with.</summary>
[Collection("GameStatics")]
public sealed class SaveRepairTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-repair-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string SavePath => Path.Combine(_dir, SaveManager.FileName);

    /// <summary>
    /// Starts from the shipped data and writes every field, so the save is complete and differs
    /// only by the given change. The change goes through GameData's own members; use the text
    /// overload for values those might refuse or alter.
    /// </summary>
    void WriteSave(Action<GameData> change)
    {
        var data = ShippedData.LoadGameData();
        change(data);
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, GameDataJson.Write(data));
    }

    /// <summary>
    /// Writes the text as it stands, which allows partial saves and numbers that never pass through
    /// a GameData setter.
    /// </summary>
    void WriteSave(string json)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, json);
    }

    /// <summary>
    /// The shipped values are in place before the file is read, so a field the save leaves out
    /// keeps its shipped value.
    /// </summary>
    GameData Load()
    {
        var data = ShippedData.LoadGameData();
        SaveManager.LoadData(data, new DataStorage(_dir), _log);
        return data;
    }

    [Fact]
    public void More_age_thresholds_than_gun_models_let_the_first_level_be_played_through()
    {
        // Eleven thresholds, 0 to 10, make 10 the last index, one more than the 9 that the ten
        // shipped thresholds allow.
        WriteSave(d => d.AgeRanges = Enumerable.Range(0, 11).ToList());
        var game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir, Seed = 2 });
        var host = new HeadlessHost(game.Engine);
        var lines = new List<string>();
        using var player = new AutoPlayer(game, levels: 1, lines.Add);
        game.Start();
        try
        {
            // The limit of 7,200 frames turns a level that never ends into a failed check on Done
            // rather than a test that hangs.
            for (int f = 0; f < 60 * 120 && !player.Done; f++)
            {
                // The player acts before the step, so that its move counts in the frame about to
                // run.
                player.BeforeFrame();
                host.Step();
            }
        }
        finally { game.Stop(); }
        Assert.True(player.Done);
        Assert.Equal(10, game.Data.CurrentGunIndex);   // the age is past every threshold: the last range
    }

    /// <summary>
    /// An upgrade index may equal the number of prices but not pass it: with the two prices [1,2]
    /// an index of 2000000000 becomes 2, and with an empty list 3 becomes 0. The limit therefore
    /// follows the price list in the same save, not the shipped one.
    /// </summary>
    [Theory]
    [InlineData("""{"totalMoney":-1234.5}""", "totalMoney", "0")]
    [InlineData("""{"CurrentGunIndex":40}""", "CurrentGunIndex", "9")]
    [InlineData("""{"CurrentGunIndex":-3}""", "CurrentGunIndex", "0")]
    [InlineData("""{"upgradeVariables":{"income":-5}}""", "income", "0.1")]
    [InlineData("""{"upgradeVariables":{"income":1e30}}""", "income", "1000")]
    [InlineData("""{"upgradeVariables":{"Index_FireRate":61}}""", "Index_FireRate", "60")]
    [InlineData("""{"upgradeVariables":{"Index_Range":-1}}""", "Index_Range", "0")]
    [InlineData("""{"upgradeVariables":{"Index_Income":2000000000,"UpgradeCost_Income":[1,2]}}""", "Index_Income", "2")]
    [InlineData("""{"upgradeVariables":{"Index_InitialYear":3,"UpgradeCost_InitialYear":[]}}""", "Index_InitialYear", "0")]
    [InlineData("""{"movementVariables":{"speed":0}}""", "speed", "3.25")]
    [InlineData("""{"movementVariables":{"conveyorSpeed":-20}}""", "conveyorSpeed", "20")]
    [InlineData("""{"upgradeVariables":{"InitialYear":2147483647}}""", "InitialYear", "1000000")]
    [InlineData("""{"upgradeVariables":{"Years":-2147483648}}""", "Years", "-1000000")]
    [InlineData("""{"upgradeVariables":{"Months":2147483647}}""", "Months", "12000000")]
    [InlineData("""{"upgradeVariables":{"Days":2147483647}}""", "Days", "300000000")]
    public void A_value_out_of_range_is_repaired_with_one_log_line_and_the_file_stays_in_place(string json, string field, string repaired)
    {
        WriteSave(json);
        var data = Load();

        var line = Assert.Single(_log.Lines);
        Assert.Contains($"{field} ", line);
        // Matching the end of the line matters, since a plain search for "set to 1000" would also
        // accept "set to 1000000".
        Assert.EndsWith($"set to {repaired}", line);
        Assert.Equal(json, File.ReadAllText(SavePath));
        Assert.False(File.Exists(SavePath + ".bad"));
        // Nothing in range was touched: what the file did not hold is still the shipped value.
        Assert.Equal(ShippedData.LoadGameData().AgeRanges, data.AgeRanges);
    }

    [Fact]
    public void The_largest_repaired_age_still_counts_its_days_without_overflow()
    {
        WriteSave("""{"upgradeVariables":{"InitialYear":2147483647,"Years":2147483647,"Months":2147483647,"Days":2147483647}}""");
        var u = Load().upgradeVariables;
        // InitialYear and Years are each cut to 1,000,000, so the sum is 720,000,000 + 360,000,000
        // + 300,000,000 = 1,380,000,000 days, which still fits an int. The L suffixes keep the
        // expected sum itself in long arithmetic.
        Assert.Equal(2_000_000L * 360 + 12_000_000L * 30 + 300_000_000L, u.TotalAge);
        Assert.Equal(4, _log.Lines.Count);
    }

    [Fact]
    public void Money_and_income_go_through_their_setters_and_a_save_in_range_is_loaded_without_a_word()
    {
        // An index of 60 is the highest one accepted, as 61 is cut to 60 in the cases above, so
        // this also guards against a limit that is one too low.
        WriteSave(d => { d.TotalMoney = 55; d.upgradeVariables.Income = 90; d.upgradeVariables.Index_FireRate = 60; });
        var data = Load();
        Assert.Equal((55f, 90f, 60), (data.TotalMoney, data.upgradeVariables.Income, data.upgradeVariables.Index_FireRate));
        Assert.Empty(_log.Lines);
    }
}
