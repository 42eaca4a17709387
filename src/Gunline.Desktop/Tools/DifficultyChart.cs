using Gunline.Content.Tools;
using ScottPlot;

namespace Gunline.Desktop.Tools;

/// <summary>
/// The simulated difficulty curve as a picture: per level, the share of runs that ended the
/// level and the share of enemies, walls and stands destroyed (left axis), and the time to the
/// end (right axis). Lives in the executable so the game library stays free of the plotting library.
/// </summary>
public static class DifficultyChart
{
    public const int Width = 960, Height = 540;

    public static void Write(IReadOnlyList<LevelSimulator.LevelCurve> curves, int runs, string path)
    {
        var plot = new Plot();
        double[] levels = curves.Select(c => (double)c.Level).ToArray();
        Line(plot, levels, curves.Select(c => c.FinishRate * 100), "finished (% of runs)", Colors.SeaGreen);
        Line(plot, levels, curves.Select(c => Share(c.MeanEnemiesDown, c.Enemies)), "enemies defeated (%)", Colors.Crimson);
        Line(plot, levels, curves.Select(c => Share(c.MeanWallsDown, c.Walls)), "walls broken (%)", Colors.DarkOrange);
        Line(plot, levels, curves.Select(c => Share(c.MeanStandsDown, c.Stands)), "stands knocked down (%)", Colors.MediumPurple);
        var time = Line(plot, levels, curves.Select(c => c.MeanTime), "time to the end (s)", Colors.SteelBlue);
        time.LinePattern = LinePattern.Dashed;
        time.Axes.YAxis = plot.Axes.Right;

        plot.Title($"Difficulty curve: the built-in player, {runs} run{(runs == 1 ? "" : "s")} per level");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "percent";
        plot.Axes.Right.Label.Text = "seconds";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        double longest = curves.Select(c => c.MeanTime).Where(double.IsFinite).DefaultIfEmpty(60).Max();
        plot.Axes.SetLimitsY(0, longest * 1.2, plot.Axes.Right);
        // Beside the plot, not over the lines.
        plot.ShowLegend(Edge.Bottom);
        using var image = plot.GetImage(Width, Height);
        Gunline.Platform.Storage.OutputFile.Write(path, image.GetImageBytes(ImageFormat.Png, 100));
    }

    // A level without such targets has no point rather than a made-up 0 or 100.
    static double Share(double down, int total) => total == 0 ? double.NaN : down / total * 100;

    static ScottPlot.Plottables.Scatter Line(Plot plot, double[] xs, IEnumerable<double> ys, string label, Color color)
    {
        var s = plot.Add.Scatter(xs, ys.ToArray(), color);
        s.LegendText = label;
        s.LineWidth = 2;
        s.MarkerSize = 8;
        return s;
    }
}
