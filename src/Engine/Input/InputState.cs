using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// The input of one frame, written by the backend (and by scripted sources in tests) before
/// the frame runs. Edges (down / up this frame) come from comparing with the last frame.
/// A press that began and ended between two frames (a touchpad tap, a quick click) is latched:
/// the backend reports it with <see cref="LatchMousePress"/> or <see cref="LatchKeyPress"/>, and
/// the button then reads as down for one frame and up the next, so the press is never lost.
/// While a GUI text field has the keyboard (<see cref="KeyboardCaptured"/>) the keys belong to it:
/// <see cref="IsKeyTaken"/> tells the game's queries (<see cref="Input"/>) to see nothing, while the
/// GUI backend still reads every key here.
/// </summary>
public sealed class InputState
{
    public const int MouseButtons = 3;
    public const int MaxTouches = 10;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[MouseButtons];
    private readonly bool[] _previousMouse = new bool[MouseButtons];
    private readonly bool[] _latchedKeys = new bool[(int)Key.Count];
    private readonly bool[] _keysHeldByLatch = new bool[(int)Key.Count];
    private readonly bool[] _latchedMouse = new bool[MouseButtons];
    private readonly bool[] _mouseHeldByLatch = new bool[MouseButtons];
    private readonly bool[] _keysOfField = new bool[(int)Key.Count];
    private readonly bool[] _takenKeys = new bool[(int)Key.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private readonly bool[] _previousButtons = new bool[(int)GamepadButton.Count];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _previousMousePosition;
    private bool _mouseTouchActive;

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>A stick pushed this far (0..1) counts as the gamepad being used.</summary>
    public const float StickUseThreshold = 0.5f;

    /// <summary>
    /// The device the player used last: a key, a mouse button or a move of the mouse, or a touch
    /// makes it the keyboard; a gamepad button or a stick pushed past <see cref="StickUseThreshold"/>
    /// the gamepad. Hints name that device's keys or buttons.
    /// </summary>
    public InputDevice LastDevice { get; set; }
    public int TouchCount { get; private set; }

    /// <summary>Real touches reported by the backend this frame (the mouse adds one when no finger is down).</summary>
    public int RealTouchCount { get; set; }

    public string TypedText => _typed.ToString();

    /// <summary>
    /// A GUI text field has the keyboard: set after each GUI pass from the backend, so it holds for
    /// the next frame's updates.
    /// </summary>
    public bool KeyboardCaptured { get; set; }

    /// <summary>
    /// The key belongs to a text field this frame: the keyboard is captured, or the key has been
    /// held since a frame when it was (a key typed into a field stays the field's until released,
    /// its release included), so a game handler never sees half of a keystroke.
    /// </summary>
    public bool IsKeyTaken(Key key) => KeyboardCaptured || _takenKeys[(int)key];

    /// <summary>Starts a new frame: remembers the last frame's buttons and clears per-frame values.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_mouse, _previousMouse, _mouse.Length);
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        // A latched press has had its frame down: it is up again unless the backend says otherwise.
        ReleaseHeldByLatch(_keys, _keysHeldByLatch);
        ReleaseHeldByLatch(_mouse, _mouseHeldByLatch);
        _previousMousePosition = MousePosition;
        MouseWheel = 0;
        _typed.Clear();
    }

    /// <summary>Finishes the frame's input: derives the mouse delta and the mouse-as-touch.</summary>
    public void EndFrame()
    {
        ApplyLatches(_keys, _previousKeys, _latchedKeys, _keysHeldByLatch);
        ApplyLatches(_mouse, _previousMouse, _latchedMouse, _mouseHeldByLatch);
        TakeFieldKeys();
        MouseDelta = MousePosition - _previousMousePosition;
        NoteDevice();
        if (RealTouchCount > 0)
        {
            TouchCount = RealTouchCount;
            _mouseTouchActive = false;
            return;
        }
        bool down = _mouse[0], wasDown = _previousMouse[0];
        if (down || wasDown)
        {
            ref var t = ref _touches[0];
            t.FingerId = 0;
            t.DeltaPosition = MouseDelta;
            t.Position = MousePosition;
            t.Phase = down && !wasDown ? TouchPhase.Began : !down ? TouchPhase.Ended : MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            TouchCount = 1;
            _mouseTouchActive = true;
        }
        else
        {
            TouchCount = 0;
            _mouseTouchActive = false;
        }
    }

    public bool MouseIsTouch => _mouseTouchActive;

    // What a session recorder reads right after the backend wrote the frame's input.
    internal bool[] KeysNow => _keys;
    internal bool[] MouseNow => _mouse;
    internal bool[] LatchedKeys => _latchedKeys;
    internal bool[] LatchedMouse => _latchedMouse;
    internal System.Text.StringBuilder Typed => _typed;

    /// <summary>
    /// The backend saw this button go down since the last frame. If the button reads up both now
    /// and in the last frame (pressed and released in between), it reads down for this frame.
    /// </summary>
    public void LatchMousePress(int button)
    {
        if ((uint)button < MouseButtons) _latchedMouse[button] = true;
    }

