/*
 * Turns the measured seed runs into a combined CSV and a markdown report. `PacingCommand.Run`
 * calls both methods once the seeds are done: the CSV is written straight to disk, while the
 * report comes back as a string that the caller saves. The report links plots and data by relative
 * name, so it must sit in the same output folder.
 */
using System.Globalization;
using System.Text;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Pacing;

/// <summary>The files of the pacing report besides the plots: the series of every seed together, and the written report.</summary>
public static class PacingReport
{
    /// <summary>
    /// Columns must stay in the order `WriteCombinedCsv` joins its fields.
    /// </summary>
    public const string CombinedHeader = "seed," + RunSeries.Header;

    /// <summary>One CSV with every seed's rows, the seed in the first column.</summary>
    public static void WriteCombinedCsv(string path, IReadOnlyList<SeedSeries> runs)
    {
        var inv = CultureInfo.InvariantCulture;
        // Replaces the CSV of an earlier run in the same folder.
        using var writer = new StreamWriter(path, append: false);
        writer.WriteLine(CombinedHeader);
        foreach (var run in runs)
        {
            foreach (var r in run.Rows)
            {
                // The invariant culture keeps a decimal comma from splitting a column. Seconds
                // keep at most three decimals: 60.0504 becomes 60.05.
                writer.WriteLine(string.Join(',', run.Seed.ToString(inv), r.Minute.ToString(inv), r.GameSeconds.ToString("0.###", inv),
                    r.Money.ToString(inv), r.RegisterMoney.ToString(inv), r.Stage.ToString(inv), r.WaiterLevel.ToString(inv),
                    r.Spawned.ToString(inv), r.Paid.ToString(inv), r.Angry.ToString(inv), r.Unlocked.ToString(inv)));
            }
        }
    }

    /// <summary>
    /// `finished` counts the seeds that gave a series, so with one failure in eight the report says
    /// "7 of 8" and the table counts out of 7.
    /// </summary>
    public static string Markdown(PacingCommand.Options options, int finished, PacingEstimate model, IReadOnlyList<StageComparison> table, TimeSpan took)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("# Pacing report\n\n");
        text.Append(inv, $"{finished} of {options.Seeds} seeds, {options.Seconds.ToString("0.#", inv)} game seconds each, autopilot at a fixed step of {PacingCommand.FrameStep.ToString(inv)} s; took {took.TotalSeconds:0} s.\n\n");
        text.Append("Minutes are game minutes. \"model\" is the estimate `tables check` prints from the tables (minutes the stage takes, and the minute it starts at); ");
        text.Append("\"reached at\" is the first minute of the measured series at that stage or later, over the seeds that got there.\n\n");
        text.Append(PacingTable.Format(table, finished, markdown: true));
        // The leading newline leaves a blank line, which ends the markdown table.
        text.Append(inv, $"\nModel total: {model.TotalMinutes:0.0} min.\n\n");
        // The fence keeps the line breaks and spacing of the model's own text.
        text.Append("## The model\n\n```\n").Append(model).Append("\n```\n\n");
        text.Append("## Plots\n\n");
        // File names must match those in `PacingPlots.Build`, or the image links break.
        foreach (var (file, what) in new[]
        {
            ("money.png", "money in the wallet, one line per seed, the model dashed"),
            ("stage.png", "stage over time, one line per seed, the model dashed"),
            ("stage-minutes.png", "minute each stage was reached: min to max bar, median dot, model diamond"),
            ("angry-per-stage.png", "customers who left angry during each stage"),
        })
            text.Append(inv, $"- ![{what}]({file}) {what}\n");
        text.Append("\n## Files\n\n");
        // These names repeat the paths built in `PacingCommand`; change them together.
        text.Append("- `series.csv`: every seed's row per game minute, the seed in the first column\n");
        text.Append("- `series-seed-N.csv`: the same rows for seed N alone, as the game wrote them\n");
        text.Append("- `data/seed-N/`: seed N's data folder (its save, `game.log`, analytics); open its end state with `--data-dir`\n");
        return text.ToString();
    }
}
