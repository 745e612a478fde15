using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics.Logs;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>
/// The gesture that switches the log console: quick taps (the count and the gap from
/// <see cref="LogSetting"/>), the last one held; Alt + down arrow does the same on a desktop.
/// </summary>
public sealed class OpenChanker : Component
{
    public LogConsole? _console;
    private float _holdTimer, _lastFrameTime, _realDeltaTime, _intervalTimer;
    private int _clickCount;
    private bool _isOpen;

    public bool IsOpen
    {
        get => _isOpen;
        set
        {
            _isOpen = value;
            if (_console != null) _console.Enabled = value;
        }
    }

    public int ClickCount => _clickCount;
    public float HoldTime => _holdTimer;

    protected override void Awake()
    {
        _clickCount = 0;
        _lastFrameTime = Time.RealtimeSinceStartup;
    }

    protected override void Start() => IsOpen = false;

    protected override void Update()
    {
        var setting = LogSetting.Instance;
        float now = Time.RealtimeSinceStartup;
        _realDeltaTime = now - _lastFrameTime;
        _lastFrameTime = now;
        _intervalTimer += _realDeltaTime;
        bool down = Input.GetMouseButton(0);
        if (_intervalTimer > setting.ClickInterval && !down) _clickCount = 0;
        if (Input.GetMouseButtonDown(0))
        {
            _intervalTimer = 0;
            _clickCount++;
        }
        _holdTimer = down ? _holdTimer + _realDeltaTime : 0;
        if (_clickCount >= setting.OpenEntryClickCount && _holdTimer > setting.OpenEntryHoldPointerTime)
        {
            IsOpen = !IsOpen;
            _clickCount = 0;
        }
        if (Input.GetKey(Key.LeftAlt) && Input.GetKeyDown(Key.Down)) IsOpen = !IsOpen;
    }

    /// <summary>The hold time and the tap count, for tuning the gesture.</summary>
    public void Draw()
    {
        Gui.Label("hold: " + _holdTimer.ToString("0.00", CultureInfo.InvariantCulture));
        Gui.Label("taps: " + _clickCount.ToString(CultureInfo.InvariantCulture));
    }
}
