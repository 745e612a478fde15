using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// Base of the components that fit an element to the screen: they apply when enabled and again
/// whenever the window's size, its safe area or the canvas scale changes (a resize, a turn).
/// </summary>
public abstract class ScreenFitComponent : Component
{
    private int _width = -1, _height = -1;
    private Rect _safe;
    private float _scale;

    protected override void OnEnable() => Refit();

    // Once more before the first frame: fields set after the component was added (margins, scales) count.
    protected override void Start() => Refit();

    protected override void LateUpdate()
    {
        if (Screen.Width != _width || Screen.Height != _height || Screen.SafeArea != _safe || CanvasScale() != _scale) Refit();
    }

    /// <summary>Applies the fit now.</summary>
    public void Refit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        _safe = Screen.SafeArea;
        _scale = CanvasScale();
        Apply();
    }

    protected abstract void Apply();

    private Canvas? _canvas;

    private float CanvasScale()
    {
        _canvas ??= Canvas.Of(Transform);
        return _canvas?.ScaleFor(Screen.Width, Screen.Height) ?? 1f;
    }

    /// <summary>Screen pixels in this element's canvas units.</summary>
    protected float Units(float pixels)
    {
        float scale = CanvasScale();
        return scale > 0f ? pixels / scale : pixels;
    }
}
