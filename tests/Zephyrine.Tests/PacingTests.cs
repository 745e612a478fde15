/*
 * Checks the pacing command from its arguments to the files it writes. Hand-built rows feed the
 * calculations on stages, spreads and the model table; a shell script takes the game's place where
 * a seed must fail; and one test runs the built game from end to end. PacingPlotTests sends
 * similar rows through PacingTable.Compare into PacingPlots.Build and inspects the plot objects
 * without writing pictures.
 */
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Pacing;
using Zephyrine.Testing;

namespace Zephyrine.Tests;

public sealed class PacingTests
{
    [Theory]
    [InlineData(new string[0], 8, 7200.0, "pacing", 4)]
    [InlineData(new[] { "--seeds", "2", "--seconds", "90.5", "--out", "x", "--jobs", "1" }, 2, 90.5, "x", 1)]
    public void Arguments_read_with_their_defaults(string[] args, int seeds, double seconds, string outDir, int jobs) =>
        Assert.Equal(new PacingCommand.Options(seeds, seconds, outDir, jobs), PacingCommand.Parse(args, cores: 4));

    [Theory]
    [InlineData("--seeds", "0")]
    [InlineData("--seeds", "two")]
    [InlineData("--seconds", "-5")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--jobs", "0")]
    [InlineData("--out", null)]
    [InlineData("--frames", "3")]
    public void Bad_arguments_are_refused_with_the_option_named(string option, string? value)
    {
        // A null value leaves the option last with nothing after it, which covers a missing value
        // beside the bad numbers and the unknown option.
        var args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => PacingCommand.Parse(args, cores: 4));
        Assert.Contains(option, e.Message);
    }

    /// <summary>
    /// Only minute, stage and angry vary; the second field is the same moment in seconds, so minute
    /// 3 gives 180.
    /// </summary>
    private static SeriesRow Row(int minute, int stage, int angry) => new(minute, minute * 60, 0, 0, stage, 1, 0, 0, angry, 0);

    [Fact]
    public void A_seed_reaches_a_stage_at_its_first_minute_there_and_angry_customers_count_per_stage()
    {
        var run = new SeedSeries(1, new[] { Row(0, 1, 0), Row(1, 2, 0), Row(2, 2, 3), Row(3, 4, 5), Row(4, 4, 9) });
        // Stage 3 was skipped within a minute: it is reached when stage 4 is.
        Assert.Equal(new int?[] { 0, 1, 3, 3, null }, Enumerable.Range(1, 5).Select(run.MinuteReached));
        // The angry count runs on through the whole series, so a stage's share is the count when
        // the next stage is reached minus the count at its own start. Stage 2 gives 5 - 0, the
        // skipped stage 3 gives 5 - 5, and stage 4, the last reached, runs to the final row: 9 -
        // 5. Stage 5 was not reached and gives null.
        Assert.Equal(new int?[] { 0, 5, 0, 4, null }, Enumerable.Range(1, 5).Select(run.AngryDuring));
    }

    [Fact]
    public void The_spread_leaves_out_seeds_that_never_got_there()
    {
        // The fields are count, least, median and greatest, and the input need not be sorted.
        Assert.Equal(new Spread(3, 2, 4, 9), Spread.Of(new int?[] { 9, null, 2, 4 }));
        // With an even count the median is the mean of the middle two: (2 + 4) / 2 = 3.
        Assert.Equal(new Spread(2, 2, 3, 4), Spread.Of(new int?[] { 4, 2 }));
        Assert.Equal(0, Spread.Of(new int?[] { null }).Count);
    }

