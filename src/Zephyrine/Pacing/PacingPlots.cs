/*
 * Draws the four PNG charts of the pacing report from the per-minute series of the seeds and the
 * per-stage comparison with the model. Write builds the plots one by one, and Save renders each at
 * the shared size and passes back its path. Each builder takes only stages that have data, because
 * an empty Spread holds NaN and a model minute can be null, and finishes in Label, which sets the
 * texts and the legend. The file names are repeated in PacingReport.Markdown, whose image links
 * break if only one of the two lists changes.
 */
using ScottPlot;

namespace Zephyrine.Pacing;

/// <summary>The pictures of the pacing report, as PNG files.</summary>
public static class PacingPlots
{
    /// <summary>
    /// Pixel size shared by all the plots.
    /// </summary>
    public const int Width = 1200, Height = 700;

    /// <summary>Writes every plot into <paramref name="folder"/> and returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder, IReadOnlyList<SeedSeries> runs, IReadOnlyList<StageComparison> stages)
    {
        // The elements are evaluated from top to bottom, so each plot is on disk before the next
        // one is built. An exception part way leaves the earlier files in the folder and returns
        // no list.
        var files = new List<string>
        {
            Save(MoneyOverTime(runs), folder, "money.png"),
            Save(StageOverTime(runs, stages), folder, "stage.png"),
            Save(StageMinutes(stages), folder, "stage-minutes.png"),
            Save(AngryPerStage(stages), folder, "angry-per-stage.png"),
        };
        return files;
    }

    private static string Save(Plot plot, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        plot.SavePng(path, Width, Height);
        return path;
    }

    private static Plot MoneyOverTime(IReadOnlyList<SeedSeries> runs)
    {
        var plot = new Plot();
        foreach (var run in runs)
        {
            // Both arrays come from the same rows in the same order, so every minute keeps its own
            // money value. With the marker size at zero, only the line shows.
            var line = plot.Add.Scatter(run.Rows.Select(static r => (double)r.Minute).ToArray(), run.Rows.Select(static r => (double)r.Money).ToArray());
            line.MarkerSize = 0;
            line.LineWidth = 2;
            line.LegendText = "seed " + run.Seed;
        }
        return Label(plot, "Money in the wallet", "game minute", "money", Alignment.UpperLeft);
    }

    private static Plot StageOverTime(IReadOnlyList<SeedSeries> runs, IReadOnlyList<StageComparison> stages)
    {
        var plot = new Plot();
        foreach (var run in runs)
        {
            var line = plot.Add.Scatter(run.Rows.Select(static r => (double)r.Minute).ToArray(), run.Rows.Select(static r => (double)r.Stage).ToArray());
            line.MarkerSize = 0;
            line.LineWidth = 2;
            // A stage holds until the next row changes it. With stage 2 at minute 10 and stage 3
            // at minute 11, the line stays flat at 2 up to minute 11 and then rises, where a
            // straight connection would pass through 2.5.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.LegendText = "seed " + run.Seed;
        }
        // Stages without a model minute are dropped first, since reading Value from null would
        // throw. If none is left, the plot has no model line and no legend entry for it.
        var known = stages.Where(static s => s.ModelReachedAt != null).ToList();
        if (known.Count > 0)
        {
            var model = plot.Add.Scatter(known.Select(static s => s.ModelReachedAt!.Value).ToArray(), known.Select(static s => (double)s.Stage).ToArray());
            model.MarkerSize = 0;
            model.LineWidth = 3;
            model.LinePattern = LinePattern.Dashed;
            model.Color = Colors.Black;
            model.ConnectStyle = ConnectStyle.StepHorizontal;
            model.LegendText = "model";
        }
        // Stages are whole numbers, so the ticks are one apart and no fractional stage is
        // labelled.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        return Label(plot, "Stage over time", "game minute", "stage", Alignment.LowerRight);
    }

    /// <summary>For each stage: the range of minutes the seeds reached it in, their median, and the model's minute.</summary>
    private static Plot StageMinutes(IReadOnlyList<StageComparison> stages)
    {
        var plot = new Plot();
        // A stage that no seed reached has a Spread with Count 0 and NaN in the other fields, so
        // it must not get as far as the drawing calls.
        var measured = stages.Where(static s => s.Reached.Count > 0).ToList();
        // The bars are added before the markers so that the dots lie on top. Seeds reaching a
        // stage at minutes 10, 14 and 21 give a bar from 10 to 21 with the dot at 14.
        foreach (var s in measured) Range(plot, s.Stage, s.Reached, 6, Colors.SteelBlue.WithAlpha(0.6));
        if (measured.Count > 0)
        {
            var median = plot.Add.Markers(measured.Select(static s => (double)s.Stage).ToArray(), measured.Select(static s => s.Reached.Median).ToArray(), MarkerShape.FilledCircle, 12, Colors.Navy);
            median.LegendText = "measured median (bar: min to max)";
        }
        var known = stages.Where(static s => s.ModelReachedAt != null).ToList();
        if (known.Count > 0)
        {
            var model = plot.Add.Markers(known.Select(static s => (double)s.Stage).ToArray(), known.Select(static s => s.ModelReachedAt!.Value).ToArray(), MarkerShape.OpenDiamond, 14, Colors.OrangeRed);
            model.LegendText = "model";
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        return Label(plot, "Minute each stage was reached", "stage", "game minute", Alignment.UpperLeft);
    }

    private static Plot AngryPerStage(IReadOnlyList<StageComparison> stages)
    {
        var plot = new Plot();
        // Count is the number of seeds that got to the stage, not the number of angry customers. A
        // stage that was reached without any angry customer therefore stays in, with a bar of
        // height zero.
        var measured = stages.Where(static s => s.Angry.Count > 0).ToList();
        var bars = measured.Select(static s => new Bar
        {
            Position = s.Stage,
            Value = s.Angry.Median,
            ValueBase = 0,
            FillColor = Colors.IndianRed,
        }).ToList();
        if (bars.Count > 0) plot.Add.Bars(bars);
        // Added after the bars, so the black line stays visible across the fill.
        foreach (var s in measured) Range(plot, s.Stage, s.Angry, 2, Colors.Black);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // Without space below zero, the bars stand directly on the axis.
        plot.Axes.Margins(bottom: 0);
        return Label(plot, "Angry customers per stage (median over seeds, line: min to max)", "stage", "customers who left angry", null);
    }

    /// <summary>A vertical line from the smallest to the largest value at <paramref name="x"/>.</summary>
    private static void Range(Plot plot, double x, Spread spread, float width, Color color)
    {
        // With a single seed, Min equals Max and the line has no length.
        var range = plot.Add.Line(x, spread.Min, x, spread.Max);
        range.LineWidth = width;
        range.Color = color;
        range.MarkerSize = 0;
    }

    private static Plot Label(Plot plot, string title, string x, string y, Alignment? legend)
    {
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        // A null alignment skips the legend; AngryPerStage passes null because it gives no item a
        // legend text.
        if (legend is Alignment where) plot.ShowLegend(where);
        return plot;
    }
}
