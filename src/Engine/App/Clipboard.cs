namespace Zephyrine.Engine;

/// <summary>A platform that reaches the system clipboard.</summary>
public interface IClipboardPlatform
{
    /// <summary>The clipboard's text, or null when it holds none (or cannot be read).</summary>
    string? GetClipboardText();

    /// <summary>Puts the text on the clipboard; false when the system refused it.</summary>
    bool SetClipboardText(string text);
}

/// <summary>
/// The clipboard of the running application. A platform with a system clipboard (the window)
/// serves it; otherwise (headless, tests) the text is kept in the process, so copy and paste
/// still behave.
/// </summary>
public static class Clipboard
{
    private static string? _kept;

    /// <summary>The text on the clipboard, or "" when there is none.</summary>
    public static string Text
    {
        get
        {
            if (Runtime.HasCurrent && Runtime.Current.Platform is IClipboardPlatform system) return system.GetClipboardText() ?? "";
            return _kept ?? "";
        }
    }

    /// <summary>Copies text to the clipboard; false (logged) when the system refused it.</summary>
    public static bool Copy(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Runtime.HasCurrent && Runtime.Current.Platform is IClipboardPlatform system)
        {
            if (system.SetClipboardText(text)) return true;
            Log.Warning("The system clipboard refused the text");
            return false;
        }
        _kept = text;
        return true;
    }

    internal static void Reset() => _kept = null;
}
