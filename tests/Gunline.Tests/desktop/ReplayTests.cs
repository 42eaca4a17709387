/*
 * Runs the program in process with command-line arguments and checks exit codes and printed lines
 * for recording a play and replaying it. Run returns the exit code and leaves the output in two
 * fields, which Lines and OneErrorLine read, so both speak of the latest run only. A line to be
 * compared across two runs therefore has to be kept in a local before the second. Records, saves
 * and changed level files go into one temporary folder, which Dispose deletes.
 */
using Gunline.Content;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Desktop;

/// <summary>--record and --replay end to end, headless and in process.</summary>
[Collection("GameStatics")]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the runs within one test share this folder
    /// but no two tests do.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-replay-").FullName;
    StringWriter _out = new(), _err = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Fresh writers on each call keep an earlier run's lines out of what is read next. In these
    /// tests the code is 0 for a play that went through, 1 for a refused, cut or diverging one and
    /// 2 for a usage mistake.
    /// </summary>
    int Run(params string[] args)
    {
        _out = new StringWriter();
        _err = new StringWriter();
        return Launch.Run(args, _out, _err);
    }

    string[] Lines(string prefix) => _out.ToString().Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Fails on no matching line as well as on two, so it also shows that nothing else was
    /// reported; lines starting with "yil" are not counted.
    /// </summary>
    string OneErrorLine() => Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("yil", StringComparison.Ordinal));

    [Fact]
    public void A_play_of_the_built_in_player_replays_to_the_same_lines_and_a_replay_never_writes_the_save()
    {
        var data = PathOf("data");
        Assert.Equal(0, Run("--headless", "--autoplay", "--seed", "3", "--data-dir", data, "--record", PathOf("a.rec")));
        var levels = Lines("level ");
        var play = Assert.Single(Lines("play: "));
        Assert.Single(levels);
        Assert.True(new FileInfo(PathOf("a.rec")).Length < 16_000);

        // A save of other progress: the replay starts from the record's, and leaves this one as it is.
        Directory.CreateDirectory(PathOf("other"));
        var save = Path.Combine(PathOf("other"), "GameData.txt");
        File.WriteAllText(save, "{\"LevelCount\":4}");
        // Neither --autoplay nor --seed is given here: the record has to supply the input and the
        // seed.
        Assert.Equal(0, Run("--headless", "--replay", PathOf("a.rec"), "--data-dir", PathOf("other")));
        Assert.Equal(levels, Lines("level "));
        Assert.Equal(play, Assert.Single(Lines("play: ")));
        Assert.Equal("{\"LevelCount\":4}", File.ReadAllText(save));
        // The pattern would also catch a backup or temporary file written beside the save.
        Assert.Single(Directory.GetFiles(PathOf("other"), "GameData*"));
    }

    [Fact]
    public void A_play_from_saved_progress_replays_from_that_progress_on_a_folder_without_it()
    {
        var data = ShippedData.LoadGameData();
        data.LevelCount = data.UILevelCount = 2;
        data.TotalMoney = 500;
        Directory.CreateDirectory(PathOf("saved"));
        File.WriteAllText(Path.Combine(PathOf("saved"), "GameData.txt"), Gunline.Core.GameDataJson.Write(data));
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", PathOf("saved"), "--record", PathOf("s.rec")));
        var play = Assert.Single(Lines("play: "));
        Assert.Contains("level 2 (waiting for the tap)", play);
        Assert.Contains("money 500", play);

        // The test puts nothing in this folder, so level 2 and money 500 have to come from the
        // record.
        Assert.Equal(0, Run("--headless", "--replay", PathOf("s.rec"), "--data-dir", PathOf("empty")));
        Assert.Equal(play, Assert.Single(Lines("play: ")));
        Assert.False(File.Exists(Path.Combine(PathOf("empty"), "GameData.txt")));
    }

    [Fact]
    public void A_record_of_other_level_files_is_refused_in_one_line_and_with_force_says_where_it_parted()
    {
        var mine = PathOf("levels");
        Directory.CreateDirectory(mine);
        // Level 1 with its first row of gates nearer: the same input meets another track.
        var text = ShippedData.LevelText(1)!;
        // Replace returns the text unchanged when it finds nothing, and both level sets would then
        // be the same; this check stops the test before that.
        Assert.Contains("0, 14]", text);
        File.WriteAllText(Path.Combine(mine, "level1.json"), text.Replace("0, 14]", "0, 6]"));
        Assert.Equal(0, Run("--headless", "--level", "1", "--frames", "900", "--data-dir", PathOf("data"), "--levels-dir", mine, "--record", PathOf("b.rec")));

        Assert.Equal(1, Run("--headless", "--replay", PathOf("b.rec"), "--data-dir", PathOf("data")));
        Assert.Equal("gunline: the record b.rec was made with other level files; --force plays it anyway", OneErrorLine());
        Assert.Empty(Lines("play: "));

        // With the levels it was made with, the same record replays to the end, so the refusal
        // above comes from the level files alone.
        Assert.Equal(0, Run("--headless", "--replay", PathOf("b.rec"), "--data-dir", PathOf("data"), "--levels-dir", mine));
        // Forced, the play runs but still ends with 1, since its state departs from the record's.
        Assert.Equal(1, Run("--headless", "--replay", PathOf("b.rec"), "--data-dir", PathOf("data"), "--force"));
        Assert.Contains("playing it anyway (--force)", _err.ToString());
        Assert.Matches(@"the state first differs from the record's by step \d+ \(it matched at step \d+\)", _err.ToString());
    }

    [Theory]
    [InlineData("not a record at all", "is not a gunline play record")]
    [InlineData("", "is not a gunline play record")]
    public void A_foreign_file_is_refused_with_exit_1_and_one_line(string content, string says)
    {
        File.WriteAllText(PathOf("c.rec"), content);
        Assert.Equal(1, Run("--headless", "--replay", PathOf("c.rec"), "--data-dir", PathOf("data")));
        Assert.Contains(says, OneErrorLine());
    }

    [Fact]
    public void A_record_cut_short_is_refused_with_exit_1_and_one_line()
    {
        Assert.Equal(0, Run("--headless", "--frames", "200", "--data-dir", PathOf("data"), "--record", PathOf("d.rec")));
        var bytes = File.ReadAllBytes(PathOf("d.rec"));
        File.WriteAllBytes(PathOf("d.rec"), bytes[..(bytes.Length - 12)]);
        Assert.Equal(1, Run("--headless", "--replay", PathOf("d.rec"), "--data-dir", PathOf("data")));
        Assert.Matches("^gunline: .*d.rec is (cut short|damaged)", OneErrorLine());
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_said_before_the_play_and_a_replay_cut_by_frames_says_where_it_stopped()
    {
        // A folder of that name cannot be opened as a file, whatever rights the test runs with.
        Directory.CreateDirectory(PathOf("taken.rec"));
        Assert.Equal(1, Run("--headless", "--frames", "10", "--data-dir", PathOf("data"), "--record", PathOf("taken.rec")));
        Assert.Equal($"gunline: the record {PathOf("taken.rec")} is a folder", OneErrorLine());
        Assert.Empty(Lines("play: "));

        Assert.Equal(0, Run("--headless", "--frames", "130", "--data-dir", PathOf("data"), "--record", PathOf("e.rec")));
        // The record holds 130 steps, one for each frame, so 70 frames end inside it, and an
        // incomplete replay counts as a failure.
        Assert.Equal(1, Run("--headless", "--frames", "70", "--replay", PathOf("e.rec"), "--data-dir", PathOf("data")));
        Assert.Contains("replay: stopped at step 70 of 130, before the record's end", _err.ToString());
    }

    [Theory]
    [InlineData("--replay x --seed 2", "--seed comes from the record with --replay")]
    [InlineData("--replay x --autoplay", "--autoplay comes from the record with --replay")]
    [InlineData("--replay x --record y", "--record and --replay cannot be given together")]
    [InlineData("--force", "--force goes with --replay")]
    [InlineData("--headless --speed 4", "--speed is for the window; --headless runs as fast as it can")]
    [InlineData("--speed 0", "--speed needs a number from 0.1 to 100, not '0'")]
    public void Record_and_replay_options_that_do_not_go_together_are_a_usage_mistake(string args, string says)
    {
        // Splitting at each space means no value in these rows may contain one. The names x and y
        // need no files: the mistake is reported from the options alone.
        Assert.Equal(2, Run(args.Split(' ')));
        Assert.Equal($"gunline: {says} (gunline --help shows the usage)", OneErrorLine());
    }
}
