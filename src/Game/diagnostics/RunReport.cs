using System.Text.Json;
using System.Text.Json.Serialization;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Samples every frame's cost and, at exit, writes a JSON summary of the run: how far the game
/// got, what it cost per frame and whether anything went wrong.
/// </summary>
public sealed class RunReport
{
    private readonly TimeProvider _clock;
    private readonly long _started;
    private FrameSamples? _samples;
    private double _firstFrameSeconds = -1;
    private long _coveredControls;
    private long _frames;
    private long _customersPresentSum;
    private int _customersPresentMax;

    /// <param name="clock">The wall clock the run is measured on: the system's stopwatch unless a test drives its own.</param>
    public RunReport(TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _started = _clock.GetTimestamp();
    }

    /// <summary>Seconds since the process started, from the system's own record of the start.</summary>
    private static double SinceProcessStart()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            // The system keeps the start on its own clock, so that clock (not the game's) measures from it.
#pragma warning disable RS0030
            return (DateTime.Now - self.StartTime).TotalSeconds;
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>Frames left out of the per-frame figures while pools fill and code warms up.</summary>
    public int WarmUpFrames { get; init; } = 120;

    /// <summary>Adds one frame's cost; memory stays the same however many frames are sampled.</summary>
    public void Sample(FrameStats stats)
    {
        if (_firstFrameSeconds < 0) _firstFrameSeconds = SinceProcessStart();
        _samples ??= new FrameSamples(WarmUpFrames, _clock);
        _samples.Add(stats.SimulationMs, stats.AllocatedBytes);
        _coveredControls += ControlCoverage.Count();
        // The frame's parts and the crowd are counted over the frames the cost figures cover.
        if (++_frames == WarmUpFrames && Runtime.HasCurrent) Runtime.Current.Times.Clear();
        if (_frames <= WarmUpFrames) return;
        int present = Customer.Present.Count;
        _customersPresentSum += present;
        _customersPresentMax = Math.Max(_customersPresentMax, present);
    }

    /// <summary>Turns on the frame's time by component type (<c>--profile</c>).</summary>
    public static void ProfileComponents()
    {
        if (Runtime.HasCurrent) Runtime.Current.Times.ByComponent = true;
    }

    /// <summary>Mean µs per frame of each part of the frame loop and of the path searches in them; the dearest component types with <c>--profile</c>.</summary>
    public sealed class FrameParts
    {
        [JsonPropertyName("input")] public double Input { get; init; }
        [JsonPropertyName("physics")] public double Physics { get; init; }
        [JsonPropertyName("update")] public double Update { get; init; }
        [JsonPropertyName("routines")] public double Routines { get; init; }
        [JsonPropertyName("lateUpdate")] public double LateUpdate { get; init; }
        [JsonPropertyName("layout")] public double Layout { get; init; }
        [JsonPropertyName("gui")] public double Gui { get; init; }
        /// <summary>Path searches, inside the parts above (mostly update).</summary>
        [JsonPropertyName("navigation")] public double Navigation { get; init; }
        [JsonPropertyName("pathSearchesPerFrame")] public double PathSearchesPerFrame { get; init; }
        [JsonPropertyName("components")] public Dictionary<string, double>? Components { get; init; }
        /// <summary>With <c>--profile</c>: the mean bytes each part of the frame allocates, and the component types whose calls allocate.</summary>
        [JsonPropertyName("bytes")] public Dictionary<string, double>? Bytes { get; init; }
        [JsonPropertyName("allocatingComponents")] public Dictionary<string, double>? AllocatingComponents { get; init; }
    }

