using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// Clips the element and everything below it to the element's rectangle (its bounding box on the
/// screen): nothing is drawn outside it and nothing outside it catches the pointer. Masks nest:
/// a masked branch inside another is clipped to both.
/// </summary>
public sealed class RectMask : Component
{
}

/// <summary>A clip rectangle in screen pixels (y down), or no clipping at all.</summary>
public readonly record struct UIClip(bool Active, Vector2 Min, Vector2 Max)
{
    public static readonly UIClip None = new(false, Vector2.Zero, Vector2.Zero);

    public bool IsEmpty => Active && (Max.X <= Min.X || Max.Y <= Min.Y);

    public bool Contains(Vector2 point) =>
        !Active || (point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y);

    /// <summary>This clip narrowed to a rectangle (an empty result stays active and empty).</summary>
    public UIClip Intersect(Vector2 min, Vector2 max)
    {
        if (!Active) return new UIClip(true, min, max);
        var a = Vector2.Max(Min, min);
        var b = Vector2.Min(Max, max);
        return new UIClip(true, a, Vector2.Max(a, b));
    }

    /// <summary>The screen bounding box of a laid-out element.</summary>
    internal static (Vector2 Min, Vector2 Max) ScreenBounds(UIRect rect, Matrix3x2 toScreen)
    {
        var p0 = Vector2.Transform(rect.Min, toScreen);
        var p1 = Vector2.Transform(rect.Max, toScreen);
        var p2 = Vector2.Transform(new Vector2(rect.Min.X, rect.Max.Y), toScreen);
        var p3 = Vector2.Transform(new Vector2(rect.Max.X, rect.Min.Y), toScreen);
        return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }
}
