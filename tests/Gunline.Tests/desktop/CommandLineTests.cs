/*
 * Tests the command line from its parsing to the exit code. CommandLineTests calls
 * CommandLine.Parse, which gives either options or a one-line error, and
 * DataStorage.DefaultDirectory, which picks the data folder. LaunchTests runs Launch.Run in this
 * process with two string writers in place of the terminal. Those writers are never cleared within
 * a test, so the order of runs and checks matters there.
 */
using Gunline.Desktop.Hosting;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Covers the accepted forms. Parse reports through two channels, and success means a non-null
    /// result together with a null error.
    /// </summary>
    [Fact]
    public void Parses_every_option_and_keeps_command_words()
    {
        // The seed of -7 shows that a value starting with a dash is still taken as the value of
        // the option before it.
        var o = CommandLine.Parse(new[] { "--data-dir", "d", "--frames", "120", "--screenshot", "s.png", "--seed", "-7" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // Paths come back absolute, resolved against the current directory, so a later change of
        // directory cannot move them.
        Assert.Equal(Path.GetFullPath("d"), o!.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), o.Screenshot);
        Assert.Equal(-7, o.Seed);
        Assert.False(o.Headless);
        // The pattern names the parsed result so that two of its values fit in one comparison; if
        // parsing fails, the default (false, 0) cannot equal (true, 3).
        Assert.Equal((true, 3), CommandLine.Parse(new[] { "--headless", "--autoplay", "--levels", "3" }, out _) is { } a ? (a.Autoplay, a.Levels) : default);
        Assert.Equal(1, CommandLine.Parse(Array.Empty<string>(), out _)!.Seed);

        var cmd = CommandLine.Parse(new[] { "data", "reset", "--data-dir", "x" }, out _)!;
        Assert.Equal(new[] { "data", "reset" }, cmd.Command);
        Assert.Equal(Path.GetFullPath("x"), cmd.DataDir);
        // Options may stand before the command words as well as after them, and Command holds the
        // words alone.
        Assert.Equal(new[] { "prefs", "clear" }, CommandLine.Parse(new[] { "--data-dir", "x", "prefs", "clear" }, out _)!.Command);

        var sim = CommandLine.Parse(new[] { "levels", "simulate", "--runs", "3", "--chart", "c.png" }, out _)!;
        Assert.Equal(new[] { "levels", "simulate" }, sim.Command);
        Assert.Equal((3, Path.GetFullPath("c.png")), (sim.Runs, sim.Chart));
        Assert.Equal((CommandLine.DefaultRuns, (string?)null), CommandLine.Parse(new[] { "levels", "simulate" }, out _) is { } d ? (d.Runs, d.Chart) : default);
        var campaign = CommandLine.Parse(new[] { "levels", "simulate", "--campaign", "--player", "idle", "--levels", "4" }, out _)!;
        Assert.Equal((true, true, (int?)4), (campaign.Campaign, campaign.IdlePlayer, campaign.Levels));
        // Levels is null when not given, which keeps an absent option apart from any number the
        // user could type.
        Assert.Equal((false, false, (int?)null), CommandLine.Parse(new[] { "levels", "simulate" }, out _) is { } plain ? (plain.Campaign, plain.IdlePlayer, plain.Levels) : default);

        var edit = CommandLine.Parse(new[] { "--edit", "21", "--levels-dir", "mine" }, out _)!;
        Assert.Equal((21, Path.GetFullPath("mine")), (edit.Edit, edit.LevelsDir));
        Assert.Null(CommandLine.Parse(Array.Empty<string>(), out _)!.Edit);
        // sim was parsed above without --jobs, so it supplies the null half of this pair.
        Assert.Equal(((int?)3, (int?)null), (CommandLine.Parse(new[] { "levels", "simulate", "--jobs", "3" }, out _)!.SimulateJobs, sim.SimulateJobs));
    }

    /// <summary>
    /// Zero is a valid value for both options, unlike --frames, and for the frame rate it stays
    /// distinct from null, which means the option was not given.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, Gunline.Desktop.Rendering.SceneRenderer.DefaultMaxPixels)]
    [InlineData(new[] { "--fps", "0", "--scene-pixels", "0" }, 0, 0)]
    [InlineData(new[] { "--fps", "144", "--scene-pixels", "2000000" }, 144, 2000000)]
    public void Fps_and_scene_pixels_default_to_the_games_cap_and_the_windows_own_size(string[] args, int? fps, int pixels)
    {
        var o = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.Equal((fps, pixels), (o.Fps, o.ScenePixels));
    }

    /// <summary>
    /// The separator is accepted in either case, as the row with 1920X1080 shows.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 540, 960)]
    [InlineData(new[] { "--size", "1280x720" }, 1280, 720)]
    [InlineData(new[] { "--size", "1920X1080" }, 1920, 1080)]
    public void Size_sets_the_first_window_size_and_defaults_to_the_portrait_one(string[] args, int width, int height)
    {
        var o = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    /// <summary>
    /// The first string of a row is a part of the expected message and the rest become the
    /// arguments. An option standing alone tests a missing value, and 99999999999 tests a number
    /// that does not fit an int. Several rows hold options that are valid singly but not together,
    /// or not with that command, such as --campaign with levels check.
    /// </summary>
    [Theory]
    [InlineData("needs a whole number above 0", "--frames", "0")]
    [InlineData("needs a whole number above 0", "--frames", "many")]
    [InlineData("--frames 99999999999 is too large: at most 2147483647", "--frames", "99999999999")]
    [InlineData("--frames", "--frames")]
    [InlineData(".png", "--screenshot", "shot.jpg")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", " ")]
    [InlineData("--seed", "--seed", "x")]
    [InlineData("--seed", "--seed", "99999999999")]
    [InlineData("--levels goes with --autoplay", "--levels", "2")]
    [InlineData("drop --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--fullscreen", "--fullscreen")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("--data-dir is given more than once", "data", "reset", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("'data' needs a command", "data")]
    [InlineData("restart", "data", "restart")]
    [InlineData("--headless is for playing", "--headless", "prefs", "clear")]
    [InlineData("--size", "--size")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540x")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "0x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "-540x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540x960x2")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "99999x960")]
    [InlineData("--runs needs a whole number above 0", "levels", "simulate", "--runs", "0")]
    [InlineData("--chart needs a file name ending in .png", "levels", "simulate", "--chart", "c.svg")]
    [InlineData("--player needs 'idle', not 'good'", "levels", "simulate", "--player", "good")]
    [InlineData("--levels needs a whole number above 0", "levels", "simulate", "--levels", "0")]
    [InlineData("--jobs needs a whole number above 0", "levels", "simulate", "--jobs", "0")]
    [InlineData("Unrecognized command or argument '--campaign'", "levels", "check", "--campaign")]
    [InlineData("--levels goes with --autoplay", "--levels", "3")]
    [InlineData("--runs", "--runs", "3")]
    [InlineData("--fps needs a whole number from 0", "--fps", "-1")]
    [InlineData("--fps needs a whole number from 0", "--fps", "fast")]
    [InlineData("--scene-pixels needs a whole number from 0", "--scene-pixels", "99999999999")]
    [InlineData("--edit needs a whole number above 0, not '0'", "--edit", "0")]
    [InlineData("--edit needs a whole number above 0, not 'two'", "--edit", "two")]
    [InlineData("--edit", "--edit")]
    [InlineData("--edit needs the window; drop --headless", "--edit", "2", "--headless")]
    [InlineData("--autoplay cannot be given with --edit", "--edit", "2", "--autoplay")]
    [InlineData("--level cannot be given with --edit", "--edit", "2", "--level", "3")]
    [InlineData("Unrecognized command or argument '--edit'", "levels", "check", "--edit", "2")]
    public void Rejects_bad_arguments_with_one_line_naming_the_fault(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error);
        // Launch prints the message as one line on the error stream, so a line break inside it
        // would break the promise that LaunchTests checks with OneErrorLine.
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Asking for help is a success, not an error, also when another option stands beside it.
    /// </summary>
    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("--headless", "--help")]
    public void Help_lists_every_option_and_command(params string[] args)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(o!.Help);
        foreach (var word in new[] { "gunline [command] [options]", "--data-dir <DIR>", "--headless", "--frames <N>", "--screenshot <FILE.png>", "--autoplay", "--levels <N>", "--seed <N>", "-h, --help", "data", "prefs", "levels" })
            Assert.Contains(word, o.HelpText);
        Assert.Contains("--version", o.HelpText);
        Assert.Contains("--verbose", o.HelpText);
        Assert.Contains("--edit <N>", o.HelpText);
        // The text depends on the command words before -h: data has its own page, and so has
        // levels simulate.
        Assert.Contains("full-source", CommandLine.Parse(new[] { "data", "-h" }, out _)!.HelpText);
        Assert.Contains("--chart <FILE.png>", CommandLine.Parse(new[] { "levels", "simulate", "-h" }, out _)!.HelpText);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("relative/share", false)]
    [InlineData("/srv/share", true)]
    public void A_relative_xdg_data_home_is_ignored(string? xdg, bool used)
    {
        // The expected fallback is built from the real user profile, since this overload takes
        // only the XDG value. Null, empty and relative values must all end there; only the
        // absolute path is used.
        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "gunline");
        Assert.Equal(used ? "/srv/share/gunline" : home, DataStorage.DefaultDirectory(xdg));
    }

    // XDG_DATA_HOME is a Linux setting: the other systems keep their own place whatever it says.
    [Theory]
    [InlineData(DataStorage.HostSystem.Windows, "/h/local", "/h/local/gunline")]
    [InlineData(DataStorage.HostSystem.Windows, "", "/h/AppData/Local/gunline")]
    [InlineData(DataStorage.HostSystem.MacOS, "/h/local", "/h/Library/Application Support/gunline")]
    [InlineData(DataStorage.HostSystem.Linux, "/h/local", "/srv/share/gunline")]
    public void Each_system_keeps_the_data_in_its_own_place(DataStorage.HostSystem system, string localAppData, string expected) =>
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataStorage.DefaultDirectory("/srv/share", system, home: "/h", localAppData: localAppData).Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>The executable end to end, in process: exit codes and what reaches the terminal.</summary>
[Collection("GameStatics")]
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// The path may end up as a folder, a plain file or nothing at all, depending on the test, and
    /// Dispose copes with each.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-launch-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both collect everything the runs of one test print. A new instance for each case gives empty
    /// writers again.
    /// </summary>
    readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        // Directory.Exists is false for a plain file, so the file written by the bad data folder
        // test needs its own removal.
        if (File.Exists(_dir)) File.Delete(_dir);
    }

    /// <summary>
    /// Returns the exit code. As the tests show, 0 is success, 1 a folder or file that cannot be
    /// used, and 2 a mistake in the arguments.
    /// </summary>
    int Run(params string[] args) => Launch.Run(args, _out, _err);

    /// <summary>
    /// Looks at all error text since the test began, so it holds only while a single run has
    /// failed; call it before the next failing run.
    /// </summary>
    string OneErrorLine()
    {
        var lines = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return Assert.Single(lines);
    }

    [Fact]
    public void Version_prints_one_line_from_the_build_and_goes_alone()
    {
        Assert.Equal(0, Run("--version"));
        var line = Assert.Single(_out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Accepts three numbers with an optional plus sign and seven hex digits, such as
        // 1.2.3+0a1b2c3. The optional \r is what splitting at \n leaves behind on systems that end
        // lines with \r\n.
        Assert.Matches(@"^gunline \d+\.\d+\.\d+(\+[0-9a-f]{7})?\r?$", line);
        Assert.Empty(_err.ToString());
        Assert.False(Directory.Exists(_dir)); // no data folder made for it

        // The other options are valid in themselves, so the exit code 2 comes from the combination
        // alone.
        Assert.Equal(2, Run("--version", "--frames", "2", "--data-dir", _dir));
        Assert.Contains("--version goes alone", OneErrorLine());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0_while_a_mistake_exits_2_in_one_line()
    {
        Assert.Equal(0, Run("-h"));
        Assert.Contains("--data-dir <DIR>", _out.ToString());
        Assert.Empty(_err.ToString());

        Assert.Equal(2, Run("--frames", "99999999999"));
        // Launch wraps the parser's message: the program name goes in front and the hint about
        // --help behind.
        Assert.Equal("gunline: --frames 99999999999 is too large: at most 2147483647 (gunline --help shows the usage)", OneErrorLine());
    }

    /// <summary>
    /// The second string is split at spaces into arguments, so no argument in it may contain one.
    /// The paths under /proc and /dev/null are places where a folder for the save cannot be made or
    /// written.
    /// </summary>
    public static TheoryData<string, string> BadDataDirs => new()
    {
        { "a file", "--headless --frames 1" },
        { "/proc/1", "--headless --frames 1" },
        { "/dev/null/x", "--headless --frames 1" },
        { "a file", "prefs clear" },
        { "a file", "data reset" },
    };

    [Theory]
    [MemberData(nameof(BadDataDirs))]
    public void A_data_dir_that_cannot_hold_the_save_is_refused_before_anything_runs(string dir, string rest)
    {
        // The data is static and cannot know this instance's _dir, so "a file" is a marker that is
        // swapped here for a real path holding a plain file.
        if (dir == "a file") { File.WriteAllText(_dir, "not a folder"); dir = _dir; }
        Assert.Equal(1, Run(rest.Split(' ').Concat(new[] { "--data-dir", dir }).ToArray()));
        Assert.StartsWith($"gunline: the data folder {dir} cannot be used: ", OneErrorLine());
        // Empty output shows that the refusal came before the run, which would have printed its
        // summary.
        Assert.Empty(_out.ToString());
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_1()
    {
        // The test itself holds the lock, so the runs inside the block meet a folder in use
        // although they share its process.
        using (DataFolderLock.Acquire(_dir))
        {
            Assert.Equal(1, Run("--headless", "--frames", "1", "--data-dir", _dir));
            // Has to come before the reset below, which writes a second error line and would make
            // OneErrorLine fail.
            Assert.Equal($"gunline: another gunline is already using {_dir}", OneErrorLine());
            Assert.Equal(1, Run("data", "reset", "--data-dir", _dir));
        }
        // Neither refused run may have left a save behind.
        Assert.False(File.Exists(Path.Combine(_dir, "GameData.txt")));
        // The same arguments succeed once the lock is released, so the earlier refusals came from
        // the lock and left nothing that blocks the folder.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", _dir));
        Assert.Contains("headless: 1 frames", _out.ToString());
    }

    [Theory]
    [InlineData("screenshot", "--screenshot", "/dev/null/x/shot.png", "--frames", "1")]
    [InlineData("chart", "levels", "simulate", "--chart", "/dev/null/x/curve.png")]
    public void An_output_folder_that_cannot_be_made_fails_in_one_line_before_the_run(string what, params string[] args)
    {
        // /dev/null is not a directory, so no folder can be created beneath it, while the data
        // folder is usable and cannot be the cause of the failure.
        Assert.Equal(1, Run(args.Concat(new[] { "--data-dir", _dir }).ToArray()));
        // The message names the folder that could not be made, not the image file inside it.
        Assert.StartsWith($"gunline: the {what} cannot be written to /dev/null/x: ", OneErrorLine());
        Assert.Empty(_out.ToString());
    }
}
