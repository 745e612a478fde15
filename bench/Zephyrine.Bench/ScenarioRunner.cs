using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zephyrine.Bench;

/// <summary>
/// Plays saves at stages 1, 6 and 13 with the game's own binary and prints, per stage, the
/// simulation cost of a frame, how many times faster than real time a headless run goes, the
/// bytes allocated per frame, the window's uncapped frame time and the time to the first frame,
/// each next to the figure it replaces (bench/scenarios.json, "before"). With --check the run fails
/// when a figure is more than twice as bad as the reference ("reference" in the same file); it
/// never fails on an absolute time.
/// </summary>
public static class ScenarioRunner
{
    private const string Step = "0.0166667";
    private const double StepSeconds = 0.0166667;
    private static readonly int[] Stages = [1, 6, 13];
    /// <summary>Game seconds the autopilot plays a fresh save before stage 1 is measured: long enough to buy three of its four pads (at 35 s it reaches stage 2).</summary>
    private const double StageOneSeconds = 30;

    private sealed record Figures(double SimUs, double Multiple, double BytesPerFrame, double WindowMs, double FirstFrameS);

    private sealed class Options
    {
        public bool Short;
        public bool Window = true;
        public bool Check;
        public string? Write;
        public string? Game;
        public bool Stress = true;
        public bool StressOnly;
    }

