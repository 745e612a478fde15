using System.Text.Json;
using System.Text.Json.Serialization;
using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>
/// Samples every frame's cost and, at exit, writes a JSON summary of the run: how far the game
/// got, what it cost per frame and whether anything went wrong.
/// </summary>
public sealed class RunReport
{
    private readonly List<double> _simMs = new(4096);
    private readonly List<long> _allocated = new(4096);
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Frames left out of the per-frame figures while pools fill and code warms up.</summary>
    public int WarmUpFrames { get; init; } = 120;

    private readonly List<float> _frameSeconds = new(4096);

    public void Sample(FrameStats stats)
    {
        _simMs.Add(stats.SimulationMs);
        _allocated.Add(stats.AllocatedBytes);
        _frameSeconds.Add(Time.UnscaledDeltaTime);
    }

    public sealed class Summary
    {
        [JsonPropertyName("frames")] public int Frames { get; init; }
        [JsonPropertyName("gameSeconds")] public double GameSeconds { get; init; }
        [JsonPropertyName("wallSeconds")] public double WallSeconds { get; init; }
        [JsonPropertyName("stage")] public int Stage { get; init; }
        [JsonPropertyName("waiterLevel")] public int WaiterLevel { get; init; }
        [JsonPropertyName("money")] public int Money { get; init; }
        [JsonPropertyName("registerMoney")] public int RegisterMoney { get; init; }
        [JsonPropertyName("customersSpawned")] public int CustomersSpawned { get; init; }
        [JsonPropertyName("customersPaid")] public int CustomersPaid { get; init; }
        [JsonPropertyName("customersAngry")] public int CustomersAngry { get; init; }
        [JsonPropertyName("unlockedResources")] public int UnlockedResources { get; init; }
        [JsonPropertyName("errors")] public int Errors { get; init; }
        [JsonPropertyName("warnings")] public int Warnings { get; init; }
        [JsonPropertyName("simMsPerFrameMean")] public double SimMsPerFrameMean { get; init; }
        [JsonPropertyName("simMsPerFrameP99")] public double SimMsPerFrameP99 { get; init; }
        [JsonPropertyName("allocatedBytesPerFrame")] public long AllocatedBytesPerFrame { get; init; }
        /// <summary>Frames a second after the warm-up, by the frames' own lengths (with a fixed step, its rate).</summary>
        [JsonPropertyName("framesPerSecond")] public double FramesPerSecond { get; init; }
        [JsonPropertyName("scene")] public string Scene { get; init; } = "";
        [JsonPropertyName("seed")] public int Seed { get; init; }
    }

    public Summary Build()
    {
        int start = _simMs.Count > WarmUpFrames * 2 ? WarmUpFrames : _simMs.Count / 2;
        var sim = _simMs.Skip(start).ToArray();
        var alloc = _allocated.Skip(start).ToArray();
        double seconds = _frameSeconds.Skip(start).Sum(static x => (double)x);
        Array.Sort(sim);
        bool hasApp = App.HasInstance;
        var model = hasApp ? App.Instance.Model : null;
        return new Summary
        {
            Frames = Time.FrameCount,
            GameSeconds = Math.Round(Time.TimeAsDouble, 3),
            WallSeconds = Math.Round(_wall.Elapsed.TotalSeconds, 3),
            Stage = model?.UnlockModuleID.Value ?? 0,
            WaiterLevel = model?.WaiterLevel.Value ?? 0,
            Money = model?.MoneyNumber.Value ?? 0,
            RegisterMoney = model?.CashRegisterMoneyNumber.Value ?? 0,
            CustomersSpawned = RunStats.CustomersSpawned,
            CustomersPaid = RunStats.CustomersPaid,
            CustomersAngry = RunStats.CustomersAngry,
            UnlockedResources = hasApp ? PlayerDataStorage.GetUnlockedResourceIDs()?.Count ?? 0 : 0,
            Errors = Log.ErrorCount,
            Warnings = Log.WarningCount,
            SimMsPerFrameMean = sim.Length == 0 ? 0 : Math.Round(sim.Average(), 4),
            SimMsPerFrameP99 = sim.Length == 0 ? 0 : Math.Round(sim[Math.Min(sim.Length - 1, (int)Math.Ceiling(sim.Length * 0.99) - 1)], 4),
            AllocatedBytesPerFrame = alloc.Length == 0 ? 0 : (long)Math.Round(alloc.Average()),
            FramesPerSecond = seconds > 0 ? Math.Round(alloc.Length / seconds, 2) : 0,
            Scene = Scenes.ActiveScene.Name,
            Seed = Rand.Seed,
        };
    }

    public void Write(string path)
    {
        var json = JsonSerializer.Serialize(Build(), new JsonSerializerOptions { WriteIndented = true });
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json + "\n");
    }
}
