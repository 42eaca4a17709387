/*
 * Checks where a line given to GameLog.Write ends up: in the log file, on the terminal, or both.
 * Each test writes to its own temporary folder and reads the files back. The size limit and a
 * folder that cannot be used are covered as well.
 */
using Gunline.Desktop.Hosting;

namespace Gunline.Tests.Desktop;

public sealed class GameLogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The same sdk line appears twice to show that only verbose changes its fate; the unreadable
    /// preferences reach the terminal regardless.
    /// </summary>
    [Theory]
    [InlineData("yil ekledim", false, false)]
    [InlineData("There is something wrong about pool! Bullet(Clone)", false, false)]
    [InlineData("sdk: level started 1", false, false)]
    [InlineData("sdk: level started 1", true, true)]
    [InlineData("prefs.json unreadable, using default settings: bad", false, true)]
    public void Chatter_reaches_the_terminal_only_when_verbose_and_every_line_the_file(string line, bool verbose, bool onTerminal)
    {
        var terminal = new StringWriter();
        new GameLog(_dir, terminal, verbose).Write(line);
        Assert.Equal(onTerminal, terminal.ToString().Contains(line));
        Assert.Contains(line, File.ReadAllText(Path.Combine(_dir, GameLog.FileName)));
    }

    [Fact]
    public void The_log_file_stays_bounded_keeping_the_last_full_one_beside_it()
    {
        var log = new GameLog(_dir, TextWriter.Null, verbose: false);
        var line = new string('x', 1000);
        // About 2.5 million characters, enough to fill a file and start another. The 2,000 bytes
        // of slack below leave room for a line that crosses the limit.
        for (int i = 0; i < 2500; i++) log.Write(line);
        var file = new FileInfo(Path.Combine(_dir, GameLog.FileName));
        var older = new FileInfo(Path.Combine(_dir, GameLog.FileName + ".1"));
        Assert.True(older.Exists);
        Assert.True(file.Length <= GameLog.MaxBytes + 2000, $"{file.Length} bytes");
        Assert.True(older.Length <= GameLog.MaxBytes + 2000, $"{older.Length} bytes");
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_said_once_and_the_game_goes_on()
    {
        var terminal = new StringWriter();
        // A plain file sits at the folder's path, so no log can be created inside it. Two writes
        // must still give one complaint.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new GameLog(blocked, terminal, verbose: false);
        log.Write("yil ekledim");
        log.Write("yil ekledim");
        Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", terminal.ToString());
    }
}