    [Fact]
    public void The_model_column_adds_up_the_minutes_of_the_stages_before()
    {
        var model = new PacingEstimate(new[]
        {
            new StageEstimate(1, 1, 0, "", 0, 0, 0, 0, 1),
            new StageEstimate(2, 1, 1, "", 1, 1, 10, 0, 4),
            new StageEstimate(3, 1, 1, "", 1, 1, 10, 0, double.PositiveInfinity),
        }, double.PositiveInfinity);
        var rows = PacingTable.Compare(model, new[] { new SeedSeries(1, new[] { Row(0, 1, 0), Row(6, 3, 0) }) }, lastStage: 4);
        // Stage 3 is due after 1 + 4 = 5 minutes. Its own length is infinite, so stage 4 has no
        // due time and gives null.
        Assert.Equal(new double?[] { 0, 1, 5, null }, rows.Select(r => r.ModelReachedAt));
        // An infinite length and a missing one are folded into null here, so this line accepts
        // either for stage 3.
        Assert.Equal(new double?[] { 1, 4, null, null }, rows.Select(r => r.ModelMinutes is double m && double.IsFinite(m) ? m : (double?)null));
        var text = PacingTable.Format(rows, seeds: 1, markdown: true);
        // The "-" is stage 3's infinite length. The run jumps from stage 1 to 3 at minute 6, so
        // least, median and greatest are all 6.0.
        Assert.Contains("| 3 | - | 5.0 | 6.0 | 6.0 | 6.0 | 1/1 | 0.0 |", text);
    }

