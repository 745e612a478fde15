using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// The look of one speech bubble over a customer: a rounded panel with a little tail, the food's
/// icon on the left when it is shown, and the line wrapped beside it. The customer places the
/// bubble over its head and says its line; <see cref="SpeechBubbleLayout"/> sizes it to the text
/// and keeps all bubbles on the screen and clear of each other. A line is read in full for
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

    /// <summary>The panel's size after the last fit (canvas units).</summary>
    public Vector2 Size => _rect?.SizeDelta ?? Vector2.Zero;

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

/// <summary>
/// Once a frame, after the customers placed their bubbles: shrinks bubbles whose line has been
/// read, sizes every shown bubble to its text, keeps it inside the screen (below the top bar) and
/// lifts bubbles that would cover one nearer the bottom of the screen, the player's character or
/// the station the player stands at, so several customers at one counter stay readable.
/// </summary>
[DrawingOnly]
public sealed class SpeechBubbleLayout : Component
{
    /// <summary>Space kept free at the screen's edges, and at the top for the wallet and stage badge (canvas units).</summary>
    public float EdgeMargin = 8f;
    public float TopMargin = 96f;
    public float Gap = 4f;
    /// <summary>How far a bubble slides sideways per try when there is no room above (canvas units), and how many tries.</summary>
    public float SideStep = 16f;
    public int MaxSideSteps = 80;

    /// <summary>The character's height and half width kept free, in metres and canvas units.</summary>
    public float CharacterHeight = 2.3f;
    public float CharacterHalfWidth = 45f;

    /// <summary>A station counts as the one the player stands at within this many metres of its serve spot.</summary>
    public float StationReach = 2.2f;
    public float StationHeight = 2.4f;
    public float StationHalfWidth = 80f;

    private readonly List<SpeechBubble> _order = new();

    // Boxes no bubble may cover this frame (bottom centre and size, canvas units like the bubbles).
    private readonly Vector2[] _keepOutAt = new Vector2[2];
    private readonly Vector2[] _keepOutSize = new Vector2[2];
    private int _keepOuts;

    /// <summary>The kept-free boxes of the last frame: the character's first, then the station's.</summary>
    public int KeepOutCount => _keepOuts;
    public (Vector2 BottomCentre, Vector2 Size) KeepOut(int i) => (_keepOutAt[i], _keepOutSize[i]);

    protected override void LateUpdate()
    {
        var shown = SpeechBubble.Shown;
        if (shown.Count == 0) return;
        _order.Clear();
        for (int i = 0; i < shown.Count; i++)
        {
            var bubble = shown[i];
            if (bubble._rect == null || !bubble.IsActiveAndEnabled || bubble.Tick()) continue;
            bubble.Fit();
            _order.Add(bubble);
        }
        if (_order.Count == 0) return;
        FindKeepOuts(_order[0]._rect!);
        // Lowest first: the bubble nearest the camera keeps its place, those behind it move up.
        for (int i = 1; i < _order.Count; i++)
        {
            var b = _order[i];
            int j = i - 1;
            while (j >= 0 && _order[j]._rect!.AnchoredPosition.Y > b._rect!.AnchoredPosition.Y) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = b;
        }
        for (int i = 0; i < _order.Count; i++) Place(i);
    }

    /// <summary>The player's character, and the station the player stands at, as boxes in the bubbles' canvas units.</summary>
    private void FindKeepOuts(RectTransform reference)
    {
        _keepOuts = 0;
        var manager = GameManager.Current;
        var camera = Camera.Main;
        var me = manager?.Character;
        if (manager == null || camera == null || me == null) return;
        var at = me.Transform.Position;
        AddKeepOut(camera, reference, at, CharacterHeight, CharacterHalfWidth);

        Module? station = null;
        float best = StationReach * StationReach;
        var modules = manager.AllModule;
        for (int i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            if (module is Waiter || !module.SceneObject.ActiveInHierarchy) continue;
            var spot = (module.TakeProductPoint ?? module.Transform).Position;
            float d = (spot.X - at.X) * (spot.X - at.X) + (spot.Z - at.Z) * (spot.Z - at.Z);
            if (d < best) { best = d; station = module; }
        }
        if (station != null) AddKeepOut(camera, reference, station.Transform.Position, StationHeight, StationHalfWidth);
    }

