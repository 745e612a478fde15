using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// The frame's keys, pointer, touches and gamepad, read by game code. Keys typed into a GUI text
/// field are not the game's: while a field has the keyboard (<see cref="KeyboardCaptured"/>), and for
/// a key until it is released, the key queries and <see cref="TypedText"/> see nothing.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current.InputState;

    public static bool GetKey(Key key) => State.GetKey(key) && !State.IsKeyTaken(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key) && !State.IsKeyTaken(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key) && !State.IsKeyTaken(key);

    public static bool AnyKey
    {
        get
        {
            var state = State;
            if (state.KeyboardCaptured) return false;
            for (int k = 0; k < (int)Key.Count; k++)
                if (state.GetKey((Key)k) && !state.IsKeyTaken((Key)k)) return true;
            return false;
        }
    }

    /// <summary>
    /// The key went down this frame, even into a text field. Only for a tool's own key that closes
    /// the window the field is in; everything else asks <see cref="GetKeyDown"/>.
    /// </summary>
    public static bool GetKeyDownWhileTyping(Key key) => State.GetKeyDown(key);

    /// <summary>A GUI text field has the keyboard: the game sees no key this frame.</summary>
    public static bool KeyboardCaptured => State.KeyboardCaptured;

    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseWheel => State.MouseWheel;
    /// <summary>
    /// Buttons outside 0 to 2 read as false instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static int TouchCount => State.TouchCount;
    /// <summary>
    /// The index is clamped to 0 to 9, so loop only up to TouchCount: slots beyond it may hold old
    /// touches.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GamepadConnected => State.GamepadConnected;
    public static float GetAxis(GamepadAxis axis) => State.GetAxis(axis);
    public static bool GetButton(GamepadButton button) => State.GetButton(button);
    public static bool GetButtonDown(GamepadButton button) => State.GetButtonDown(button);
    public static bool GetButtonUp(GamepadButton button) => State.GetButtonUp(button);

    /// <summary>The device the player used last (hints name its keys or buttons).</summary>
    public static InputDevice LastDevice => State.LastDevice;

    public static string TypedText => State.KeyboardCaptured ? "" : State.TypedText;

    /// <summary>Adds a source that writes input every frame after the backend (tests, the autopilot).</summary>
    public static void AddSource(IInputSource source) => Runtime.Current.InputSources.Add(source);

    public static void RemoveSource(IInputSource source) => Runtime.Current.InputSources.Remove(source);
}
