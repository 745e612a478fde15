namespace Zephyrine.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, double RealTime);

/// <summary>
/// The engine's log. Every line goes to the listeners (console, log file, the game's log tools);
/// errors are counted so a run can fail when anything went wrong. A line is held to
/// <see cref="MaxLineLength"/> characters, and control characters other than line breaks and tabs
/// are written as escapes, so no text can rewrite the terminal or flood the file. Text that comes from
/// outside the program (the save, the server, settings) goes through <see cref="Outside"/> first,
/// which escapes its line breaks as well: it cannot start a line of its own.
/// </summary>
public static class Log
{
    /// <summary>The longest line that reaches the listeners (8 KiB of text); the rest is counted, not kept.</summary>
    public const int MaxLineLength = 8 * 1024;

    private static readonly object Gate = new();
    private static int _errorCount;
    private static int _warningCount;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Lowest level that reaches the listeners.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static int ErrorCount => Volatile.Read(ref _errorCount);
    public static int WarningCount => Volatile.Read(ref _warningCount);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    // An interpolated line ($"...") comes through these: its numbers use the invariant culture.
    public static void Debug(ref LogText message) => Write(LogLevel.Debug, message.ToStringAndClear());
    public static void Info(ref LogText message) => Write(LogLevel.Info, message.ToStringAndClear());
    public static void Warning(ref LogText message) => Write(LogLevel.Warning, message.ToStringAndClear());
    public static void Error(ref LogText message) => Write(LogLevel.Error, message.ToStringAndClear());

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Exception(Exception exception, ref LogText context) => Exception(exception, context.ToStringAndClear());

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errorCount);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warningCount);
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, Bound(message), Time.FrameCount, Time.RealtimeSinceStartup);
        Action<LogEntry>? handlers;
        lock (Gate) handlers = MessageLogged;
        if (handlers == null) return;
        foreach (Action<LogEntry> handler in handlers.GetInvocationList())
        {
            try { handler(entry); }
            catch { /* a broken listener must not break logging */ }
        }
    }

    /// <summary>
    /// <paramref name="text"/> made safe to put inside a line: line breaks, tabs and every other control
    /// character written as escapes (<c>\n</c>, <c>\u001b</c>), and no more than <paramref name="maxLength"/>
    /// characters kept ("… N more characters"). Null reads as "(none)".
    /// </summary>
    public static string Outside(string? text, int maxLength = 200)
    {
        if (text == null) return "(none)";
        return Escape(text, maxLength, keepLineBreaks: false);
    }

    /// <summary>A line as the listeners get it: capped, with control characters other than line breaks and tabs escaped.</summary>
    internal static string Bound(string message) => Escape(message, MaxLineLength, keepLineBreaks: true);

    private static string Escape(string text, int maxLength, bool keepLineBreaks)
    {
        maxLength = Math.Max(1, maxLength);
        int scan = Math.Min(text.Length, maxLength);
        int firstUnsafe = -1;
        for (int i = 0; i < scan; i++)
        {
            if (IsUnsafe(text[i], keepLineBreaks)) { firstUnsafe = i; break; }
        }
        if (firstUnsafe < 0 && text.Length <= maxLength) return text;

        var sb = new System.Text.StringBuilder(Math.Min(text.Length, maxLength) + 32);
        int start = firstUnsafe < 0 ? scan : firstUnsafe;
        sb.Append(text, 0, start);
        int kept = start;
        for (int i = start; i < text.Length && sb.Length < maxLength; i++, kept++)
        {
            char c = text[i];
            if (!IsUnsafe(c, keepLineBreaks)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        // Never end on the first half of a surrogate pair.
        if (kept < text.Length && kept > 0 && char.IsHighSurrogate(text[kept - 1]) && sb.Length > 0 && char.IsHighSurrogate(sb[^1]))
        {
            sb.Length--;
            kept--;
        }
        if (kept < text.Length)
            sb.Append("… ").Append((text.Length - kept).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" more characters");
        return sb.ToString();
    }

    private static bool IsUnsafe(char c, bool keepLineBreaks) =>
        c < ' ' ? !(keepLineBreaks && c is '\n' or '\t') : c == '\u007f' || (c >= '\u0080' && c < '\u00a0') || c is '\u2028' or '\u2029';

    /// <summary>Forgets counts and listeners; used between tests.</summary>
    internal static void Reset()
    {
        lock (Gate) MessageLogged = null;
        Interlocked.Exchange(ref _errorCount, 0);
        Interlocked.Exchange(ref _warningCount, 0);
        MinimumLevel = LogLevel.Debug;
    }

    public static void ResetCounts()
    {
        Interlocked.Exchange(ref _errorCount, 0);
        Interlocked.Exchange(ref _warningCount, 0);
    }
}
