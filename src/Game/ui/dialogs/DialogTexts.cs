using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;

namespace Pellmar.Dialog;

/// <summary>
/// The fixed labels of a dialog, each filled from a text key: when the dialog is enabled and again
/// whenever the language changes, so an open dialog switches language in the same frame. Texts are
/// looked up only then, never per frame. <see cref="Refreshed"/> lets a dialog redo its own
/// changing texts at the same moments.
/// </summary>
public sealed class DialogTexts : Component
{
    private readonly List<(Text Label, string Key)> _labels = new();
    private Action<string>? _onLanguage;

    /// <summary>Raised after every refresh (enable and language change).</summary>
    public event Action Refreshed = static () => { };

    public static string Tr(string key) => LocalizationManager.Instance.GetTextByTag(key);

    public static string Tr(string key, params object?[] args) => LocalizationManager.Instance.GetTextByTag(key, args);

    /// <summary>Fills <paramref name="label"/> from <paramref name="key"/> from now on.</summary>
    public void Add(Text label, string key)
    {
        for (int i = 0; i < _labels.Count; i++)
        {
            if (_labels[i].Label != label) continue;
            _labels[i] = (label, key);
            if (IsActiveAndEnabled) label.Value = Tr(key);
            return;
        }
        _labels.Add((label, key));
        if (IsActiveAndEnabled) label.Value = Tr(key);
    }

    protected override void Awake() => _onLanguage = _ => Refresh();

    protected override void OnEnable()
    {
        LocalizationEvent.OnLanguageChangedEvent += _onLanguage!;
        Refresh();
    }

    protected override void OnDisable() =>
        LocalizationEvent.OnLanguageChangedEvent = (LocalizationEvent.OnLanguageChangedEvent - _onLanguage) ?? (static _ => { });

    public void Refresh()
    {
        for (int i = 0; i < _labels.Count; i++) _labels[i].Label.Value = Tr(_labels[i].Key);
        Refreshed();
    }
}
