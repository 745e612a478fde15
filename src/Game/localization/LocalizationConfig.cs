using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Localization;

/// <summary>The font of a language and how much room one of its characters takes per unit of font size.</summary>
[Serializable]
public sealed class LanguageFontData
{
    /// <summary>Name of the font the window draws this language's texts with.</summary>
    public string Font = "Default";
    public float FontTextUnitWidth = 0.55f;
    public float FontTextUnitHeight = 1.2f;
}

/// <summary>A language the game offers: its name in the language panel, its code and its font.</summary>
[Serializable]
public sealed class Language
{
    public string LanguageName = "";
    public string LangaugeCode = "";
    public LanguageFontData FontData = new();
}

/// <summary>The languages of the game, in the order the language panel shows them.</summary>
public sealed class LocalizationConfig : ScriptableSingleton<LocalizationConfig>
{
    public List<Language> LanguageList = new()
    {
        new Language { LanguageName = "English", LangaugeCode = "en" },
        new Language { LanguageName = "简体中文", LangaugeCode = "cn", FontData = new LanguageFontData { Font = "Chinese", FontTextUnitWidth = 1f, FontTextUnitHeight = 1.3f } },
        new Language { LanguageName = "繁體中文", LangaugeCode = "cns", FontData = new LanguageFontData { Font = "Chinese", FontTextUnitWidth = 1f, FontTextUnitHeight = 1.3f } },
    };

    private Dictionary<string, Language>? _codeToLanguage;

    /// <summary>The language with a code, or null.</summary>
    public Language? GetLanguage(string code)
    {
        _codeToLanguage ??= LanguageList.Where(l => !string.IsNullOrEmpty(l.LangaugeCode))
            .GroupBy(l => l.LangaugeCode).ToDictionary(g => g.Key, g => g.First());
        return _codeToLanguage.GetValueOrDefault(code);
    }
}
