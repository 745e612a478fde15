using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// The look of one speech bubble over a customer: a rounded panel with a little tail, the food's
/// icon on the left when it is shown, and the line wrapped beside it. The customer places the
/// bubble over its head and writes its text; <see cref="SpeechBubbleLayout"/> sizes it to the text
/// and keeps all bubbles on the screen and clear of each other.
/// </summary>
public sealed class SpeechBubble : Component
{
    public const float MaxTextWidth = 220f;
    public const float Padding = 9f;
    public const float IconSize = 34f;
    public const float IconGap = 6f;
    public const float FontSize = 15f;

    internal static readonly List<SpeechBubble> Shown = new();

    internal RectTransform? _rect;
    internal Canvas? _canvas;
    internal RectTransform? _tail;
    internal Text? _text;
    internal Image? _icon;

    private string? _fittedText;
    private bool _fittedIcon;
    private Vector2 _textSize;

    /// <summary>The panel's size after the last fit (canvas units).</summary>
    public Vector2 Size => _rect?.SizeDelta ?? Vector2.Zero;

    private static bool _resetRegistered;

    protected override void OnEnable()
    {
        if (!_resetRegistered)
        {
            // A runtime reset forgets its resets, so the list registers again with the next runtime.
            _resetRegistered = true;
            Runtime.RegisterStaticReset(static () =>
            {
                Shown.Clear();
                _resetRegistered = false;
            });
        }
        if (!Shown.Contains(this)) Shown.Add(this);
    }

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnDestroy() => Shown.Remove(this);

    /// <summary>Sizes the panel to its text and icon; does the measuring only when one of them changed.</summary>
    public void Fit()
    {
        if (_rect == null || _text == null) return;
        bool icon = _icon != null && _icon.SceneObject.ActiveSelf;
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
/// Once a frame, after the customers placed their bubbles: sizes every shown bubble to its text,
/// keeps it inside the screen (below the top bar) and lifts bubbles that would cover one nearer
/// the bottom of the screen, so several customers at one counter stay readable.
/// </summary>
public sealed class SpeechBubbleLayout : Component
{
    /// <summary>Space kept free at the screen's edges, and at the top for the wallet and stage badge (canvas units).</summary>
    public float EdgeMargin = 8f;
    public float TopMargin = 96f;
    public float Gap = 4f;
    /// <summary>How far a bubble slides sideways per try when there is no room above (canvas units), and how many tries.</summary>
    public float SideStep = 16f;
    public int MaxSideSteps = 80;

    private readonly List<SpeechBubble> _order = new();

    protected override void LateUpdate()
    {
        var shown = SpeechBubble.Shown;
        if (shown.Count == 0) return;
        _order.Clear();
        for (int i = 0; i < shown.Count; i++)
        {
            var bubble = shown[i];
            if (bubble._rect == null || !bubble.IsActiveAndEnabled) continue;
            bubble.Fit();
            _order.Add(bubble);
        }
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

    /// <summary>The first bubble placed before <paramref name="index"/> that a panel at <paramref name="p"/> would cover, or −1.</summary>
    private int FirstOverlap(int index, Vector2 p, Vector2 size)
    {
        for (int j = 0; j < index; j++)
        {
            var other = _order[j]._rect!;
            var o = other.AnchoredPosition;
            var os = other.SizeDelta;
            if (MathF.Abs(p.X - o.X) < (size.X + os.X) * 0.5f + Gap - 0.01f && p.Y < o.Y + os.Y + Gap - 0.01f && o.Y < p.Y + size.Y + Gap - 0.01f) return j;
        }
        return -1;
    }

    private void Place(int index)
    {
        var rect = _order[index]._rect!;
        var canvas = _order[index]._canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        float halfW = Screen.Width / scale * 0.5f, halfH = Screen.Height / scale * 0.5f;
        var size = rect.SizeDelta;
        var p = rect.AnchoredPosition;
        var tip = p;

        // Clear of the bubbles placed before (all lower on the screen): move up past any it covers.
        for (int pass = 0; pass < _order.Count; pass++)
        {
            int hit = FirstOverlap(index, p, size);
            if (hit < 0) break;
            var other = _order[hit]._rect!;
            p.Y = other.AnchoredPosition.Y + other.SizeDelta.Y + Gap;
        }

        float minX = -halfW + EdgeMargin + size.X * 0.5f, maxX = MathF.Max(minX, halfW - EdgeMargin - size.X * 0.5f);
        p.X = Math.Clamp(p.X, minX, maxX);
        p.Y = Math.Clamp(p.Y, -halfH + EdgeMargin, MathF.Max(-halfH + EdgeMargin, halfH - TopMargin - size.Y));

        // Pushed back down under the top bar it may cover one again: then it slides sideways to the
        // nearest free place, trying both sides in turn.
        if (FirstOverlap(index, p, size) >= 0)
        {
            float startX = p.X;
            for (int k = 1; k <= MaxSideSteps; k++)
            {
                float right = Math.Clamp(startX + k * SideStep, minX, maxX), left = Math.Clamp(startX - k * SideStep, minX, maxX);
                if (FirstOverlap(index, new Vector2(right, p.Y), size) < 0) { p.X = right; break; }
                if (FirstOverlap(index, new Vector2(left, p.Y), size) < 0) { p.X = left; break; }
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
