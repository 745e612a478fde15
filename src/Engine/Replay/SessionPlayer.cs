/*
 * Drives the game from a recording by standing in as the runtime's frame tap, the web tap and the
 * clock source. Records are decoded one frame ahead: the constructor reads the first, and
 * FrameEnded reads the next after checking the current frame. In between, FrameDelta publishes the
 * clock and posts the web answers, BackendInput writes the decoded input, and Focus and
 * KeyboardCaptured answer from fields. A record holds changes against the frame before, so the
 * fields carry over and the bytes must be read in exactly the order the recorder wrote them.
 * Dispose puts the old clock back and releases the taps.
 */
using System.Globalization;

namespace Zephyrine.Engine;

/// <summary>
/// Plays a recording back into the running game: each frame gets the recorded step, input,
/// focus, clock and web answers (nothing is sent), and at every recorded checksum the game's
/// state is compared. The first difference stops the comparison: <see cref="Divergence"/> names
/// the frame and the part of the state ("replay diverged at frame 1834: money 212 vs 214", the
/// replayed value first).
/// </summary>
public sealed class SessionPlayer : IFrameTap, IWebTap, IDisposable
{
    private readonly Runtime _runtime;
    private readonly IStateProbe? _probe;
    private readonly Stream _stream;
    private readonly FrameReader _reader;
    private readonly long[] _values;
    private readonly long[] _recorded;
    /// <summary>
    /// Completions not yet answered, keyed by the order the requests were made in. The recorder
    /// also numbers its requests from 0, so recorded answer 3 belongs to the fourth request here.
    /// </summary>
    private readonly Dictionary<int, Action<WebResult>> _waiting = new();
    private readonly List<(int Seq, WebResult Result)> _answers = new();
    private readonly Func<DateTime>? _clockBefore;

    // The backend's input as recorded, carried from frame to frame.
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly List<int> _latchedKeys = new();
    private readonly int[] _axes = new int[(int)GamepadAxis.Count];
    private readonly Touch[] _touches = new Touch[InputState.MaxTouches];
    /// <summary>
    /// Bit i of _buttons is button i held and bit 3 + i its latched press, so 9 means button 0 is
    /// held and was pressed this frame. Pointer and wheel stay in the recording's integer units
    /// until BackendInput scales them.
    /// </summary>
    private int _touchCount, _buttons, _pointerX, _pointerY, _wheel;
    private bool _pad, _focus = true, _keyboard, _check;
    private string _typed = "";
    /// <summary>
    /// _clockMs moves as soon as a record is decoded, a frame early; _frameTicks is what the game's
    /// clock reads, and FrameDelta brings it up to date when that frame starts.
    /// </summary>
    private long _stepUnits, _clockMs, _frameTicks;
    private int _sends;
    private byte _flags;

    public SessionPlayer(Runtime runtime, RecordingHeader header, Stream frames, IStateProbe? probe)
    {
        _runtime = runtime;
        Header = header;
        _probe = probe;
        _stream = frames;
        _reader = new FrameReader(frames);
        _values = new long[header.CheckNames.Count];
        _recorded = new long[header.CheckNames.Count];
        int probeCount = probe?.Names.Count ?? 0;
        // The recorder puts "rng" after the probe's names, hence the + 1. Without a probe, a
        // recording with a single name still passes.
        if (probeCount + 1 != header.CheckNames.Count || (probe != null && !probe.Names.SequenceEqual(header.CheckNames.Take(probeCount))))
            Warnings.Add($"the recording checks {string.Join(", ", header.CheckNames)}; this build checks {string.Join(", ", (probe?.Names ?? []).Append("rng"))}: only the step, input and answers are replayed");
        _clockMs = header.ClockStartMs;
        _frameTicks = DateTime.UnixEpoch.Ticks + _clockMs * TimeSpan.TicksPerMillisecond;
        _focus = runtime.Focused;
        _clockBefore = Clock.Source;
        Clock.Set(() => new DateTime(Volatile.Read(ref _frameTicks), DateTimeKind.Utc));
        runtime.Tap = this;
        WebRequests.Tap = this;
        // Comes last because it decodes into the fields set above, and because a warning about the
        // names must be first in the list for Comparable to find it.
        ReadNext();
    }

    public RecordingHeader Header { get; }
    /// <summary>Said before the replay began (a check that cannot be made).</summary>
    public List<string> Warnings { get; } = new();
    /// <summary>The recording has no more frames.</summary>
    public bool Finished { get; private set; }
    /// <summary>Frames replayed so far.</summary>
    public long Frames { get; private set; }
    /// <summary>Checksums compared so far.</summary>
    public int Checks { get; private set; }
    /// <summary>The first difference found, or null.</summary>
    public string? Divergence { get; private set; }
    public long DivergedFrame { get; private set; } = -1;
    /// <summary>
    /// A mismatch of names switches the checksums off. Warnings about a cut off or damaged
    /// recording start with other words and leave them on.
    /// </summary>
    private bool Comparable => Warnings.Count == 0 || !Warnings[0].StartsWith("the recording checks", StringComparison.Ordinal);

