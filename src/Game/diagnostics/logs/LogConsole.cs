/*
 * Joins the log console's model, control and view, which Awake builds and wires together. A
 * message goes from the engine's log event through the control into the model; Update then applies
 * what the GUI pass recorded, and OnGUI draws the model and records new input. The log event is
 * held only while the component is enabled.
 */
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>
/// Hosts the log console: while enabled it captures every engine log message, applies the view's
/// changes once a frame and draws the console; it costs nothing while disabled.
/// </summary>
public sealed class LogConsole : Component
{
    public float ScrollSpeed = 5f;
    private bool _subscribed;

    public LogConsoleModel Model { get; private set; } = null!;
    public LogConsoleControl Control { get; private set; } = null!;
    public LogConsoleView View { get; private set; } = null!;

    protected override void Awake()
    {
        var setting = LogSetting.Instance;
        Model = new LogConsoleModel(setting.PageLength);
        Control = new LogConsoleControl();
        View = new LogConsoleView(Screen.Width, Screen.Height, Screen.SafeArea);
        Control.InjectDependence(Model, this);
        View.InjectDependence(Model, Control);
        Model.OnFilterStringChanged = Control.FilterLogWithString;
        View.OnMail = MailExport;
        View.OnCancelMail = LogEmailSender.CancelSend;
        Gui.RequestGlyphs("丄丅");
    }

    protected override void OnEnable()
    {
        // The flag keeps the handler subscribed once, so a message is not recorded twice.
        if (_subscribed) return;
        Log.MessageLogged += OnLogMessage;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        Log.MessageLogged -= OnLogMessage;
        _subscribed = false;
    }

    protected override void OnDestroy() => OnDisable();

    private void OnLogMessage(LogEntry entry)
    {
        // The model's lists have no lock, so a message logged on another thread is queued and
        // added on the main thread.
        if (MainThread.IsMainThread) Receive(entry);
        else MainThread.Post(() => Receive(entry));
    }

    private void Receive(LogEntry entry)
    {
        // A queued message can run after the component was destroyed.
        if (IsDestroyed) return;
        Gui.RequestGlyphs(entry.Message);
        // Debug entries are stored as Info; the control takes a stack trace itself and ignores the
        // empty one given here.
        Control.LogMessageReceived(entry.Message, "", entry.Level == LogLevel.Debug ? LogLevel.Info : entry.Level);
    }

    /// <summary>"Mail Export": writes the export file, then mails it.</summary>
    public void MailExport()
    {
        // A failed export stops here, so an older export file is not mailed in its place.
        if (Control.ExportLog()) LogEmailSender.SendEmail();
    }

    protected override void Update() => Control.ApplyUpdate();

    protected override void OnGUI() => View.DrawLogConsole(LogSetting.Instance.FrontSize);
}
