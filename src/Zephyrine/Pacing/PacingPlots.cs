using ScottPlot;
using Zephyrine.Game.Config;

namespace Zephyrine.Pacing;

/// <summary>
/// The pictures of the pacing report, as PNG files. Every axis starts at zero and ends where the run ends
/// (the model's later stages are cut at that minute, so a ten-minute run fills its plot), and a plot with
/// nothing to show says "none" instead of drawing an empty frame.
/// </summary>
public static class PacingPlots
{
    /// <summary>
    /// Pixel size shared by all the plots.
    /// </summary>
    public const int Width = 1200, Height = 700;

    /// <summary>What a plot with no data shows in its middle.</summary>
    public const string NoneText = "none";

    /// <summary>Writes every plot into <paramref name="folder"/> and returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder, IReadOnlyList<SeedSeries> runs, IReadOnlyList<StageComparison> stages, PacingEstimate model) =>
        Build(runs, stages, model).Select(p => Save(p.Plot, folder, p.File)).ToList();

    /// <summary>The plots with the names of their files, before they are drawn.</summary>
    public static IReadOnlyList<(string File, Plot Plot)> Build(IReadOnlyList<SeedSeries> runs, IReadOnlyList<StageComparison> stages, PacingEstimate model)
    {
        double minutes = Math.Max(1, runs.SelectMany(static r => r.Rows).Select(static r => r.Minute).DefaultIfEmpty(0).Max());
        // The stages a run of this length could show: those reached, or those the model reaches within the run.
        int lastStage = Math.Max(1, stages.Where(s => s.Reached.Count > 0 || s.ModelReachedAt <= minutes).Select(static s => s.Stage).DefaultIfEmpty(1).Max());
        var shown = stages.Where(s => s.Stage <= lastStage).ToList();
        return new[]
        {
            ("money.png", MoneyOverTime(runs, model, minutes)),
            ("stage.png", StageOverTime(runs, shown, minutes)),
            ("stage-minutes.png", StageMinutes(shown, minutes)),
            ("angry-per-stage.png", AngryPerStage(shown)),
        };
    }

    private static string Save(Plot plot, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        plot.SavePng(path, Width, Height);
        return path;
    }

    private static Plot MoneyOverTime(IReadOnlyList<SeedSeries> runs, PacingEstimate model, double minutes)
    {
        var plot = new Plot();
        foreach (var run in runs) SeedLine(plot, run, static r => r.Money, ConnectStyle.Straight);
        var (xs, ys) = ModelWallet(model);
        if (xs.Length > 0) ModelLine(plot, xs, ys, ConnectStyle.Straight, "model (saving up each stage's price)");
        double top = runs.SelectMany(static r => r.Rows).Select(static r => (double)r.Money)
            .Concat(ys.Where((_, i) => xs[i] <= minutes)).DefaultIfEmpty(0).Max();
        Fit(plot, minutes, top, runs.Any(static r => r.Rows.Any(static x => x.Money != 0)));
        return Label(plot, "Money in the wallet", "game minute", "money", Alignment.UpperLeft);
    }

