using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Localization;

/// <summary>
/// A label part that follows the language. It listens from its creation to its destruction (so
/// showing and hiding a label, which happens all through play, makes no garbage), refreshes in the
/// same call when the language changes, refreshes at once when enabled and once more 0.01 s later.
/// </summary>
public abstract class LanguageLabel : Component
{
    public const float RefreshDelay = 0.01f;

    private Action<string>? _onLanguageChanged;
    private float _refreshAt = -1f;

    protected override void Awake()
    {
        FindLabel();
        _onLanguageChanged = _ => Refresh();
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged;
    }

    protected override void OnDestroy() => LocalizationEvent.Remove(_onLanguageChanged);

    protected override void OnEnable()
    {
        Refresh();
        _refreshAt = Time.UnscaledTime + RefreshDelay;
    }

    protected override void OnDisable() => _refreshAt = -1f;

    protected override void Update()
    {
        if (_refreshAt < 0f || Time.UnscaledTime < _refreshAt) return;
        _refreshAt = -1f;
        Refresh();
    }

    protected abstract void FindLabel();

    public abstract void Refresh();
}

/// <summary>
/// Fills its label (a UI text, or a world label) with the text of a key in the current language.
/// An empty or blank key leaves the label as the scene set it. With an argument key, the text is
/// the key's format filled with the argument key's text ("{0} machine" with "Cola").
/// </summary>
public sealed class LocalizedText : LanguageLabel
{
    public string _txtTag = "";
    public string _argTag = "";
    private Text? _text;
    private WorldLabel? _worldLabel;

    protected override void FindLabel()
    {
        _text = GetComponent<Text>();
        _worldLabel = _text == null ? GetComponent<WorldLabel>() : null;
    }

    /// <summary>Sets the key and refreshes the label.</summary>
    public void SetTag(string tag, string argTag = "")
    {
        _txtTag = tag ?? "";
        _argTag = argTag ?? "";
        Refresh();
    }

    public override void Refresh()
    {
        if (string.IsNullOrWhiteSpace(_txtTag)) return;
        var localization = LocalizationManager.Instance;
        var text = _argTag.Length == 0
            ? localization.GetTextByTag(_txtTag.Trim())
            : localization.GetTextByTag(_txtTag.Trim(), localization.GetTextOr(_argTag, ""));
        if (_text != null) _text.Value = text;
        else if (_worldLabel != null) _worldLabel.Text = text;
    }

    /// <summary>Gives a label's object a localized text for <paramref name="tag"/>, filled at once.</summary>
    public static LocalizedText Attach(SceneObject label, string tag, string argTag = "")
    {
        var localized = label.GetComponent<LocalizedText>() ?? label.AddComponent<LocalizedText>();
        localized.SetTag(tag, argTag);
        return localized;
    }
}

/// <summary>Keeps its text label in the current language's font.</summary>
public sealed class LocalizedFontText : LanguageLabel
{
    private Text? _text;

    protected override void FindLabel() => _text = GetComponent<Text>();

    public override void Refresh()
    {
        if (_text != null) _text.Font = LocalizationManager.Instance.Model.CurrentLanguage?.FontData.Font;
    }
}