    /// <summary>The backend saw this key go down since the last frame (see <see cref="LatchMousePress"/>).</summary>
    public void LatchKeyPress(Key key)
    {
        if ((uint)key < (uint)Key.Count) _latchedKeys[(int)key] = true;
    }

    private void NoteDevice()
    {
        if (NewPress(_buttons, _previousButtons)) { LastDevice = InputDevice.Gamepad; return; }
        if (MathF.Abs(_axes[(int)GamepadAxis.LeftX]) > StickUseThreshold || MathF.Abs(_axes[(int)GamepadAxis.LeftY]) > StickUseThreshold
            || MathF.Abs(_axes[(int)GamepadAxis.RightX]) > StickUseThreshold || MathF.Abs(_axes[(int)GamepadAxis.RightY]) > StickUseThreshold)
        {
            LastDevice = InputDevice.Gamepad;
            return;
        }
        if (RealTouchCount > 0 || MouseDelta != Vector2.Zero || MouseWheel != 0f) { LastDevice = InputDevice.Keyboard; return; }
        if (NewPress(_mouse, _previousMouse) || NewPress(_keys, _previousKeys)) LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Whether a button is down now that was up the frame before (quick when nothing is down).</summary>
    private static bool NewPress(bool[] now, bool[] before)
    {
        int first = now.AsSpan().IndexOf(true);
        if (first < 0) return false;
        for (int i = first; i < now.Length; i++)
            if (now[i] && !before[i]) return true;
        return false;
    }

    private void TakeFieldKeys()
    {
        // Nothing typed into a field now or a frame ago: no key is the field's (the common case).
        if (!KeyboardCaptured && !_anyKeyOfField && !_anyKeyTaken) return;
        _anyKeyOfField = false;
        _anyKeyTaken = false;
        for (int i = 0; i < _keys.Length; i++)
        {
            bool ofField = KeyboardCaptured || _keysOfField[i];
            _takenKeys[i] = ofField && (_keys[i] || _previousKeys[i]);
            _keysOfField[i] = ofField && _keys[i];
            _anyKeyTaken |= _takenKeys[i];
            _anyKeyOfField |= _keysOfField[i];
        }
    }

    // Whether any entry of the field's arrays is set, so the walk over every key runs only while a field has keys.
    private bool _anyKeyOfField;
    private bool _anyKeyTaken;

    private static void ApplyLatches(bool[] current, bool[] previous, bool[] latched, bool[] heldByLatch)
    {
        int first = latched.AsSpan().IndexOf(true);
        if (first < 0) return;
        for (int i = first; i < latched.Length; i++)
        {
            if (!latched[i]) continue;
            latched[i] = false;
            if (current[i] || previous[i]) continue;
            current[i] = true;
            heldByLatch[i] = true;
        }
    }

    private static void ReleaseHeldByLatch(bool[] current, bool[] heldByLatch)
    {
        int first = heldByLatch.AsSpan().IndexOf(true);
        if (first < 0) return;
        for (int i = first; i < heldByLatch.Length; i++)
        {
            if (!heldByLatch[i]) continue;
            heldByLatch[i] = false;
            current[i] = false;
        }
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];
    public bool AnyKey() => Array.IndexOf(_keys, true) >= 0;

    public void SetMouseButton(int button, bool down) => _mouse[button] = down;
    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouse[button] && !_previousMouse[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !_mouse[button] && _previousMouse[button];

    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = down;
    public bool GetButton(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && _buttons[(int)button];
    public bool GetButtonDown(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && _buttons[(int)button] && !_previousButtons[(int)button];
    public bool GetButtonUp(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && !_buttons[(int)button] && _previousButtons[(int)button];

    public void SetTouch(int index, Touch touch) => _touches[index] = touch;
    public Touch GetTouch(int index) => _touches[Math.Clamp(index, 0, MaxTouches - 1)];

    public void AddTypedCharacter(char c) => _typed.Append(c);

    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_previousKeys);
        Array.Clear(_mouse);
        Array.Clear(_previousMouse);
        Array.Clear(_latchedKeys);
        Array.Clear(_keysHeldByLatch);
        Array.Clear(_latchedMouse);
        Array.Clear(_mouseHeldByLatch);
        Array.Clear(_keysOfField);
        Array.Clear(_takenKeys);
        KeyboardCaptured = false;
        Array.Clear(_axes);
        Array.Clear(_buttons);
        Array.Clear(_previousButtons);
        LastDevice = InputDevice.Keyboard;
        TouchCount = 0;
        RealTouchCount = 0;
        MouseWheel = 0;
        _typed.Clear();
    }
}

/// <summary>Something that writes input each frame after the backend: scripted input in tests, a bot.</summary>
public interface IInputSource
{
    void Apply(InputState state, float deltaTime);
}