    [Fact]
    public void A_damaged_series_file_names_its_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["s.csv"], RunSeries.Header + "\n0,0,1,0,1,1,0,0,0,0\n1,60,x,0,1,1,0,0,0,0\n");
        var e = Assert.Throws<InvalidDataException>(() => SeedSeries.Read(1, dir["s.csv"]));
        Assert.Contains("line 3", e.Message);
    }

    /// <summary>
    /// A stand-in game: a shell script that writes a two-row series for each seed, except seed 2,
    /// which fails with a message.
    /// </summary>
    private static ChildGame ScriptedGame() => new("/bin/sh", ["-c", """
        seed=; out=
        while [ $# -gt 0 ]; do
            case "$1" in --seed) seed=$2 ;; --series) out=$2 ;; esac
            shift
        done
        if [ "$seed" = 2 ]; then echo "broken table"; exit 3; fi
        printf '%s\n0,0,10,0,1,1,0,0,0,0\n1,60,20,0,2,1,3,2,1,4\n' "$1HEADER" > "$out"
        """.Replace("$1HEADER", RunSeries.Header), "game"]);

    [Fact]
    public void A_seed_that_fails_is_named_and_the_others_are_still_reported()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PacingCommand.Run(new PacingCommand.Options(3, 60, dir["out"], 2), ScriptedGame(),
            TablesTool.DefaultTablesFolder(AppContext.BaseDirectory), output, error);
        // One failed seed is enough for exit code 1, although the series and the report are still
        // written.
        Assert.Equal(1, code);
        Assert.Contains("seed 2: the game exited with status 3: broken table", error.ToString());
        var seeds = File.ReadAllLines(dir["out/series.csv"]).Skip(1).Select(l => l.Split(',')[0]).Distinct();
        // Equal also compares the order: rows must come out by seed even with two jobs.
        Assert.Equal(new[] { "1", "3" }, seeds);
        // Stage 2 measured at minute 1 by both finished seeds, beside whatever the model says.
        Assert.Matches(@"\| 2 \| [-0-9.]+ \| [-0-9.]+ \| 1\.0 \| 1\.0 \| 1\.0 \| 2/2 \| 0\.0 \|", File.ReadAllText(dir["out/report.md"]));
    }

    [Fact]
    public void With_no_seed_finished_there_is_nothing_to_report()
    {
        using var dir = new TempFolder();
        var error = new StringWriter();
        // This script exits with 0 but writes no series, so a good status alone does not make a
        // seed finished. The word "game" fills $0, so that later arguments start at $1.
        int code = PacingCommand.Run(new PacingCommand.Options(1, 60, dir["out"], 1), new ChildGame("/bin/sh", ["-c", "exit 0", "game"]),
            TablesTool.DefaultTablesFolder(AppContext.BaseDirectory), TextWriter.Null, error);
        Assert.Equal(1, code);
        Assert.Contains("no seed finished", error.ToString());
        Assert.False(File.Exists(dir["out/report.md"]));
    }

    /// <summary>The command as CI runs it: two seeds, a short run, every file written and the report beside the model.</summary>
    [Fact]
    public void Two_short_seeds_write_the_series_the_plots_and_the_report()
    {
        using var dir = new TempFolder();
        using var game = new GameProcess(["pacing", "--seeds", "2", "--seconds", "240", "--out", dir["out"]]);
        // Overrides the 30-second default of WaitForExit, after which the game would be killed.
        int code = game.WaitForExit(TimeSpan.FromMinutes(3));
        Assert.True(code == 0, game.Stdout + game.Stderr);

        var lines = File.ReadAllLines(dir["out/series.csv"]);
        Assert.Equal(PacingReport.CombinedHeader, lines[0]);
        // A row at the start and one per minute, for each seed.
        Assert.Equal(new[] { "1", "2" }, lines.Skip(1).Select(l => l.Split(',')[0]).Distinct());
        // 240 seconds give rows at minutes 0 to 4, five for each seed.
        Assert.Equal(2 * 5, lines.Length - 1);
        // The seed number comes before the ten columns of a single series.
        Assert.All(lines.Skip(1), l => Assert.Equal(11, l.Split(',').Length));
        foreach (var png in new[] { "money.png", "stage.png", "stage-minutes.png", "angry-per-stage.png" })
        {
            var bytes = File.ReadAllBytes(dir["out/" + png]);
            // Bytes 1 to 3 of a PNG file spell "PNG"; the length is tested first, so a short file
            // fails the assertion instead of the indexing.
            Assert.True(bytes.Length > 5000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', png);
        }
        var report = File.ReadAllText(dir["out/report.md"]);
        Assert.Contains("| stage | model min | model reached at |", report);
        Assert.Contains("| 2 | ", report);
        // The same model table as `tables check`.
        var set = DesignTableSet.FromFolder(TablesTool.DefaultTablesFolder(AppContext.BaseDirectory), new List<TableProblem>());
        // The estimate is worked out afresh from the default tables, so the report must hold its
        // text unchanged and come from the same tables.
        Assert.Contains(StagePacing.Estimate(set).ToString(), report);
        Assert.Contains("stage  model min", game.Stdout);
        // Every stage of the tables has its row, the last one too, though it has nothing to buy.
        int last = set.Stages.Max(s => s!.ID);
        Assert.Matches($@"\| {last} \| - \| [0-9.]+ \|", report);

        // The README names every file and folder the command writes (a seed's number written N).
        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        // Seed numbers are folded into N before Distinct, so all seed folders need only one name
        // in the README.
        var written = Directory.EnumerateFileSystemEntries(dir["out"]).Select(Path.GetFileName)
            .Concat(Directory.EnumerateDirectories(dir["out/data"]).Select(d => "data/" + Path.GetFileName(d)))
            .Select(n => System.Text.RegularExpressions.Regex.Replace(n!, "seed-[0-9]+", "seed-N")).Distinct();
        // Only the opening backtick is matched, so the README may continue the name, for instance
        // with a slash.
        Assert.All(written, name => Assert.True(readme.Contains($"`{name}", StringComparison.Ordinal), $"README.md does not name `{name}`"));
    }
}

/// <summary>
/// Checks axis limits, dashed model lines and the "none" notes on plots built in memory, all
/// against one shared three-stage model.
/// </summary>
public sealed class PacingPlotTests
{
    private static SeriesRow Row(int minute, int stage, int money, int angry = 0) => new(minute, minute * 60, money, 0, stage, 1, 0, 0, angry, 0);

