using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// The look of one speech bubble over a customer: a rounded panel with a little tail, the food's
/// icon on the left when it is shown, and the line wrapped beside it. The customer places the
/// bubble over its head and says its line; <see cref="SpeechBubbleLayout"/> sizes it to the text,
/// and the label layout keeps it on the screen over its speaker, fading it where a label ranked higher stands. A line is read in full for
/// <see cref="TalkSeconds"/>; then an order shrinks to its food's icon and count ("×3") and any
/// other line goes away, so a crowd at the counters stays a row of small icons.
/// </summary>
public sealed class SpeechBubble : Component
{
    public const float MaxTextWidth = 220f;
    public const float Padding = 9f;
    public const float IconSize = 34f;
    public const float IconGap = 6f;
    public const float FontSize = 15f;

    /// <summary>Seconds a line shows in full before the bubble shrinks.</summary>
    public const float TalkSeconds = 2.5f;

    internal static readonly List<SpeechBubble> Shown = new();

    static SpeechBubble() => Runtime.RegisterPermanentStaticReset(static () => Shown.Clear());

    internal RectTransform? _rect;
    internal Canvas? _canvas;
    internal RectTransform? _tail;
    internal Text? _text;
    internal Image? _icon;
    internal Image? _back;

    private string _talk = "";
    private string _short = "";
    private double _saidAt;
    private bool _shrunk;
    private bool _silent;

    private string? _fittedText;
    private bool _fittedIcon;
    private Vector2 _textSize;

    protected override void OnEnable()
    {
        if (!Shown.Contains(this)) Shown.Add(this);
    }

    protected override void OnDisable() => Shown.Remove(this);

    /// <summary>The bubble shows its short form (icon and count) instead of the line.</summary>
    public bool IsShrunk => _shrunk;

    /// <summary>The line was read and the bubble has nothing short to show: it is hidden until the next line.</summary>
    public bool IsSilent => _silent;

    /// <summary>The text on show: the line, or its short form once shrunk.</summary>
    public string ShownText => _text?.Value ?? "";

    /// <summary>
    /// Says a line: shown in full now, shrunk to <paramref name="shortForm"/> after
    /// <see cref="TalkSeconds"/> (hidden when that is empty). Saying the same line again (a
    /// language change) keeps the bubble as small as it was.
    /// </summary>
    public void Say(string talk, string shortForm, bool again = false)
    {
        bool keep = again && _shrunk;
        _talk = talk;
        _short = shortForm;
        if (!keep)
        {
            _saidAt = Time.TimeAsDouble;
            _shrunk = false;
            _silent = false;
        }
        ShowText();
    }

    /// <summary>Shrinks the bubble once its line has been up long enough; true when it has nothing left to show.</summary>
    internal bool Tick()
    {
        if (_shrunk || _talk.Length == 0 || Time.TimeAsDouble - _saidAt < TalkSeconds) return _silent;
        _shrunk = true;
        _silent = _short.Length == 0;
        ShowText();
        return _silent;
    }

    private void ShowText()
    {
        if (_text == null) return;
        _text.Value = _shrunk ? _short : _talk;
        // Hidden parts of a silent bubble: the panel and its tail stay, drawn nowhere, until the next line.
        if (_rect != null && _back != null && _back.SceneObject.ActiveSelf == _silent)
        {
            _back.SceneObject.SetActive(!_silent);
            _text.SceneObject.SetActive(!_silent);
            if (_icon != null) _icon.Enabled = !_silent;
            if (_tail != null && _silent) _tail.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => Shown.Remove(this);

    /// <summary>Sizes the panel to its text and icon; does the measuring only when one of them changed.</summary>
    public void Fit()
    {
        if (_rect == null || _text == null) return;
        bool icon = _icon != null && _icon.SceneObject.ActiveSelf && !_silent;
        var displayed = _text.DisplayedText(MaxTextWidth);
        if (ReferenceEquals(displayed, _fittedText) && icon == _fittedIcon) return;
        _fittedText = displayed;
        _fittedIcon = icon;
        _textSize = _text.DisplayedSize(MaxTextWidth);
        float left = Padding + (icon ? IconSize + IconGap : 0f);
        float height = MathF.Max(_textSize.Y, icon ? IconSize : 0f) + 2f * Padding;
        _rect.SizeDelta = new Vector2(left + _textSize.X + Padding, height);
        // The text's box keeps the full wrapping width (so it breaks where it was measured) and
        // starts at the panel's left; the lines, aligned left, end inside the panel.
        var textRect = _text.RectTransform;
        textRect.SizeDelta = new Vector2(MaxTextWidth, height - 2f * Padding);
        textRect.AnchoredPosition = new Vector2(left + MaxTextWidth * 0.5f, 0f);
        if (_icon != null) _icon.RectTransform.AnchoredPosition = new Vector2(Padding + IconSize * 0.5f, 0f);
    }

    /// <summary>Breaks a line into bubble lines ahead of time, so showing it later costs nothing.</summary>
    public static void Prepare(string text) => TextLayout.WrapMeasured(text, FontSize, MaxTextWidth);

    /// <summary>Builds the bubble under <paramref name="canvas"/>; its pivot is the tip of the tail.</summary>
    public static (RectTransform Bubble, Text Text, Image Icon) Build(Transform canvas)
    {
        var center = new Vector2(0.5f, 0.5f);
        var rect = UIFactory.Element("Bubble", canvas, center, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(200, 52));
        var bubble = rect.SceneObject.AddComponent<SpeechBubble>();
        bubble._rect = rect;
        bubble._canvas = canvas.SceneObject.GetComponent<Canvas>();
        var fill = Color.FromHex("FFFDF7");

        // The tail: a small turned square under the middle, half hidden by the panel.
        var tail = UIFactory.Image("Tail", rect.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(14, 14), fill);
        tail.RaycastTarget = false;
        tail.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        bubble._tail = tail.RectTransform;

        var back = UIFactory.Image("Panel", rect.Transform, center, Vector2.Zero, Vector2.Zero, fill, roundness: 0.35f);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        bubble._back = back;

        var text = UIFactory.Text("Text", rect.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(MaxTextWidth, 30), "", FontSize, Color.FromHex("3A2A1E"), TextAnchor.MiddleLeft);
        text.OutlineColor = Color.Clear;
        text.WordWrap = true;
        text.LocalizeFont();
        bubble._text = text;

        var icon = UIFactory.Image("Icon", rect.Transform, new Vector2(0f, 0.5f), new Vector2(Padding + IconSize * 0.5f, 0f), new Vector2(IconSize, IconSize), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        bubble._icon = icon;
        return (rect, text, icon);
    }
}