    public static int Run(string[] args)
    {
        var options = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--short": options.Short = true; break;
                case "--no-window": options.Window = false; break;
                case "--check": options.Check = true; break;
                case "--write" when i + 1 < args.Length: options.Write = args[++i]; break;
                case "--game" when i + 1 < args.Length: options.Game = Path.GetFullPath(args[++i]); break;
                case "--no-stress": options.Stress = false; break;
                case "--stress-only": options.StressOnly = true; break;
                default:
                    Console.Error.WriteLine("usage: scenarios [--short] [--no-window] [--check] [--write FILE] [--game BINARY] [--no-stress | --stress-only]");
                    return 2;
            }
        }
        var root = RepositoryRoot();
        var figuresFile = Path.Combine(root, "bench", "scenarios.json");
        var known = File.Exists(figuresFile) ? JsonNode.Parse(File.ReadAllText(figuresFile)) : null;
        if (options.Game == null && !Build(root)) return 1;
        var game = options.Game ?? Path.Combine(root, "src", "Zephyrine", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Zephyrine.exe" : "Zephyrine");
        var work = Directory.CreateTempSubdirectory("zephyrine-scenarios-").FullName;
        bool window = options.Window && CanOpenWindow();
        if (options.Window && !window) Console.WriteLine("no display and no xvfb-run: the window's figures are left out");
        var results = new Dictionary<int, Figures>();
        Stress.Result? stress = null;
        try
        {
            string save = Path.Combine(work, "save");
            double played = 0;
            foreach (int stage in Stages)
            {
                played = PlayUpTo(game, save, stage, played);
                if (played < 0) return 1;
                if (options.StressOnly) continue;
                var figures = Measure(game, save, work, stage, options.Short, window);
                if (figures == null) return 1;
                results[stage] = figures;
            }
            if (options.Stress || options.StressOnly)
            {
                stress = Stress.Run(root, game, save, work, options.Short, (data, extra) => Play(game, data, extra, window: false));
                if (stress == null) return 1;
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
        if (results.Count > 0) PrintTable(results, known?["before"]);
        if (stress != null) Stress.Print(stress, known?["stress"], options.Short);
        if (options.Write != null) WriteFigures(options.Write, results, stress);
        if (!options.Check) return 0;
        bool ok = results.Count == 0 || CheckAgainst(results, known?["reference"]);
        if (stress != null) ok &= Stress.Check(stress, options.Short);
        return ok ? 0 : 1;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zephyrine.sln"))) return dir.FullName;
        throw new InvalidOperationException("run the scenarios from inside the repository");
    }

    private static bool Build(string root)
    {
        var (status, _) = Exec("dotnet", ["build", Path.Combine(root, "src", "Zephyrine"), "-c", "Release", "-v", "quiet", "-nologo"], echo: true);
        if (status != 0) Console.Error.WriteLine("building the game failed");
        return status == 0;
    }

    /// <summary>
    /// The autopilot plays the save on (seed 1) until it reaches the stage: a minute at a go, so no
    /// stage is skipped, ten towards the last stage, which then runs an hour more so every station
    /// and all staff are bought. Returns the game seconds played so far, or −1
    /// when the stage is not reached.
    /// </summary>
    private static double PlayUpTo(string game, string save, int stage, double played)
    {
        bool last = stage == Stages[^1];
        Directory.CreateDirectory(save);
        // Stage 1 is measured once the autopilot has bought the first pads, so customers come: a
        // fresh save is an empty room.
        if (stage == 1)
        {
            if (!PlayOn(game, save, StageOneSeconds)) return -1;
            return played + StageOneSeconds;
        }
        for (int round = 0; _saveStage < stage; round++)
        {
            if (round == 400)
            {
                Console.Error.WriteLine($"the autopilot did not reach stage {stage}");
                return -1;
            }
            double chunk = last ? 600 : 60;
            if (!PlayOn(game, save, chunk)) return -1;
            played += chunk;
        }
        if (last && PlayOn(game, save, 3600)) played += 3600;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save at stage {_saveStage} after {played:0} game seconds"));
        return played;
    }

    /// <summary>The stage of the save being built, from its last run.</summary>
    private static int _saveStage;

    private static bool PlayOn(string game, string save, double seconds)
    {
        if (Play(game, save, ["--autopilot", "--seconds", seconds.ToString(CultureInfo.InvariantCulture)], window: false) is not { } report) return false;
        _saveStage = report["stage"]!.GetValue<int>();
        return true;
    }

    private static Figures? Measure(string game, string save, string work, int stage, bool quick, bool window)
    {
        string copy = Path.Combine(work, "stage-" + stage);
        CopyFolder(save, copy);
        // Shorter headless runs would mostly time code that is not optimised yet: the short form
        // shortens only the window's run.
        var headless = Play(game, copy, ["--seconds", "6000"], window: false);
        if (headless == null) return null;
        double windowMs = double.NaN, first = headless["firstFrameSeconds"]?.GetValue<double>() ?? double.NaN;
        if (window)
        {
            CopyFolder(save, copy);
            var shown = Play(game, copy, ["--frames", quick ? "600" : "1800", "--uncapped"], window: true);
            if (shown == null) return null;
            windowMs = 1000.0 / shown["framesPerSecond"]!.GetValue<double>();
            first = Math.Max(first, shown["firstFrameSeconds"]?.GetValue<double>() ?? double.NaN);
        }
        return new Figures(
            headless["simMsPerFrameMean"]!.GetValue<double>() * 1000.0,
            headless["framesPerSecond"]!.GetValue<double>() * StepSeconds,
            headless["allocatedBytesPerFrame"]!.GetValue<double>(),
            windowMs,
            first);
    }

    private static JsonNode? Play(string game, string data, string[] extra, bool window)
    {
        string report = Path.Combine(data, "report.json");
        var args = new List<string>();
        string file = game;
        if (window && Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            file = "xvfb-run";
            args.AddRange(["-a", "-s", "-screen 0 1280x720x24", game]);
        }
        if (!window) args.Add("--headless");
        // Straight into the restaurant: the window would otherwise wait on the start screen.
        args.AddRange(["--scene", "Restaurant", "--fixed-dt", Step, "--seed", "1", "--data-dir", data, "--report", report]);
        args.AddRange(extra);
        var (status, output) = Exec(file, args, echo: false);
        if (status != 0 || !File.Exists(report))
        {
            Console.Error.WriteLine($"the game failed (status {status}): {string.Join(' ', args)}\n{output}");
            return null;
        }
        var node = JsonNode.Parse(File.ReadAllText(report));
        File.Delete(report);
        return node;
    }

    private static (int Status, string Output) Exec(string file, IEnumerable<string> args, bool echo)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = !echo, RedirectStandardError = !echo };
        // The restaurant is measured, not the house ads: an interstitial holds the game's clock
        // until someone closes it, and nobody does in a run without the autopilot.
        start.Environment["ZEPHYRINE_AD_BACKEND"] = "none";
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}");
        string output = "";
        if (!echo)
        {
            var err = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd() + err.Result;
        }
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static bool CanOpenWindow()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return true;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator).Any(p => File.Exists(Path.Combine(p, "xvfb-run")));
    }

    internal static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(f);
            // The lock and the logs belong to the run that made the save.
            if (name == "zephyrine.lock") continue;
            File.Copy(f, Path.Combine(to, name));
        }
    }

    private static readonly (string Name, string Key, string Format)[] Columns =
    [
        ("sim µs/frame", "simUsPerFrame", "0.0"),
        ("× real time", "realTimeMultiple", "0"),
        ("B/frame", "bytesPerFrame", "0"),
        ("window ms/frame", "windowMsPerFrame", "0.00"),
        ("first frame s", "firstFrameSeconds", "0.00"),
    ];

    private static double Value(Figures f, string key) => key switch
    {
        "simUsPerFrame" => f.SimUs,
        "realTimeMultiple" => f.Multiple,
        "bytesPerFrame" => f.BytesPerFrame,
        "windowMsPerFrame" => f.WindowMs,
        _ => f.FirstFrameS,
    };

    private static double? Known(JsonNode? figures, int stage, string key) =>
        figures?["stage" + stage]?[key]?.GetValue<double>();

    private static void PrintTable(Dictionary<int, Figures> results, JsonNode? before)
    {
        Console.WriteLine();
        Console.WriteLine("stage | " + string.Join(" | ", Columns.Select(c => c.Name + " (before, ratio)")));
        Console.WriteLine("---|" + string.Join("|", Columns.Select(_ => "---")));
        foreach (var (stage, f) in results)
        {
            var cells = Columns.Select(c =>
            {
                double now = Value(f, c.Key);
                if (double.IsNaN(now)) return "-";
                string text = now.ToString(c.Format, CultureInfo.InvariantCulture);
                if (Known(before, stage, c.Key) is not double old) return text;
                string ratio = old > 0 ? (now / old).ToString("0.00", CultureInfo.InvariantCulture) + "×" : "-";
                return $"{text} ({old.ToString(c.Format, CultureInfo.InvariantCulture)}, {ratio})";
            });
            Console.WriteLine($"{stage} | " + string.Join(" | ", cells));
        }
    }

    private static void WriteFigures(string path, Dictionary<int, Figures> results, Stress.Result? stress)
    {
        var node = new JsonObject();
        if (stress != null) node["stress"] = Stress.ToJson(stress);
        foreach (var (stage, f) in results)
        {
            var row = new JsonObject();
            foreach (var c in Columns)
            {
                double v = Value(f, c.Key);
                if (!double.IsNaN(v)) row[c.Key] = Math.Round(v, 3);
            }
            node["stage" + stage] = row;
        }
        File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"figures written to {path}");
    }

    /// <summary>Fails on a figure more than twice as bad as the reference (machines are noisy); small allocations get a little slack.</summary>
    private static bool CheckAgainst(Dictionary<int, Figures> results, JsonNode? reference)
    {
        if (reference == null)
        {
            Console.Error.WriteLine("bench/scenarios.json has no reference figures to check against");
            return false;
        }
        bool ok = true;
        foreach (var (stage, f) in results)
        {
            foreach (var c in Columns)
            {
                double now = Value(f, c.Key);
                if (double.IsNaN(now) || Known(reference, stage, c.Key) is not double known) continue;
                bool worse = c.Key switch
                {
                    "realTimeMultiple" => now < known / 2,
                    "bytesPerFrame" => now > known * 2 + 16,
                    _ => now > known * 2,
                };
                if (!worse) continue;
                Console.Error.WriteLine($"regression at stage {stage}: {c.Name} {now.ToString(c.Format, CultureInfo.InvariantCulture)} against {known.ToString(c.Format, CultureInfo.InvariantCulture)}");
                ok = false;
            }
        }
        Console.WriteLine(ok ? "no figure is more than twice as bad as the reference" : "scenario check failed");
        return ok;
    }
}
