using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Settings;

/// <summary>
/// The settings menu, opened with Escape, the gamepad's Start or the gear of the restaurant's HUD. While it is open the
/// game is paused (time scale 0; the one it had comes back when it closes). It holds the music,
/// sound, vibration and full-screen switches, the language panel, the restaurant book and quitting
/// (asked with a yes/no question; quitting saves first).
/// </summary>
public sealed class SettingsDialog : Dialog
{
    public const string TitleKey = "settings_title";
    public const string MusicKey = "settings_music";
    public const string SoundKey = "settings_sound";
    public const string VibrationKey = "settings_vibration";
    public const string FullScreenKey = "settings_fullscreen";
    public const string LanguageKey = "settings_language";
    public const string BookKey = "settings_book";
    public const string QuitKey = "settings_quit";
    public const string OnKey = "settings_on";
    public const string OffKey = "settings_off";
    public const string QuitQuestionKey = "settings_quit_question";
    public const string QuitConfirmKey = "settings_quit_confirm";
    public const string StayKey = "settings_quit_stay";

    internal SettingRow _music, _sound, _vibration, _fullScreen;
    internal Button? _btnLanguage;
    internal Text? _languageName;
    internal LocalizationPanel? _languagePanel;
    internal Button? _btnBook;
    internal Button? _btnQuit;
    internal DialogTexts? _texts;

    private bool _paused;
    private float _savedTimeScale = 1f;
    private Action? _openLanguages, _openBook, _askQuit, _refresh;
    private static readonly Action Stay = static () => { };

    /// <summary>One switch of the menu and the word that says its state.</summary>
    internal struct SettingRow
    {
        public SwitchToggle? Switch;
        public Text? State;
    }

    public bool IsPausing => _paused;
    public LocalizationPanel? LanguagePanel => _languagePanel;
    public SwitchToggle? MusicSwitch => _music.Switch;
    public SwitchToggle? SoundSwitch => _sound.Switch;
    public SwitchToggle? VibrationSwitch => _vibration.Switch;
    public SwitchToggle? FullScreenSwitch => _fullScreen.Switch;
    public Button? LanguageButton => _btnLanguage;
    public Button? BookButton => _btnBook;
    public Button? QuitButton => _btnQuit;
    public string StateText(SwitchToggle? toggle) =>
        toggle == _music.Switch ? _music.State?.Value ?? "" : toggle == _sound.Switch ? _sound.State?.Value ?? ""
        : toggle == _vibration.Switch ? _vibration.State?.Value ?? "" : _fullScreen.State?.Value ?? "";

    public override void AwakeHandle()
    {
        _openLanguages = OpenLanguages;
        _openBook = OpenBook;
        _askQuit = AskQuit;
        _refresh = RefreshTexts;
        if (_music.Switch != null) _music.Switch.OnValueChange = v =>
        {
            var audio = Audio();
            if (audio != null) audio.Model.IsBgmOpen = v;
            ShowState(_music);
        };
        if (_sound.Switch != null) _sound.Switch.OnValueChange = v =>
        {
            var audio = Audio();
            if (audio != null) audio.Model.IsSoundOpen = v;
            ShowState(_sound);
        };
        if (_vibration.Switch != null) _vibration.Switch.OnValueChange = v => { VibrationManager.Instance?.SetIsOpen(v); ShowState(_vibration); };
        if (_fullScreen.Switch != null) _fullScreen.Switch.OnValueChange = v => { Screen.FullScreen = v; ShowState(_fullScreen); };
    }

    private static AudioManager? Audio() => AudioManager.Instance;

    protected override void OnEnable()
    {
        _btnLanguage?.OnClick.AddListener(_openLanguages!);
        _btnBook?.OnClick.AddListener(_openBook!);
        _btnQuit?.OnClick.AddListener(_askQuit!);
        if (_texts != null) _texts.Refreshed += _refresh!;
        _languagePanel?.SceneObject.SetActive(false);
        Init(_music, Audio()?.Model.IsBgmOpen ?? true);
        Init(_sound, Audio()?.Model.IsSoundOpen ?? true);
        Init(_vibration, VibrationManager.Instance?.IsOpen ?? true);
        Init(_fullScreen, Screen.FullScreen);
        RefreshTexts();
    }

    protected override void OnDisable()
    {
        _btnLanguage?.OnClick.RemoveListener(_openLanguages!);
        _btnBook?.OnClick.RemoveListener(_openBook!);
        _btnQuit?.OnClick.RemoveListener(_askQuit!);
        if (_texts != null) _texts.Refreshed -= _refresh!;
    }

    public override void Activate()
    {
        bool wasOpen = IsOpen;
        base.Activate();
        if (wasOpen || !IsOpen || _paused) return;
        _savedTimeScale = Zephyrine.Engine.Time.TimeScale;
        Zephyrine.Engine.Time.TimeScale = 0f;
        _paused = true;
    }

    public override void Deactivate()
    {
        bool wasOpen = IsOpen;
        base.Deactivate();
        if (wasOpen && !IsOpen) Resume();
    }

