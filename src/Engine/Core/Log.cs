namespace Zephyrine.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, double RealTime);

/// <summary>
/// The engine's log. Every line goes to the listeners (console, log file, the game's log tools);
/// errors are counted so a run can fail when anything went wrong.
/// </summary>
public static class Log
{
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
        var entry = new LogEntry(level, message, Time.FrameCount, Time.RealtimeSinceStartup);
        Action<LogEntry>? handlers;
        lock (Gate) handlers = MessageLogged;
        if (handlers == null) return;
        foreach (Action<LogEntry> handler in handlers.GetInvocationList())
        {
            try { handler(entry); }
            catch { /* a broken listener must not break logging */ }
        }
    }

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
