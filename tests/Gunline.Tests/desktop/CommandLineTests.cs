using Gunline.Desktop.Hosting;

namespace Gunline.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option_and_keeps_command_words()
    {
        var o = CommandLine.Parse(new[] { "--data-dir", "d", "--frames", "120", "--screenshot", "s.png", "--seed", "7" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(Path.GetFullPath("d"), o!.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), o.Screenshot);
        Assert.Equal(7, o.Seed);
        Assert.False(o.Headless);

        var cmd = CommandLine.Parse(new[] { "data", "reset", "--data-dir", "x" }, out _)!;
        Assert.Equal(new[] { "data", "reset" }, cmd.Command);
    }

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

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir")]
    [InlineData("--seed", "x")]
    [InlineData("--levels", "2")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--fullscreen")]
    [InlineData("--size")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "x960")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--size", "99999x960")]
    public void Rejects_bad_arguments_with_one_line(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }
}
