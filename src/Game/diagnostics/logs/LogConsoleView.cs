using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics.DebugWindow;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>
/// The "Log" button (in the tools' bar, clear of the HUD) and the draggable "Log Console" window
/// with its page of entries; each entry takes the height of its wrapped text.
/// </summary>
public sealed class LogConsoleView
{
    public const string FilterFieldName = "LogFilter";
#pragma warning disable IDE1006 // established field names, kept as they are
    private readonly int WIDTH, HEIGHT;
#pragma warning restore IDE1006
    private Rect _windowRect;
    private Matrix4x4 _guiMatrix = Matrix4x4.Identity;
    private float _ratio;
    private Vector2 _consoleScroll;
    private LogConsoleModel _model = null!;
    private LogConsoleControl _control = null!;
    private string _filterText = "";

    /// <summary>Laid out for half of that screen; the window opens under the tools' bar of that safe area (the whole screen when none is given).</summary>
    public LogConsoleView(int screenWidth, int screenHeight, Rect? safeArea = null)
    {
        WIDTH = screenWidth / 2;
        HEIGHT = screenHeight / 2;
        _windowRect = ToolBar.WindowRect(screenWidth, screenHeight, safeArea ?? new Rect(0, 0, screenWidth, screenHeight), WIDTH, HEIGHT);
    }

    public Rect WindowRect => _windowRect;
    /// <summary>Pressed "Mail Export" (the host starts the mail) and "Cancel Mail".</summary>
    public Action OnMail = static () => { };
    public Action OnCancelMail = static () => { };

    public void InjectDependence(LogConsoleModel model, LogConsoleControl control)
    {
        _model = model;
        _control = control;
        _filterText = model.FilterString;
    }

    public void DrawLogConsole(int fontSize)
    {
        float ratio = GUIMatrixProvider.RatioFor(Screen.Width, Screen.Height, WIDTH, HEIGHT);
        if (ratio != _ratio)
        {
            _ratio = ratio;
            _guiMatrix = Gui.Scale(ratio);
        }
        var style = Gui.Save();
        if (ToolBar.Button(ToolBar.LogButton(Screen.Width, Screen.Height, Screen.SafeArea), "Log", Screen.Width, Screen.Height)) _control.SwitchConsole();
        if (_model.IsOpenConsole)
        {
            Gui.Matrix = _guiMatrix;
            Gui.FontSize = ControlFontSize;
            Gui.ContentColor = Color.White;
            if (Gui.BeginWindow(0, "Log Console", ref _windowRect, draggable: true)) DrawWindow(fontSize);
            Gui.EndWindow();
        }
        Gui.Restore(style);
    }

    /// <summary>The text size of the window's buttons and page number, in its reference units.</summary>
    public const float ControlFontSize = 16f;

    private void DrawWindow(int fontSize)
    {
        Gui.BeginHorizontal();
        if (Gui.Button("Clear", 100, 40)) _control.ClearAllLog();
        if (Gui.Button("Export", 100, 40)) _control.ExportLog();
        if (Gui.Button("Mail Export", 100, 40)) OnMail();
        if (Gui.Button("Cancel Mail", 100, 40)) OnCancelMail();
        if (Gui.TextField(FilterFieldName, ref _filterText, 0, 40) != GuiTextResult.None) _control.EnterFilterString(_filterText);
        Gui.EndHorizontal();
        Gui.Space(5);

        float listHeight = Math.Max(60, _windowRect.Height - 24 - 40 - 5 - 16);
        Gui.BeginHorizontal();
        var before = _model.ConsoleScroll;
        _consoleScroll = before;
        Gui.BeginScrollView("LogEntries", ref _consoleScroll, _windowRect.Width - 80, listHeight);
        Gui.FontSize = fontSize;
        var list = _model.DisplayLogInfoList;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            Gui.ContentColor = ColorOf(info.Type);
            if (Gui.Button(RichText.PlainOf(info.Content), _windowRect.Width - 30 - 80, 0, wrap: true))
                _control.SelectedOneLog(_model.SelectedLogInfo.Equals(info) ? LogInfo.None : info);
        }
        Gui.ContentColor = Color.White;
        Gui.FontSize = ControlFontSize;
        Gui.EndScrollView();
        if (Vector2.DistanceSquared(before, _consoleScroll) >= 1e-10f) _control.ConsoleScroll(_consoleScroll);
        // The page buttons share the list's height (200 each when it has room) with the page number between them.
        float pageButton = Math.Clamp((listHeight - 40) / 2, 30, 200);
        Gui.BeginVertical();
        if (Gui.Button("丄", 50, pageButton)) _control.PrePage();
        Gui.Label(PageText(), 50, 24);
        if (Gui.Button("丅", 50, pageButton)) _control.NextPage();
        Gui.EndVertical();
        Gui.EndHorizontal();
    }

    private readonly Dictionary<(int, int), string> _pageTexts = new();

    /// <summary>"2/3": the page shown and the number of pages, made once per pair.</summary>
    private string PageText()
    {
        var key = (_model.CurrentDisplayPageIndex + 1, _model.LastPageIndex + 1);
        if (_pageTexts.TryGetValue(key, out var text)) return text;
        if (_pageTexts.Count > 256) _pageTexts.Clear();
        return _pageTexts[key] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", key.Item1, key.Item2);
    }

    public static Color ColorOf(LogLevel type) => type switch
    {
        LogLevel.Error => Color.Red,
        LogLevel.Warning => Color.Yellow,
        _ => Color.White,
    };
}
