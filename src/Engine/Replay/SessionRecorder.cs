/*
 * Writes a session to disk while passing it through to the game as frame tap, web tap and clock
 * source. For each frame, FrameDelta starts the record with the step and samples the clock,
 * BackendInput encodes the input changes into a second buffer, Focus and KeyboardCaptured set
 * flags, and wrapped web completions add their answers to a list. FrameEnded then joins these in a
 * fixed order, patches the flags into the first byte and sends the record to the compressed
 * stream. SessionPlayer reads that same order, so a change to the layout has to be made in both.
 * Close writes the closing mark, and Dispose also releases the taps and the clock.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Zephyrine.Engine;

/// <summary>
/// Records a session as it is played: every frame's time step, the input the backend wrote, the
/// focus, whatever web answers were handed to the game and the clock it read, and every so many
/// frames a checksum of the game's state. What the game sees is first rounded to what the file
/// holds (steps to a tenth of a millisecond, the clock to a millisecond, the pointer to an eighth
/// of a pixel), so a replay gives it exactly the same. Frames are written through one compressed
/// stream from buffers made once; a recording that reaches its size cap stops, with a warning.
/// </summary>
public sealed class SessionRecorder : IFrameTap, IWebTap, IDisposable
{
    private readonly Runtime _runtime;
    private readonly IStateProbe? _probe;
    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly long _maxBytes;
    private readonly Func<DateTime>? _underlyingClock;
    private readonly ByteBuffer _frame = new();
    /// <summary>
    /// Kept apart from _frame because the drift and the screen size precede the input in a record,
    /// and the size is looked up at the end of the frame.
    /// </summary>
    private readonly ByteBuffer _input = new();
    private readonly long[] _values;
    private readonly List<(int Seq, WebResult Result)> _answers = new();
    private readonly int _checkEvery;
    private readonly Stopwatch _cost = new();

    // What the last frame held, to write only what changed.
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly int[] _axes = new int[(int)GamepadAxis.Count];
    private int _buttons, _pointerX, _pointerY, _width, _height;
    private bool _pad, _focus = true, _keyboard;
    private long _stepUnits, _clockMs;
    /// <summary>
    /// Seconds lost or gained by rounding the last step, added to the next so the recorded time
    /// does not drift from the measured time.
    /// </summary>
    private double _carry;
    private long _frameTicks;
    private int _sends;
    private byte _flags;
    /// <summary>
    /// Once set, step, input, focus and web answers pass through without being recorded.
    /// </summary>
    private bool _closed;

    /// <summary>
    /// Starts recording into <paramref name="path"/> with <paramref name="header"/> (facts and save
    /// filled in by the caller; clock and check names are set here).
    /// </summary>
    public SessionRecorder(Runtime runtime, string path, RecordingHeader header, IStateProbe? probe, long maxBytes = long.MaxValue)
    {
        _runtime = runtime;
        _probe = probe;
        _maxBytes = maxBytes;
        // At least 1, because FrameEnded divides by it.
        _checkEvery = Math.Max(1, header.CheckEvery);
        Path = System.IO.Path.GetFullPath(path);
        _underlyingClock = Clock.Source;
        // The start time is set before the header is written, and the first frame's clock is
        // predicted from it.
        long startMs = ReadUnderlyingMs();
        _clockMs = startMs;
        Volatile.Write(ref _frameTicks, DateTime.UnixEpoch.Ticks + startMs * TimeSpan.TicksPerMillisecond);
        header.ClockStartMs = startMs;
        header.CheckNames.Clear();
        if (probe != null) header.CheckNames.AddRange(probe.Names);
        // The last name stands for the random draw count that ReadState puts in the last slot.
        header.CheckNames.Add("rng");
        _values = new long[header.CheckNames.Count];
        _width = runtime.Platform.ScreenWidth;
        _height = runtime.Platform.ScreenHeight;
        _focus = runtime.Focused;
        _keyboard = runtime.InputState.KeyboardCaptured;

        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Shared for reading, so the file can be copied while the session goes on.
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // Magic and version stay outside the compression, so RecordingHeader.Open can reject a
        // file before inflating it.
        _file.Write(Encoding.ASCII.GetBytes(RecordingHeader.Magic));
        _file.WriteByte(RecordingHeader.FormatVersion);
        _deflate = new DeflateStream(_file, CompressionLevel.Fastest, leaveOpen: true);
        using (var w = new BinaryWriter(_deflate, Encoding.UTF8, leaveOpen: true)) header.Write(w);
        _deflate.Flush();

        // The clock and the taps are replaced after the file is open and the header written; if
        // either throws, the game keeps what it had.
        Clock.Set(() => new DateTime(Volatile.Read(ref _frameTicks), DateTimeKind.Utc));
        runtime.Tap = this;
        WebRequests.Tap = this;
    }

    public string Path { get; }
    public long Frames { get; private set; }
    /// <summary>Bytes on disk so far.</summary>
    public long Bytes => _file.CanSeek ? _file.Length : _finalBytes;
    /// <summary>
    /// The length saved by Close, for Bytes to return once the file is disposed and can no longer
    /// seek.
    /// </summary>
    private long _finalBytes;
    /// <summary>Time the recorder itself took, over all frames.</summary>
    public TimeSpan Cost => _cost.Elapsed;
    public bool Stopped => _closed;

    /// <summary>
    /// Asks the clock that was in place before recording, or the system clock if there was none,
    /// and drops what is below a millisecond.
    /// </summary>
    private long ReadUnderlyingMs()
    {
#pragma warning disable RS0030 // the recorder reads the clock the game's clock stood in for
        var now = _underlyingClock?.Invoke().ToUniversalTime() ?? DateTime.UtcNow;
#pragma warning restore RS0030
        return (now.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
    }

    public float FrameDelta(float measured)
    {
        if (_closed) return measured;
        _cost.Start();
        _flags = 0;
        _input.Clear();
        _answers.Clear();
        // A step of 0.01666 s is 166.6 units and becomes 167, leaving a carry of -0.00004 s; the
        // next one then comes to 166.2 and becomes 166. The game gets the rounded step, as the
        // replay will.
        double wanted = Math.Clamp(measured, 0f, Time.MaximumDeltaTime) + _carry;
        long units = Math.Max(0, (long)Math.Round(wanted * FrameFlags.StepUnitsPerSecond));
        _carry = Math.Clamp(wanted - units / FrameFlags.StepUnitsPerSecond, -0.05, 0.05);
        _frame.Clear();
        _frame.Byte(0); // the flags, known at the end of the frame
        // The difference is usually small and then takes one byte, where the full step would take
        // two.
        _frame.Int(units - _stepUnits);
        _stepUnits = units;

        // The player makes the same prediction, so the clock costs nothing in a frame where it is
        // right.
        long expected = _clockMs + units / 10;
        long now = ReadUnderlyingMs();
        if (now != expected) _flags |= FrameFlags.Clock;
        _clockMs = now;
        Volatile.Write(ref _frameTicks, DateTime.UnixEpoch.Ticks + now * TimeSpan.TicksPerMillisecond);
        _clockDrift = now - expected;
        _cost.Stop();
        return (float)(units / FrameFlags.StepUnitsPerSecond);
    }

    /// <summary>
    /// Real clock minus predicted clock in milliseconds, held from FrameDelta until FrameEnded
    /// writes it after the step.
    /// </summary>
    private long _clockDrift;

    public bool ReadsBackendInput => true;

    /// <summary>
    /// Encodes what changed since the last frame and writes the rounded values back into the state,
    /// so the game plays on the numbers the replay will supply.
    /// </summary>
    public void BackendInput(InputState state)
    {
        if (_closed) return;
        _cost.Start();
        byte sub = 0;
        int mark = _input.Length;
        // Room for the byte that says which parts follow; it is patched in at the end, when they
        // are known.
        _input.Byte(0);

        var pos = state.MousePosition;
        // In eighths of a pixel, 100.3 becomes 802 and the game sees 100.25.
        int px = (int)MathF.Round(pos.X * FrameFlags.PositionScale), py = (int)MathF.Round(pos.Y * FrameFlags.PositionScale);
        state.MousePosition = new System.Numerics.Vector2(px / FrameFlags.PositionScale, py / FrameFlags.PositionScale);
        if (px != _pointerX || py != _pointerY)
        {
            sub |= FrameFlags.Pointer;
            _input.Int(px - _pointerX);
            _input.Int(py - _pointerY);
            _pointerX = px;
            _pointerY = py;
        }

        int buttons = 0;
        var mouse = state.MouseNow;
        var latchedMouse = state.LatchedMouse;
        for (int i = 0; i < InputState.MouseButtons; i++)
        {
            if (mouse[i]) buttons |= 1 << i;
            if (latchedMouse[i]) buttons |= 8 << i;
        }
        if (buttons != _buttons)
        {
            sub |= FrameFlags.Buttons;
            _input.Byte((byte)buttons);
            // Only the held bits are remembered. A latched press lasts one frame, so a second
            // press in the next frame differs again and is written.
            _buttons = buttons & 7;
        }

        var keys = state.KeysNow;
        var latched = state.LatchedKeys;
        // Latches are counted apart from changes, since a key can be latched while its held state
        // is the same as in the last frame.
        int changed = 0, latches = 0;
        for (int k = 0; k < keys.Length; k++)
        {
            if (keys[k] != _keys[k]) changed++;
            if (latched[k]) latches++;
        }
        if (changed + latches > 0)
        {
            sub |= FrameFlags.Keys;
            _input.UInt((ulong)changed);
            for (int k = 0; k < keys.Length; k++)
            {
                if (keys[k] == _keys[k]) continue;
                // Key and state share one number: key 5 going down is 11, going up is 10.
                _input.UInt((ulong)((k << 1) | (keys[k] ? 1 : 0)));
                _keys[k] = keys[k];
            }
            _input.UInt((ulong)latches);
            for (int k = 0; k < keys.Length; k++)
                if (latched[k]) _input.UInt((ulong)k);
        }

        // Written whenever it is not zero, even if unchanged, because the player resets the wheel
        // for each frame.
        if (state.MouseWheel != 0)
        {
            int wheel = (int)MathF.Round(state.MouseWheel * FrameFlags.WheelScale);
            state.MouseWheel = wheel / FrameFlags.WheelScale;
            sub |= FrameFlags.Wheel;
            _input.Int(wheel);
        }

        // The first pass rounds and marks the changed axes, since the mask has to come before the
        // values; the second writes them in rising order.
        int axisMask = 0;
        for (int a = 0; a < _axes.Length; a++)
        {
            int v = (int)MathF.Round(state.GetAxis((GamepadAxis)a) * FrameFlags.AxisScale);
            state.SetAxis((GamepadAxis)a, v / FrameFlags.AxisScale);
            if (v != _axes[a]) axisMask |= 1 << a;
        }
        if (axisMask != 0)
        {
            sub |= FrameFlags.Axes;
            _input.UInt((ulong)axisMask);
            for (int a = 0; a < _axes.Length; a++)
            {
                if ((axisMask & (1 << a)) == 0) continue;
                int v = (int)MathF.Round(state.GetAxis((GamepadAxis)a) * FrameFlags.AxisScale);
                _input.Int(v);
                _axes[a] = v;
            }
        }

        // The flag alone is enough: the player flips its own state, which starts as not connected
        // just like _pad here.
        if (state.GamepadConnected != _pad)
        {
            sub |= FrameFlags.Pad;
            _pad = state.GamepadConnected;
        }

        if (state.Typed.Length > 0)
        {
            sub |= FrameFlags.Text;
            _input.Text(state.Typed);
        }

        // Touches are written in full with absolute positions for each frame that has any; a frame
        // without them reads as no touches.
        if (state.RealTouchCount > 0)
        {
            sub |= FrameFlags.Touches;
            int count = Math.Min(state.RealTouchCount, InputState.MaxTouches);
            _input.UInt((ulong)count);
            for (int i = 0; i < count; i++)
            {
                var t = state.GetTouch(i);
                int x = (int)MathF.Round(t.Position.X * FrameFlags.PositionScale), y = (int)MathF.Round(t.Position.Y * FrameFlags.PositionScale);
                int dx = (int)MathF.Round(t.DeltaPosition.X * FrameFlags.PositionScale), dy = (int)MathF.Round(t.DeltaPosition.Y * FrameFlags.PositionScale);
                _input.Int(t.FingerId);
                _input.Byte((byte)t.Phase);
                _input.Int(x); _input.Int(y); _input.Int(dx); _input.Int(dy);
                state.SetTouch(i, Quantized(t, x, y, dx, dy));
            }
        }

        // With nothing changed, the reserved byte is taken back and the record has no input part.
        if (sub == 0) _input.Length = mark;
        else
        {
            _flags |= FrameFlags.Input;
            _input.Patch(mark, sub);
        }
        _cost.Stop();
    }

    /// <summary>
    /// Turns the integer units back into pixels. Recorder and player both use it, so the game gets
    /// identical floats either way.
    /// </summary>
    internal static Touch Quantized(Touch t, int x, int y, int dx, int dy)
    {
        t.Position = new System.Numerics.Vector2(x / FrameFlags.PositionScale, y / FrameFlags.PositionScale);
        t.DeltaPosition = new System.Numerics.Vector2(dx / FrameFlags.PositionScale, dy / FrameFlags.PositionScale);
        return t;
    }

    public bool Focus(bool backend)
    {
        // Sets a flag for a change without a value; the player starts from the runtime's focus and
        // flips it.
        if (!_closed && backend != _focus)
        {
            _focus = backend;
            _flags |= FrameFlags.Focus;
        }
        return backend;
    }

    public bool KeyboardCaptured(bool gui)
    {
        if (!_closed && gui != _keyboard)
        {
            _keyboard = gui;
            _flags |= FrameFlags.Keyboard;
        }
        return gui;
    }

    public bool SendsNothing => false;

    public bool Send(WebRequest request, ref Action<WebResult> onCompleted)
    {
        // Numbered when sent, as answers may come back in another order.
        int seq = _sends++;
        var inner = onCompleted;
        onCompleted = result =>
        {
            // The answer joins the frame in which its completion runs, before the game handles it.
            if (!_closed) _answers.Add((seq, result));
            inner(result);
        };
        return true;
    }

    public void FrameEnded()
    {
        if (_closed) return;
        _cost.Start();
        Frames++;
        int w = _runtime.Platform.ScreenWidth, h = _runtime.Platform.ScreenHeight;
        if (w != _width || h != _height) _flags |= FrameFlags.Size;
        if (_answers.Count > 0) _flags |= FrameFlags.Web;
        // The player follows the flag in the record and does not work out the interval again.
        bool check = Time.FrameCount % _checkEvery == 0;
        if (check) _flags |= FrameFlags.Check;

        // The step first (written at the start of the frame), then what the flags announce.
        if ((_flags & FrameFlags.Clock) != 0) _frame.Int(_clockDrift);
        if ((_flags & FrameFlags.Size) != 0)
        {
            _frame.UInt((ulong)w);
            _frame.UInt((ulong)h);
            _width = w;
            _height = h;
        }
        if ((_flags & FrameFlags.Input) != 0) _frame.Append(_input);
        if ((_flags & FrameFlags.Web) != 0)
        {
            _frame.UInt((ulong)_answers.Count);
            foreach (var (seq, r) in _answers)
            {
                _frame.UInt((ulong)seq);
                _frame.Byte((byte)(r.IsError ? 1 : 0));
                _frame.Byte((byte)r.Failure);
                // A negative code is written as 0; cast to unsigned it would become a huge number.
                _frame.UInt((ulong)Math.Max(0, r.StatusCode));
                _frame.Text(r.Error);
                _frame.Text(r.ContentType);
                _frame.Bytes(r.Body);
            }
            _answers.Clear();
        }
        if (check)
        {
            ReadState(_probe, _values);
            _frame.UInt((ulong)_values.Length);
            foreach (var v in _values) _frame.Int(v);
        }
        // The flags go in last, because focus, keyboard, size and answers can set them up to this
        // point.
        _frame.Patch(0, _flags);
        _deflate.Write(_frame.Span);
        // Now and then the stream is flushed, so a session that ends in a crash is readable up to there.
        if (Frames % 600 == 0)
        {
            _deflate.Flush();
            // The cap is tested just after these flushes, so the file can grow past it by up to
            // 600 frames.
            if (_file.Length > _maxBytes)
            {
                Log.Warning($"The session recording {Path} reached its cap of {_maxBytes / 1024} KB and stops here");
                Close();
            }
        }
        _cost.Stop();
    }

    /// <summary>
    /// Puts every frame so far on disk, readable (a replay of a copy made now plays up to here and says
    /// the recording did not end cleanly). For a problem report made while the session goes on.
    /// </summary>
    public void Flush()
    {
        if (_closed) return;
        try
        {
            _deflate.Flush();
            _file.Flush();
        }
        catch (IOException e) { Log.Warning($"The session recording {Path} could not be flushed: {e.Message}"); }
    }

    /// <summary>
    /// Fills the last slot with the random draw count and leaves the others to the probe, so the
    /// array needs one slot more than the probe has names. The player uses it too, for both sides
    /// to compare like with like.
    /// </summary>
    internal static void ReadState(IStateProbe? probe, long[] values)
    {
        var span = values.AsSpan();
        if (probe != null) probe.Read(span[..^1]);
        span[^1] = Rand.Draws;
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            // Tells the player the session ended cleanly. Disposing the compressed stream then
            // writes out its remaining data and leaves the file open for its length to be read.
            _deflate.Write([FrameFlags.End]);
            _deflate.Dispose();
            _file.Flush();
            _finalBytes = _file.Length;
        }
        catch (IOException e) { Log.Error($"The session recording {Path} could not be finished: {e.Message}"); }
    }

    /// <summary>Ends the recording: the last frame is written and the game's clock and web requests go back to what they were.</summary>
    public void Dispose()
    {
        Close();
        // Read while the file is still open; Close may have run earlier, at the size cap.
        long bytes = Bytes;
        _file.Dispose();
        if (_runtime.Tap == this) _runtime.Tap = null;
        if (WebRequests.Tap == this) WebRequests.Tap = null;
        Clock.Set(_underlyingClock);
        if (Frames > 0)
            Log.Info($"Recorded {Frames} frames into {Path}: {bytes} bytes, {Cost.TotalMilliseconds / Frames * 1000:0.0} µs a frame");
    }
}