    private static FrameParts? Parts()
    {
        if (!Runtime.HasCurrent) return null;
        var t = Runtime.Current.Times;
        static double R(double us) => Math.Round(us, 2);
        Dictionary<string, double>? components = null, bytes = null, allocating = null;
        if (t.ByComponent)
        {
            components = new Dictionary<string, double>();
            foreach (var (type, us) in t.DearestComponents(15)) components[type] = R(us);
            bytes = new Dictionary<string, double>();
            foreach (var part in Enum.GetValues<FramePart>())
                bytes[System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(part.ToString())] = R(t.MeanBytes(part));
            allocating = new Dictionary<string, double>();
            foreach (var (type, b) in t.AllocatingComponents(15)) allocating[type] = R(b);
        }
        return new FrameParts
        {
            Input = R(t.MeanMicroseconds(FramePart.Input)),
            Physics = R(t.MeanMicroseconds(FramePart.Physics)),
            Update = R(t.MeanMicroseconds(FramePart.Update)),
            Routines = R(t.MeanMicroseconds(FramePart.Routines)),
            LateUpdate = R(t.MeanMicroseconds(FramePart.LateUpdate)),
            Layout = R(t.MeanMicroseconds(FramePart.Layout)),
            Gui = R(t.MeanMicroseconds(FramePart.Gui)),
            Navigation = R(t.NavigationMeanMicroseconds),
            PathSearchesPerFrame = t.Frames > 0 ? Math.Round((double)t.PathSearches / t.Frames, 4) : 0,
            Components = components,
            Bytes = bytes,
            AllocatingComponents = allocating,
        };
    }

    public sealed class Summary
    {
        /// <summary>The game's version, as built.</summary>
        [JsonPropertyName("version")] public string Version { get; init; } = "";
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
        /// <summary>Frames run per second of wall-clock time after the warm-up (with a fixed step too).</summary>
        [JsonPropertyName("framesPerSecond")] public double FramesPerSecond { get; init; }
        /// <summary>From the process's start to the end of its first frame (boot, first scene, first drawing).</summary>
        [JsonPropertyName("firstFrameSeconds")] public double FirstFrameSeconds { get; init; }
        /// <summary>Over drawn frames: pairs of shown world labels whose drawn boxes meet, plus labels over the HUD, the tip panel or the banner.</summary>
        [JsonPropertyName("labelOverlaps")] public long LabelOverlaps { get; init; }
        /// <summary>Summed over drawn frames: controls of the open dialog, the HUD or the tip panel lying under an overlay.</summary>
        [JsonPropertyName("coveredControls")] public long CoveredControls { get; init; }
        /// <summary>Customers in the restaurant, over the frames after the warm-up: the mean and the most at once.</summary>
        [JsonPropertyName("customersPresentMean")] public double CustomersPresentMean { get; init; }
        [JsonPropertyName("customersPresentMax")] public int CustomersPresentMax { get; init; }
        /// <summary>Where the frames' time went after the warm-up, µs per frame (timing figures, like the four above).</summary>
        [JsonPropertyName("frameMicroseconds")] public FrameParts? FrameMicroseconds { get; init; }
        [JsonPropertyName("scene")] public string Scene { get; init; } = "";
        [JsonPropertyName("seed")] public int Seed { get; init; }
    }

    public Summary Build()
    {
        var figures = _samples?.Summarise() ?? default;
        bool hasApp = App.HasInstance;
        var model = hasApp ? App.Instance.Model : null;
        return new Summary
        {
            Version = Application.Version,
            Frames = Time.FrameCount,
            GameSeconds = Math.Round(Time.TimeAsDouble, 3),
            WallSeconds = Math.Round(_clock.GetElapsedTime(_started).TotalSeconds, 3),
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
            SimMsPerFrameMean = Math.Round(figures.SimMsMean, 4),
            SimMsPerFrameP99 = Math.Round(figures.SimMsP99, 4),
            AllocatedBytesPerFrame = (long)Math.Round(figures.AllocatedBytesMean),
            FramesPerSecond = Math.Round(figures.FramesPerWallSecond, 2),
            FirstFrameSeconds = Math.Round(Math.Max(0, _firstFrameSeconds), 3),
            LabelOverlaps = Runtime.HasCurrent ? Runtime.Current.Rendering.Labels.OverlapsTotal : 0,
            CoveredControls = _coveredControls,
            CustomersPresentMean = _frames > WarmUpFrames ? Math.Round((double)_customersPresentSum / (_frames - WarmUpFrames), 2) : 0,
            CustomersPresentMax = _customersPresentMax,
            FrameMicroseconds = Parts(),
            Scene = Scenes.ActiveScene.Name,
            Seed = Rand.Seed,
        };
    }

    /// <summary>Writes the summary as JSON; a file error (no rights, a folder in the way) is thrown to the caller.</summary>
    public static void Write(Summary summary, string path)
    {
        var json = JsonSerializer.Serialize(summary, new JsonSerializerOptions { WriteIndented = true });
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json + "\n");
    }
}
