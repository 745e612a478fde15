using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// Keeps a stretched panel inside the safe area plus margins: its lower edge sits the bottom inset
/// plus <see cref="_originBottom"/> above its anchors, its upper edge the top inset plus
/// <see cref="_originTop"/> below them. Insets are screen pixels turned into canvas units; the margins are canvas units.
/// </summary>
public sealed class SafeAreaFitSize : ScreenFitComponent
{
    public float _originTop;
    public float _originBottom;
    private RectTransform? _thisRect;

    protected override void Apply()
    {
        _thisRect ??= GetComponent<RectTransform>();
        if (_thisRect == null) return;
        _thisRect.OffsetMin = new Vector2(0f, Units(ScreenSizeFitter.SafeAreaBottomHeight) + _originBottom);
        _thisRect.OffsetMax = new Vector2(0f, -(Units(ScreenSizeFitter.SafeAreaTopHeight) + _originTop));
    }
}

/// <summary>
/// A bar anchored to the bottom (or top) edge that covers exactly the unsafe strip there plus
/// <see cref="_originHeight"/> canvas units.
/// </summary>
public sealed class SafeAreaFitStretch : ScreenFitComponent
{
    public bool IsBottom = true;
    public float _originHeight;
    private RectTransform? _thisRect;

    protected override void Apply()
    {
        _thisRect ??= GetComponent<RectTransform>();
        if (_thisRect == null) return;
        float inset = IsBottom ? ScreenSizeFitter.SafeAreaBottomHeight : ScreenSizeFitter.SafeAreaTopHeight;
        float h = Units(inset) + _originHeight;
        _thisRect.SizeDelta = new Vector2(0f, h);
        _thisRect.AnchoredPosition = new Vector2(0f, IsBottom ? h / 2f : -h / 2f);
    }
}

/// <summary>
/// Stretches a full-screen element over exactly the safe area: its edges move in by the insets at
/// the bottom and the top, and at the left and the right (a landscape notch).
/// </summary>
public sealed class SafeAreaFitStretchAll : ScreenFitComponent
{
    private RectTransform? _thisRect;

    public void Set() => Refit();

    protected override void Apply()
    {
        _thisRect ??= GetComponent<RectTransform>();
        if (_thisRect == null) return;
        _thisRect.OffsetMin = new Vector2(Units(ScreenSizeFitter.SafeAreaLeftWidth), Units(ScreenSizeFitter.SafeAreaBottomHeight));
        _thisRect.OffsetMax = new Vector2(-Units(ScreenSizeFitter.SafeAreaRightWidth), -Units(ScreenSizeFitter.SafeAreaTopHeight));
    }
}
