using System.Buffers;
using System.Collections.Concurrent;
using Zephyrine.Engine;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// Writes the analytics back ends' lines on one background thread, so the frame never waits on
/// the disk. Callers hand over finished lines to a bounded queue; when the queue is full (the
/// disk has stalled) new lines are dropped and counted rather than making the game wait.
/// Lines handed over as spans are copied into buffers the writer thread gives back after writing,
/// so a steady stream of events costs no new memory.
/// <para>
/// One shared writer serves the running runtime and writes under its data folder; it is closed
/// (everything queued written) when the runtime is reset, and a new runtime gets a new one.
/// <see cref="FlushAll"/> writes out what is queued, for the quit notice.
/// </para>
/// </summary>
public sealed class AnalyticsWriter : IDisposable
{
    public const string FolderName = "analytics";
    public const int DefaultCapacity = 4096;
    /// <summary>Longest a flush or a close waits for the disk before giving up (the game must still be able to quit).</summary>
    public const int FlushTimeoutMilliseconds = 5000;

    private static readonly object Gate = new();
    private static AnalyticsWriter? _shared;
    private static Runtime? _sharedRuntime;

    static AnalyticsWriter()
    {
        Runtime.RegisterPermanentStaticReset(CloseAll);
        // Backstop for a process that ends without resetting its runtime.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => CloseAll();
    }

    private readonly BlockingCollection<Entry> _queue;
    private readonly IAnalyticsSink _sink;
    private readonly Thread _thread;
    private int _dropped;
    private int _closed;
    private bool _warnedFull;

    private readonly record struct Entry(string? FileName, byte[]? Line, int Length, bool Pooled, ManualResetEventSlim? Done);

    // Line buffers of span writes: rented on the game thread, given back by the writer thread.
    private readonly ArrayPool<byte> _lineBuffers = ArrayPool<byte>.Create(maxArrayLength: 64 * 1024, maxArraysPerBucket: 64);

    public AnalyticsWriter(IAnalyticsSink sink, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _sink = sink;
        _queue = new BlockingCollection<Entry>(new ConcurrentQueue<Entry>(), capacity);
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        _thread.Start();
    }

    /// <summary>Lines dropped because the queue was full or the writer closed.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Lines (and flush requests) waiting for the writer thread.</summary>
    public int Pending => _queue.Count;

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>The writer of the running runtime (made on first use, writing to its data folder), or null without a runtime.</summary>
    public static AnalyticsWriter? Shared
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var runtime = Runtime.Current;
            lock (Gate)
            {
                if (_shared != null && ReferenceEquals(_sharedRuntime, runtime)) return _shared;
                var sink = new AnalyticsFileSink(Path.Combine(runtime.DataPath, FolderName));
                Install(new AnalyticsWriter(sink), runtime);
                return _shared;
            }
        }
    }

    /// <summary>Opens the back ends and the shared writer now, so the first event of a session does not pay for them.</summary>
    public static void Prepare()
    {
        if (IStaticDelegate.IsOpen && IStaticDelegate.Statics.Count > 0) _ = Shared;
    }

    /// <summary>Makes the running runtime's analytics go to <paramref name="sink"/> (tests, tools); the previous writer is closed first.</summary>
    public static AnalyticsWriter Use(IAnalyticsSink sink, int capacity = DefaultCapacity)
    {
        var runtime = Runtime.Current;
        var writer = new AnalyticsWriter(sink, capacity);
        lock (Gate) Install(writer, runtime);
        return writer;
    }

    /// <summary>Waits (a few seconds at most) until every line queued so far is written. Call it when the game quits.</summary>
    public static bool FlushAll()
    {
        AnalyticsWriter? writer;
        lock (Gate) writer = _shared;
        return writer == null || writer.Flush();
    }

    /// <summary>Writes out and closes the shared writer; the next event opens a new one.</summary>
    public static void CloseAll()
    {
        AnalyticsWriter? writer;
        lock (Gate)
        {
            writer = _shared;
            _shared = null;
            _sharedRuntime = null;
        }
        writer?.Dispose();
    }

    private static void Install(AnalyticsWriter writer, Runtime runtime)
    {
        var previous = _shared;
        _shared = writer;
        _sharedRuntime = runtime;
        previous?.Dispose();
    }

    /// <summary>Queues one line for a file; never waits. False when the line was dropped.</summary>
    public bool TryWrite(string fileName, byte[] line)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(line);
        return TryQueue(new Entry(fileName, line, line.Length, false, null));
    }

    /// <summary>As <see cref="TryWrite(string, byte[])"/> with a copy of <paramref name="line"/>, taken now; the span may be reused at once.</summary>
    public bool TryWrite(string fileName, ReadOnlySpan<byte> line)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (IsClosed)
        {
            Interlocked.Increment(ref _dropped);
            return false;
        }
        var buffer = _lineBuffers.Rent(line.Length);
        line.CopyTo(buffer);
        if (TryQueue(new Entry(fileName, buffer, line.Length, true, null))) return true;
        _lineBuffers.Return(buffer);
        return false;
    }

    private bool TryQueue(Entry entry)
    {
        if (!IsClosed)
        {
            try
            {
                if (_queue.TryAdd(entry)) return true;
                if (!_warnedFull)
                {
                    _warnedFull = true;
                    Log.Warning("Analytics writer is behind; events are dropped until it catches up");
                }
            }
            catch (InvalidOperationException) { } // closed meanwhile
        }
        Interlocked.Increment(ref _dropped);
        return false;
    }

    /// <summary>Waits until every line queued before this call has reached the sink and been flushed. False on time-out.</summary>
    public bool Flush(int timeoutMilliseconds = FlushTimeoutMilliseconds)
    {
        if (IsClosed) return true;
        if (Thread.CurrentThread == _thread) return false;
        // Not disposed here: after a time-out the writer thread may still set it.
        var done = new ManualResetEventSlim();
        try
        {
            if (!_queue.TryAdd(new Entry(null, null, 0, false, done), timeoutMilliseconds)) return false;
        }
        catch (InvalidOperationException) { return true; }
        return done.Wait(timeoutMilliseconds);
    }

    /// <summary>Writes out what is queued and closes the files (waiting a few seconds at most).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _thread && !_thread.Join(FlushTimeoutMilliseconds))
            Log.Warning("Analytics writer did not finish in time; its last events may be lost");
    }

    private void Run()
    {
        foreach (var entry in _queue.GetConsumingEnumerable())
        {
            if (entry.Done != null)
            {
                Guard(_sink.Flush);
                entry.Done.Set();
                continue;
            }
            try { _sink.Append(entry.FileName!, entry.Line.AsSpan(0, entry.Length)); }
            catch (Exception e) { Log.Error($"Analytics line for '{entry.FileName}' was lost: {e.Message}"); }
            finally
            {
                if (entry.Pooled) _lineBuffers.Return(entry.Line!);
            }
            if (_queue.Count == 0) Guard(_sink.Flush);
        }
        Guard(_sink.Close);
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Analytics writer failed: {e.Message}"); }
    }
}