    /// <summary>
    /// The stages last 1, 4 and 30 minutes, which makes the total of 35 and puts their starts at
    /// minutes 0, 1 and 5.
    /// </summary>
    private static readonly PacingEstimate Model = new(new[]
    {
        new StageEstimate(1, 1, 0, "", 0, 0, 120, 0, 1),
        new StageEstimate(2, 1, 1, "", 1, 10, 40, 0, 4),
        new StageEstimate(3, 1, 1, "", 1, 10, 300, 0, 30),
    }, 35);

    private static IReadOnlyList<(string File, ScottPlot.Plot Plot)> Plots(params SeedSeries[] runs) =>
        PacingPlots.Build(runs, PacingTable.Compare(Model, runs, lastStage: 4), Model);

    private static ScottPlot.Plot Plot(IReadOnlyList<(string File, ScottPlot.Plot Plot)> plots, string file) => plots.Single(p => p.File == file).Plot;

    private static bool SaysNone(ScottPlot.Plot plot) =>
        plot.GetPlottables<ScottPlot.Plottables.Annotation>().Any(a => a.Text == PacingPlots.NoneText);

    [Fact]
    public void Every_axis_starts_at_zero_and_the_time_axes_end_with_the_run()
    {
        // A six-minute run of a model that lasts 35 minutes: the run fills the plot.
        var plots = Plots(new SeedSeries(1, new[] { Row(0, 1, 120), Row(1, 2, 0), Row(6, 3, 25, angry: 2) }));
        foreach (var (file, plot) in plots)
        {
            var limits = plot.Axes.GetLimits();
            Assert.True(limits.Bottom == 0, $"{file} starts at {limits.Bottom}");
            // The left edge may lie to the right of zero, unlike the bottom, which must be exactly
            // zero.
            Assert.True(limits.Left >= 0, $"{file} starts left of zero");
            Assert.False(SaysNone(plot), file);
        }
        Assert.Equal(6, Plot(plots, "money.png").Axes.GetLimits().Right);
        Assert.Equal(6, Plot(plots, "stage.png").Axes.GetLimits().Right);
        // Stage 4 is neither reached nor due within six minutes of the model.
        Assert.Equal(3.5, Plot(plots, "angry-per-stage.png").Axes.GetLimits().Right);
    }

    [Theory]
    [InlineData("money.png")]
    [InlineData("stage.png")]
    public void The_money_and_stage_plots_draw_the_model_dashed(string file)
    {
        var plot = Plot(Plots(new SeedSeries(1, new[] { Row(0, 1, 120), Row(1, 2, 0) })), file);
        Assert.Contains(plot.GetPlottables<ScottPlot.Plottables.Scatter>(), s => s.LinePattern.Equals(ScottPlot.LinePattern.Dashed));
    }

    [Fact]
    public void The_model_wallet_spends_the_starting_money_then_saves_up_each_stage_price()
    {
        var (xs, ys) = PacingPlots.ModelWallet(Model);
        // Repeated times draw vertical steps. The 120 runs down to 0 by minute 1; 40 is saved up
        // by minute 5 and spent at once; 300 is saved up by minute 35 and spent in turn.
        Assert.Equal(new double[] { 0, 1, 1, 5, 5, 5, 35, 35 }, xs);
        Assert.Equal(new double[] { 120, 0, 0, 40, 0, 0, 300, 0 }, ys);
    }

    [Fact]
    public void A_series_of_zeros_says_none_instead_of_an_empty_frame()
    {
        var plots = Plots(new SeedSeries(1, new[] { Row(0, 1, 0), Row(1, 1, 0) }));
        // The runs decide this, not the model: the note appears although the model starts with
        // 120.
        Assert.True(SaysNone(Plot(plots, "money.png")));
        Assert.True(SaysNone(Plot(plots, "angry-per-stage.png")));
        // The stage plot is not empty, since the run stays at stage 1 and not at zero.
        Assert.False(SaysNone(Plot(plots, "stage.png")));
    }
}