    private void ReadNext()
    {
        try
        {
            _flags = _reader.Byte();
            // No frame record sets this bit, so the closing mark cannot be taken for a frame.
            if (_flags == FrameFlags.End)
            {
                Finished = true;
                return;
            }
            // Stored as the difference from the last step: after 167 units, a stored -1 gives 166,
            // which is 16.6 ms.
            _stepUnits += _reader.Int();
            long drift = (_flags & FrameFlags.Clock) != 0 ? _reader.Int() : 0;
            // The clock is predicted from the step in whole milliseconds and the drift corrects
            // it: 166 units predict 16 ms, and a drift of 1 makes it 17. The integer division has
            // to match the recorder's, or the replayed clock would slide away from the recorded
            // one.
            _clockMs += _stepUnits / 10 + drift;
            // A headless platform takes on the recorded size. Any other platform keeps its own,
            // but the two numbers are still read, or the fields after them would be misread.
            if ((_flags & FrameFlags.Size) != 0 && _runtime.Platform is HeadlessPlatform headless)
            {
                headless.ScreenWidth = (int)_reader.UInt();
                headless.ScreenHeight = (int)_reader.UInt();
            }
            else if ((_flags & FrameFlags.Size) != 0) { _reader.UInt(); _reader.UInt(); }
            // The focus and keyboard flags mark a change and carry no value, so each one flips its
            // state.
            if ((_flags & FrameFlags.Focus) != 0) _focus = !_focus;
            if ((_flags & FrameFlags.Keyboard) != 0) _keyboard = !_keyboard;
            ReadInput();
            _answers.Clear();
            // Null error and content type are written as empty text, so empty is turned back into
            // null here.
            if ((_flags & FrameFlags.Web) != 0)
            {
                int count = (int)_reader.UInt();
                for (int i = 0; i < count; i++)
                {
                    int seq = (int)_reader.UInt();
                    bool error = _reader.Byte() != 0;
                    var failure = (WebFailure)_reader.Byte();
                    int status = (int)_reader.UInt();
                    var text = _reader.Text();
                    var type = _reader.Text();
                    var body = _reader.Bytes();
                    _answers.Add((seq, new WebResult
                    {
                        IsError = error,
                        Failure = failure,
                        StatusCode = status,
                        Error = text.Length == 0 ? null : text,
                        ContentType = type.Length == 0 ? null : type,
                        Body = body,
                    }));
                }
            }
            _check = (_flags & FrameFlags.Check) != 0;
            if (_check)
            {
                int count = (int)_reader.UInt();
                for (int i = 0; i < count; i++)
                {
                    long v = _reader.Int();
                    // Numbers beyond the header's names are read and dropped, so the next record
                    // still starts at the right byte.
                    if (i < _recorded.Length) _recorded[i] = v;
                }
            }
        }
        catch (EndOfStreamException)
        {
            // A session that ended in a crash: everything up to the last flush replays.
            Warnings.Add("the recording ends without its closing mark (the session did not end cleanly)");
            Finished = true;
        }
        catch (InvalidDataException e)
        {
            // Reached on an overlong number or block, or on broken compressed data. Frames counts
            // the frames already played, so it names the last good one.
            Warnings.Add($"the recording is damaged after frame {Frames}: {e.Message}");
            Finished = true;
        }
    }

    /// <summary>
    /// Decodes the input part of a record. Latches, wheel, text and touches last a single frame and
    /// are reset; keys, held buttons, pointer, axes and pad stay until a record changes them.
    /// </summary>
    private void ReadInput()
    {
        _latchedKeys.Clear();
        _wheel = 0;
        _typed = "";
        // Drops the last frame's latched presses and keeps the held bits, so 9 becomes 1. The
        // recorder compares against the same masked value, so a button that merely stays down is
        // not written again.
        _buttons &= 7;
        if ((_flags & FrameFlags.Input) == 0)
        {
            if (_touchCount > 0) _touchCount = 0;
            return;
        }
        byte sub = _reader.Byte();
        if ((sub & FrameFlags.Pointer) != 0)
        {
            _pointerX += (int)_reader.Int();
            _pointerY += (int)_reader.Int();
        }
        if ((sub & FrameFlags.Buttons) != 0) _buttons = _reader.Byte();
        if ((sub & FrameFlags.Keys) != 0)
        {
            int changed = (int)_reader.UInt();
            for (int i = 0; i < changed; i++)
            {
                int v = (int)_reader.UInt();
                // The low bit is the state and the rest the key: 11 is key 5 down, 10 is key 5 up.
                // A key number past the array is ignored.
                if ((v >> 1) < _keys.Length) _keys[v >> 1] = (v & 1) != 0;
            }
            int latches = (int)_reader.UInt();
            for (int i = 0; i < latches; i++) _latchedKeys.Add((int)_reader.UInt());
        }
        if ((sub & FrameFlags.Wheel) != 0) _wheel = (int)_reader.Int();
        if ((sub & FrameFlags.Axes) != 0)
        {
            int mask = (int)_reader.UInt();
            // One value follows for each bit set, in rising order: mask 5 is followed by the
            // changes' new values for axes 0 and 2.
            for (int a = 0; a < _axes.Length; a++)
                if ((mask & (1 << a)) != 0) _axes[a] = (int)_reader.Int();
        }
        if ((sub & FrameFlags.Pad) != 0) _pad = !_pad;
        if ((sub & FrameFlags.Text) != 0) _typed = _reader.Text();
        _touchCount = 0;
        if ((sub & FrameFlags.Touches) != 0)
        {
            _touchCount = Math.Min((int)_reader.UInt(), InputState.MaxTouches);
            for (int i = 0; i < _touchCount; i++)
            {
                var t = new Touch { FingerId = (int)_reader.Int(), Phase = (TouchPhase)_reader.Byte() };
                int x = (int)_reader.Int(), y = (int)_reader.Int(), dx = (int)_reader.Int(), dy = (int)_reader.Int();
                _touches[i] = SessionRecorder.Quantized(t, x, y, dx, dy);
            }
        }
    }

