using System.Text;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Shell.Models;

/// <summary>The actions whose key the player may change.</summary>
public enum BoundAction { WalkUp, WalkDown, WalkLeft, WalkRight, Settings }

/// <summary>
/// The keys of walking and of the settings, as the player set them (persisted under
/// "KeyBindingsKey" as "WalkUp=W,WalkDown=S,..."). The arrows always walk as well; Enter, Space,
/// Tab, the arrows and F11 belong to the menus and the window and are never given to an action,
/// nor is Escape (back) to anything but the settings.
/// </summary>
public static class KeyBindings
{
    public const string BindingsKey = "KeyBindingsKey";

    public static readonly BoundAction[] Actions = [BoundAction.WalkUp, BoundAction.WalkDown, BoundAction.WalkLeft, BoundAction.WalkRight, BoundAction.Settings];
    private static readonly Key[] Defaults = [Key.W, Key.S, Key.A, Key.D, Key.Escape];
    private static readonly Key[] Reserved = [Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.F11];

    private static readonly Key[] _keys = (Key[])Defaults.Clone();
    private static bool _loaded;

    /// <summary>Raised after a key changed (or all went back to the defaults).</summary>
    public static event Action? Changed;

    static KeyBindings() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _loaded = false;
        Defaults.CopyTo(_keys, 0);
        Changed = null;
    });

    public static Key DefaultKey(BoundAction action) => Defaults[(int)action];

    public static Key KeyOf(BoundAction action)
    {
        Load();
        return _keys[(int)action];
    }

    /// <summary>Why <paramref name="key"/> cannot be given to <paramref name="action"/>, or null when it can.</summary>
    public static RefusedBinding? Refusal(BoundAction action, Key key)
    {
        Load();
        if (key is Key.None or Key.Count) return new RefusedBinding(key, null);
        if (Array.IndexOf(Reserved, key) >= 0 || (key == Key.Escape && action != BoundAction.Settings)) return new RefusedBinding(key, null);
        for (int i = 0; i < _keys.Length; i++)
            if (i != (int)action && _keys[i] == key) return new RefusedBinding(key, (BoundAction)i);
        return null;
    }

    /// <summary>Gives the action the key; false (and nothing changes) when <see cref="Refusal"/> refuses it.</summary>
    public static bool TryBind(BoundAction action, Key key)
    {
        if (Refusal(action, key) != null) return false;
        if (_keys[(int)action] == key) return true;
        _keys[(int)action] = key;
        Save();
        return true;
    }

    public static void ResetToDefaults()
    {
        Load();
        Defaults.CopyTo(_keys, 0);
        Save();
    }

    /// <summary>True while the key of the action is held (the arrows also count for walking).</summary>
    public static bool Held(BoundAction action) => Input.GetKey(KeyOf(action)) || (Arrow(action) is Key arrow && Input.GetKey(arrow));

    public static bool Pressed(BoundAction action) => Input.GetKeyDown(KeyOf(action));

    /// <summary>The arrow that always walks that way, beside the player's key.</summary>
    public static Key? Arrow(BoundAction action) => action switch
    {
        BoundAction.WalkUp => Key.Up,
        BoundAction.WalkDown => Key.Down,
        BoundAction.WalkLeft => Key.Left,
        BoundAction.WalkRight => Key.Right,
        _ => null,
    };

    /// <summary>A key as the player reads it ("W", "Esc", "1", "F5").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.BackQuote => "`",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        _ => key.ToString(),
    };

    private static void Load()
    {
        if (_loaded || !Runtime.HasCurrent) return;
        _loaded = true;
        var text = Storage.Instance.GetString(BindingsKey, "");
        if (text.Length == 0) return;
        var read = (Key[])Defaults.Clone();
        foreach (var part in text.Split(','))
        {
            var pair = part.Split('=');
            if (pair.Length != 2 || !Enum.TryParse<BoundAction>(pair[0], out var action) || !Enum.IsDefined(action)
                || !Enum.TryParse<Key>(pair[1], out var key) || !Enum.IsDefined(key) || key is Key.None or Key.Count)
            {
                Log.Error($"The stored key bindings '{text}' cannot be read at '{part}'; the default keys are used");
                return;
            }
            read[(int)action] = key;
        }
        for (int i = 0; i < read.Length; i++)
        {
            bool clash = Array.IndexOf(Reserved, read[i]) >= 0 || (read[i] == Key.Escape && i != (int)BoundAction.Settings)
                || Array.IndexOf(read, read[i], i + 1) >= 0;
            if (!clash) continue;
            Log.Error($"The stored key bindings '{text}' give one key to two actions or a reserved key to an action; the default keys are used");
            return;
        }
        read.CopyTo(_keys, 0);
    }

    private static void Save()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append((BoundAction)i).Append('=').Append(_keys[i]);
        }
        Storage.Instance.SetString(BindingsKey, sb.ToString());
        Changed?.Invoke();
    }
}

/// <summary>A key refused for an action: reserved for the menus (<see cref="UsedBy"/> null), or already another action's.</summary>
public readonly record struct RefusedBinding(Key Key, BoundAction? UsedBy);
