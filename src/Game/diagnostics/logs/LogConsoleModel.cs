using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>One captured log message; two records are the same entry when their ids are.</summary>
public readonly record struct LogInfo(string Id, string Content, string StackTrace, LogLevel Type)
{
    public static readonly LogInfo None = new("", "", "", LogLevel.Info);
    public bool IsNone => string.IsNullOrEmpty(Id);
    public bool Equals(LogInfo other) => string.Equals(Id, other.Id, StringComparison.Ordinal);
    public override int GetHashCode() => (Id ?? "").GetHashCode(StringComparison.Ordinal);
}

/// <summary>
/// Every captured entry and the page of entries shown: only entries that contain the filter
/// (compared in lower case) are paged, <see cref="LogSetting.PageLength"/> to a page.
/// </summary>
public sealed class LogConsoleModel
{
    private string _filterString = "";
    private Vector2 _consoleScroll;

    public LogConsoleModel(int pageLength) => PageLength = Math.Max(1, pageLength);

    public int PageLength { get; }
    public List<LogInfo> LogInfoList { get; } = new();
    public List<LogInfo> DisplayLogInfoList { get; } = new();
    public int CurrentDisplayPageIndex { get; set; }
    public LogInfo SelectedLogInfo { get; set; } = LogInfo.None;
    public bool IsOpenConsole { get; set; }
    public Action OnAddNewLog = static () => { };
    public Action<string> OnFilterStringChanged = static _ => { };

    /// <summary>Entries that pass the filter; kept so paging does not scan the whole log.</summary>
    private int _passingCount;

    public string FilterString
    {
        get => _filterString;
        set
        {
            value ??= "";
            if (value == _filterString) return;
            _filterString = value;
            _passingCount = LogInfoList.Count(Passes);
            OnFilterStringChanged(value);
        }
    }

    public Vector2 ConsoleScroll { get => _consoleScroll; set => _consoleScroll = value; }

    public bool Passes(LogInfo info) => _filterString.Length == 0 || info.Content.Contains(_filterString, StringComparison.OrdinalIgnoreCase);

    /// <summary>The page of the last passing entry (0 when none passes).</summary>
    public int LastPageIndex => _passingCount == 0 ? 0 : (_passingCount - 1) / PageLength;

    public bool IsLastPage => CurrentDisplayPageIndex == LastPageIndex;
    public bool IsShownPageFull => DisplayLogInfoList.Count >= PageLength;

    public void AddLogInfo(LogInfo info)
    {
        if (Passes(info))
        {
            if (IsLastPage && IsShownPageFull)
            {
                CurrentDisplayPageIndex++;
                DisplayLogInfoList.Clear();
            }
            _passingCount++;
            if (IsLastPage) DisplayLogInfoList.Add(info);
        }
        LogInfoList.Add(info);
        OnAddNewLog();
    }

    /// <summary>Fills the shown page with the passing entries of the current page.</summary>
    public void RefreshDesplayList()
    {
        DisplayLogInfoList.Clear();
        int skip = CurrentDisplayPageIndex * PageLength, seen = 0;
        foreach (var info in LogInfoList)
        {
            if (!Passes(info)) continue;
            if (seen++ < skip) continue;
            DisplayLogInfoList.Add(info);
            if (DisplayLogInfoList.Count >= PageLength) break;
        }
    }

    public void Clear()
    {
        LogInfoList.Clear();
        DisplayLogInfoList.Clear();
        _passingCount = 0;
        CurrentDisplayPageIndex = 0;
        SelectedLogInfo = LogInfo.None;
    }
}
