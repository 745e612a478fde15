using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's, in canvas units with y up (0,0 is the
/// bottom left of the canvas). Anchors are fractions of the parent's rectangle; the pivot is a
/// fraction of this one; the anchored position places the pivot relative to the anchors.
/// The object's Transform.LocalScale and its rotation about Z turn and scale it about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    private UIRect _rect;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;

    /// <summary>Laid-out rectangle in canvas units, before this element's own scale and rotation.</summary>
    public UIRect Rect
    {
        get
        {
            if (Runtime.HasCurrent) Runtime.Current.UI.EnsureLaidOut();
            return _rect;
        }
        internal set => _rect = value;
    }

    /// <summary>From canvas units of this element to screen pixels (scale, rotation and the canvas scale included).</summary>
    internal Matrix3x2 ToScreen
    {
        get
        {
            if (Runtime.HasCurrent) Runtime.Current.UI.EnsureLaidOut();
            return _toScreen;
        }
        set => _toScreen = value;
    }
    internal int LayoutFrame = -1;

    public Vector2 Size => Rect.Size;

    /// <summary>The lower left corner relative to the lower left anchor; setting it keeps the upper right corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor; setting it keeps the lower left corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Stretches the element over its parent with the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Anchors the element at one point of its parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The element's centre on the screen, in pixels (y down).</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, ToScreen);

    /// <summary>Screen pixels (y down) to this element's local canvas units relative to its pivot.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) { local = default; return false; }
        var p = Vector2.Transform(screen, inv);
        local = p - (Rect.Min + Rect.Size * Pivot);
        return true;
    }

    /// <summary>The screen pixels (origin top left) the element covers after the last layout: the bounds of its turned corners.</summary>
    public Rect ScreenRect
    {
        get => Bounds(Rect, ToScreen);
    }

    /// <summary>The screen rectangle of the last layout as it stands, without laying out again (empty before the first layout).</summary>
    public Rect LastScreenRect
    {
        get => Bounds(_rect, _toScreen);
    }

    /// <summary>The screen-aligned box around <paramref name="r"/>'s four corners taken to the screen by <paramref name="toScreen"/>.</summary>
    private static Rect Bounds(UIRect r, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(r.Min, toScreen);
        var b = Vector2.Transform(r.Max, toScreen);
        var c = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), toScreen);
        var d = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return p.X >= Rect.Min.X && p.X <= Rect.Max.X && p.Y >= Rect.Min.Y && p.Y <= Rect.Max.Y;
    }
}

/// <summary>A rectangle in canvas units, y up.</summary>
public readonly record struct UIRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public float Width => Size.X;
    public float Height => Size.Y;
}

/// <summary>Conversions between the world, the screen and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Screen pixels (y down) of a world point seen by a camera; depth is the distance in front of it.</summary>
    public static Vector3 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera == null ? new Vector3(-1, -1, -1) : camera.WorldToScreenPoint(world);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local) =>
        rect.ScreenToLocal(screen, out local);

    /// <summary>
    /// The anchored position (in the parent's canvas units) that puts an element with a centred
    /// anchor at a screen point: used to pin screen UI to a world object.
    /// </summary>
    public static Vector2 ScreenToAnchoredPosition(RectTransform element, Vector2 screen)
    {
        var parent = element.ParentRect;
        if (parent == null) return screen;
        parent.ScreenToLocal(screen, out var local);
        // local is relative to the parent's pivot; the anchor point may differ from the pivot.
        var parentRect = parent.Rect;
        var pivotPoint = parentRect.Min + parentRect.Size * parent.Pivot;
        var anchorPoint = parentRect.Min + parentRect.Size * element.AnchorMin;
        return local + pivotPoint - anchorPoint;
    }
}
