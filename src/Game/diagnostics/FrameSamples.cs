namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Per-frame cost figures of a run in constant memory, however long the run: the first frames are kept as they
/// are (so a short run can still leave out its first half as warm-up); later ones only add to running sums and to
/// a histogram with bins one percent wide, from which the percentile is read.
/// </summary>
public sealed class FrameSamples
{
    private const double HistogramMinMs = 0.001;
    private const double HistogramMaxMs = 60_000;
    private static readonly double BinRatio = 1.01;
    private static readonly double LogRatio = Math.Log(BinRatio);
    private static readonly int BinCount = (int)Math.Ceiling(Math.Log(HistogramMaxMs / HistogramMinMs) / LogRatio) + 1;

    private readonly int _warmUp;
    private readonly double[] _firstSim;
    private readonly long[] _firstAllocated;
    private readonly long[] _firstStamp;
    private readonly long[] _bins = new long[BinCount];
    private readonly TimeProvider _clock;
    private readonly long _startStamp;
    private double _laterSimSum;
    private long _laterAllocatedSum;
    private long _lastStamp;

    /// <param name="warmUpFrames">Frames left out at the start.</param>
    /// <param name="clock">Where frame ends are read from: the system's stopwatch unless a test drives its own.</param>
    public FrameSamples(int warmUpFrames, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        _warmUp = warmUpFrames;
        _clock = clock ?? TimeProvider.System;
        _startStamp = _clock.GetTimestamp();
        int kept = Math.Max(2, warmUpFrames * 2);
        _firstSim = new double[kept];
        _firstAllocated = new long[kept];
        _firstStamp = new long[kept];
    }

    /// <summary>Frames sampled so far.</summary>
    public long Count { get; private set; }

    /// <summary>Adds one frame; <paramref name="stamp"/> is its end on the samples' clock (<see cref="TimeProvider.GetTimestamp"/>).</summary>
    public void Add(double simulationMs, long allocatedBytes, long stamp)
    {
        if (Count < _firstSim.Length)
        {
            _firstSim[Count] = simulationMs;
            _firstAllocated[Count] = allocatedBytes;
            _firstStamp[Count] = stamp;
        }
        else
        {
            _laterSimSum += simulationMs;
            _laterAllocatedSum += allocatedBytes;
            _bins[Bin(simulationMs)]++;
        }
        _lastStamp = stamp;
        Count++;
    }

    public void Add(double simulationMs, long allocatedBytes) => Add(simulationMs, allocatedBytes, _clock.GetTimestamp());

    /// <summary>The figures after the warm-up (or over the second half of a run too short for one).</summary>
    public readonly record struct Figures(long Frames, double SimMsMean, double SimMsP99, double AllocatedBytesMean, double FramesPerWallSecond);

    public Figures Summarise()
    {
        if (Count == 0) return default;
        int kept = _firstSim.Length;
        long start = Count > kept ? _warmUp : Count / 2;
        long frames = Count - start;
        var bins = (long[])_bins.Clone();
        double simSum = _laterSimSum;
        long allocatedSum = _laterAllocatedSum;
        for (long i = start; i < Math.Min(Count, kept); i++)
        {
            simSum += _firstSim[i];
            allocatedSum += _firstAllocated[i];
            bins[Bin(_firstSim[i])]++;
        }
        long from = start == 0 ? _startStamp : _firstStamp[start - 1];
        double wall = _clock.GetElapsedTime(from, _lastStamp).TotalSeconds;
        return new Figures(frames, simSum / frames, Percentile(bins, frames, 0.99), (double)allocatedSum / frames,
            wall > 0 ? frames / wall : 0);
    }

    private static int Bin(double ms)
    {
        if (!(ms > HistogramMinMs)) return 0;
        return Math.Min(BinCount - 1, (int)(Math.Log(ms / HistogramMinMs) / LogRatio));
    }

    /// <summary>The middle of the bin that holds the sample at the quantile (within half a percent of it).</summary>
    private static double Percentile(long[] bins, long total, double quantile)
    {
        long rank = Math.Max(1, (long)Math.Ceiling(total * quantile));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return i == 0 ? HistogramMinMs : HistogramMinMs * Math.Pow(BinRatio, i + 0.5);
        }
        return HistogramMaxMs;
    }
}
