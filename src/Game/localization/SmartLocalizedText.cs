using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Localization;

/// <summary>
/// A text label that fills itself from a key in the current language's font, and with
/// <see cref="UseBestFit"/> sizes its letters to fit its box on every text it is given:
/// size = floor(min(width / (unit width × characters), height / unit height)), kept within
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

    /// <summary>Fits the size with the current language's unit sizes.</summary>
    public void FitBestSize() => FitFontSize(LocalizationManager.Instance.Model.CurrentLanguage?.FontData);

    public void FitFontSize(LanguageFontData? fontData)
    {
        if (fontData == null) return;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var size = rect.Size;
        if (size.X <= 0f || size.Y <= 0f) size = rect.SizeDelta;
        FontSize = FitSize(size.X, size.Y, Value.Length, fontData.FontTextUnitWidth, fontData.FontTextUnitHeight, MinSize, MaxSize);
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
