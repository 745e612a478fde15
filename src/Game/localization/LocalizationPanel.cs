/*
 * Lets the player pick the game's language from a list of toggles. Build assembles the hidden
 * overlay; each activation then runs OnEnable, which creates the rows the first time, recolours
 * them and puts the toggle group on the current language before listening to it. A pick comes back
 * from the group as an index, which OnToggleChange turns into a language code for
 * LocalizationManager before hiding the panel. Toggles and _languageButtons must therefore stay in
 * the same order, because the index is the only link between them.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;
using ToggleGroup = Zephyrine.Game.Ui.ToggleGroup;

namespace Zephyrine.Game.Localization;

/// <summary>
/// The language panel: one toggle per configured language, in the order of
/// <see cref="LocalizationConfig.LanguageList"/>, the current one highlighted. Picking a language
/// switches to it and closes the panel. It is a focus scope of its own: the current language has
/// the focus when it opens, and Escape or B close it.
/// </summary>
public sealed class LocalizationPanel : Component
{
    internal Template? _languagePrefab;
    internal Transform? _languageParent;
    internal ToggleGroup? _group;
    internal readonly List<LocalizationLanguageButton> _languageButtons = new();
    /// <summary>
    /// The last row picked through this panel, not the current language: it stays -1 until a toggle
    /// change is reported, and OnEnable does not set it.
    /// </summary>
    internal int _selectedIndex = -1;
    private bool _built;
    /// <summary>
    /// Created once in Awake and used both to subscribe and to unsubscribe, so showing the panel
    /// needs no new delegate.
    /// </summary>
    private Action<int>? _onToggle;

    /// <summary>
    /// Distance from one row's top to the next; rows are 66 high, which leaves a gap of 12.
    /// </summary>
    public const float ButtonPitch = 78f;

    public IReadOnlyList<LocalizationLanguageButton> LanguageButtons => _languageButtons;
    public int SelectedIndex => _selectedIndex;

    protected override void Awake() => _onToggle = OnToggleChange;

    protected override void OnEnable()
    {
        if (!_built) BuildButtons();
        // Stays -1 when no row carries the current code; the group then starts with -1 and the
        // focus scope gets no first button.
        int current = -1;
        var code = LocalizationManager.Instance.Model.CurrentLanguageCode;
        for (int i = 0; i < _languageButtons.Count; i++)
        {
            _languageButtons[i].Refresh();
            if (_languageButtons[i].LanguageCode == code) current = i;
        }
        // The current language's toggle starts on, so only another language reports a change.
        _group?.Init(current);
        var scope = GetComponent<FocusScope>();
        if (scope != null) scope.First = current >= 0 ? _languageButtons[current].Toggle?._button : null;
        // Subscribed only after Init, so nothing the group reports while being initialised can
        // reach OnToggleChange and close the panel as it opens.
        if (_group != null) _group.OnToggleChange += _onToggle!;
    }

    protected override void OnDisable()
    {
        // Removing the last handler from a delegate yields null, so an empty handler takes its
        // place and the field stays callable without a null check.
        if (_group != null) _group.OnToggleChange = (_group.OnToggleChange - _onToggle) ?? (static _ => { });
    }

    private void BuildButtons()
    {
        // Set before the checks, so a panel with missing parts logs its error once and does not
        // try again on later openings.
        _built = true;
        if (_languagePrefab == null || _languageParent == null || _group == null)
        {
            Log.Error("Language panel needs a button template, a parent and a toggle group");
            return;
        }
        var languages = LocalizationConfig.Instance.LanguageList;
        for (int i = 0; i < languages.Count; i++)
        {
            var obj = SceneObject.Instantiate(_languagePrefab, _languageParent);
            var button = obj.GetComponent<LocalizationLanguageButton>();
            if (button == null || button.Toggle == null)
            {
                Log.Error($"Language button template '{_languagePrefab.Name}' has no language button with a toggle");
                SceneObject.Destroy(obj);
                continue;
            }
            var rt = obj.GetComponent<RectTransform>();
            // Placed by the number of rows kept rather than by i, so a skipped language leaves no
            // hole: the rows sit at 0, -78, -156.
            if (rt != null) rt.AnchoredPosition = new Vector2(0, -_languageButtons.Count * ButtonPitch);
            // The toggle and its button are added in the same pass, and only after the checks
            // above, which keeps group indexes equal to list indexes.
            _group.AddToggle(button.Toggle);
            button.SetData(languages[i]);
            _languageButtons.Add(button);
        }
    }

    private void OnToggleChange(int index)
    {
        if (index < 0 || index >= _languageButtons.Count) return;
        _selectedIndex = index;
        LocalizationManager.Instance.SetLanguage(_languageButtons[index].LanguageCode);
        SceneObject.SetActive(false);
    }

    /// <summary>The panel laid over <paramref name="parent"/>: a dim layer (clicking it closes the panel) and a card of language toggles.</summary>
    public static LocalizationPanel Build(Transform parent, Text? titleLabel = null)
    {
        var root = UIFactory.Element("Language Panel", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.Stretch();
        var dim = UIFactory.Button("Dim", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.06f, 0.03f, 0.55f), "");
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.GetComponent<Image>()!.Roundness = 0.05f;
        dim.PressedTint = 1f;
        dim.Focusable = false;
        // Height for three rows: 124 + 3 * 78 = 358. The list starts 96 below the top and takes
        // 234, leaving 28 at the bottom; a fourth language needs both this height and the list's
        // raised.
        var card = UIFactory.Image("Card", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 124 + 3 * ButtonPitch), Color.FromHex("FFFDF8"), roundness: 0.08f);
        // The card takes clicks itself, so one that lands between the rows does not reach the dim
        // layer and close the panel.
        card.RaycastTarget = true;
        var list = UIFactory.Element("Languages", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(400, 3 * ButtonPitch));
        var panel = root.SceneObject.AddComponent<LocalizationPanel>();
        panel._group = root.SceneObject.AddComponent<ToggleGroup>();
        root.SceneObject.AddComponent<FocusScope>().OnCancel.AddListener(() => root.SceneObject.SetActive(false));
        panel._languageParent = list.Transform;
        panel._languagePrefab = LocalizationLanguageButton.Template();
        dim.OnClick.AddListener(() => root.SceneObject.SetActive(false));
        if (titleLabel != null)
        {
            titleLabel.Transform.SetParent(card.Transform, false);
            // Centred 50 below the card's top with a height of 56, the title spans 22 to 78 and
            // stays clear of the list at 96.
            titleLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(400, 56));
        }
        root.SceneObject.SetActive(false);
        return panel;
    }
}

/// <summary>One language of the panel: its name, coloured when it is the current language.</summary>
public sealed class LocalizationLanguageButton : Component
{
    public string LanguageCode = "en";
    public ToggleButton? Toggle;
    internal Color _selectedColor = UiPalette.Accent;
    internal Color _unselectedColor = UiPalette.Ink;
    internal Text? _languageName;

    public string LanguageName => _languageName?.Value ?? "";
    /// <summary>
    /// Read back from the label's colour, so it tells what the last SetData or Refresh showed and
    /// needs the two colours to differ.
    /// </summary>
    public bool IsShownSelected => _languageName != null && _languageName.Color == _selectedColor;

    public void SetData(Language language)
    {
        if (_languageName != null)
        {
            _languageName.Value = language.LanguageName;
            _languageName.Color = ReferenceEquals(language, LocalizationManager.Instance.Model.CurrentLanguage) ? _selectedColor : _unselectedColor;
        }
        // Stored even without a name label, since the panel finds the current row and switches
        // language by this code.
        LanguageCode = language.LangaugeCode;
    }

    /// <summary>
    /// Rows are built once and kept, so their colours are worked out again by code at each opening,
    /// in case the language has changed since.
    /// </summary>
    public void Refresh()
    {
        if (_languageName == null) return;
        _languageName.Color = LocalizationManager.Instance.Model.CurrentLanguageCode == LanguageCode ? _selectedColor : _unselectedColor;
    }

    /// <summary>A row button: a light pill, a check mark shown while on, and the language's name.</summary>
    public static Template Template() => new("Language Button", static () =>
    {
        var obj = new SceneObject("Language Button");
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(380, 66));
        var image = obj.AddComponent<Image>();
        image.Color = Color.FromHex("F6E7CF");
        image.Roundness = 0.4f;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        var on = UIFactory.Image("Check", obj.Transform, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(30, 30), UiPalette.Accent, roundness: 0.5f);
        // 300 wide and centred 20 right of the middle of a 380 row, the name starts 60 from the
        // left edge, leaving room for the check mark.
        var name = UIFactory.Text("Name", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(300, 56), "", 32, UiPalette.Ink);
        name.OutlineColor = Color.Clear;
        var toggle = obj.AddComponent<ToggleButton>();
        toggle._button = button;
        toggle._onObject = on.SceneObject;
        var language = obj.AddComponent<LocalizationLanguageButton>();
        language.Toggle = toggle;
        language._languageName = name;
        return obj;
    });
}
