using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// A shadow that falls deeper under wider elements: every 60th frame the element's width, clamped
/// to <see cref="_rectWidthRange"/>, is mapped onto <see cref="_shadowYRange"/> and becomes the
/// shadow's downward distance.
/// </summary>
public sealed class ShadowFitter : Component
{
    public Vector2 _shadowYRange;
    public Vector2 _rectWidthRange;
    private Shadow? _shadow;
    private RectTransform? _rect;

    protected override void Update()
    {
        // The shadow only shows in a drawn frame; reading the width would lay the UI out.
        if (Time.FrameCount % 60 != 0 || !Application.IsDrawing) return;
        Fit();
    }

    /// <summary>Sets the shadow's distance from the element's width now.</summary>
    public void Fit()
    {
        _shadow ??= GetComponent<Shadow>();
        _rect ??= GetComponent<RectTransform>();
        if (_shadow == null || _rect == null) return;
        _shadow.EffectDistance = new Vector2(0f, -DistanceFor(_rect.Rect.Width, _rectWidthRange, _shadowYRange));
    }

    /// <summary>The width clamped to the width range, then mapped linearly onto the shadow range.</summary>
    public static float DistanceFor(float width, Vector2 widthRange, Vector2 shadowRange)
    {
        float lo = Math.Min(widthRange.X, widthRange.Y), hi = Math.Max(widthRange.X, widthRange.Y);
        float w = Math.Clamp(width, lo, hi);
        float span = widthRange.Y - widthRange.X;
        float t = MathF.Abs(span) < 1e-6f ? 0f : (w - widthRange.X) / span;
        return shadowRange.X + (shadowRange.Y - shadowRange.X) * t;
    }
}
