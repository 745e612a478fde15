using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// Keeps a canvas's content whole on any window: the canvas keeps the usual size of letters
/// (720 units of height) and grows its units only when the content plus a margin would not fit
/// the window's width or height, as on a narrow portrait window. The content is a panel (its size
/// is read as it changes) or a fixed size in canvas units.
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

    private void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null) return;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var size = _panel != null ? _panel.SizeDelta : Content;
        if (w == _width && h == _height && size == _fitted) return;
        _width = w; _height = h; _fitted = size;
        _canvas.MatchWidthOrHeight = 1f;
        _canvas.ReferenceResolution = new Vector2(ReferenceHeight * 16f / 9f, UnitsTall(w, h, size));
    }

    /// <summary>Canvas units along the window's height so that content of <paramref name="content"/> units fits with its margins.</summary>
    public static float UnitsTall(float screenWidth, float screenHeight, Vector2 content)
    {
        float byWidth = (content.X + 2 * Margin) * screenHeight / Math.Max(1, screenWidth);
        return Math.Max(ReferenceHeight, Math.Max(byWidth, content.Y + 2 * Margin));
    }
}
