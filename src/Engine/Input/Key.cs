namespace Zephyrine.Engine;

/// <summary>Keyboard keys the game and tools read; backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    BackQuote, Minus, Equals, LeftBracket, RightBracket, Semicolon, Quote, Comma, Period, Slash, Backslash,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// A gamepad's buttons by place, not by label: <see cref="South"/> is A on an Xbox pad and the
/// cross on a PlayStation pad, <see cref="East"/> is B or the circle. <see cref="Back"/> and
/// <see cref="Start"/> are the two small buttons in the middle (View and Menu, Select and Start).
/// </summary>
public enum GamepadButton
{
    South, East, West, North,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    Count,
}

/// <summary>What the player last used: the keyboard, mouse or a finger, or a gamepad.</summary>
public enum InputDevice { Keyboard, Gamepad }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse acting as one) in screen pixels, origin top left.</summary>
public struct Touch
{
    public int FingerId;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
    public TouchPhase Phase;
}
