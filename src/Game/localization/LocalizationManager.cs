using Brindle.Utils;
using Zephyrine.Engine;

namespace Zephyrine.Game.Localization;

/// <summary>Raised after the language changed, with the new language code.</summary>
public static class LocalizationEvent
{
    private static readonly Action<string> Nothing = static _ => { };

    public static Action<string> OnLanguageChangedEvent = Nothing;

    static LocalizationEvent() => Runtime.RegisterPermanentStaticReset(static () => OnLanguageChangedEvent = Nothing);

    /// <summary>Removes a handler; the event never becomes null.</summary>
    public static void Remove(Action<string>? handler)
    {
        if (handler != null) OnLanguageChangedEvent = (OnLanguageChangedEvent - handler) ?? Nothing;
    }
}

/// <summary>
/// The current language and its text table. Every text a player sees is looked up here by key;
/// a key the table lacks gives <see cref="LocalizationModel.UnsetTag"/>.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public LocalizationModel Model { get; }

    private LocalizationManager()
    {
        Model = new LocalizationModel();
        Model.LoadInitial();
    }

    /// <summary>The text of a key, formatted with the arguments; "(unset tag)" when the table has no such key.</summary>
    public string GetTextByTag(string tag, params object?[] args) => Model.GetTextByTag(tag, args);

    /// <summary>The text of a key, or <paramref name="fallback"/> when the table has no such key.</summary>
    public string GetTextOr(string tag, string fallback)
    {
        var text = Model.GetTextByTag(tag);
        return text == LocalizationModel.UnsetTag ? fallback : text;
    }

    /// <summary>True when the current language is written in Asian characters.</summary>
    public bool IsAsianCharactor => Model.CurrentLanguageCode is "zh" or "jp" or "cn" or "cns";

    /// <summary>Switches to another language, stores the choice and tells every listener (in this call).</summary>
    public void SetLanguage(string code)
    {
        code ??= "";
        var (root, found) = LocalizationModel.ReadTable(code);
        Model.SetLanguage(code, root, LocalizationConfig.Instance.GetLanguage(code), found);
    }
}
