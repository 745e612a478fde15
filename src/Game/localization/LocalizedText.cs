using System.Collections;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// Fills its label (a UI text, or a world label) with the text of a key, and again whenever the
/// language changes. It fills at once when enabled and once more 0.01 s later; an empty or blank
/// key leaves the label as the scene set it.
/// </summary>
public sealed class LocalizedText : Component
{
    public const float RefreshDelay = 0.01f;

    public string _txtTag = "";
    private Text? _text;
    private WorldLabel? _worldLabel;
    private Action<string>? _onLanguageChanged;
    private Routine? _delayed;

    public string Tag_ => _txtTag;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _worldLabel = _text == null ? GetComponent<WorldLabel>() : null;
        _onLanguageChanged = _ => Refresh();
    }

    protected override void OnEnable()
    {
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged!;
        Refresh();
        _delayed = SceneObject.IsLive ? StartRoutine(RefreshLater()) : null;
    }

    protected override void OnDisable()
    {
        LocalizationEvent.Remove(_onLanguageChanged);
        _delayed?.Stop();
        _delayed = null;
    }

    /// <summary>Sets the key and refreshes the label.</summary>
    public void SetTag(string tag)
    {
        _txtTag = tag ?? "";
        Refresh();
    }

    public void Refresh()
    {
        if (string.IsNullOrWhiteSpace(_txtTag)) return;
        var text = LocalizationManager.Instance.GetTextByTag(_txtTag.Trim());
        if (_text != null) _text.Value = text;
        else if (_worldLabel != null) _worldLabel.Text = text;
    }

    private IEnumerator RefreshLater()
    {
        yield return Yielders.Get(RefreshDelay);
        _delayed = null;
        Refresh();
    }

    /// <summary>Adds a localized label to a text's object, filled from <paramref name="tag"/> at once.</summary>
    public static LocalizedText Attach(SceneObject label, string tag)
    {
        var localized = label.GetComponent<LocalizedText>() ?? label.AddComponent<LocalizedText>();
        localized.SetTag(tag);
        return localized;
    }
}

/// <summary>Keeps its text label in the current language's font.</summary>
public sealed class LocalizedFontText : Component
{
    private Text? _text;
    private Action<string>? _onLanguageChanged;
    private Routine? _delayed;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _onLanguageChanged = _ => Refresh();
    }

    protected override void OnEnable()
    {
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged!;
        Refresh();
        _delayed = SceneObject.IsLive ? StartRoutine(RefreshLater()) : null;
    }

    protected override void OnDisable()
    {
        LocalizationEvent.Remove(_onLanguageChanged);
        _delayed?.Stop();
        _delayed = null;
    }

    public void Refresh()
    {
        if (_text != null) _text.Font = LocalizationManager.Instance.Model.CurrentLanguage?.FontData.Font;
    }

    private IEnumerator RefreshLater()
    {
        yield return Yielders.Get(LocalizedText.RefreshDelay);
        _delayed = null;
        Refresh();
    }
}
