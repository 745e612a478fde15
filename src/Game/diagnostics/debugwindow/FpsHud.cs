/*
 * Counts frames in Update and, at the first frame past a half-second deadline, turns the count
 * into a frame rate and its text. OnGUI only draws the last text, so the number holds still
 * between deadlines. A terminal command switches the component on and off.
 */
using System.Globalization;
using Lanthorn;
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>The frame rate, counted over half a second of real time: green from 30 up, yellow below.</summary>
public sealed class FpsHud : Component
{
    public const float fpsMeasurePeriod = 0.5f;
    private const string _displayFPS = "{0} FPS";
#pragma warning disable IDE1006 // established field names, kept as they are
    private int m_FpsAccumulator;
    private float m_FpsNextPeriod;
    private int m_CurrentFps;
#pragma warning restore IDE1006
    private string _text = "";
    private readonly Dictionary<int, string> _texts = new();

    public int CurrentFps => m_CurrentFps;
    public string Text => _text;
    public Color TextColor => m_CurrentFps >= 30 ? Color.Green : Color.Yellow;

    protected override void Awake()
    {
        m_FpsNextPeriod = Time.RealtimeSinceStartup + fpsMeasurePeriod;
        Gui.RequestGlyphs("0123456789.FPSCG:");
    }

    /// <summary>
    /// Moves the deadline ahead after a disabled spell; the old one would lie in the past and end a
    /// period on frame after frame until it caught up.
    /// </summary>
    protected override void OnEnable() => m_FpsNextPeriod = Time.RealtimeSinceStartup + fpsMeasurePeriod;

    protected override void Update()
    {
        m_FpsAccumulator++;
        if (Time.RealtimeSinceStartup <= m_FpsNextPeriod) return;
        // Steps from the old deadline, not from the present time, so a frame that comes late does
        // not push later periods back.
        m_FpsNextPeriod += fpsMeasurePeriod;
        // 31 frames in the period give 31 / 0.5 = 62.
        m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
        m_FpsAccumulator = 0;
        if (!_texts.TryGetValue(m_CurrentFps, out var text))
        {
            // Keeps the cache bounded: past 512 different rates it starts again from nothing.
            if (_texts.Count > 512) _texts.Clear();
            _texts[m_CurrentFps] = text = string.Format(CultureInfo.InvariantCulture, _displayFPS, m_CurrentFps);
        }
        _text = text;
    }

    protected override void OnGUI()
    {
        // There is no text until the first period has ended.
        if (_text.Length == 0) return;
        var style = Gui.Save();
        Gui.Matrix = System.Numerics.Matrix4x4.Identity;
        Gui.FontSize = 22;
        Gui.ContentColor = TextColor;
        Gui.LabelAt(new Rect(Screen.Width - 130, Screen.Height - 40, 120, 30), _text);
        Gui.Restore(style);
    }

    [RegisterCommand("openfps", Help = "查看FPS")]
    public static void CommandOpenFPS(bool isOpen)
    {
        var hud = Runtime.Current.World.FindObjectOfType<FpsHud>(includeInactive: true);
        if (hud == null)
        {
            Terminal.Log(TerminalLogType.Warning, "FpsHud not found");
            return;
        }
        hud.Enabled = isOpen;
    }
}
