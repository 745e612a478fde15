/*
 * Stores the terminal's entries with a counter for three of the types, and the set of types to
 * show. HandleLog adds whatever the type, and the drawing code asks Contains to filter, so a
 * hidden entry appears again once its type is shown.
 */
namespace Lanthorn;

/// <summary>The terminal's log: the newest <c>maxItems</c> entries and counters of messages, warnings and errors.</summary>
public sealed class CommandLog
{
    private static readonly List<TerminalLogType> DefaultShown = new() { TerminalLogType.Assert, TerminalLogType.Exception, TerminalLogType.Input, TerminalLogType.ShellMessage };
    /// <summary>
    /// Static, so the choice is shared by all logs. Message, Warning and Error are missing from the
    /// defaults; the terminal's toggles add them on each draw.
    /// </summary>
    private static List<TerminalLogType> _showLogTypes = new(DefaultShown);
    private readonly List<LogItem> _logItems = new();
    private readonly int _maxItems;

    public CommandLog(int maxItems) => _maxItems = Math.Max(1, maxItems);

    public int LogNumber { get; private set; }
    public int WarnNumber { get; private set; }
    public int ErrorNumber { get; private set; }

    public IReadOnlyList<LogItem> GetLogItems => _logItems;

    /// <summary>Adds an entry unless it is one of the GUI's own layout warnings; the oldest goes when the log is full.</summary>
    public void HandleLog(string message, TerminalLogType type, string stackTrace)
    {
        message ??= "";
        if (message.Contains("controls when doing repaint", StringComparison.Ordinal) || message.Contains("Make sure they are balanced", StringComparison.Ordinal)) return;
        var text = "- " + message.Replace("\n", "", StringComparison.Ordinal);
        switch (type)
        {
            // The counters run since the last Clear and do not drop when an old entry is removed,
            // so they can exceed the number of entries held.
            case TerminalLogType.Message: LogNumber++; break;
            case TerminalLogType.Warning: WarnNumber++; break;
            case TerminalLogType.Error: ErrorNumber++; break;
        }
        _logItems.Add(new LogItem(type, text, stackTrace ?? ""));
        if (_logItems.Count > _maxItems) _logItems.RemoveAt(0);
    }

    public void Clear()
    {
        _logItems.Clear();
        LogNumber = WarnNumber = ErrorNumber = 0;
    }

    public void SetShowLogType(bool isShow, TerminalLogType type)
    {
        // Keeps a type in the list once, so that a single Remove is enough to hide it.
        if (isShow) { if (!_showLogTypes.Contains(type)) _showLogTypes.Add(type); }
        else _showLogTypes.Remove(type);
    }

    public bool Contains(TerminalLogType type) => _showLogTypes.Contains(type);

    internal static void ResetShownTypes() => _showLogTypes = new List<TerminalLogType>(DefaultShown);
}