    public float FrameDelta(float measured)
    {
        if (Finished) return 0f;
        // Published before the answers are posted, so their completions read this frame's time.
        Volatile.Write(ref _frameTicks, DateTime.UnixEpoch.Ticks + _clockMs * TimeSpan.TicksPerMillisecond);
        foreach (var (seq, result) in _answers)
        {
            // Taking the entry out lets an answer be delivered once. No entry means the game has
            // made fewer requests than it had when recorded.
            if (_waiting.Remove(seq, out var completion)) MainThread.Post(() => completion(result));
            else NoteDivergence($"web answer {seq} arrives for a request this replay did not make");
        }
        _answers.Clear();
        return (float)(_stepUnits / FrameFlags.StepUnitsPerSecond);
    }

    public bool ReadsBackendInput => false;

    public void BackendInput(InputState state)
    {
        state.MousePosition = new System.Numerics.Vector2(_pointerX / FrameFlags.PositionScale, _pointerY / FrameFlags.PositionScale);
        for (int i = 0; i < InputState.MouseButtons; i++)
        {
            state.SetMouseButton(i, (_buttons & (1 << i)) != 0);
            if ((_buttons & (8 << i)) != 0) state.LatchMousePress(i);
        }
        for (int k = 0; k < _keys.Length; k++) state.SetKey((Key)k, _keys[k]);
        foreach (var k in _latchedKeys) state.LatchKeyPress((Key)k);
        state.MouseWheel = _wheel / FrameFlags.WheelScale;
        for (int a = 0; a < _axes.Length; a++) state.SetAxis((GamepadAxis)a, _axes[a] / FrameFlags.AxisScale);
        state.GamepadConnected = _pad;
        foreach (var c in _typed) state.AddTypedCharacter(c);
        state.RealTouchCount = _touchCount;
        for (int i = 0; i < _touchCount; i++) state.SetTouch(i, _touches[i]);
    }

    public bool Focus(bool backend) => _focus;

    public bool KeyboardCaptured(bool gui) => _keyboard;

    public bool SendsNothing => true;

    /// <summary>
    /// Holds the completion until FrameDelta meets the recorded answer with this number. One that
    /// was not answered in the recording stays waiting.
    /// </summary>
    public bool Send(WebRequest request, ref Action<WebResult> onCompleted)
    {
        _waiting[_sends++] = onCompleted;
        return false;
    }

    public void FrameEnded()
    {
        if (Finished) return;
        Frames++;
        // Must run before ReadNext, which overwrites _check and _recorded with the next frame's. A
        // divergence from a web answer ends the comparison too.
        if (_check && Divergence == null && Comparable)
        {
            Checks++;
            SessionRecorder.ReadState(_probe, _values);
            for (int i = 0; i < _values.Length; i++)
            {
                if (_values[i] == _recorded[i]) continue;
                NoteDivergence(string.Create(CultureInfo.InvariantCulture, $"{Header.CheckNames[i]} {_values[i]} vs {_recorded[i]}"));
                break;
            }
        }
        ReadNext();
    }

    /// <summary>
    /// Keeps the first difference and ignores later ones, which may merely follow from it.
    /// </summary>
    private void NoteDivergence(string what)
    {
        if (Divergence != null) return;
        DivergedFrame = Time.FrameCount;
        Divergence = string.Create(CultureInfo.InvariantCulture, $"replay diverged at frame {Time.FrameCount}: {what}");
    }

    public void Dispose()
    {
        // A tap is cleared only while it is still this player, so one installed since then keeps
        // its place.
        if (_runtime.Tap == this) _runtime.Tap = null;
        if (WebRequests.Tap == this) WebRequests.Tap = null;
        Clock.Set(_clockBefore);
        _stream.Dispose();
    }
}
