/*
 * Translates key codes both ways between the engine and raylib, using two lookups built once when
 * the class is first used. The array built by BuildTable is the single source, and the dictionary
 * is derived from it by inverting its entries, so a new key needs adding only in BuildTable.
 * RaylibPlatform goes from engine key to raylib key to poll held keys, and the other way to turn
 * raylib's queued presses into engine keys.
 */
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>The raylib key behind each engine key.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] Table = BuildTable();
    /// <summary>
    /// Must stay below Table: static fields initialise in textual order, and BuildReverse reads
    /// Table, which would still be null.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> Reverse = BuildReverse();

    /// <summary>The raylib key of an engine key; <see cref="KeyboardKey.Null"/> for None, Count or unknown values.</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)Table.Length ? Table[(int)key] : KeyboardKey.Null;

    /// <summary>The engine key of a raylib key; <see cref="Key.None"/> for keys the engine has no name for.</summary>
    public static Key FromRaylib(KeyboardKey key) => Reverse.TryGetValue(key, out var k) ? k : Key.None;

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var reverse = new Dictionary<KeyboardKey, Key>();
        // Slot 0 is skipped, as in the polling loop. If two engine keys share a raylib key, TryAdd
        // keeps the lower-numbered one instead of throwing.
        for (int k = 1; k < Table.Length; k++)
            if (Table[k] != KeyboardKey.Null) reverse.TryAdd(Table[k], (Key)k);
        return reverse;
    }

    private static KeyboardKey[] BuildTable()
    {
        // Slots left unassigned stay zero, which is KeyboardKey.Null, so an unmapped key reads as
        // not pressed.
        var t = new KeyboardKey[(int)Key.Count];
        // These loops need both enums to number each range consecutively: i = 2 pairs Key.A + 2
        // with KeyboardKey.C.
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) t[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        t[(int)Key.Space] = KeyboardKey.Space;
        t[(int)Key.Enter] = KeyboardKey.Enter;
        t[(int)Key.Escape] = KeyboardKey.Escape;
        t[(int)Key.Backspace] = KeyboardKey.Backspace;
        t[(int)Key.Tab] = KeyboardKey.Tab;
        t[(int)Key.Delete] = KeyboardKey.Delete;
        t[(int)Key.Insert] = KeyboardKey.Insert;
        t[(int)Key.Home] = KeyboardKey.Home;
        t[(int)Key.End] = KeyboardKey.End;
        t[(int)Key.PageUp] = KeyboardKey.PageUp;
        t[(int)Key.PageDown] = KeyboardKey.PageDown;
        t[(int)Key.Up] = KeyboardKey.Up;
        t[(int)Key.Down] = KeyboardKey.Down;
        t[(int)Key.Left] = KeyboardKey.Left;
        t[(int)Key.Right] = KeyboardKey.Right;
        t[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        t[(int)Key.RightShift] = KeyboardKey.RightShift;
        t[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        t[(int)Key.RightControl] = KeyboardKey.RightControl;
        t[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        t[(int)Key.BackQuote] = KeyboardKey.Grave;
        t[(int)Key.Minus] = KeyboardKey.Minus;
        t[(int)Key.Equals] = KeyboardKey.Equal;
        t[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        t[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        t[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        t[(int)Key.Quote] = KeyboardKey.Apostrophe;
        t[(int)Key.Comma] = KeyboardKey.Comma;
        t[(int)Key.Period] = KeyboardKey.Period;
        t[(int)Key.Slash] = KeyboardKey.Slash;
        t[(int)Key.Backslash] = KeyboardKey.Backslash;
        return t;
    }
}
