using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>Base of everything the UI draws. A graphic with RaycastTarget receives pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle, a rounded panel or a sprite, optionally filled in part (progress bars).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left / bottom / top of a radial fill; 1 from the right / top.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Corner radius of a plain rectangle, as a fraction of its shorter side (0 to 0.5).</summary>
    public float Roundness;
    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line (or lines) of text inside its rectangle.</summary>
public sealed class Text : Graphic
{
    public string Value = "";
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = 28f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth = 2f;
    /// <summary>Breaks lines that would be wider than the rectangle (at spaces and between CJK letters).</summary>
    public bool WordWrap;

    private string? _wrapSource;
    private float _wrapSize, _wrapWidth;
    private string _wrapped = "";
    private ITextMeasurer? _wrapMeasurer;

    public Text() => RaycastTarget = false;

    /// <summary>
    /// What is drawn in a rectangle <paramref name="width"/> canvas units wide: the value itself, or
    /// with <see cref="WordWrap"/> the value broken into lines. Kept until the value, size or width changes.
    /// </summary>
    public string DisplayedText(float width)
    {
        if (!WordWrap || string.IsNullOrEmpty(Value)) return Value;
        if (!ReferenceEquals(_wrapSource, Value) || _wrapSize != FontSize || MathF.Abs(_wrapWidth - width) > 0.5f
            || _wrapMeasurer != TextLayout.Measurer)
        {
            _wrapMeasurer = TextLayout.Measurer;
            _wrapSource = Value;
            _wrapSize = FontSize;
            _wrapWidth = width;
            _wrapped = TextLayout.Wrap(Value, FontSize, width);
        }
        return _wrapped;
    }

    /// <summary>The size the text takes when its lines may be at most <paramref name="maxWidth"/> wide (wrapped or not).</summary>
    public Vector2 PreferredSize(float maxWidth) => TextLayout.Measure(DisplayedText(maxWidth), FontSize);
}

/// <summary>One thing for the backend to draw, in screen pixels (y down).</summary>
public struct UIDrawCommand
{
    public bool IsText;
    public Vector2 Center;
    public Vector2 Size;
    /// <summary>Clockwise degrees on the screen.</summary>
    public float Rotation;
    public Color Color;
    public Sprite? Sprite;
    public ImageType Type;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public float FillAmount;
    public bool PreserveAspect;
    public float Roundness;
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public Color OutlineColor;
    public float OutlineWidth;
}