    /// <summary>
    /// The wallet as the model sees it: stage 1 spends the starting money, and every later stage saves up
    /// its pads' price over the stage's minutes and spends it when the stage ends.
    /// </summary>
    public static (double[] X, double[] Y) ModelWallet(PacingEstimate model)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        foreach (var s in model.Stages)
        {
            if (model.ReachedAt(s.Stage) is not double start || !double.IsFinite(s.Minutes)) break;
            double end = start + s.Minutes;
            if (s.Stage == 1)
            {
                xs.AddRange(new[] { start, end });
                ys.AddRange(new[] { (double)s.MoneyPrice, 0 });
                continue;
            }
            xs.AddRange(new[] { start, end, end });
            ys.AddRange(new[] { 0, (double)s.MoneyPrice, 0 });
        }
        return (xs.ToArray(), ys.ToArray());
    }

    private static Plot StageOverTime(IReadOnlyList<SeedSeries> runs, IReadOnlyList<StageComparison> stages, double minutes)
    {
        var plot = new Plot();
        foreach (var run in runs) SeedLine(plot, run, static r => r.Stage, ConnectStyle.StepHorizontal);
        var known = stages.Where(static s => s.ModelReachedAt != null).ToList();
        if (known.Count > 0)
        {
            // The model stays at its last stage to the end of the plot.
            var xs = known.Select(static s => s.ModelReachedAt!.Value).Append(Math.Max(minutes, known[^1].ModelReachedAt!.Value)).ToArray();
            var ys = known.Select(static s => (double)s.Stage).Append(known[^1].Stage).ToArray();
            ModelLine(plot, xs, ys, ConnectStyle.StepHorizontal, "model");
        }
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        Fit(plot, minutes, stages.Count == 0 ? 1 : stages.Max(static s => s.Stage), runs.Any(static r => r.Rows.Count > 0));
        return Label(plot, "Stage over time", "game minute", "stage", Alignment.LowerRight);
    }

    /// <summary>For each stage: the range of minutes the seeds reached it in, their median, and the model's minute.</summary>
    private static Plot StageMinutes(IReadOnlyList<StageComparison> stages, double minutes)
    {
        var plot = new Plot();
        var measured = stages.Where(static s => s.Reached.Count > 0).ToList();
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
        FitStages(plot, stages, minutes, measured.Count > 0);
        return Label(plot, "Minute each stage was reached", "stage", "game minute", Alignment.UpperLeft);
    }

    private static Plot AngryPerStage(IReadOnlyList<StageComparison> stages)
    {
        var plot = new Plot();
        var measured = stages.Where(static s => s.Angry.Count > 0).ToList();
        var bars = measured.Select(static s => new Bar
        {
            Position = s.Stage,
            Value = s.Angry.Median,
            ValueBase = 0,
            FillColor = Colors.IndianRed,
        }).ToList();
        if (bars.Count > 0) plot.Add.Bars(bars);
        foreach (var s in measured) Range(plot, s.Stage, s.Angry, 2, Colors.Black);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        FitStages(plot, stages, measured.Select(static s => s.Angry.Max).DefaultIfEmpty(0).Max(), measured.Any(static s => s.Angry.Max > 0));
        return Label(plot, "Angry customers per stage (median over seeds, line: min to max)", "stage", "customers who left angry", null);
    }

    private static void SeedLine(Plot plot, SeedSeries run, Func<SeriesRow, int> value, ConnectStyle connect)
    {
        var line = plot.Add.Scatter(run.Rows.Select(static r => (double)r.Minute).ToArray(), run.Rows.Select(r => (double)value(r)).ToArray());
        line.MarkerSize = 0;
        line.LineWidth = 2;
        line.ConnectStyle = connect;
        line.LegendText = "seed " + run.Seed;
    }

    private static void ModelLine(Plot plot, double[] xs, double[] ys, ConnectStyle connect, string legend)
    {
        var model = plot.Add.Scatter(xs, ys);
        model.MarkerSize = 0;
        model.LineWidth = 3;
        model.LinePattern = LinePattern.Dashed;
        model.Color = Colors.Black;
        model.ConnectStyle = connect;
        model.LegendText = legend;
    }

    /// <summary>Axes from zero to the end of the run and a little above the highest value; "none" when nothing was measured.</summary>
    private static void Fit(Plot plot, double right, double top, bool hasData)
    {
        plot.Axes.SetLimits(0, right, 0, Headroom(top));
        if (!hasData) None(plot);
    }

    /// <summary>Stage on the x axis: half a stage of room either side of the stages shown.</summary>
    private static void FitStages(Plot plot, IReadOnlyList<StageComparison> stages, double top, bool hasData)
    {
        double last = stages.Count == 0 ? 1 : stages.Max(static s => s.Stage);
        plot.Axes.SetLimits(0.5, last + 0.5, 0, Headroom(top));
        if (!hasData) None(plot);
    }

    private static void None(Plot plot)
    {
        var none = plot.Add.Annotation(NoneText, Alignment.MiddleCenter);
        none.LabelFontSize = 32;
        none.LabelFontColor = Colors.Gray;
        none.LabelBackgroundColor = Colors.White;
        none.LabelBorderColor = Colors.Transparent;
        none.LabelShadowColor = Colors.Transparent;
    }

    private static double Headroom(double top) => double.IsFinite(top) && top > 0 ? top * 1.08 : 1;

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
