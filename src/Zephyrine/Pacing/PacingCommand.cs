using System.Diagnostics;
using System.Globalization;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Pacing;

/// <summary>
/// <c>pacing [--seeds N] [--seconds S] [--out DIR] [--jobs N]</c>: plays the autopilot headless for
/// several seeds, each in its own process (the game keeps one restaurant per process) and as many at
/// once as the machine has cores, then writes every seed's per-minute series, one CSV of them all,
/// the plots and a report with the model's stage table beside the measured one.
/// </summary>
public static class PacingCommand
{
    public const string UsageText = "usage: pacing [--seeds N] [--seconds S] [--out DIR] [--jobs N]";

    /// <summary>Game time one frame of a pacing run advances: a fixed step, so a seed replays the same run.</summary>
    public const double FrameStep = 0.05;

    public sealed record Options(int Seeds, double Seconds, string OutDir, int Jobs);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        Options options;
        try { options = Parse(args, Environment.ProcessorCount); }
        catch (ArgumentException e)
        {
            error.WriteLine($"pacing: {e.Message}");
            error.WriteLine(UsageText);
            return 2;
        }
        return Run(options, ChildGame.OfThisProgram(), TablesTool.DefaultTablesFolder(Directory.GetCurrentDirectory()), output, error);
    }

    public static Options Parse(IReadOnlyList<string> args, int cores)
    {
        int seeds = 8, jobs = Math.Max(1, cores);
        double seconds = 7200;
        string outDir = "pacing";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--seeds": seeds = Count(a, Next(), 1000); break;
                case "--jobs": jobs = Count(a, Next(), 1000); break;
                case "--seconds":
                    var text = Next();
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds) || seconds < 1 || seconds > 1e6)
                        throw new ArgumentException($"--seconds takes game seconds from 1 to 1000000, not '{text}'");
                    break;
                case "--out": outDir = Next(); break;
                default: throw new ArgumentException($"unknown argument '{a}'");
            }
        }
        return new Options(seeds, seconds, outDir, jobs);

        static int Count(string option, string value, int max) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1 && v <= max
                ? v : throw new ArgumentException($"{option} takes a whole number from 1 to {max}, not '{value}'");
    }

    public static int Run(Options options, ChildGame game, string tablesFolder, TextWriter output, TextWriter error)
    {
        var outDir = Path.GetFullPath(options.OutDir);
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"pacing: the folder '{outDir}' cannot be made: {e.Message}");
            return 1;
        }

        var seeds = Enumerable.Range(1, options.Seeds).ToList();
        output.WriteLine($"pacing: {seeds.Count} seeds x {options.Seconds.ToString("0.#", CultureInfo.InvariantCulture)} game s, {Math.Min(options.Jobs, seeds.Count)} at a time, into {outDir}");
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        var runs = new SeedSeries?[seeds.Count];
        var gate = new object();
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, seed =>
        {
            var result = RunSeed(game, seed, options.Seconds, outDir);
            lock (gate)
            {
                if (result.Series != null)
                {
                    runs[seed - 1] = result.Series;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  seed {seed}: stage {result.Series.Rows.LastOrDefault().Stage}, {clock.Elapsed.TotalSeconds:0} s"));
                }
                else failures.Add($"seed {seed}: {result.Problem}");
            }
        });
        foreach (var f in failures) error.WriteLine($"pacing: {f}");
        var measured = runs.Where(static r => r != null).Select(static r => r!).ToList();
        if (measured.Count == 0)
        {
            error.WriteLine("pacing: no seed finished; nothing to report");
            return 1;
        }

        var problems = new List<TableProblem>();
        var set = DesignTableSet.FromFolder(tablesFolder, problems);
        var model = StagePacing.Estimate(set);
        // Every stage of the tables, the last one too (it has nothing to buy, so the model gives it no minutes, only the minute it starts at).
        int lastStage = Math.Max(set.Stages.Where(static s => s != null).Select(static s => s!.ID).DefaultIfEmpty(1).Max(),
            measured.Max(static r => r.Rows.Count == 0 ? 1 : r.Rows.Max(static x => x.Stage)));
        var table = PacingTable.Compare(model, measured, lastStage);

        var csv = Path.Combine(outDir, "series.csv");
        PacingReport.WriteCombinedCsv(csv, measured);
        var plots = PacingPlots.Write(outDir, measured, table, model);
        var report = Path.Combine(outDir, "report.md");
        File.WriteAllText(report, PacingReport.Markdown(options, measured.Count, model, table, clock.Elapsed));

        output.Write(PacingTable.Format(table, measured.Count, markdown: false));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {Path.GetFileName(csv)}, {string.Join(", ", plots.Select(Path.GetFileName))}, {Path.GetFileName(report)} in {clock.Elapsed.TotalSeconds:0} s"));
        return failures.Count > 0 ? 1 : 0;
    }

    private sealed record SeedResult(SeedSeries? Series, string? Problem);

    /// <summary>One seed in its own process and its own data folder (so no save is shared and no lock is held).</summary>
    private static SeedResult RunSeed(ChildGame game, int seed, double seconds, string outDir)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(outDir, "data", "seed-" + seed.ToString(inv));
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        var seriesFile = Path.Combine(outDir, $"series-seed-{seed.ToString(inv)}.csv");
        var args = new List<string>
        {
            "--headless", "--autopilot", "--seed", seed.ToString(inv),
            "--fixed-dt", FrameStep.ToString(inv), "--seconds", seconds.ToString("R", inv),
            "--data-dir", dataDir, "--series", seriesFile,
        };
        // Far beyond what a run takes (a fraction of a millisecond a frame): a seed that hangs fails instead of holding the report.
        var limit = TimeSpan.FromSeconds(120 + seconds / FrameStep * 0.005);
        var (exitCode, lastLines) = game.Run(args, limit);
        if (exitCode == ChildGame.TimedOut) return new SeedResult(null, string.Create(CultureInfo.InvariantCulture, $"the game did not finish within {limit.TotalSeconds:0} s and was stopped: {lastLines}"));
        if (exitCode != 0) return new SeedResult(null, $"the game exited with status {exitCode}: {lastLines}");
        try { return new SeedResult(SeedSeries.Read(seed, seriesFile), null); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new SeedResult(null, e.Message);
        }
    }
}

