using System.Globalization;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Pacing;

/// <summary>One row of a run's per-minute series (<see cref="RunSeries"/>).</summary>
public readonly record struct SeriesRow(int Minute, double GameSeconds, int Money, int RegisterMoney, int Stage, int WaiterLevel,
    int Spawned, int Paid, int Angry, int Unlocked);

/// <summary>The series of one seed.</summary>
public sealed record SeedSeries(int Seed, IReadOnlyList<SeriesRow> Rows)
{
    /// <summary>Reads a series file; a row that does not read is an error naming the file and the line.</summary>
    public static SeedSeries Read(int seed, string path)
    {
        var rows = new List<SeriesRow>();
        int lineNumber = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNumber++;
            if (lineNumber == 1)
            {
                if (line != RunSeries.Header) throw new InvalidDataException($"{path}: the first line is not the series header");
                continue;
            }
            if (line.Length == 0) continue;
            var f = line.Split(',');
            if (f.Length != 10 || !TryInts(f, out var v) || !double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                throw new InvalidDataException($"{path}, line {lineNumber}: not a row of the series");
            rows.Add(new SeriesRow(v[0], seconds, v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9]));
        }
        return new SeedSeries(seed, rows);
    }

    private static bool TryInts(string[] fields, out int[] values)
    {
        values = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            if (i == 1) continue;
            if (!int.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])) return false;
        }
        return true;
    }

    /// <summary>The first minute whose row shows the stage (or a later one), or null when the run never got there.</summary>
    public int? MinuteReached(int stage)
    {
        foreach (var row in Rows)
            if (row.Stage >= stage) return row.Minute;
        return null;
    }

    /// <summary>
    /// Customers who left angry while the restaurant was at <paramref name="stage"/> (to the minute: counted from
    /// the first row of the stage to the first row of the next), or null when the run never got there.
    /// </summary>
    public int? AngryDuring(int stage)
    {
        int? start = null;
        foreach (var row in Rows)
        {
            if (start == null && row.Stage >= stage) start = row.Angry;
            if (start != null && row.Stage > stage) return row.Angry - start.Value;
        }
        return start == null || Rows.Count == 0 ? null : Rows[^1].Angry - start.Value;
    }
}

/// <summary>Minimum, median and maximum of a few numbers; null entries (runs that did not get there) are left out.</summary>
public readonly record struct Spread(int Count, double Min, double Median, double Max)
{
    public static Spread Of(IEnumerable<int?> values)
    {
        var list = values.Where(static v => v != null).Select(static v => (double)v!.Value).OrderBy(static v => v).ToList();
        if (list.Count == 0) return new Spread(0, double.NaN, double.NaN, double.NaN);
        double median = list.Count % 2 == 1 ? list[list.Count / 2] : (list[list.Count / 2 - 1] + list[list.Count / 2]) / 2;
        return new Spread(list.Count, list[0], median, list[^1]);
    }
}

/// <summary>One stage of the report: the model's estimate beside what the seeds measured.</summary>
public sealed record StageComparison(int Stage, double? ModelMinutes, double? ModelReachedAt, Spread Reached, Spread Angry);

/// <summary>The stage table of the pacing report: model (from the tables) and measured (from the runs) side by side.</summary>
public static class PacingTable
{
    public static IReadOnlyList<StageComparison> Compare(PacingEstimate model, IReadOnlyList<SeedSeries> runs, int lastStage)
    {
        var byStage = model.Stages.ToDictionary(static s => s.Stage);
        var result = new List<StageComparison>();
        for (int stage = 1; stage <= lastStage; stage++)
        {
            double? minutes = byStage.TryGetValue(stage, out var s) ? s.Minutes : null;
            result.Add(new StageComparison(stage, minutes, model.ReachedAt(stage),
                Spread.Of(runs.Select(r => r.MinuteReached(stage))), Spread.Of(runs.Select(r => r.AngryDuring(stage)))));
        }
        return result;
    }

    /// <summary>The table as text: aligned columns for a terminal, or a markdown table.</summary>
    public static string Format(IReadOnlyList<StageComparison> rows, int seeds, bool markdown)
    {
        var inv = CultureInfo.InvariantCulture;
        string[] header = { "stage", "model min", "model reached at", "reached at min", "median", "max", "runs there", "angry median" };
        var table = new List<string[]> { header };
        foreach (var r in rows)
        {
            table.Add(new[]
            {
                r.Stage.ToString(inv),
                Num(r.ModelMinutes), Num(r.ModelReachedAt),
                Num(r.Reached.Min), Num(r.Reached.Median), Num(r.Reached.Max),
                $"{r.Reached.Count}/{seeds}",
                Num(r.Angry.Median),
            });
        }
        if (markdown)
        {
            var lines = new List<string> { "| " + string.Join(" | ", header) + " |", "|" + string.Concat(header.Select(static _ => "---:|")) };
            lines.AddRange(table.Skip(1).Select(static row => "| " + string.Join(" | ", row) + " |"));
            return string.Join("\n", lines) + "\n";
        }
        var widths = Enumerable.Range(0, header.Length).Select(c => table.Max(row => row[c].Length)).ToArray();
        return string.Join("\n", table.Select(row => string.Join("  ", row.Select((cell, c) => cell.PadLeft(widths[c]))))) + "\n";

        static string Num(double? v) => v is double d && double.IsFinite(d) ? d.ToString("0.0", CultureInfo.InvariantCulture) : "-";
    }
}
