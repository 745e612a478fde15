using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zephyrine.Bench;

/// <summary>
/// The crowded restaurant: the stage-13 save played headless with the crowded stage table of
/// bench/crowded (50, 100, 200 and 400 customers at most, arriving fast enough to fill up), next to the stock
/// 12 customers and 96 customers arriving one every 0.5 s. The crowds are measured in rounds, every
/// crowd once a round, and the medians are kept, so a busy machine slows all of them alike.
/// <c>--check</c> fails when the cost per customer present at 400 is more than half as much again as at 50,
/// when 96 customers cost more than 8 times the stock frame, or when they allocate more than a few bytes a frame.
/// </summary>
public static class Stress
{
    /// <summary>Game seconds per run: the biggest crowd is in after 100 s.</summary>
    private const string Seconds = "600";
    private const int Rounds = 3;
    private const double MostGrowthPerCustomer = 1.5;
    private const double MostCrowdOverStock = 8;
    /// <summary>Bytes a frame of the 96-customer crowd may allocate: the stock frame's few bytes (texts that change with the money), not a customer's.</summary>
    private const double MostCrowdBytesPerFrame = 8;
    public static readonly int[] Sizes = [50, 100, 200, 400];

    /// <summary>
    /// A crowd levels off where as many leave as come: arrivals per second times a customer's stay,
    /// about 41 game seconds (35 s of patience at the counter, as most of a crowd this size is sent
    /// home angry, and the walks in and out). One every 0.25 s holds about 166 whatever the cap, so
    /// a crowd of n arrives one every <c>FillSeconds / n</c> (at most 0.25 s): more than the stay
    /// needs, and the cap is reached in well under a minute.
    /// </summary>
    private const double FillSeconds = 25;

    public static double SpawnSecondsFor(int customers) => Math.Min(0.25, FillSeconds / customers);

    private sealed record Crowd(string Name, int Customers, double SpawnSeconds);

    private static readonly Crowd Stock = new("stock 12", 12, 4);
    private static readonly Crowd Ninety = new("96 (0.5 s)", 96, 0.5);

    public sealed record Row(string Name, int Customers, double Present, double SimUs, double P99Us, double Multiple, double BytesPerFrame);

    public sealed record Result(List<Row> Rows)
    {
        public Row Of(string name) => Rows.First(r => r.Name == name);
    }

    private static IEnumerable<Crowd> Crowds() =>
        new[] { Stock, Ninety }.Concat(Sizes.Select(n => new Crowd(n.ToString(CultureInfo.InvariantCulture), n, SpawnSecondsFor(n))));

