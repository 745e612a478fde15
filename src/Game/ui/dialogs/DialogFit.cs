using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Pellmar.Dialog;

/// <summary>
/// Keeps a dialog's panel whole on any window: the canvas keeps the usual size of letters
/// (720 units of height) and grows its units only when the panel plus a margin would not fit the
/// window's width or height, as on a narrow portrait window.
/// </summary>
public sealed class DialogFit : Component
{
    public const float ReferenceHeight = 720f;
    public const float Margin = 16f;

    internal RectTransform? _panel;
    private Canvas? _canvas;
    private float _width, _height, _panelWidth, _panelHeight;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null || _panel == null) return;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var size = _panel.SizeDelta;
        if (w == _width && h == _height && size.X == _panelWidth && size.Y == _panelHeight) return;
        _width = w; _height = h; _panelWidth = size.X; _panelHeight = size.Y;
        _canvas.MatchWidthOrHeight = 1f;
        _canvas.ReferenceResolution = new Vector2(ReferenceHeight * 16f / 9f, UnitsTall(w, h, size));
    }

    /// <summary>Canvas units along the window's height so that a panel of <paramref name="panel"/> units fits with its margins.</summary>
    public static float UnitsTall(float screenWidth, float screenHeight, Vector2 panel)
    {
        float byWidth = (panel.X + 2 * Margin) * screenHeight / Math.Max(1, screenWidth);
        return Math.Max(ReferenceHeight, Math.Max(byWidth, panel.Y + 2 * Margin));
    }
}
