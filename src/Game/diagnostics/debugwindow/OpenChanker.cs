using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Diagnostics.Logs;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>
/// The gesture that switches the log console: quick taps (the count and the gap from
/// <see cref="LogSetting"/>), the last one held still; Alt + down arrow does the same on a desktop
/// where the developer tools are on. A hold that drags (a drag-walk) is no gesture: once the pointer
/// has moved further than a drag from where it went down, the hold counts no more until it is let go.
/// </summary>
public sealed class OpenChanker : Component
{
    public LogConsole? _console;
    private float _holdTimer, _lastFrameTime, _realDeltaTime, _intervalTimer;
    private int _clickCount;
    private bool _isOpen;
    private Vector2 _holdFrom;
    private bool _holdMoved;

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
            _holdFrom = Input.MousePosition;
            _holdMoved = false;
        }
        if (down && Vector2.Distance(Input.MousePosition, _holdFrom) >= UIEventSystem.DragThreshold) _holdMoved = true;
        _holdTimer = down && !_holdMoved ? _holdTimer + _realDeltaTime : 0;
        if (_clickCount >= setting.OpenEntryClickCount && _holdTimer > setting.OpenEntryHoldPointerTime)
        {
            IsOpen = !IsOpen;
            _clickCount = 0;
        }
        // The keys first: the setting is read only when they are pressed, not every frame.
        if (Input.GetKey(Key.LeftAlt) && Input.GetKeyDown(Key.Down) && DeveloperTools.Enabled) IsOpen = !IsOpen;
    }

    /// <summary>The hold time and the tap count, for tuning the gesture.</summary>
    public void Draw()
    {
        Gui.Label("hold: " + _holdTimer.ToString("0.00", CultureInfo.InvariantCulture));
        Gui.Label("taps: " + _clickCount.ToString(CultureInfo.InvariantCulture));
    }
}
