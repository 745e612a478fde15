using System.Globalization;
using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>Base of everything the UI draws. A graphic with RaycastTarget receives pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}

/// <summary>
/// How an image fills its rectangle. <see cref="CircleHole"/> covers the rectangle except a round
/// hole in its middle whose radius is <see cref="Image.FillAmount"/> times half the diagonal (0 no
/// hole, 1 nothing covered): an iris; see <see cref="CircleHoleCover"/>.
/// </summary>
public enum ImageType { Simple, Filled, CircleHole }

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

/// <summary>A line (or lines) of text inside its rectangle. Label types of the game may derive from it.</summary>
public class Text : Graphic
{
    private string _value = "";
    private long _number;
    private bool _showsNumber, _numberFormatted = true;

    /// <summary>The text shown. Reading it while a number is shown gives that number's digits.</summary>
    public virtual string Value
    {
        get
        {
            if (!_numberFormatted)
            {
                _value = _number.ToString(CultureInfo.InvariantCulture);
                _numberFormatted = true;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _showsNumber = false;
            _numberFormatted = true;
        }
    }

    /// <summary>True while the text shows a whole number set with <see cref="SetNumber"/>.</summary>
    public bool ShowsNumber => _showsNumber;
    /// <summary>The number shown while <see cref="ShowsNumber"/>.</summary>
    public long Number => _number;

    /// <summary>
    /// Shows a whole number (invariant digits, never wrapped). Counters change every few frames, so
    /// no string is made for it: the backend formats the digits as it draws, and <see cref="Value"/>
    /// only when someone reads it.
    /// </summary>
    public void SetNumber(long value)
    {
        if (_showsNumber && _number == value) return;
        _number = value;
        _showsNumber = true;
        _numberFormatted = false;
    }
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = 28f;
    /// <summary>Name of the font the backend draws this text with; null or empty is its default font.</summary>
    public string? Font;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth = 2f;
    /// <summary>Breaks lines that would be wider than the rectangle (at spaces and between CJK letters).</summary>
    public bool WordWrap;

    private string? _wrapSource;
    private float _wrapSize, _wrapWidth;
    private WrappedText _wrapped = new("", Vector2.Zero);
    private int _wrapVersion = -1;

    public Text() => RaycastTarget = false;

    /// <summary>
    /// What is drawn in a rectangle <paramref name="width"/> canvas units wide: the value itself, or
    /// with <see cref="WordWrap"/> the value broken into lines. Kept until the value, size or width changes.
    /// </summary>
    public string DisplayedText(float width)
    {
        if (!WordWrap || _showsNumber || string.IsNullOrEmpty(Value)) return Value;
        return Wrapped(width).Text;
    }

    /// <summary>The size <see cref="DisplayedText"/> takes.</summary>
    public Vector2 DisplayedSize(float width)
    {
        if (!WordWrap || _showsNumber || string.IsNullOrEmpty(Value)) return Measured();
        return Wrapped(width).Size;
    }

    private string? _measuredSource;
    private float _measuredFontSize;
    private int _measuredVersion = -1;
    private Vector2 _measured;

    /// <summary>The unwrapped size, kept until the value, size or the measurer's widths change.</summary>
    private Vector2 Measured()
    {
        var value = Value;
        if (!ReferenceEquals(_measuredSource, value) || _measuredFontSize != FontSize || _measuredVersion != TextLayout.MeasureVersion)
        {
            _measuredSource = value;
            _measuredFontSize = FontSize;
            _measuredVersion = TextLayout.MeasureVersion;
            _measured = TextLayout.Measure(value, FontSize);
        }
        return _measured;
    }

    private WrappedText Wrapped(float width)
    {
        if (!ReferenceEquals(_wrapSource, Value) || _wrapSize != FontSize || MathF.Abs(_wrapWidth - width) > 0.5f
            || _wrapVersion != TextLayout.MeasureVersion)
        {
            _wrapVersion = TextLayout.MeasureVersion;
            _wrapSource = Value;
            _wrapSize = FontSize;
            _wrapWidth = width;
            _wrapped = TextLayout.WrapMeasured(Value, FontSize, width);
        }
        return _wrapped;
    }

    /// <summary>The size the text takes when its lines may be at most <paramref name="maxWidth"/> wide (wrapped or not).</summary>
    public Vector2 PreferredSize(float maxWidth) => DisplayedSize(maxWidth);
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
    /// <summary>Above 0, a plain rectangle is drawn as its outline, this many pixels wide, inside its size (the focus ring).</summary>
    public float LineWidth;
    public string? Text;
    /// <summary>Name of the font of a text command; null for the default.</summary>
    public string? Font;
    /// <summary>A text command showing a whole number: drawn from <see cref="Number"/>, and <see cref="Text"/> is null.</summary>
    public bool IsNumber;
    public long Number;
    public float FontSize;
    public TextAnchor Alignment;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>Set under a <see cref="RectMask"/>: only the part inside <see cref="ClipMin"/>..<see cref="ClipMax"/> (screen pixels) is drawn.</summary>
    public bool Clipped;
    public Vector2 ClipMin;
    public Vector2 ClipMax;
}