/// <summary>How to start this game as a child process.</summary>
public sealed class ChildGame
{
    private readonly string _file;
    private readonly IReadOnlyList<string> _leading;

    public ChildGame(string file, IReadOnlyList<string> leadingArgs)
    {
        _file = file;
        _leading = leadingArgs;
    }

    /// <summary>The running program: its own executable, or the host with the game's assembly when started through it.</summary>
    public static ChildGame OfThisProgram()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
        var assembly = typeof(ChildGame).Assembly.Location;
        bool hosted = !string.IsNullOrEmpty(assembly) && Path.GetFileNameWithoutExtension(process) != Path.GetFileNameWithoutExtension(assembly);
        return new ChildGame(process, hosted ? new[] { assembly } : Array.Empty<string>());
    }

    /// <summary>The exit code <see cref="Run"/> gives for a process it stopped at the time limit.</summary>
    public const int TimedOut = int.MinValue;

    /// <summary>Runs to the end, or stops it after <paramref name="limit"/>; returns the exit code and the last lines it wrote (for a failure's message).</summary>
    public (int ExitCode, string LastLines) Run(IEnumerable<string> args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(_file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in _leading) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        var tail = new Queue<string>();
        void Keep(string? line)
        {
            if (line == null) return;
            lock (tail)
            {
                tail.Enqueue(line);
                if (tail.Count > 5) tail.Dequeue();
            }
        }
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool finished = process.WaitForExit(limit);
        if (!finished)
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }
        process.WaitForExit();
        lock (tail) return (finished ? process.ExitCode : TimedOut, string.Join(" | ", tail));
    }
}
