using System.Diagnostics;

namespace Zephyrine.Engine;

/// <summary>The parts of a frame <see cref="FrameTimes"/> times, in the order the frame loop runs them.</summary>
public enum FramePart
{
    /// <summary>Loads, input, the bot's and the UI's pointer work, the starts.</summary>
    Input,
    /// <summary>The fixed steps: FixedUpdate, physics and triggers, fixed routines.</summary>
    Physics,
    /// <summary>The components' Update (agents walking and planning among them).</summary>
    Update,
    /// <summary>Routines and the systems after them (tweens).</summary>
    Routines,
    /// <summary>The components' LateUpdate and the destroys.</summary>
    LateUpdate,
    /// <summary>The systems before drawing (UI layout).</summary>
    Layout,
    /// <summary>The immediate-mode GUI pass and the end of the frame.</summary>
    Gui,
}

/// <summary>
/// Where the frames' simulation time goes, summed since the runtime started or <see cref="Clear"/>: each part of the
/// frame loop, and the path searches inside them. With <see cref="ByComponent"/> set, the time of
/// every Update, LateUpdate and FixedUpdate call is also summed by component type (this costs a
/// little per call, so it is off unless a run asks for it).
/// </summary>
public sealed class FrameTimes
{
    private static readonly int PartCount = Enum.GetValues<FramePart>().Length;
    private readonly long[] _ticks = new long[PartCount];
    private readonly long[] _bytes = new long[PartCount];
    private readonly Dictionary<Type, long> _byType = new();
    private readonly Dictionary<Type, long> _bytesByType = new();

    /// <summary>Frames timed.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames whose parts were timed (one in a few; every one with <see cref="ByComponent"/>).</summary>
    public long PartFrames { get; private set; }

    /// <summary>Sum the calls of components by type too, and the bytes each part and each component type allocates.</summary>
    public bool ByComponent { get; set; }

    /// <summary>Stopwatch ticks spent in path searches.</summary>
    public long NavigationTicks { get; internal set; }

    /// <summary>Path searches run.</summary>
    public long PathSearches { get; internal set; }

    /// <summary>Starts the sums again (after a warm-up).</summary>
    public void Clear()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        _byType.Clear();
        _bytesByType.Clear();
        Frames = 0;
        PartFrames = 0;
        NavigationTicks = 0;
        PathSearches = 0;
    }

    internal void Add(FramePart part, long ticks) => _ticks[(int)part] += ticks;

    internal void AddBytes(FramePart part, long bytes) => _bytes[(int)part] += bytes;

    internal void EndFrame(bool partsTimed)
    {
        Frames++;
        if (partsTimed) PartFrames++;
    }

    internal void AddComponent(Component c, long ticks, long bytes)
    {
        var type = c.GetType();
        _byType.TryGetValue(type, out long sum);
        _byType[type] = sum + ticks;
        if (bytes == 0) return;
        _bytesByType.TryGetValue(type, out long allocated);
        _bytesByType[type] = allocated + bytes;
    }

    /// <summary>Mean microseconds per frame of a part.</summary>
    public double MeanMicroseconds(FramePart part) => PartFrames > 0 ? _ticks[(int)part] * 1e6 / Stopwatch.Frequency / PartFrames : 0;

    /// <summary>Mean microseconds per frame of the path searches.</summary>
    public double NavigationMeanMicroseconds => PerFrame(NavigationTicks);

    /// <summary>The component types that cost most, with their mean microseconds per frame, the dearest first.</summary>
    public IEnumerable<(string Type, double Microseconds)> DearestComponents(int count) =>
        _byType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key.Name, PerFrame(p.Value)));

    /// <summary>Mean bytes a part allocates per frame (summed only with <see cref="ByComponent"/>).</summary>
    public double MeanBytes(FramePart part) => Frames > 0 ? (double)_bytes[(int)part] / Frames : 0;

    /// <summary>The component types whose calls allocate, with their mean bytes per frame, the most first (only with <see cref="ByComponent"/>).</summary>
    public IEnumerable<(string Type, double Bytes)> AllocatingComponents(int count) =>
        _bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key.Name, Frames > 0 ? (double)p.Value / Frames : 0));

    private double PerFrame(long ticks) => Frames > 0 ? ticks * 1e6 / Stopwatch.Frequency / Frames : 0;
}
