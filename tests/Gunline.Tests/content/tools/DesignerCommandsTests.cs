/*
 * Runs designer command lines in process against a temp data folder and checks the exit code, the
 * printed lines and what reached the disk. Run splits a command into arguments and hands over the
 * folder and two string writers, which gather the output of all runs within one test. Saved reads
 * the save file into a new object each time, so the asserts see stored data and not an object left
 * in memory.
 */
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform.Prefs;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Content.Tools;

public sealed class DesignerCommandsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-cmd-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Dropping empty parts turns "" into an empty argument list, which is how the usage test
    /// covers a call with no command.
    /// </summary>
    int Run(string command) => DesignerCommands.Run(command.Split(' ', StringSplitOptions.RemoveEmptyEntries), _dir, _out, _err);

    GameData Saved()
    {
        var d = new GameData();
        GameDataJson.Read(d, File.ReadAllText(Path.Combine(_dir, SaveManager.FileName)));
        return d;
    }

    [Fact]
    public void Data_commands_apply_to_the_saved_data_and_save_it()
    {
        var progress = ShippedData.LoadGameData();
        // These values differ from what a reset gives, so the later asserts can tell data that was
        // kept from data that was reset.
        progress.LevelCount = 3;
        progress.UILevelCount = 12;
        progress.AgeRanges = new List<int> { 1, 2, 3 };
        progress.upgradeVariables.Index_Range = 4;
        SaveManager.SaveData(progress, new DataStorage(_dir), new Gunline.Platform.DebugLog());

        Assert.Equal(0, Run("data full-source"));
        var d = Saved();
        // The money is set while the level count of 12 from the saved file stays.
        Assert.Equal((10000f, 12), (d.TotalMoney, d.UILevelCount));

        Assert.Equal(0, Run("data set-ranges"));
        Assert.Equal(new[] { 648000, 655200, 662400 }, Saved().AgeRanges);

        Assert.Equal(0, Run("data reset"));
        d = Saved();
        Assert.Equal((1, 1, 0f, 0), (d.LevelCount, d.UILevelCount, d.TotalMoney, d.upgradeVariables.Index_Range));
        Assert.Equal(3, d.AgeRanges.Count);

        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three commands ran, and each must print exactly one line naming the save file.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Contains(SaveManager.FileName, l));
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Without_a_save_file_a_data_command_starts_from_the_shipped_data()
    {
        Assert.Equal(0, Run("data full-source"));
        var d = Saved();
        // Money is the one thing the command changes, so with it back at 0 the whole save must
        // match the shipped data as text.
        d.TotalMoney = 0;
        Assert.Equal(GameDataJson.Write(ShippedData.LoadGameData()), GameDataJson.Write(d));
    }

    [Fact]
    public void Prefs_clear_deletes_every_preference()
    {
        var store = new PreferenceStore(new DataStorage(_dir));
        store.SetInt("SoundToggle", 1);
        Assert.Equal(0, Run("prefs clear"));
        // A second store on the same folder shows that the key is gone from storage, not just from
        // the first store's memory.
        Assert.False(new PreferenceStore(new DataStorage(_dir)).HasKey("SoundToggle"));
        Assert.Single(_out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("")]
    [InlineData("data")]
    [InlineData("data wipe")]
    [InlineData("prefs clear now")]
    public void An_unknown_command_is_a_one_line_usage_error(string command)
    {
        Assert.Equal(2, Run(command));
        var err = _err.ToString().TrimEnd('\n', '\r');
        Assert.DoesNotContain('\n', err);
        Assert.Contains("usage:", err);
        // A refused command must not touch the disk, not even to create the data folder.
        Assert.False(Directory.Exists(_dir));
    }
}
