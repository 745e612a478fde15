using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;

namespace Lanthorn;

/// <summary>
/// The tap code that opens the terminal: cells of a 3 × 3 grid of the screen tapped in order
/// (bottom row 1 2 3, middle 4 5 6, top 7 8 9). The code is the deployment setting "terminalCode";
/// without one the tap code opens nothing.
/// </summary>
public sealed class TerminalVerify : Component
{
    public int TerminalPassword = DeploymentSettings.GetInt("terminalCode");
    private string _inputPassword = "";
    private float _pressedTimer, _timer;
    private float _width, _height;
    private int _codeOf = -1;
    private string _code = "";

    public string InputPassword => _inputPassword;

    protected override void Start()
    {
        _width = Screen.Width / 3f;
        _height = Screen.Height / 3f;
    }

    protected override void Update()
    {
        if (Terminal.TerminalStateType != TerminalState.Close || TerminalPassword <= 0) return;
        if (_codeOf != TerminalPassword)
        {
            _codeOf = TerminalPassword;
            _code = TerminalPassword.ToString(CultureInfo.InvariantCulture);
        }
        var code = _code;
        if (Input.GetMouseButtonUp(0))
        {
            var p = Input.MousePosition;
            _inputPassword += CellAt(p.X, Screen.Height - p.Y, _width, _height).ToString(CultureInfo.InvariantCulture);
            if (_inputPassword.Length > code.Length) _inputPassword = "";
            _pressedTimer = 0;
            _timer = 0;
        }
        _pressedTimer += Time.UnscaledDeltaTime;
        _timer += Time.UnscaledDeltaTime;
        if (_inputPassword.Length > 0 && _timer > 3f)
        {
            _inputPassword = "";
            _timer = 0;
        }
        if (_inputPassword == code) Terminal.TerminalStateType = TerminalState.Open;
    }

    /// <summary>
    /// The cell under a point given with the origin at the bottom left: 1..9, or 0 on a dividing
    /// line or outside the screen.
    /// </summary>
    public static int CellAt(float x, float yFromBottom, float cellWidth, float cellHeight)
    {
        if (cellWidth <= 0 || cellHeight <= 0) return 0;
        if (x < 0 || yFromBottom < 0 || x >= cellWidth * 3 || yFromBottom >= cellHeight * 3) return 0;
        if (x == cellWidth || x == cellWidth * 2 || yFromBottom == cellHeight || yFromBottom == cellHeight * 2) return 0;
        int column = (int)(x / cellWidth), row = (int)(yFromBottom / cellHeight);
        return row * 3 + column + 1;
    }
}

/// <summary>
/// The gesture that enables the terminal: ten or more presses at most half a second apart, the last
/// held for more than two seconds. On a desktop the backquote key also opens and closes it.
/// </summary>
public sealed class TerminalOpenChecker : Component
{
    public Terminal? _terminal;
    private float _holdTimer, _lastFrameTime, _realDeltaTime, _intervalTimer;
    private int _clickCount;
    private bool _isOpen;

    public int ClickCount => _clickCount;

    protected override void Start() => _lastFrameTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        _realDeltaTime = now - _lastFrameTime;
        _lastFrameTime = now;
        _intervalTimer += _realDeltaTime;
        bool down = Input.GetMouseButton(0);
        if (_intervalTimer > 0.5f && !down) _clickCount = 0;
        if (Input.GetMouseButtonDown(0))
        {
            _intervalTimer = 0;
            _clickCount++;
        }
        _holdTimer = down ? _holdTimer + _realDeltaTime : 0;
        if (_clickCount > 9 && _holdTimer > 2f)
        {
            OpenTerminal(showState: false);
            _clickCount = 0;
        }
        // The key first: the setting is read only when it is pressed, not every frame. The key that
        // opened the window closes it again, also while its input line has the keyboard.
        bool toggle = Input.GetKeyDown(Key.BackQuote)
            || (Terminal.TerminalStateType == TerminalState.Open && Input.GetKeyDownWhileTyping(Key.BackQuote));
        if (toggle && DeveloperTools.Enabled) ToggleFromKey();
    }

    private void OpenTerminal(bool showState)
    {
        if (_terminal == null) return;
        _terminal.Enabled = true;
        _isOpen = true;
        Terminal.Buffer?.Clear();
        BuiltinCommands.CommandHelp();
        if (showState) Terminal.TerminalStateType = TerminalState.Open;
    }

    private void ToggleFromKey()
    {
        if (_terminal == null) return;
        if (_terminal.Enabled && Terminal.TerminalStateType == TerminalState.Open)
        {
            Terminal.TerminalStateType = TerminalState.Close;
            return;
        }
        if (!_isOpen || !_terminal.Enabled) OpenTerminal(showState: true);
        else Terminal.TerminalStateType = TerminalState.Open;
    }
}
