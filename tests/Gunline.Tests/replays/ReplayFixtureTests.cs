using Gunline.Desktop.Hosting;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Replays;

/// <summary>
/// Plays kept in this folder (one of the built-in player, one by hand in a window) replayed
/// headless: each must end with the summary it printed when it was recorded. A record of other
/// designer data or level files fails with one line saying so and how to record afresh.
/// </summary>
[Collection("GameStatics")]
public sealed class ReplayFixtureTests
{
    const string Rerecord = "bash tests/Gunline.Tests/replays/record-fixtures.sh (docs/replays.md)";

    static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gunline.slnx"))) return Path.Combine(dir.FullName, "tests", "Gunline.Tests", "replays");
        throw new DirectoryNotFoundException("the repository root (Gunline.slnx) is not above the test's folder");
    }

    [Theory]
    [InlineData("autoplay-levels-1-2.rec")]
    [InlineData("by-hand-level-1.rec")]
    public void A_kept_play_replays_to_the_summary_it_was_recorded_with(string name)
    {
        var path = Path.Combine(Folder(), name);
        var record = PlayRecord.Read(path);
        var options = new LaunchOptions { Replay = path };
        // Another build is expected (any change of code is one); other data is not, and says so first.
        if (PlaySession.Difference(record, options, dataOnly: true) is { } differs)
            Assert.Fail($"{differs}: record the kept plays afresh with {Rerecord}");

        var dir = Directory.CreateTempSubdirectory("gunline-fixture-").FullName;
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Launch.Run(new[] { "--headless", "--replay", path, "--force", "--data-dir", dir }, stdout, stderr);
            var errors = string.Join(" | ", stderr.ToString().Split('\n').Where(l => l.StartsWith("replay: the state", StringComparison.Ordinal) || l.StartsWith("gunline:", StringComparison.Ordinal)));
            Assert.True(code == 0, $"{name} no longer replays to its summary: {errors}; if the change of play is meant, record afresh with {Rerecord}");
            Assert.Contains(record.Summary, stdout.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
