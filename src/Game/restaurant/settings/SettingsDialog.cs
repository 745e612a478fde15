/*
 * Connects the menu's controls to the settings they change and holds the game's time scale at 0
 * while the menu is open. Build creates the pages and fills the internal fields, AwakeHandle
 * attaches the handlers that write to the audio, vibration, screen and comfort settings, and
 * OnEnable loads the current values back into the controls. The setting itself lives in those
 * models; the rows here hold just a control and the label that ShowState or ShowVolume derives
 * from it. Activate and Deactivate take and return the time scale, with OnDestroy as the last
 * chance to return it. Pages, tabs and the Page enum share one order, and the code indexes by it.
 */
using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Reports;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Settings;

/// <summary>
/// The settings menu, opened with Escape, the gamepad's Start or the gear of the restaurant's HUD. While it is open the
/// game is paused (time scale 0; the one it had comes back when it closes). Three pages, picked by
/// the tabs above the book and quit buttons: sound (the music and sound switches with their volume
/// sliders, vibration), display (full screen, the language panel, text size, reduced motion,
/// colour-safe guidance) and controls (<see cref="ControlsPage"/>). The restaurant book and
/// quitting (asked with a yes/no question; quitting saves first) are under every page, and in small
/// type at the foot "Report a problem" (<see cref="ProblemReport"/>).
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
    public const string VolumeKey = "settings_volume";
    public const string TextSizeKey = "settings_text_size";
    public const string ReducedMotionKey = "settings_reduced_motion";
    public const string ColourSafeKey = "settings_colour_safe";
    public const string SoundTabKey = "settings_tab_sound";
    public const string DisplayTabKey = "settings_tab_display";
    public const string ControlsTabKey = "settings_tab_controls";
    public const string ReportKey = "settings_report";
    public const string ReportWrittenKey = "settings_report_written";
    public const string ReportFailedKey = "settings_report_failed";
    public const string ReportOpenKey = "settings_report_open";
    public const string ReportMailKey = "settings_report_mail";
    public const string ReportCloseKey = "settings_report_close";

    /// <summary>The pages, in the order of their tabs.</summary>
    public enum Page { Sound, Display, Controls }

    /// <summary>
    /// These are structs of references: passing one to ShowState or Init copies it, but the copy
    /// points to the same switch and label, so changes made through it show on screen.
    /// </summary>
    internal SettingRow _music, _sound, _vibration, _fullScreen, _reducedMotion, _colourSafe;
    internal VolumeRow _musicVolume, _soundVolume;
    /// <summary>
    /// Runs parallel to ComfortSettings.TextSizes: toggle i stands for size i, both when a choice
    /// is made and when the current one is shown.
    /// </summary>
    internal Toggle[] _textSizes = [];
    /// <summary>
    /// Indexed by the Page value, as are the tabs; adding or reordering a page means changing the
    /// enum, this array and the tab keys in Build together.
    /// </summary>
    internal RectTransform[] _pages = [];
    internal Button[] _tabs = [];
    internal ControlsPage? _controls;
    private Page _page;
    internal Button? _btnLanguage;
    internal Text? _languageName;
    internal LocalizationPanel? _languagePanel;
    internal Button? _btnBook;
    internal Button? _btnQuit;
    internal Button? _btnReport;
    internal DialogTexts? _texts;

    /// <summary>
    /// True while this menu holds the time scale. The saved scale below has a meaning only as long
    /// as this is set.
    /// </summary>
    private bool _paused;
    private float _savedTimeScale = 1f;
    private Action? _openLanguages, _openBook, _askQuit, _refresh, _report;
    /// <summary>
    /// The answer that does nothing, for the buttons that merely close a question.
    /// </summary>
    private static readonly Action Stay = static () => { };

    /// <summary>One switch of the menu and the word that says its state.</summary>
    internal struct SettingRow
    {
        public SwitchToggle? Switch;
        public Text? State;
    }

    /// <summary>A volume slider (0 to 100 in steps of 5) and the number it shows.</summary>
    internal struct VolumeRow
    {
        public Slider? Slider;
        public Text? Value;
    }

    /// <summary>
    /// The colours ShowPage gives the tabs; Build starts them all as TabOff, and the first ShowPage
    /// lights one.
    /// </summary>
    private static readonly Color TabOn = DialogLook.Accent;
    private static readonly Color TabOff = Color.FromHex("C9B49C");

    public bool IsPausing => _paused;
    public LocalizationPanel? LanguagePanel => _languagePanel;
    public SwitchToggle? MusicSwitch => _music.Switch;
    public SwitchToggle? SoundSwitch => _sound.Switch;
    public SwitchToggle? VibrationSwitch => _vibration.Switch;
    public SwitchToggle? FullScreenSwitch => _fullScreen.Switch;
    public SwitchToggle? ReducedMotionSwitch => _reducedMotion.Switch;
    public SwitchToggle? ColourSafeSwitch => _colourSafe.Switch;
    public Slider? MusicVolumeSlider => _musicVolume.Slider;
    public Slider? SoundVolumeSlider => _soundVolume.Slider;
    /// <summary>
    /// Tests for the music slider alone; another slider gets the sound volume's text. A missing
    /// label gives an empty string.
    /// </summary>
    public string VolumeText(Slider? slider) => slider == _musicVolume.Slider ? _musicVolume.Value?.Value ?? "" : _soundVolume.Value?.Value ?? "";
    /// <summary>The text size choices, 100 %, 125 % and 150 %.</summary>
    public IReadOnlyList<Toggle> TextSizeToggles => _textSizes;
    public IReadOnlyList<Button> Tabs => _tabs;
    public ControlsPage? Controls => _controls;
    public Page CurrentPage => _page;
    public Button? LanguageButton => _btnLanguage;
    public Button? BookButton => _btnBook;
    public Button? QuitButton => _btnQuit;
    public Button? ReportButton => _btnReport;
    /// <summary>The report the last press of "Report a problem" wrote; null before one was written.</summary>
    public ProblemReportFile? LastReport { get; private set; }
    /// <summary>
    /// Compares the switch with each row in turn and ends at full screen, so a switch that matches
    /// none of the others gets the full-screen word. A new row needs its own test before that last
    /// case.
    /// </summary>
    public string StateText(SwitchToggle? toggle) =>
        toggle == _music.Switch ? _music.State?.Value ?? "" : toggle == _sound.Switch ? _sound.State?.Value ?? ""
        : toggle == _vibration.Switch ? _vibration.State?.Value ?? "" : toggle == _reducedMotion.Switch ? _reducedMotion.State?.Value ?? ""
        : toggle == _colourSafe.Switch ? _colourSafe.State?.Value ?? "" : _fullScreen.State?.Value ?? "";

    /// <summary>
    /// Attaches the handlers that last as long as the dialog; the button listeners come and go with
    /// OnEnable and OnDisable. It skips controls that are missing, so Build's fields must be filled
    /// before it runs.
    /// </summary>
    public override void AwakeHandle()
    {
        _openLanguages = OpenLanguages;
        _openBook = OpenBook;
        _askQuit = AskQuit;
        _report = ReportProblem;
        _refresh = RefreshTexts;
        // The switch handlers store the value first and then rewrite the state word. Without an
        // audio manager nothing is stored, but the word still follows the switch.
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
        if (_reducedMotion.Switch != null) _reducedMotion.Switch.OnValueChange = v => { ComfortSettings.ReducedMotion = v; ShowState(_reducedMotion); };
        if (_colourSafe.Switch != null) _colourSafe.Switch.OnValueChange = v => { ComfortSettings.ColourSafe = v; ShowState(_colourSafe); };
        // The model may keep a different number from the one it is given, so it is read back and
        // put on the slider. Doing that without notifying keeps this listener from calling itself.
        // With no audio manager, ToStep does the rounding.
        _musicVolume.Slider?.OnValueChanged.AddListener(v =>
        {
            var audio = Audio();
            if (audio != null) audio.Model.MusicVolume = (int)v;
            // The slider rests on the step the model keeps.
            _musicVolume.Slider!.SetValueWithoutNotify(audio?.Model.MusicVolume ?? AudioManagerModel.ToStep((int)v));
            // Comes after the slider was corrected, because the label is worked out from the
            // slider's value and not from v.
            ShowVolume(_musicVolume);
        });
        _soundVolume.Slider?.OnValueChanged.AddListener(v =>
        {
            var audio = Audio();
            if (audio != null) audio.Model.SoundVolume = (int)v;
            // The slider rests on the step the model keeps.
            _soundVolume.Slider!.SetValueWithoutNotify(audio?.Model.SoundVolume ?? AudioManagerModel.ToStep((int)v));
            ShowVolume(_soundVolume);
        });
        for (int i = 0; i < _textSizes.Length; i++)
        {
            // A local for each pass, so each listener keeps its own size. Capturing i instead
            // would leave all of them with its value after the loop, which is past the end of the
            // array.
            int size = ComfortSettings.TextSizes[i];
            // Choosing another size also turns the old toggle off; ignoring that event leaves the
            // write to the toggle that was turned on.
            _textSizes[i].OnValueChanged.AddListener(on => { if (on) ComfortSettings.TextSize = size; });
        }
        for (int i = 0; i < _tabs.Length; i++)
        {
            // Again one local per listener: the tab at index 1 keeps Page.Display, whatever i
            // becomes.
            var page = (Page)i;
            _tabs[i].OnClick.AddListener(() => ShowPage(page));
        }
    }

    /// <summary>Shows one page and hides the others; the tab of the page shown is lit.</summary>
    public void ShowPage(Page page)
    {
        _page = page;
        for (int i = 0; i < _pages.Length; i++) _pages[i].SceneObject.SetActive(i == (int)page);
        for (int i = 0; i < _tabs.Length; i++)
        {
            // Colours the button's target graphic, or the image on the same object when it has
            // none; a tab with neither keeps its look.
            var image = _tabs[i].TargetGraphic ?? _tabs[i].GetComponent<Image>();
            if (image != null) image.Color = i == (int)page ? TabOn : TabOff;
        }
        // The language panel hangs on the dialog's panel and not on the display page, so hiding
        // that page would leave it on screen.
        if (page != Page.Display) _languagePanel?.SceneObject.SetActive(false);
    }

    private static AudioManager? Audio() => AudioManager.Instance;

    protected override void OnEnable()
    {
        // Each listener added here is removed in OnDisable. Without that pairing, reopening the
        // menu would add them again and one press would act twice.
        _btnLanguage?.OnClick.AddListener(_openLanguages!);
        _btnBook?.OnClick.AddListener(_openBook!);
        _btnQuit?.OnClick.AddListener(_askQuit!);
        _btnReport?.OnClick.AddListener(_report!);
        if (_texts != null) _texts.Refreshed += _refresh!;
        _languagePanel?.SceneObject.SetActive(false);
        // With no manager to ask, the switches show on and the sliders below show full volume.
        Init(_music, Audio()?.Model.IsBgmOpen ?? true);
        Init(_sound, Audio()?.Model.IsSoundOpen ?? true);
        Init(_vibration, VibrationManager.Instance?.IsOpen ?? true);
        Init(_fullScreen, Screen.FullScreen);
        Init(_reducedMotion, ComfortSettings.ReducedMotion);
        Init(_colourSafe, ComfortSettings.ColourSafe);
        // Set without notifying, so that loading the stored volume does not run the listener that
        // writes it back.
        _musicVolume.Slider?.SetValueWithoutNotify(Audio()?.Model.MusicVolume ?? AudioManagerModel.MaxVolume);
        _soundVolume.Slider?.SetValueWithoutNotify(Audio()?.Model.SoundVolume ?? AudioManagerModel.MaxVolume);
        // Lights the toggle whose size equals the one in use; if the size in use is not in the
        // table, none is lit.
        for (int i = 0; i < _textSizes.Length; i++) _textSizes[i].SetIsOnWithoutNotify(ComfortSettings.TextSizes[i] == ComfortSettings.TextSize);
        // Every opening starts on the first page, with the music switch first.
        ShowPage(Page.Sound);
        // Runs after the sliders are set, since the volume figures are read from them and the
        // silent setting above does not update the labels.
        RefreshTexts();
    }

    protected override void OnDisable()
    {
        _btnLanguage?.OnClick.RemoveListener(_openLanguages!);
        _btnBook?.OnClick.RemoveListener(_openBook!);
        _btnQuit?.OnClick.RemoveListener(_askQuit!);
        _btnReport?.OnClick.RemoveListener(_report!);
        if (_texts != null) _texts.Refreshed -= _refresh!;
    }

    /// <summary>
    /// Pauses only on the step from closed to open, which is why the state is compared before and
    /// after the base call. A second Activate would otherwise save the paused 0 as the scale to
    /// return to, and the game would stay frozen after closing.
    /// </summary>
    public override void Activate()
    {
        bool wasOpen = IsOpen;
        base.Activate();
        if (wasOpen || !IsOpen || _paused) return;
        _savedTimeScale = Zephyrine.Engine.Time.TimeScale;
        Zephyrine.Engine.Time.TimeScale = 0f;
        _paused = true;
    }

    /// <summary>
    /// The base call may leave the dialog open; the time scale is returned only once it has really
    /// closed.
    /// </summary>
    public override void Deactivate()
    {
        bool wasOpen = IsOpen;
        base.Deactivate();
        if (wasOpen && !IsOpen) Resume();
    }

    /// <summary>
    /// Can be called more than once: after the first call the flag is down and the time scale is
    /// left alone. A game running at 2 goes to 0 on opening and back to 2 here.
    /// </summary>
    private void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Zephyrine.Engine.Time.TimeScale = _savedTimeScale;
    }

    protected override void OnDestroy()
    {
        // Covers a menu destroyed while still open, which would otherwise leave the time scale at
        // 0 for whatever runs next.
        Resume();
        base.OnDestroy();
    }

    /// <summary>Escape closes the language panel first, then the menu.</summary>
    public override bool OnCancelKey()
    {
        // One press undoes one layer: a key capture on the controls page comes before the language
        // panel, and returning true keeps the base class from handling the same press.
        if (_controls != null && _controls.CancelCapture()) return true;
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
        // The label is read from the switch, so the switch has to be set first.
        ShowState(row);
    }

    /// <summary>
    /// Derives both word and colour from the switch's present position; a row without a label or
    /// switch is passed over, which is also what an unfilled struct comes to.
    /// </summary>
    private static void ShowState(SettingRow row)
    {
        if (row.State == null || row.Switch == null) return;
        row.State.Value = DialogTexts.Tr(row.Switch.IsOn ? OnKey : OffKey);
        row.State.Color = row.Switch.IsOn ? DialogLook.Good : DialogLook.Muted;
    }

    private static void ShowVolume(VolumeRow row)
    {
        if (row.Value == null || row.Slider == null) return;
        // The cast comes before the division, so this is whole-number division: 45 with a step of
        // 5 gives index 9, "45 %", and 43 would give 8, "40 %". The clamp keeps a value outside
        // the range on the first or last label.
        row.Value.Value = VolumeLabels[Math.Clamp((int)row.Slider.Value / AudioManagerModel.VolumeStep, 0, VolumeLabels.Length - 1)];
    }

    /// <summary>"0 %" to "100 %", made once: moving a slider makes no string.</summary>
    private static readonly string[] VolumeLabels = Enumerable.Range(0, AudioManagerModel.MaxVolume / AudioManagerModel.VolumeStep + 1)
        .Select(static i => (i * AudioManagerModel.VolumeStep).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %").ToArray();

    /// <summary>
    /// Rewrites the texts that depend on a value, on opening and whenever the dialog's texts are
    /// refreshed, so the on and off words follow a language change. The fixed labels are registered
    /// with DialogTexts in Build and need nothing here.
    /// </summary>
    private void RefreshTexts()
    {
        ShowState(_music);
        ShowState(_sound);
        ShowState(_vibration);
        ShowState(_fullScreen);
        ShowState(_reducedMotion);
        ShowState(_colourSafe);
        ShowVolume(_musicVolume);
        ShowVolume(_soundVolume);
        if (_languageName != null)
            _languageName.Value = LocalizationManager.Instance.Model.CurrentLanguage?.LanguageName ?? LocalizationManager.Instance.Model.CurrentLanguageCode;
    }

    private void OpenLanguages() => _languagePanel?.SceneObject.SetActive(true);

    /// <summary>
    /// Opens the book without closing this menu here; the pause belongs to this menu's own Activate
    /// and Deactivate and is not touched.
    /// </summary>
    private void OpenBook()
    {
        if (DialogManager.IsInited) DialogManager.Instance!.GetDialog<RestaurantBookDialog>()?.Activate();
    }

    /// <summary>
    /// Nothing is saved or ended yet: QuitGame is handed over as the yes answer, and the other
    /// answer does nothing.
    /// </summary>
    private void AskQuit()
    {
        if (!DialogManager.IsInited) return;
        DialogManager.Instance!.GetDialog<YesNoDialog>()?.Show(DialogTexts.Tr(QuitKey), DialogTexts.Tr(QuitQuestionKey), QuitGame,
            DialogTexts.Tr(QuitConfirmKey), Stay, DialogTexts.Tr(StayKey));
    }

    /// <summary>
    /// Writes a problem report into the data folder and says where it is; offers to show the folder,
    /// or, when the log mail is set up, to send the report with it.
    /// </summary>
    private void ReportProblem()
    {
        string message;
        try
        {
            // Assigned only when the writing succeeds, so after a failure LastReport still holds
            // the earlier report, or null if there was none.
            LastReport = ProblemReport.WriteFromGame();
            Log.Info($"Problem report written to {LastReport.Path} ({string.Join(", ", LastReport.Entries)})");
            message = DialogTexts.Tr(ReportWrittenKey, LastReport.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The problem report could not be written: {e.Message}");
            message = DialogTexts.Tr(ReportFailedKey, e.Message);
            // The failure message offers a single answer, which just closes it. The return below
            // keeps the folder and mail choices from being offered for a report that was not
            // written.
            if (DialogManager.IsInited) DialogManager.Instance!.GetDialog<YesNoDialog>()?.Show(DialogTexts.Tr(ReportKey), message, Stay, DialogTexts.Tr(ReportCloseKey));
            return;
        }
        // Without a dialog manager the report has still been written and logged; just the message
        // is left out.
        if (!DialogManager.IsInited) return;
        // The mail answer runs later, when the player presses it. The local keeps it on the report
        // this message is about, even if LastReport has changed by then.
        var report = LastReport;
        // GetDirectoryName gives null for a root path, hence the empty string.
        var folder = Path.GetDirectoryName(report.Path) ?? "";
        Action openFolder = () => Application.OpenFolder(folder);
        var answer = DialogManager.Instance!.GetDialog<YesNoDialog>();
        // With mail set up, the two answers are to send the report or open the folder. Without it
        // they are to open the folder or close, so opening the folder moves from the second answer
        // to the first.
        if (ProblemReport.MailConfigured)
            answer?.Show(DialogTexts.Tr(ReportKey), message, () => ProblemReport.Mailer?.Invoke(report.Path), DialogTexts.Tr(ReportMailKey), openFolder, DialogTexts.Tr(ReportOpenKey));
        else
            answer?.Show(DialogTexts.Tr(ReportKey), message, openFolder, DialogTexts.Tr(ReportOpenKey), Stay, DialogTexts.Tr(ReportCloseKey));
    }

    /// <summary>Writes the save to disk, then ends the game.</summary>
    public static void QuitGame()
    {
        // Has to come before Quit, so that the save is on disk before the game is told to end.
        Prefs.Save();
        Application.Quit();
    }

    /// <summary>The panel's size: room for five rows, the tabs and the book and quit buttons.</summary>
    public static readonly Vector2 PanelSize = new(720, 760);

    /// <summary>
    /// Builds the whole menu and fills the dialog's fields, but loads no values; OnEnable does
    /// that. Rows are laid out from the top with the running position y, while the tabs and lower
    /// buttons are placed from the bottom edge.
    /// </summary>
    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(SettingsDialog), PanelSize);
        var panel = frame.Panel.Transform;
        var texts = frame.Root.AddComponent<DialogTexts>();
        texts.Add(frame.Title, TitleKey);
        var dialog = frame.AddDialog<SettingsDialog>();
        dialog._texts = texts;
        var sound = PageRoot("Sound Page", panel);
        var display = PageRoot("Display Page", panel);
        var controls = PageRoot("Controls Page", panel);
        // In the order of the Page enum, because ShowPage picks the page by its index.
        dialog._pages = [sound, display, controls];

        // Row and Volume take y by reference and move it down for the next one, by 84 and 70. This
        // page's rows come out at -130 (music), -284 (sound) and -438 (vibration), with the
        // sliders between them.
        float y = -130f;
        dialog._music = Row(sound.Transform, texts, MusicKey, ref y);
        dialog._musicVolume = Volume(sound.Transform, texts, ref y);
        dialog._sound = Row(sound.Transform, texts, SoundKey, ref y);
        dialog._soundVolume = Volume(sound.Transform, texts, ref y);
        dialog._vibration = Row(sound.Transform, texts, VibrationKey, ref y);
        // The first setting has the focus when the menu opens: Escape, then Enter, silences the music.
        dialog.Scope.First = dialog._music.Switch?._btnToggle;
        // The sliders sit left of the switches' column: Up and Down still walk the page row by row.
        Selectable.LinkColumn(dialog._music.Switch?._btnToggle, dialog._musicVolume.Slider, dialog._sound.Switch?._btnToggle,
            dialog._soundVolume.Slider, dialog._vibration.Switch?._btnToggle);

        // The display page starts at the top again. The language and text size rows are not made
        // by Row, so they lower y by the same 84 themselves; the five rows stand at -130, -214,
        // -298, -382 and -466.
        y = -130f;
        dialog._fullScreen = Row(display.Transform, texts, FullScreenKey, ref y);
        texts.Add(RowLabel(display.Transform, y), LanguageKey);
        var language = DialogLook.Button("Language", display.Transform, new Vector2(1f, 1f), new Vector2(-170, y), new Vector2(260, 60), DialogLook.Accent, 28);
        dialog._btnLanguage = language.Button;
        dialog._languageName = language.Label;
        y -= 84f;
        texts.Add(DialogLook.Label("Label", display.Transform, new Vector2(0f, 1f), new Vector2(170, y), new Vector2(240, 60), 32), TextSizeKey);
        // One group for all the size toggles, so they act as a single choice.
        var group = display.SceneObject.AddComponent<Zephyrine.Engine.UI.ToggleGroup>();
        // Sized from the settings table, which AwakeHandle and OnEnable index alongside it. Each
        // choice sits 120 to the right of the last: -370, -250 and -130 from the right edge for
        // three sizes.
        dialog._textSizes = new Toggle[ComfortSettings.TextSizes.Length];
        for (int i = 0; i < dialog._textSizes.Length; i++)
            dialog._textSizes[i] = SizeChoice(display.Transform, group, ComfortSettings.TextSizes[i], new Vector2(-370 + i * 120, y));
        y -= 84f;
        dialog._reducedMotion = Row(display.Transform, texts, ReducedMotionKey, ref y);
        dialog._colourSafe = Row(display.Transform, texts, ColourSafeKey, ref y);

        dialog._controls = ControlsPage.Build(controls.Transform, texts);

        // Also in the order of the Page enum: AwakeHandle turns a tab's index straight into a
        // page.
        var tabKeys = new[] { SoundTabKey, DisplayTabKey, ControlsTabKey };
        dialog._tabs = new Button[tabKeys.Length];
        for (int i = 0; i < tabKeys.Length; i++)
        {
            var tab = DialogLook.Button("Tab " + (Page)i, panel, new Vector2(0.5f, 0f), new Vector2(-220 + i * 220, 168), new Vector2(206, 64), TabOff, 28);
            texts.Add(tab.Label, tabKeys[i]);
            dialog._tabs[i] = tab.Button;
        }

        var book = DialogLook.Button("Book", panel, new Vector2(0.5f, 0f), new Vector2(-150, 70), new Vector2(270, 78), Color.FromHex("3D7BD9"), 30);
        texts.Add(book.Label, BookKey);
        dialog._btnBook = book.Button;
        var quit = DialogLook.Button("Quit", panel, new Vector2(0.5f, 0f), new Vector2(150, 70), new Vector2(270, 78), Color.FromHex("D9534F"), 30);
        texts.Add(quit.Label, QuitKey);
        dialog._btnQuit = quit.Button;
        // The version in small type under the buttons, for reports of what a player sees, and beside it the way to send one.
        DialogLook.Label("Version", panel, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(300, 22), 16, TextAnchor.MiddleCenter, DialogLook.Muted).Value = "v" + Application.Version;
        var report = DialogLook.Button("Report", panel, new Vector2(1f, 0f), new Vector2(-120, 20), new Vector2(210, 30), DialogLook.Muted, 18);
        texts.Add(report.Label, ReportKey);
        dialog._btnReport = report.Button;

        var panelTitle = DialogLook.Label("Title", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 56), 34, TextAnchor.MiddleCenter);
        texts.Add(panelTitle, LanguageKey);
        dialog._languagePanel = LocalizationPanel.Build(frame.Panel.Transform, panelTitle);
        return frame.Root;
    }

    /// <summary>A page: the whole panel, so its rows are placed as the panel's own.</summary>
    private static RectTransform PageRoot(string name, Transform panel)
    {
        var page = UIFactory.Element(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        page.Stretch();
        return page;
    }

    private static Text RowLabel(Transform panel, float y) =>
        DialogLook.Label("Label", panel, new Vector2(0f, 1f), new Vector2(230, y), new Vector2(360, 60), 32);

    /// <summary>One choice of text size: a small button lit while it is the size in use.</summary>
    private static Toggle SizeChoice(Transform page, Zephyrine.Engine.UI.ToggleGroup group, int percent, Vector2 position)
    {
        var label = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        var size = new Vector2(110, 56);
        var back = UIFactory.Image("Size " + label, page, new Vector2(1f, 1f), position, size, DialogLook.Row, roundness: 0.4f);
        back.RaycastTarget = true;
        // The same size as the button behind it, so when the toggle shows this graphic it covers
        // the unlit colour completely.
        var lit = UIFactory.Image("On", back.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, DialogLook.Accent, roundness: 0.4f);
        DialogLook.Label("Label", back.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 26, TextAnchor.MiddleCenter).Value = label;
        var toggle = back.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = lit;
        toggle.Group = group;
        return toggle;
    }

    private static VolumeRow Volume(Transform page, DialogTexts texts, ref float y)
    {
        // Drawn 14 above the running position, so the slider sits 70 below its switch instead of
        // the usual 84 and reads as part of it: with music at -130, its slider is at -200.
        float row = y + 14f;
        texts.Add(DialogLook.Label("Volume", page, new Vector2(0f, 1f), new Vector2(150, row), new Vector2(200, 44), 24, TextAnchor.MiddleLeft, DialogLook.Muted), VolumeKey);
        var track = UIFactory.Image("Volume Slider", page, new Vector2(0f, 1f), new Vector2(400, row), new Vector2(260, 40), Color.Clear);
        // The track is invisible but takes the pointer, giving a grab area 40 high around a groove
        // of 14.
        track.RaycastTarget = true;
        var groove = UIFactory.Image("Groove", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 14), DialogLook.Row, roundness: 0.5f);
        var fill = UIFactory.Image("Fill", groove.Transform, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, DialogLook.Good, roundness: 0.5f);
        // The fill has no size of its own; it is handed to the slider below as its FillRect.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handle = UIFactory.Image("Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34, 34), DialogLook.Accent, roundness: 0.5f);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = AudioManagerModel.MaxVolume;
        // The same step that ShowVolume divides by; the two must agree for each stop of the slider
        // to have its own label.
        slider.StepSize = AudioManagerModel.VolumeStep;
        slider.WholeNumbers = true;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // Clear of the handle at 100 %, also when the text size makes the figure larger.
        var value = DialogLook.Label("Value", page, new Vector2(1f, 1f), new Vector2(-100, row), new Vector2(120, 44), 26, TextAnchor.MiddleRight);
        y -= 70f;
        return new VolumeRow { Slider = slider, Value = value };
    }
    /// <summary>
    /// Makes a label, a state word and a switch at y, then moves y down by 84. The caller keeps the
    /// returned pair, since the handlers and ShowState reach the switch and the word through it.
    /// </summary>
    private static SettingRow Row(Transform panel, DialogTexts texts, string key, ref float y)
    {
        texts.Add(RowLabel(panel, y), key);
        var state = DialogLook.Label("State", panel, new Vector2(1f, 1f), new Vector2(-290, y), new Vector2(140, 56), 28, TextAnchor.MiddleRight);
        var track = UIFactory.Button("Switch", panel, new Vector2(1f, 1f), new Vector2(-130, y), new Vector2(116, 56), DialogLook.Muted, "");
        var trackImage = track.GetComponent<Image>()!;
        trackImage.Roundness = 0.5f;
        var on = UIFactory.Image("On", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 56), DialogLook.Good, roundness: 0.5f);
        var off = UIFactory.Image("Off", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 56), DialogLook.Muted, roundness: 0.5f);
        // The knob starts at the on position, 29 right of the middle. With a track 116 wide and a
        // knob of 46 that leaves a gap of 6 at the end, and the off position at -29 mirrors it.
        var knob = UIFactory.Image("Knob", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(29, 0), new Vector2(46, 46), Color.White, roundness: 0.5f);
        var toggle = track.SceneObject.AddComponent<SwitchToggle>();
        // The switch works through these fields, so the button, the knob and both images must
        // belong to this same row.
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
