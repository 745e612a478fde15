using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> when the pointer drags
/// it or the wheel turns over it, and never further than its edges. The content hangs from the
/// top left of the viewport (anchors and pivot at the top): its anchored y is how far it is
/// scrolled down, its anchored x how far left (negative). Put a <see cref="RectMask"/> on the
/// viewport to hide what is scrolled out, and a graphic that catches the pointer behind the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float ScrollSensitivity = 60f;

    /// <summary>Raised with the content's anchored position whenever it moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;

    public bool IsDragging => _dragging;

    private RectTransform? ViewRect => Viewport ?? SceneObject.GetComponent<RectTransform>();

    /// <summary>The viewport's size: from the last layout, or its own size before the first one.</summary>
    public Vector2 ViewSize => SizeOf(ViewRect);

    /// <summary>The content's size (its own size delta: content hangs from one point).</summary>
    public Vector2 ContentSize => Content == null ? Vector2.Zero : Content.SizeDelta;

    /// <summary>How far the content can be scrolled: down (y) and left (x), never below 0.</summary>
    public Vector2 MaxScroll => Vector2.Max(Vector2.Zero, ContentSize - ViewSize);

    /// <summary>The content's anchored position; setting it clamps to the edges.</summary>
    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Content == null) return;
            var max = MaxScroll;
            var p = Content.AnchoredPosition;
            if (Vertical) p.Y = Math.Clamp(value.Y, 0f, max.Y);
            if (Horizontal) p.X = Math.Clamp(value.X, -max.X, 0f);
            if (p == Content.AnchoredPosition) return;
            Content.AnchoredPosition = p;
            OnValueChanged.Invoke(p);
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 also when nothing scrolls).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float max = MaxScroll.Y;
            return max <= 0f ? 1f : 1f - ContentPosition.Y / max;
        }
        set => ContentPosition = new Vector2(ContentPosition.X, (1f - Math.Clamp(value, 0f, 1f)) * MaxScroll.Y);
    }

    /// <summary>Scrolls by canvas units: positive y shows later content (further down).</summary>
    public void ScrollBy(Vector2 delta) => ContentPosition += new Vector2(-delta.X, delta.Y);

    /// <summary>Clamps the content again (after its size changed).</summary>
    public void Clamp() => ContentPosition = ContentPosition;

    public void OnBeginDrag(PointerEventData e)
    {
        var view = ViewRect;
        if (Content == null || view == null || !view.ScreenToLocal(e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var view = ViewRect;
        if (!_dragging || Content == null || view == null || !view.ScreenToLocal(e.Position, out var local)) return;
        var moved = local - _pointerStart;
        // The content follows the finger: dragging up (local y grows) scrolls down.
        ContentPosition = new Vector2(_contentStart.X + moved.X, _contentStart.Y + moved.Y);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Vertical) ScrollBy(new Vector2(0f, -e.ScrollDelta * ScrollSensitivity));
        else if (Horizontal) ScrollBy(new Vector2(e.ScrollDelta * ScrollSensitivity, 0f));
    }

    protected internal override void OnDisable() => _dragging = false;

    /// <summary>An element's size from the last layout, or its own size delta before the first one.</summary>
    public static Vector2 SizeOf(RectTransform? rect)
    {
        if (rect == null) return Vector2.Zero;
        var laid = rect.Rect.Size;
        return laid.X > 0f || laid.Y > 0f ? laid : rect.SizeDelta;
    }
}