    public static Result? Run(string root, string game, string save, string work, bool quick, Func<string, string[], JsonNode?> play)
    {
        string resources = Path.Combine(Path.GetDirectoryName(game)!, "Resources");
        string crowdedTable = Path.Combine(root, "bench", "crowded", "UnlockDataConfig.json");
        var folders = new Dictionary<Crowd, string?>();
        foreach (var crowd in Crowds())
            folders[crowd] = crowd == Stock ? null : MakeResources(resources, crowdedTable, Path.Combine(work, "crowd-" + crowd.Customers), crowd);
        var runs = Crowds().ToDictionary(c => c, _ => new List<(double Us, double P99, double Multiple, double Present, double Bytes)>());
        int rounds = quick ? 1 : Rounds;
        for (int round = 0; round < rounds; round++)
        {
            foreach (var crowd in Crowds())
            {
                string copy = Path.Combine(work, "stress");
                ScenarioRunner.CopyFolder(save, copy);
                var extra = new List<string> { "--seconds", Seconds };
                if (folders[crowd] is string dir) extra.AddRange(["--resources", dir]);
                var report = play(copy, extra.ToArray());
                if (report == null) return null;
                runs[crowd].Add((report["simMsPerFrameMean"]!.GetValue<double>() * 1000.0,
                    report["simMsPerFrameP99"]!.GetValue<double>() * 1000.0,
                    report["framesPerSecond"]!.GetValue<double>() * 0.0166667,
                    report["customersPresentMean"]!.GetValue<double>(),
                    report["allocatedBytesPerFrame"]!.GetValue<double>()));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}, {crowd.Name}: {runs[crowd][^1].Us:0.0} µs/frame, {runs[crowd][^1].Present:0.0} customers present"));
            }
        }
        return new Result(Crowds().Select(c => new Row(c.Name, c.Customers, Median(runs[c].Select(r => r.Present)),
            Median(runs[c].Select(r => r.Us)), Median(runs[c].Select(r => r.P99)), Median(runs[c].Select(r => r.Multiple)), Median(runs[c].Select(r => r.Bytes)))).ToList());
    }

    private static string MakeResources(string from, string table, string to, Crowd crowd)
    {
        CopyTree(from, to);
        var node = JsonNode.Parse(File.ReadAllText(table))!;
        foreach (var row in node["Rows"]!.AsArray())
        {
            if (row!["InitID"]!.GetValue<int>() != 13) continue;
            row["MaxCustomerNumber"] = crowd.Customers;
            row["CreateCustomerSpeed"] = crowd.SpawnSeconds;
        }
        File.WriteAllText(Path.Combine(to, "Tables", "UnlockDataConfig.json"), node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return to;
    }

    private static void CopyTree(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The frame's cost per customer in the restaurant (on average over the run), not per customer the stage allows.</summary>
    private static double PerCustomer(Row row) => row.SimUs / Math.Max(1.0, row.Present);

    private static double Growth(Result r) =>
        PerCustomer(r.Of(Sizes[^1].ToString(CultureInfo.InvariantCulture))) / PerCustomer(r.Of(Sizes[0].ToString(CultureInfo.InvariantCulture)));

    private static double CrowdOverStock(Result r) => r.Of(Ninety.Name).SimUs / r.Of(Stock.Name).SimUs;

    public static void Print(Result result, JsonNode? before, bool shortForm)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("customers at most | present (mean) | sim µs/frame (before) | p99 µs | µs per customer present | × real time | B/frame");
        Console.WriteLine("---|---|---|---|---|---|---");
        foreach (var row in result.Rows)
        {
            string old = before?[row.Name]?["simUsPerFrame"]?.GetValue<double>() is double b ? b.ToString(" (0.0)", inv) : "";
            Console.WriteLine(string.Create(inv, $"{row.Name} | {row.Present:0.0} | {row.SimUs:0.0}{old} | {row.P99Us:0} | {PerCustomer(row):0.00} | {row.Multiple:0} | {row.BytesPerFrame:0}"));
        }
        Console.WriteLine(string.Create(inv, $"cost per customer, {Sizes[^1]} against {Sizes[0]}: {Growth(result):0.00}× (at most {MostGrowthPerCustomer * Leeway(shortForm)}×)"));
        Console.WriteLine(string.Create(inv, $"96 customers against the stock 12: {CrowdOverStock(result):0.00}× (at most {MostCrowdOverStock * Leeway(shortForm)}×)"));
    }

    /// <summary>
    /// The short form's runs are short and noisy (CI's machine is shared): like its stage table, it
    /// fails only on twice the limits, which a cost growing with the square of the crowd still passes.
    /// </summary>
    private static double Leeway(bool shortForm) => shortForm ? 2 : 1;

    public static bool Check(Result result, bool shortForm)
    {
        bool ok = true;
        double leeway = Leeway(shortForm);
        if (Growth(result) > MostGrowthPerCustomer * leeway)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the cost per customer grows {Growth(result):0.00}× from {Sizes[0]} to {Sizes[^1]} customers"));
            ok = false;
        }
        if (CrowdOverStock(result) > MostCrowdOverStock * leeway)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"96 customers cost {CrowdOverStock(result):0.00}× the stock frame"));
            ok = false;
        }
        if (result.Of(Ninety.Name).BytesPerFrame > MostCrowdBytesPerFrame * leeway)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"96 customers allocate {result.Of(Ninety.Name).BytesPerFrame:0} B per frame (at most {MostCrowdBytesPerFrame * leeway})"));
            ok = false;
        }
        Console.WriteLine(ok ? "the crowd costs what it weighs" : "stress check failed");
        return ok;
    }

    public static JsonObject ToJson(Result result)
    {
        var node = new JsonObject();
        foreach (var row in result.Rows)
            node[row.Name] = new JsonObject
            {
                ["customers"] = row.Customers,
                ["customersPresentMean"] = Math.Round(row.Present, 1),
                ["simUsPerFrame"] = Math.Round(row.SimUs, 1),
                ["p99Us"] = Math.Round(row.P99Us, 0),
                ["realTimeMultiple"] = Math.Round(row.Multiple, 0),
                ["bytesPerFrame"] = Math.Round(row.BytesPerFrame, 0),
            };
        return node;
    }
}
