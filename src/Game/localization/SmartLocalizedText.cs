using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Localization;

/// <summary>
/// A text label that fills itself from a key in the current language's font, and with
/// <see cref="UseBestFit"/> sizes its letters to fit its box on every text it is given:
/// size = floor(min(width / width at size 1, height / unit height)), kept within
/// <see cref="MinSize"/> and <see cref="MaxSize"/>.
/// </summary>
public sealed class SmartLocalizedText : Text
{
    public string Tag_Localized = "";
    public bool UseBestFit;
    public int MinSize = 10;
    public int MaxSize = 40;

    private Action<string>? _onLanguageChanged;

    public override string Value
    {
        get => base.Value;
        set
        {
            base.Value = value;
            if (UseBestFit) FitBestSize();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!Application.IsPlaying) return;
        _onLanguageChanged ??= _ => Refresh();
        Refresh();
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LocalizationEvent.Remove(_onLanguageChanged);
    }

    public void Refresh()
    {
        if (string.IsNullOrEmpty(Tag_Localized)) return;
        var model = LocalizationManager.Instance.Model;
        Font = model.CurrentLanguage?.FontData.Font;
        Value = model.GetTextByTag(Tag_Localized);
    }

    /// <summary>
    /// A label for a fixed box, made like <see cref="UIFactory.Text"/>: drawn in the current
    /// language's font at <paramref name="fontSize"/>, smaller (down to <paramref name="minSize"/>)
    /// when its text would not fit the box, in every language and on every new text.
    /// </summary>
    public static SmartLocalizedText Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value,
        int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, int minSize = 10)
    {
        var rt = UIFactory.Element(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var text = rt.SceneObject.AddComponent<SmartLocalizedText>();
        text.UseBestFit = true;
        text.MaxSize = fontSize;
        text.MinSize = Math.Min(minSize, fontSize);
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.OutlineColor = new Color(0, 0, 0, 0.55f);
        text.Value = value;
        text.LocalizeFont();
        return text;
    }

    /// <summary>Fits the size with the current language's unit sizes.</summary>
    public void FitBestSize() => FitFontSize(LocalizationManager.Instance.Model.CurrentLanguage?.FontData);

    public void FitFontSize(LanguageFontData? fontData)
    {
        if (fontData == null) return;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var size = rect.Size;
        if (size.X <= 0f || size.Y <= 0f) size = rect.SizeDelta;
        // The width as the window's font draws the text (estimated without a window), so mixed Latin and Chinese fit exactly.
        float widthAtMax = TextLayout.Measure(Value, MaxSize).X;
        FontSize = widthAtMax > 0f
            ? FitSize(size.X, size.Y, 1, widthAtMax / MaxSize, fontData.FontTextUnitHeight, MinSize, MaxSize)
            : FitSize(size.X, size.Y, Value.Length, fontData.FontTextUnitWidth, fontData.FontTextUnitHeight, MinSize, MaxSize);
    }

    /// <summary>The best-fit size of <paramref name="characters"/> letters in a box (a text without letters fits by height).</summary>
    public static int FitSize(float width, float height, int characters, float unitWidth, float unitHeight, int minSize, int maxSize)
    {
        float byHeight = unitHeight > 0f ? height / unitHeight : float.MaxValue;
        float byWidth = characters > 0 && unitWidth > 0f ? width / (unitWidth * characters) : float.MaxValue;
        // A hair added before flooring: 60 / 1.2 in floats is 49.99999, and it fits 50.
        float best = MathF.Floor(MathF.Min(byWidth, byHeight) + 1e-3f);
        if (!float.IsFinite(best)) best = maxSize;
        int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        return (int)Math.Clamp(best, lo, hi);
    }
}
