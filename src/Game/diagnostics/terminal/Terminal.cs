/*
 * Draws a developer console and feeds it from two sides: engine messages arrive through
 * OnLogMessage and typed lines through Execute, and both end as items in the static Buffer that
 * DrawConsole lists. Awake creates Buffer, Shell and History, which static callers reach without
 * an instance, so they are null before it and after the registered reset. OnEnable and OnDisable
 * start and stop the engine's message feed. TerminalStateType decides whether OnGUI draws nothing,
 * one button or the window, whose height Update moves towards the size chosen with the Height
 * button.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Shell.Core;

namespace Lanthorn;

/// <summary>
/// The developer terminal drawn over the game: the log (every engine message while enabled),
/// an input line with history, and the shell that runs declared commands. The input line takes the
/// keyboard each time the window opens, and what is typed there is the line's only (the engine's
/// input hides it from the game while a text field has the keyboard).
/// </summary>
public sealed class Terminal : Component
{
    public const string Regx = "<.+?>";
    public const string CommandFieldName = "CommandTextFiled";
    public const string StackFieldName = "StackTextFiled";

    public static CommandLog? Buffer { get; private set; }
    public static CommandShell? Shell { get; private set; }
    public static CommandHistory? History { get; private set; }
    public static TerminalState TerminalStateType = TerminalState.Close;

    /// <summary>The texts the terminal itself shows, so the GUI font holds their characters.</summary>
    internal const string OwnTexts = "命令已经存在了没找到此函数至少包含个非可选参数，请使用help检查核对一下提示:不能将类型转换为可能缺少确认后重试错误信息为:例（）使用没有关于的帮助关闭控制台清空解锁到指定ID显示打开Debug窗口查看FPS打印用户活跃增加数量钱RemoteControl丄丅";

    /// <summary>
    /// Pixels moved per frame, not per second; Update cuts it to a whole number, so it has to be at
    /// least 1 for the window to move.
    /// </summary>
    public float _flexibleSpeed = 20f;
    public int _logMaxNumber = 500;
    private Rect _window;
    private bool _isInitialOpen = true;
    private string _commandText = "";
    private string _logStackText = "";
    private Vector2 _scrollPosition;
    private int _terminalHeight;
    private int _terminalShort;
    private bool _isLog = true, _isWarn = true, _isError = true;
    private bool _subscribed;

    public static bool IssuedError => Shell?.IssuedErrorMessage != null;

    public static void Log(string format, params object?[] args) => Log(TerminalLogType.ShellMessage, format, args);

    public static void Log(TerminalLogType type, string format, params object?[] args)
    {
        // With no arguments the text is taken as it is, so braces in it survive. Text from
        // elsewhere that goes with arguments belongs in an argument, as in "{0}", or its braces
        // would be parsed as placeholders.
        var text = args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        // Before Awake, or after the reset, there is no buffer, and the line goes to LDebug
        // instead of being lost.
        if (Buffer == null)
        {
            LDebug.Log("Terminal", text);
            return;
        }
        Gui.RequestGlyphs(text);
        Buffer.HandleLog(text, type, "");
    }

    protected override void Awake()
    {
        // A third of the screen is the unit of all three window sizes: on a screen 1080 high,
        // Short is 360, Middle 720 and Long 1080.
        _terminalShort = Screen.Height / 3;
        _terminalHeight = _terminalShort;
        _window = new Rect(0, 0, Screen.Width, _terminalHeight);
        Buffer = new CommandLog(_logMaxNumber);
        Shell = new CommandShell();
        History = new CommandHistory();
        CommandOutput.Sink = static text => Log("{0}", text);
        // The statics outlive this component, so the reset drops them together. Setting the state
        // to Close also keeps OnGUI from reaching DrawConsole, which needs Buffer.
        Runtime.RegisterStaticReset(static () =>
        {
            CommandOutput.Sink = null;
            Buffer = null;
            Shell = null;
            History = null;
            TerminalStateType = TerminalState.Close;
            TerminalHepler.Reset();
            CommandLog.ResetShownTypes();
        });
        Shell.RegisterCommands();
        Gui.RequestGlyphs(OwnTexts);
        foreach (var info in Shell.GetCommandInfos.Values) Gui.RequestGlyphs(info.Help);
        // Registration reports its problem through IssuedErrorMessage; it is printed here because
        // Execute looks at that message only after a command has run.
        if (Shell.IssuedErrorMessage != null) Log(TerminalLogType.Error, "错误: {0}", Shell.IssuedErrorMessage);
    }

    protected override void OnEnable()
    {
        _isInitialOpen = true;
        // The flag keeps one subscription at a time, so a message isn't listed twice, and lets
        // OnDestroy call OnDisable again without effect.
        if (_subscribed) return;
        Zephyrine.Engine.Log.MessageLogged += OnLogMessage;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        Zephyrine.Engine.Log.MessageLogged -= OnLogMessage;
        _subscribed = false;
    }

    protected override void OnDestroy() => OnDisable();

    private static void OnLogMessage(LogEntry entry)
    {
        var type = entry.Level switch
        {
            LogLevel.Error => TerminalLogType.Error,
            LogLevel.Warning => TerminalLogType.Warning,
            _ => TerminalLogType.Message,
        };
        // The buffer and the glyph requests are touched on the main thread only; a message from
        // another thread is posted there and may be added later than it was logged.
        if (MainThread.IsMainThread) Add(entry.Message, type);
        else MainThread.Post(() => Add(entry.Message, type));
    }

    private static void Add(string message, TerminalLogType type)
    {
        // Checked when the message is added, not when it is posted, since a reset may have cleared
        // the buffer in between.
        if (Buffer == null) return;
        Gui.RequestGlyphs(message);
        Buffer.HandleLog(message, type, "");
    }

    protected override void Update()
    {
        if (!TerminalHepler.IsCanFlexible) return;
        int target = _terminalShort * (int)TerminalHepler.FlexibleType;
        int step = (int)_flexibleSpeed;
        // The last stretch snaps to the target, so the height can't swing around it. From 360 to
        // 720 at 20 a frame, 17 steps reach 700 and the 18th frame lands on 720 and ends the
        // movement.
        if (Math.Abs(target - _terminalHeight) <= step)
        {
            _terminalHeight = target;
            TerminalHepler.IsCanFlexible = false;
        }
        else _terminalHeight += Math.Sign(target - _terminalHeight) * step;
        // Only the height is replaced; the other values stay as BeginWindow, which gets the window
        // by reference, left them.
        _window = _window with { Height = _terminalHeight };
    }

    /// <summary>Runs the input line as if Enter was pressed (the terminal's own button and tests).</summary>
    public void Execute(string line)
    {
        if (string.IsNullOrEmpty(line) || Shell == null || History == null) return;
        _commandText = "";
        // Pushed before it runs, so a line that fails can be recalled and corrected too.
        History.Push(line);
        Log(TerminalLogType.Input, "> {0}", line);
        Shell.RunCommand(line);
        if (Shell.IssuedErrorMessage != null) Log(TerminalLogType.Error, "错误: {0}", Shell.IssuedErrorMessage);
        // An offset far beyond the log's length asks for the end of the list, where the command's
        // output is.
        _scrollPosition = new Vector2(_scrollPosition.X, 1 << 30);
    }

    public Rect WindowRect => _window;
    public string CommandText => _commandText;

    protected override void OnGUI()
    {
        switch (TerminalStateType)
        {
            case TerminalState.Close:
                // Whenever the window opens again its input line takes the keyboard.
                _isInitialOpen = true;
                return;
            case TerminalState.Hide:
                _isInitialOpen = true;
                DrawHidden();
                return;
            default:
                Gui.BeginWindow(1, "Terminal", ref _window);
                DrawConsole();
                Gui.EndWindow();
                return;
        }
    }

    private static void DrawHidden()
    {
        if (Gui.ButtonAt(new Rect(0, 300, 100, 100), "Terminal")) TerminalStateType = TerminalState.Open;
    }

    private void DrawConsole()
    {
        var buffer = Buffer!;
        Gui.FontSize = 30;
        // The log gets what the window leaves after 173 pixels, which include the 55 and 70 high
        // rows below, but at least 30: a window of 360 gives 187.
        Gui.BeginScrollView("TerminalLog", ref _scrollPosition, 0, Math.Max(30, _window.Height - 24 - 55 - 70 - 24));
        var items = buffer.GetLogItems;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!buffer.Contains(item.LogType)) continue;
            Gui.ContentColor = ColorOf(item.LogType);
            // Each line is a button: clicking it puts the message and its stack trace in the stack
            // field and on the clipboard.
            if (Gui.Button(RichText.PlainOf(item.Message), 3000, 0, wrap: true))
            {
                _logStackText = RichText.Strip(item.Message) + "\n" + item.StackTrace;
                Gui.SetClipboardText(_logStackText);
            }
        }
        // Put back to white, or the controls below would take the colour of the last line drawn.
        Gui.ContentColor = Color.White;
        Gui.EndScrollView();

        Gui.FontSize = 24;
        Gui.BeginHorizontal();
        if (Gui.Button("Quit", 120, 55)) TerminalStateType = TerminalState.Hide;
        if (Gui.Button("Height", 120, 55))
        {
            // This only sets the next size, Short to Middle to Long and back to Short; Update does
            // the moving.
            TerminalHepler.IsCanFlexible = true;
            TerminalHepler.FlexibleType = TerminalHepler.FlexibleType switch
            {
                FlexibleType.Short => FlexibleType.Middle,
                FlexibleType.Middle => FlexibleType.Long,
                _ => FlexibleType.Short,
            };
        }
        if (Gui.Button("Clear", 120, 55)) buffer.Clear();
        // Focus is taken once per opening; taking it at every draw would pull the keyboard away
        // from the stack field.
        if (_isInitialOpen)
        {
            Gui.FocusControl(CommandFieldName);
            _isInitialOpen = false;
        }
        bool submit = Gui.TextField(CommandFieldName, ref _commandText, Screen.Width / 2f, 55) == GuiTextResult.Submitted;
        // The backquote opens and closes the window; it never stays in the line as typed.
        if (_commandText.Contains('`', StringComparison.Ordinal)) _commandText = _commandText.Replace("`", "", StringComparison.Ordinal);
        if (Gui.Button("Enter", 0, 55)) submit = true;
        Gui.EndHorizontal();
        // The key and the button share one flag, so a line runs once even if both fire, and only
        // after its row is closed.
        if (submit) Execute(_commandText);

        Gui.BeginHorizontal();
        Gui.Toggle(Counter("Log", buffer.LogNumber), ref _isLog, 150, 70);
        Gui.Toggle(Counter("Warn", buffer.WarnNumber), ref _isWarn, 150, 70);
        Gui.Toggle(Counter("Error", buffer.ErrorNumber), ref _isError, 150, 70);
        Gui.TextField(StackFieldName, ref _logStackText, Screen.Width / 3f, 70);
        // The recalled line shows at the next draw, because the input field above has already been
        // drawn.
        if (Gui.Button("Next", 100, 70)) _commandText = History!.Next();
        if (Gui.Button("Previous", 100, 70)) _commandText = History!.Previous();
        Gui.EndHorizontal();
        // The log was drawn earlier in this pass, so a changed toggle filters it from the next
        // draw on. Input and shell messages have no toggle here.
        buffer.SetShowLogType(_isLog, TerminalLogType.Message);
        buffer.SetShowLogType(_isError, TerminalLogType.Error);
        buffer.SetShowLogType(_isWarn, TerminalLogType.Warning);
    }

    private readonly Dictionary<(string, int), string> _counterTexts = new();

    /// <summary>"Log 12": made once per value, so an unchanged counter costs no text.</summary>
    private string Counter(string name, int value)
    {
        if (_counterTexts.TryGetValue((name, value), out var text)) return text;
        // Counters that keep changing would grow the cache without end; it is emptied once it
        // exceeds 300 texts, so it holds 301 at most.
        if (_counterTexts.Count > 300) _counterTexts.Clear();
        return _counterTexts[(name, value)] = name + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static Color ColorOf(TerminalLogType type) => type switch
    {
        TerminalLogType.Message => Color.White,
        TerminalLogType.Warning => Color.Yellow,
        TerminalLogType.Error or TerminalLogType.Exception => Color.Red,
        TerminalLogType.Input => new Color(0.4f, 0.6f, 1f),
        TerminalLogType.ShellMessage => Color.Green,
        _ => Color.Black,
    };
}
