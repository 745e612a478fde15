using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>
/// Between the log console's view and its model: buttons act at once, while the selection, the
/// filter and the scroll position recorded during a GUI pass are applied once per frame.
/// </summary>
public sealed class LogConsoleControl
{
    private LogConsoleModel _model = null!;
    private LogConsole? _console;
    private LogInfo _currentFrameSelectedLog = LogInfo.None;
    private string _currentFrameFilterString = "";
    private Vector2 _currentFrameScrollPosition;
    private Vector2 _mousePosition;

    public void InjectDependence(LogConsoleModel model, LogConsole? console)
    {
        _model = model;
        _console = console;
        _currentFrameFilterString = model.FilterString;
        _currentFrameScrollPosition = model.ConsoleScroll;
    }

    public LogConsoleModel Model => _model;

    /// <summary>A new engine log message; its stack trace is the one of this call.</summary>
    public void LogMessageReceived(string condition, string stackTrace, LogLevel type)
    {
        var here = new System.Diagnostics.StackTrace(1, false).ToString();
        _model.AddLogInfo(new LogInfo(Guid.NewGuid().ToString(), condition ?? "", here, type));
    }

    public void SwitchConsole()
    {
        _model.IsOpenConsole = !_model.IsOpenConsole;
        if (_model.IsOpenConsole) SetToLastPage();
    }

    public void SetToLastPage()
    {
        _model.CurrentDisplayPageIndex = _model.LastPageIndex;
        _model.RefreshDesplayList();
    }

    public void NextPage()
    {
        if (_model.IsLastPage) return;
        _model.CurrentDisplayPageIndex++;
        _model.RefreshDesplayList();
    }

    public void PrePage()
    {
        if (_model.CurrentDisplayPageIndex <= 0) return;
        _model.CurrentDisplayPageIndex--;
        _model.RefreshDesplayList();
    }

    /// <summary>After the filter changed: back to page 0 of the entries that pass it.</summary>
    public void FilterLogWithString(string filterString)
    {
        _model.CurrentDisplayPageIndex = 0;
        _model.RefreshDesplayList();
    }

    public void EnterFilterString(string filterString) => _currentFrameFilterString = filterString ?? "";
    public void SelectedOneLog(LogInfo info) => _currentFrameSelectedLog = info;
    public void ConsoleScroll(Vector2 value) => _currentFrameScrollPosition = value;

    public void ClearAllLog() => _model.Clear();

    public void ApplyUpdate()
    {
        _model.SelectedLogInfo = _currentFrameSelectedLog;
        _model.FilterString = _currentFrameFilterString;
        if (Vector2.DistanceSquared(_currentFrameScrollPosition, _model.ConsoleScroll) >= 1e-10f) _model.ConsoleScroll = _currentFrameScrollPosition;
        if (!_model.IsOpenConsole) return;
        // Drag scrolling with the origin at the bottom: moving the finger up shows later entries.
        var pointer = new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);
        if (Input.GetMouseButtonDown(0)) _mousePosition = pointer;
        else if (Input.GetMouseButton(0))
        {
            float speed = _console?.ScrollSpeed ?? 5f;
            var scroll = _model.ConsoleScroll;
            scroll.Y = Math.Max(0, scroll.Y - (_mousePosition.Y - pointer.Y) * speed);
            _model.ConsoleScroll = scroll;
            _currentFrameScrollPosition = scroll;
            _mousePosition = pointer;
        }
    }

    /// <summary>Writes every entry's text to the export file, replacing what it held; false (and logged) when it cannot.</summary>
    public bool ExportLog()
    {
        var setting = LogSetting.Instance;
        var path = setting.FullExportFileSavePath;
        try
        {
            Directory.CreateDirectory(setting.ExportFileSaveDirectory);
            Log.Info("export to :" + path);
            using var writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            foreach (var info in _model.LogInfoList) writer.WriteLine(info.Content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Log export to " + path + " failed: " + e.Message);
            return false;
        }
    }
}
