using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// Turns the canvas with the screen: once a second it looks at the orientation, and when it changed
/// the canvas matches the height in landscape and the width in portrait. The reference resolution
/// keeps its long side along the screen's long side, so a portrait window gets a portrait layout
/// at the same size of letters. It also looks once when enabled.
/// </summary>
public sealed class ScreenOrientationChangeFitCanvas : Component
{
    public const float CheckTimeOffset = 1.0f;

    internal float localTimer;
    internal ScreenOrientation screenOrientation = ScreenOrientation.Portrait;
    private Canvas? _canvas;
    private bool _applied;

    protected override void OnEnable()
    {
        _applied = false;
        localTimer = 0f;
        Check();
    }

    protected override void Update()
    {
        localTimer += Time.UnscaledDeltaTime;
        if (localTimer < CheckTimeOffset) return;
        localTimer = 0f;
        Check();
    }

    private void Check()
    {
        var now = Screen.Orientation;
        if (_applied && now == screenOrientation) return;
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null) return;
        screenOrientation = now;
        _applied = true;
        bool landscape = IsLandscape(now);
        _canvas.MatchWidthOrHeight = landscape ? 1f : 0f;
        var r = _canvas.ReferenceResolution;
        float longSide = Math.Max(r.X, r.Y), shortSide = Math.Min(r.X, r.Y);
        _canvas.ReferenceResolution = landscape ? new Vector2(longSide, shortSide) : new Vector2(shortSide, longSide);
    }

    public static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
}
