using Lanthorn;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>
/// The "debug" button that opens the debug window, pausing the game when the left Alt key is
/// held. It sits in the tools' bar, clear of the HUD (<see cref="ToolBar"/>). Three fingers held for 5 s show or hide the button; on a desktop Alt+F9 does the same.
/// </summary>
public sealed class DebugConsoleControl : ComponentSingleton<DebugConsoleControl>
{
    public const float HoldToToggleButton = 5f;
    public const string ButtonText = "                debug";
    public DebugConsole? _debugConsole;
    private float _timeScaleBeforePause;
    private bool _needToPause;
    private bool _openButton = DeveloperTools.Enabled;
    private float _openTimer;

    public bool IsButtonShown => _openButton;

    protected override void Update()
    {
        _needToPause = Input.GetKey(Key.LeftAlt);
        if (Input.TouchCount == 3)
        {
            _openTimer += Time.UnscaledDeltaTime;
            if (_openTimer >= HoldToToggleButton)
            {
                _openButton = !_openButton;
                _openTimer = 0;
            }
        }
        else _openTimer = 0;
        // The keys first: the setting is read only when they are pressed, not every frame.
        if (Input.GetKey(Key.LeftAlt) && Input.GetKeyDown(Key.F9) && DeveloperTools.Enabled) _openButton = !_openButton;
    }

    protected override void OnGUI()
    {
        if (!_openButton) return;
        if (ToolBar.Button(ToolBar.DebugButton(Screen.Width, Screen.Height, Screen.SafeArea), ButtonText, Screen.Width, Screen.Height)) OnDebugClick();
    }

    private void OnDebugClick()
    {
        _needToPause = Input.GetKey(Key.LeftAlt);
        SwitchDebug();
    }

    /// <summary>Opens or closes the debug window; opening it with the pause asked for stops the game's time until it closes.</summary>
    public void SwitchDebug()
    {
        if (_debugConsole == null) return;
        if (_debugConsole.Enabled) { if (_pausedByWindow) Unpause(); }
        else if (_needToPause) Pause();
        _debugConsole.Enabled = !_debugConsole.Enabled;
    }

    private bool _pausedByWindow;

    private void Pause()
    {
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0;
        _pausedByWindow = true;
    }

    // Only a window that paused the game gives the time scale back: closing one opened without the pause leaves the game's own speed alone.
    private void Unpause()
    {
        Time.TimeScale = _timeScaleBeforePause > 0 ? _timeScaleBeforePause : 1f;
        _pausedByWindow = false;
    }

    /// <summary>Whether opening the window pauses the game (the left Alt key, read each frame).</summary>
    public bool NeedToPause { get => _needToPause; set => _needToPause = value; }

    [RegisterCommand("opendebug", Help = "打开Debug窗口")]
    public static void CommandOpenDebugConsole(bool isOpen)
    {
        var control = Instance;
        if (control == null) return;
        control.Enabled = isOpen;
        control._openButton = isOpen;
    }
}
