using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// Sizes its element to the preferred size of what it holds: the text on the same object, else the
/// area its child elements take. Each axis either keeps its size or follows the preferred one. It
/// fits when enabled and whenever <see cref="SetLayoutHorizontal"/> or <see cref="SetLayoutVertical"/> is called.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;
    /// <summary>Canvas units added around the content on each axis (left + right, bottom + top).</summary>
    public Vector2 Padding;

    protected internal override void OnEnable()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    /// <summary>Sets the width to the preferred width (when the horizontal fit asks for it).</summary>
    public void SetLayoutHorizontal()
    {
        if (HorizontalFit != FitMode.PreferredSize) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.SizeDelta = new Vector2(PreferredSize(rt, float.PositiveInfinity).X + Padding.X, rt.SizeDelta.Y);
    }

    /// <summary>Sets the height to the preferred height at the current width (when the vertical fit asks for it).</summary>
    public void SetLayoutVertical()
    {
        if (VerticalFit != FitMode.PreferredSize) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        float width = rt.Rect.Width > 0 ? rt.Rect.Width : rt.SizeDelta.X;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, PreferredSize(rt, Math.Max(0, width - Padding.X)).Y + Padding.Y);
    }

    /// <summary>The size the content takes when lines may be at most <paramref name="maxWidth"/> wide.</summary>
    private Vector2 PreferredSize(RectTransform rt, float maxWidth)
    {
        var text = SceneObject.GetComponent<Text>();
        if (text != null) return text.PreferredSize(maxWidth);
        // The children's rectangles relative to their anchors (point-anchored children keep their size).
        var children = Transform.Children;
        bool any = false;
        Vector2 min = default, max = default;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var c = child.GetComponent<RectTransform>();
            if (c == null) continue;
            var lo = c.AnchoredPosition - c.SizeDelta * c.Pivot;
            var hi = lo + c.SizeDelta;
            min = any ? Vector2.Min(min, lo) : lo;
            max = any ? Vector2.Max(max, hi) : hi;
            any = true;
        }
        return any ? Vector2.Max(Vector2.Zero, max - min) : Vector2.Zero;
    }
}