    private void AddKeepOut(Camera camera, RectTransform reference, Vector3 foot, float height, float halfWidth)
    {
        var low = camera.WorldToScreenPoint(foot);
        var high = camera.WorldToScreenPoint(foot + new Vector3(0f, height, 0f));
        if (low.Z <= 0f || high.Z <= 0f) return;
        var a = RectTransformUtility.ScreenToAnchoredPosition(reference, new Vector2(low.X, low.Y));
        var b = RectTransformUtility.ScreenToAnchoredPosition(reference, new Vector2(high.X, high.Y));
        float bottom = MathF.Min(a.Y, b.Y), top = MathF.Max(a.Y, b.Y);
        _keepOutAt[_keepOuts] = new Vector2((a.X + b.X) * 0.5f, bottom);
        _keepOutSize[_keepOuts] = new Vector2(halfWidth * 2f + MathF.Abs(a.X - b.X), top - bottom);
        _keepOuts++;
    }

    /// <summary>
    /// Whether a panel at <paramref name="p"/> would cover a bubble placed before <paramref name="index"/>
    /// or a kept-free box; <paramref name="top"/> is then the top of what it covers.
    /// </summary>
    private bool Covers(int index, Vector2 p, Vector2 size, out float top)
    {
        for (int j = 0; j < index; j++)
        {
            var other = _order[j]._rect!;
            if (Overlap(p, size, other.AnchoredPosition, other.SizeDelta)) { top = other.AnchoredPosition.Y + other.SizeDelta.Y; return true; }
        }
        for (int k = 0; k < _keepOuts; k++)
            if (Overlap(p, size, _keepOutAt[k], _keepOutSize[k])) { top = _keepOutAt[k].Y + _keepOutSize[k].Y; return true; }
        top = 0f;
        return false;
    }

    private bool Overlap(Vector2 p, Vector2 size, Vector2 o, Vector2 os) =>
        MathF.Abs(p.X - o.X) < (size.X + os.X) * 0.5f + Gap - 0.01f && p.Y < o.Y + os.Y + Gap - 0.01f && o.Y < p.Y + size.Y + Gap - 0.01f;

    private void Place(int index)
    {
        var rect = _order[index]._rect!;
        var canvas = _order[index]._canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        float halfW = Screen.Width / scale * 0.5f, halfH = Screen.Height / scale * 0.5f;
        var size = rect.SizeDelta;
        var p = rect.AnchoredPosition;
        var tip = p;

        // Clear of the bubbles placed before (all lower on the screen) and of the kept-free boxes: move up past what it covers.
        for (int pass = 0; pass <= _order.Count + _keepOuts; pass++)
        {
            if (!Covers(index, p, size, out float top)) break;
            p.Y = top + Gap;
        }

        float minX = -halfW + EdgeMargin + size.X * 0.5f, maxX = MathF.Max(minX, halfW - EdgeMargin - size.X * 0.5f);
        p.X = Math.Clamp(p.X, minX, maxX);
        p.Y = Math.Clamp(p.Y, -halfH + EdgeMargin, MathF.Max(-halfH + EdgeMargin, halfH - TopMargin - size.Y));

        // Pushed back down under the top bar it may cover one again: then it slides sideways to the
        // nearest free place, trying both sides in turn.
        if (Covers(index, p, size, out _))
        {
            float startX = p.X;
            for (int k = 1; k <= MaxSideSteps; k++)
            {
                float right = Math.Clamp(startX + k * SideStep, minX, maxX), left = Math.Clamp(startX - k * SideStep, minX, maxX);
                if (!Covers(index, new Vector2(right, p.Y), size, out _)) { p.X = right; break; }
                if (!Covers(index, new Vector2(left, p.Y), size, out _)) { p.X = left; break; }
            }
        }
        rect.AnchoredPosition = p;

        // The tail keeps pointing down at the speaker while the panel slides along the edge.
        var tail = _order[index]._tail;
        if (tail != null)
        {
            float x = Math.Clamp(tip.X - p.X, -size.X * 0.5f + 14f, size.X * 0.5f - 14f);
            tail.AnchoredPosition = new Vector2(x, 1f);
            bool pointing = p.Y - tip.Y < 1f;
            if (tail.SceneObject.ActiveSelf != pointing) tail.SceneObject.SetActive(pointing);
        }
    }
}
