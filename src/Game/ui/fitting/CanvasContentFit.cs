using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// Keeps a canvas's content whole on any window: the canvas keeps the usual size of letters
/// (720 units of height) and grows its units only when the content plus a margin would not fit
/// the window's width or height, as on a narrow portrait window. The content is a panel (its size
/// is read as it changes) or a fixed size in canvas units. A panel fits the safe area rather than
/// the window (so it keeps clear of a notch and of the ad banner's strip) and is centred in it.
/// </summary>
public sealed class CanvasContentFit : Component
{
    public const float ReferenceHeight = 720f;
    public const float Margin = 16f;

    internal RectTransform? _panel;
    /// <summary>The content's size when there is no panel.</summary>
    public Vector2 Content;
    private Canvas? _canvas;
    private float _width, _height;
    private Vector2 _fitted;
    private Rect _safe;

    /// <summary>Fits <paramref name="canvasObj"/>'s canvas to a panel.</summary>
    public static CanvasContentFit Attach(SceneObject canvasObj, RectTransform panel)
    {
        var fit = canvasObj.AddComponent<CanvasContentFit>();
        fit._panel = panel;
        return fit;
    }

    /// <summary>Fits <paramref name="canvasObj"/>'s canvas to content of a fixed size.</summary>
    public static CanvasContentFit Attach(SceneObject canvasObj, Vector2 content)
    {
        var fit = canvasObj.AddComponent<CanvasContentFit>();
        fit.Content = content;
        return fit;
    }

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    // Again after every update: a banner put up this frame moves the safe area before the layout.
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null) return;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var size = _panel != null ? _panel.SizeDelta : Content;
        var safe = _panel != null ? Screen.SafeArea : new Rect(0, 0, w, h);
        if (w == _width && h == _height && size == _fitted && safe == _safe) return;
        _width = w; _height = h; _fitted = size; _safe = safe;
        _canvas.MatchWidthOrHeight = 1f;
        float tall = UnitsTall(w, h, size, safe);
        _canvas.ReferenceResolution = new Vector2(ReferenceHeight * 16f / 9f, tall);
        if (_panel == null) return;
        // The panel's anchor is the window's centre; move it to the safe area's (canvas units, y up).
        float units = tall / h;
        _panel.AnchoredPosition = new Vector2((safe.X + safe.Width / 2f - w / 2f) * units, -(safe.Y + safe.Height / 2f - h / 2f) * units);
    }

    /// <summary>
    /// Canvas units along the window's height so that content of <paramref name="content"/> units
    /// fits, with its margins, inside <paramref name="area"/> (screen pixels) of a window
    /// <paramref name="screenWidth"/> by <paramref name="screenHeight"/>.
    /// </summary>
    public static float UnitsTall(float screenWidth, float screenHeight, Vector2 content, Rect area)
    {
        float areaWidth = Math.Max(1f, area.Width), areaHeight = Math.Max(1f, area.Height);
        float byWidth = (content.X + 2 * Margin) * screenHeight / areaWidth;
        float byHeight = (content.Y + 2 * Margin) * screenHeight / areaHeight;
        return Math.Max(ReferenceHeight, Math.Max(byWidth, byHeight));
    }

    /// <summary>Canvas units along the window's height so that content of <paramref name="content"/> units fits with its margins.</summary>
    public static float UnitsTall(float screenWidth, float screenHeight, Vector2 content) =>
        UnitsTall(screenWidth, screenHeight, content, new Rect(0, 0, screenWidth, screenHeight));
}
