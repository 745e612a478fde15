/*
 * Forwards static input reads to the InputState of the current runtime, so a runtime must exist.
 * Down and up edges compare this frame with the last. Sources are added to and removed from the
 * runtime's own list.
 */
using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>The frame's keys, pointer, touches and gamepad, read by game code.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.InputState;

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool AnyKey => State.AnyKey();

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

    /// <summary>
    /// Builds a new string on each read.
    /// </summary>
    public static string TypedText => State.TypedText;

    /// <summary>Adds a source that writes input every frame after the backend (tests, the autopilot).</summary>
    public static void AddSource(IInputSource source) => Runtime.Current.InputSources.Add(source);

    public static void RemoveSource(IInputSource source) => Runtime.Current.InputSources.Remove(source);
}