    private void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Zephyrine.Engine.Time.TimeScale = _savedTimeScale;
    }

    protected override void OnDestroy()
    {
        Resume();
        base.OnDestroy();
    }

    /// <summary>Escape closes the language panel first, then the menu.</summary>
    public override bool OnCancelKey()
    {
        if (_languagePanel != null && _languagePanel.SceneObject.ActiveSelf)
        {
            _languagePanel.SceneObject.SetActive(false);
            return true;
        }
        return base.OnCancelKey();
    }

    private static void Init(SettingRow row, bool isOn)
    {
        row.Switch?.Init(isOn);
        ShowState(row);
    }

    private static void ShowState(SettingRow row)
    {
        if (row.State == null || row.Switch == null) return;
        row.State.Value = DialogTexts.Tr(row.Switch.IsOn ? OnKey : OffKey);
        row.State.Color = row.Switch.IsOn ? DialogLook.Good : DialogLook.Muted;
    }

    private void RefreshTexts()
    {
        ShowState(_music);
        ShowState(_sound);
        ShowState(_vibration);
        ShowState(_fullScreen);
        if (_languageName != null)
            _languageName.Value = LocalizationManager.Instance.Model.CurrentLanguage?.LanguageName ?? LocalizationManager.Instance.Model.CurrentLanguageCode;
    }

    private void OpenLanguages() => _languagePanel?.SceneObject.SetActive(true);

    private void OpenBook()
    {
        if (DialogManager.IsInited) DialogManager.Instance!.GetDialog<RestaurantBookDialog>()?.Activate();
    }

    private void AskQuit()
    {
        if (!DialogManager.IsInited) return;
        DialogManager.Instance!.GetDialog<YesNoDialog>()?.Show(DialogTexts.Tr(QuitKey), DialogTexts.Tr(QuitQuestionKey), QuitGame,
            DialogTexts.Tr(QuitConfirmKey), Stay, DialogTexts.Tr(StayKey));
    }

    /// <summary>Writes the save to disk, then ends the game.</summary>
    public static void QuitGame()
    {
        Prefs.Save();
        Application.Quit();
    }

    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(SettingsDialog), new Vector2(720, 640));
        var panel = frame.Panel.Transform;
        var texts = frame.Root.AddComponent<DialogTexts>();
        texts.Add(frame.Title, TitleKey);
        var dialog = frame.AddDialog<SettingsDialog>();
        dialog._texts = texts;
        float y = -130f;
        dialog._music = Row(panel, texts, MusicKey, ref y);
        dialog._sound = Row(panel, texts, SoundKey, ref y);
        dialog._vibration = Row(panel, texts, VibrationKey, ref y);
        dialog._fullScreen = Row(panel, texts, FullScreenKey, ref y);

        texts.Add(RowLabel(panel, y), LanguageKey);
        var language = DialogLook.Button("Language", panel, new Vector2(1f, 1f), new Vector2(-170, y), new Vector2(260, 60), DialogLook.Accent, 28);
        dialog._btnLanguage = language.Button;
        dialog._languageName = language.Label;

        var book = DialogLook.Button("Book", panel, new Vector2(0.5f, 0f), new Vector2(-150, 70), new Vector2(270, 78), Color.FromHex("3D7BD9"), 30);
        texts.Add(book.Label, BookKey);
        dialog._btnBook = book.Button;
        var quit = DialogLook.Button("Quit", panel, new Vector2(0.5f, 0f), new Vector2(150, 70), new Vector2(270, 78), Color.FromHex("D9534F"), 30);
        texts.Add(quit.Label, QuitKey);
        dialog._btnQuit = quit.Button;

        var panelTitle = DialogLook.Label("Title", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 56), 34, TextAnchor.MiddleCenter);
        texts.Add(panelTitle, LanguageKey);
        dialog._languagePanel = LocalizationPanel.Build(frame.Panel.Transform, panelTitle);
        return frame.Root;
    }

    private static Text RowLabel(Transform panel, float y) =>
        DialogLook.Label("Label", panel, new Vector2(0f, 1f), new Vector2(230, y), new Vector2(360, 60), 32);

    private static SettingRow Row(Transform panel, DialogTexts texts, string key, ref float y)
    {
        texts.Add(RowLabel(panel, y), key);
        var state = DialogLook.Label("State", panel, new Vector2(1f, 1f), new Vector2(-290, y), new Vector2(140, 56), 28, TextAnchor.MiddleRight);
        var track = UIFactory.Button("Switch", panel, new Vector2(1f, 1f), new Vector2(-130, y), new Vector2(116, 56), DialogLook.Muted, "");
        var trackImage = track.GetComponent<Image>()!;
        trackImage.Roundness = 0.5f;
        var on = UIFactory.Image("On", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 56), DialogLook.Good, roundness: 0.5f);
        var off = UIFactory.Image("Off", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 56), DialogLook.Muted, roundness: 0.5f);
        var knob = UIFactory.Image("Knob", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(29, 0), new Vector2(46, 46), Color.White, roundness: 0.5f);
        var toggle = track.SceneObject.AddComponent<SwitchToggle>();
        toggle._btnToggle = track;
        toggle._toggleToy = knob.RectTransform;
        toggle._onImage = on;
        toggle._offImage = off;
        toggle._onX = 29f;
        toggle._offX = -29f;
        toggle._moveDuration = 0.18f;
        y -= 84f;
        return new SettingRow { Switch = toggle, State = state };
    }
}
