/*
 * Adds tween starters to UI components as extension methods. Each one hands Tween.To a target, a
 * shared static accessor, an end value and a duration; the accessor's first lambda reads the
 * property and its second writes it. The accessors hold no target of their own, so one serves
 * every tween of its property.
 */
using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>Tweens of UI values: fades, fills, anchored moves and colours.</summary>
public static class UITweens
{
    private static readonly TweenAccessor<CanvasGroup, float> GroupAlpha = new(static g => g.Alpha, static (g, v) => g.Alpha = v);
    private static readonly TweenAccessor<Image, float> ImageFill = new(static i => i.FillAmount, static (i, v) => i.FillAmount = v);
    private static readonly TweenAccessor<Graphic, Color> GraphicColor = new(static g => g.Color, static (g, v) => g.Color = v);
    /// <summary>
    /// Reads the colour afresh on each write and replaces only its alpha, so red, green and blue
    /// changes made meanwhile survive.
    /// </summary>
    private static readonly TweenAccessor<Graphic, float> GraphicAlpha = new(static g => g.Color.A, static (g, v) => g.Color = g.Color.WithAlpha(v));
    private static readonly TweenAccessor<RectTransform, Vector2> Anchored = new(static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v);
    /// <summary>
    /// Keeps the current X: from (40, 10), writing 25 gives (40, 25).
    /// </summary>
    private static readonly TweenAccessor<RectTransform, float> AnchoredY = new(static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v));
    private static readonly TweenAccessor<RectTransform, Vector2> Size = new(static r => r.SizeDelta, static (r, v) => r.SizeDelta = v);

    /// <summary>
    /// Fades the whole subtree, since layout multiplies group alpha into its children. Pointer
    /// blocking follows the group's flags and not its alpha, so a group at 0 can still take clicks.
    /// </summary>
    public static Tween DOFade(this CanvasGroup group, float end, float duration) => Tween.To(group, GroupAlpha, end, duration);
    public static Tween DOFade(this Graphic graphic, float end, float duration) => Tween.To(graphic, GraphicAlpha, end, duration);
    public static Tween DOColor(this Graphic graphic, Color end, float duration) => Tween.To(graphic, GraphicColor, end, duration);
    public static Tween DOFillAmount(this Image image, float end, float duration) => Tween.To(image, ImageFill, end, duration);
    public static Tween DOAnchorPos(this RectTransform rect, Vector2 end, float duration) => Tween.To(rect, Anchored, end, duration);
    public static Tween DOAnchorPosY(this RectTransform rect, float end, float duration) => Tween.To(rect, AnchoredY, end, duration);
    public static Tween DOSizeDelta(this RectTransform rect, Vector2 end, float duration) => Tween.To(rect, Size, end, duration);
}
