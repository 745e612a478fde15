using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Localization;

/// <summary>Localized texts for text labels and the scene objects that carry them.</summary>
public static class LocalizationExtention
{
    /// <summary>Gives the label's <see cref="LocalizedText"/> a new key and refreshes it; a label without one is left alone.</summary>
    public static void SetTag(this Text txt, string localizedTag) => txt.GetComponent<LocalizedText>()?.SetTag(localizedTag);

    public static void SetTag(this SceneObject txt, string localizedTag)
    {
        var label = txt.GetComponent<Text>();
        if (label != null) label.SetTag(localizedTag);
    }

    /// <summary>The label shows the key's text (no arguments).</summary>
    public static void SetLocalizedTextByTag(this Text txt, string tag) => txt.SetText(LocalizationManager.Instance.GetTextByTag(tag));

    public static void SetLocalizedTextByTag(this SceneObject txt, string tag) => txt.GetComponent<Text>()?.SetLocalizedTextByTag(tag);

    /// <summary>The key's text with every special tag of the list replaced in turn (exact, case-sensitive).</summary>
    public static void SetLocalizedTextByTag(this Text txt, string tag, List<SpecialTagReplacer> specialTagsToReplace)
    {
        var text = LocalizationManager.Instance.GetTextByTag(tag);
        foreach (var replacer in specialTagsToReplace)
            if (!string.IsNullOrEmpty(replacer.specialTag)) text = text.Replace(replacer.specialTag, replacer.replaceValue ?? "", StringComparison.Ordinal);
        txt.SetText(text);
    }

    public static void SetLocalizedTextByTag(this SceneObject txt, string tag, List<SpecialTagReplacer> specialTagsToReplace) =>
        txt.GetComponent<Text>()?.SetLocalizedTextByTag(tag, specialTagsToReplace);

    public static void SetText(this Text txt, string thisText) => txt.Value = thisText;

    /// <summary>Makes a label show the key's text in the current language and font, and follow language changes.</summary>
    public static Text Localize(this Text txt, string tag)
    {
        LocalizedText.Attach(txt.SceneObject, tag);
        return txt.LocalizeFont();
    }

    /// <summary>Keeps a label whose text is set by code in the current language's font.</summary>
    public static Text LocalizeFont(this Text txt)
    {
        if (txt.GetComponent<LocalizedFontText>() == null) txt.SceneObject.AddComponent<LocalizedFontText>();
        return txt;
    }
}
