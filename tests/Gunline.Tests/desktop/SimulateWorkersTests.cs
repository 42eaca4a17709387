using System.Text.Json;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Hosting;
using Gunline.Desktop.Tools;

namespace Gunline.Tests.Desktop;

/// <summary>A simulation worker's side: what it prints must come back as the runs it played.</summary>
[Collection("GameStatics")]
public sealed class SimulateWorkersTests
{
    [Fact]
    public void A_workers_line_reads_back_as_the_run_played_in_this_process()
    {
        var levels = ShippedData.LevelFiles();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, SimulateWorkers.Serve(new LaunchOptions(), "2:1:3", levels, stdout, stderr));

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        var played = JsonDocument.Parse(line).RootElement.GetProperty("Results").Deserialize<LevelResult[]>()!;
        // Every field, the ones set after construction too: the table is built from these.
        Assert.Equal(LevelSimulator.Play(levels, 2, 1, 3, AutoPlayerStyle.BuiltIn), played);
    }

    [Theory]
    [InlineData("1:1")]
    [InlineData("1:x:1")]
    [InlineData("99:1:1")]
    [InlineData("1:0:1")]
    public void A_bad_share_is_refused_in_one_line(string jobs)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, SimulateWorkers.Serve(new LaunchOptions(), jobs, ShippedData.LevelFiles(), new StringWriter(), stderr));
        Assert.Contains("--jobs needs runs as level:count:seed", stderr.ToString());
    }
}
