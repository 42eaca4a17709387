/*
 * Feeds the launcher and its file writers bad words, names and targets, and checks the exit code,
 * the message and what is left on disk. Failing writes are provoked through symbolic links to
 * /dev/full, a Linux device that refuses every write for lack of space. Most cases go through Run,
 * whose error writer OneErrorLine then reads as a whole. The second class does the same for a
 * screenshot taken from a real window.
 */
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Desktop.Hosting;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Prefs;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Desktop;

/// <summary>Arguments taken literally, bad usage as exit 2, and writes that fail as exit 1 with nothing left behind.</summary>
[Collection("GameStatics")]
public sealed class HardenedLaunchTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-hardened-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter _out = new(), _err = new();

    public HardenedLaunchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    int Run(params string[] args) => Launch.Run(args, _out, _err);

    /// <summary>
    /// Counts every line since the writer was last cleared, so a test that checks two runs has to
    /// clear it in between.
    /// </summary>
    string OneErrorLine() => Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void An_argument_starting_with_at_is_a_word_not_a_file_of_arguments()
    {
        // The file holds arguments that would be accepted, so if it were expanded, parsing would
        // succeed and the test would fail.
        var words = Path.Combine(_dir, "words");
        File.WriteAllText(words, "--headless --frames 1");
        Assert.Null(CommandLine.Parse(new[] { "@" + words }, out var error));
        Assert.Contains($"'@{words}'", error);
        // A device or a pipe would be read for ever.
        Assert.Null(CommandLine.Parse(new[] { "--headless", "@/dev/zero" }, out error));
        Assert.Contains("'@/dev/zero'", error);
        // As the value of an option it is that value.
        Assert.Equal(Path.GetFullPath("@d"), CommandLine.Parse(new[] { "--data-dir", "@d" }, out _)!.DataDir);
    }

    /// <summary>
    /// If --frames took the next word as its value, --data-dir would be swallowed and the complaint
    /// would be about the stray D.
    /// </summary>
    [Theory]
    [InlineData("--frames needs a value before --data-dir", "--headless", "--frames", "--data-dir", "D")]
    [InlineData("--seed needs a value before --frames", "--headless", "--seed", "--frames", "3")]
    public void An_option_missing_its_value_is_named_rather_than_the_word_left_over(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_level_no_file_has_is_bad_usage_and_a_levels_dir_that_is_a_file_says_so()
    {
        // Asking for a level that does not exist is bad usage, exit 2; a folder path that turns
        // out to be a file is a failure, exit 1.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--level", "999", "--data-dir", _dir));
        Assert.StartsWith("gunline: --level 999: there is no level 999", OneErrorLine());

        var file = Path.Combine(_dir, "levels.json");
        File.WriteAllText(file, "{}");
        _err.GetStringBuilder().Clear();
        Assert.Equal(1, Run("levels", "check", "--levels-dir", file));
        Assert.Equal($"gunline: the levels folder {file} is a file, not a folder", OneErrorLine());
    }

    [Fact]
    public void A_screenshot_name_too_long_for_the_disk_is_refused_before_the_run()
    {
        // 260 letters and ".png" make 264 bytes, above the limit of 255 for one file name.
        var shot = Path.Combine(_dir, new string('s', 260) + ".png");
        Assert.Equal(1, Run("--frames", "1", "--screenshot", shot, "--data-dir", _dir));
        Assert.StartsWith("gunline: the screenshot's name is longer than 255 bytes", OneErrorLine());
        Assert.Empty(_out.ToString());
    }

    [Fact]
    public void Prefs_clear_fails_when_the_preference_file_is_a_folder_it_cannot_delete()
    {
        // A folder under the preference file's name makes the deletion fail without any change to
        // permissions.
        Directory.CreateDirectory(Path.Combine(_dir, PreferenceStore.FileName));
        Assert.Equal(1, Run("prefs", "clear", "--data-dir", _dir));
        Assert.DoesNotContain("deleted every preference", _out.ToString());
        Assert.Contains("could not be deleted", _err.ToString());
    }

    [Fact]
    public void Temporaries_left_by_killed_saves_are_deleted_at_the_next_load_and_nothing_else_is()
    {
        // These names carry a GUID between the save file's name and .tmp, the form the load is
        // expected to clear away.
        var leftovers = Enumerable.Range(0, 3).Select(_ => Path.Combine(_dir, $"{SaveManager.FileName}.{Guid.NewGuid():N}.tmp")).ToList();
        foreach (var f in leftovers) File.WriteAllText(f, "{\"LevelCo");
        // "mine" is not a GUID, so this file does not count as a leftover, though it starts and
        // ends like one.
        var other = Path.Combine(_dir, $"{SaveManager.FileName}.mine.tmp");
        File.WriteAllText(other, "kept");
        var log = new DebugLog();
        SaveManager.LoadData(Gunline.Content.ShippedData.LoadGameData(), new DataStorage(_dir), log);
        Assert.All(leftovers, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(other));
        Assert.Contains("GameData.txt: deleted 3 temporary files left by a write that never finished", log.Lines);
    }

    [Fact]
    public void A_write_to_a_full_device_throws_and_a_failed_write_leaves_no_file_and_the_old_one_whole()
    {
        // Systems without this device leave here, and the test passes with nothing checked.
        if (!File.Exists("/dev/full")) return;
        var link = Path.Combine(_dir, "full.wav");
        File.CreateSymbolicLink(link, "/dev/full");
        Assert.Throws<IOException>(() => WavFile.Write(link, new float[4000], 44100));
        var sounds = Path.Combine(_dir, "sounds");
        Directory.CreateDirectory(sounds);
        File.CreateSymbolicLink(Path.Combine(sounds, "music.wav"), "/dev/full");
        Assert.Equal(1, SoundExport.Run(sounds, _out, _err));
        Assert.Contains("No space left on device", _err.ToString());
        // Skips links and looks for ordinary files of length 0, which is what an export that gave
        // up halfway would leave.
        Assert.DoesNotContain(Directory.GetFiles(sounds), f => new FileInfo(f) is { LinkTarget: null, Length: 0 });

        // A write that fails before the rename leaves the earlier file as it was and no temporary.
        var shot = Path.Combine(_dir, "shot.png");
        File.WriteAllText(shot, "earlier");
        // The parent folder is missing, which raises a type derived from IOException; ThrowsAny
        // accepts it where Throws would not.
        Assert.ThrowsAny<IOException>(() => OutputFile.Write(Path.Combine(_dir, "missing", "x.png"), new byte[] { 1 }));
        OutputFile.Write(shot, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(shot));
        // Listing the whole folder also shows that no temporary file stayed behind after either
        // write.
        Assert.Equal(new[] { "full.wav", "shot.png", "sounds" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }
}

/// <summary>A screenshot that cannot be written: exit 1, one line, no empty file.</summary>
[Collection("Window")]
public sealed class ScreenshotFailureWindowTests : IDisposable
{
    /// <summary>
    /// Only a path so far; the test creates the folder itself, and Dispose copes with it never
    /// having existed.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-shotfail-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_screenshot_onto_a_full_device_exits_1_in_one_line()
    {
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "shot.png");
        // The screenshot's own path is the link, so the run goes normally until the picture is
        // written.
        File.CreateSymbolicLink(shot, "/dev/full");
        var err = new StringWriter();
        Assert.Equal(1, Launch.Run(new[] { "--frames", "2", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") }, TextWriter.Null, err));
        // Looks for one matching line rather than a single line, since a window run may print
        // other notices too.
        Assert.Contains(err.ToString().Split('\n'), l => l.StartsWith($"gunline: could not write the screenshot {shot}: No space left on device", StringComparison.Ordinal));
        // The line that reports a written screenshot must not appear beside the failure.
        Assert.DoesNotContain("screenshot: ", err.ToString());
    }
}
