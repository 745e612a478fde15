using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Utilities;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Launch;

/// <summary>
/// The start screen: the title, a big round start button between the music and sound switches,
/// and the prompt. Once loading is done, the start button, a click anywhere else, any key the focus
/// does not take or the gamepad's Start enters the restaurant behind the iris
/// (<see cref="App.EnterGame"/>); the gamepad's Back quits. The three buttons are a focus scope:
/// the start button has the focus once it shows, the arrows, the D-pad and the stick move it, and
/// Enter, Space or A press the focused one. The prompt names the gamepad's buttons while a gamepad
/// is what the player last used. Runs without a player (headless, the bot) start by themselves.
/// </summary>
public sealed class FirstSceneUI : Component
{
    /// <summary>Start as soon as loading is done, without waiting for the player.</summary>
    public static bool AutoStart;

    static FirstSceneUI() => Runtime.RegisterPermanentStaticReset(static () => AutoStart = false);

    private static readonly Color StartColor = Color.FromHex("3FA66B");
    private static readonly Color SwitchOnColor = Color.FromHex("F08A3C");
    private static readonly Color SwitchOffColor = Color.FromHex("9A8F86");
    private static readonly Color Cream = Color.FromHex("FFF4DC");
    private static readonly Color Brown = Color.FromHex("8A3B1E");

    public Button? _startButton;
    public Button? _musicButton;
    public Button? _soundButton;
    /// <summary>The loading overlay the screen waits for (none: ready at once).</summary>
    public Loading? _loading;

    public const string PromptKey = "start_prompt";
    public const string PadPromptKey = "start_prompt_pad";

    private SceneObject? _startGroup;
    private FocusScope? _scope;
    private bool _focusedStart;
    private InputDevice _promptDevice;
    private Text? _title, _subtitle, _prompt, _startLabel;
    private Switch _music, _sound;
    private bool _started;

    /// <summary>The parts of one round switch button: its face, the "off" slash, its name and its state.</summary>
    private struct Switch
    {
        public Image Face;
        public Image Slash;
        public Text Name;
        public Text State;
    }

    public bool IsStarted => _started;
    public bool IsReady => _loading == null || _loading.IsCompleted;

    protected override void Awake() => Build();

    private void Build()
    {
        var canvas = UIFactory.Canvas("Start Canvas", 10);
        canvas.Transform.SetParent(Transform, false);
        // The prompt and the two switches beside the start button are the widest row.
        CanvasContentFit.Attach(canvas, new Vector2(720, 0));
        var top = new Vector2(0.5f, 1f);
        _title = UIFactory.Text("Title", canvas.Transform, top, new Vector2(0, -96), new Vector2(900, 110), "", 92, Cream);
        _title.OutlineColor = Brown.WithAlpha(0.85f);
        _title.OutlineWidth = 4f;
        _subtitle = UIFactory.Text("Subtitle", canvas.Transform, top, new Vector2(0, -170), new Vector2(900, 44), "", 30, Color.White);
        _subtitle.OutlineColor = Brown.WithAlpha(0.7f);

        _startGroup = UIFactory.Element("Start Group", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(160, 160)).SceneObject;
        _startButton = RoundButton("Start Button", _startGroup.Transform, Vector2.Zero, 150f, StartColor, ShellIcons.Play, out _);
        _startLabel = UIFactory.Text("Label", _startButton.Transform, new Vector2(0.5f, 0f), new Vector2(0, -26), new Vector2(220, 40), "", 30, Cream);
        _startLabel.OutlineColor = Brown;
        _prompt = UIFactory.Text("Prompt", _startGroup.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -148), new Vector2(900, 44), "", 30, Color.White);
        _prompt.OutlineColor = Brown;

        var bottom = new Vector2(0.5f, 0f);
        var switches = UIFactory.Element("Switches", canvas.Transform, bottom, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(10, 10)).Transform;
        _musicButton = SwitchButton("Music Button", switches, new Vector2(-230, 0), ShellIcons.Music, out _music);
        _soundButton = SwitchButton("Sound Button", switches, new Vector2(230, 0), ShellIcons.Sound, out _sound);
        _scope = canvas.AddComponent<FocusScope>();
        _scope.First = _startButton;
    }

    private static Button RoundButton(string name, Transform parent, Vector2 position, float size, Color color, string icon, out Image face)
    {
        var shadow = UIFactory.Image(name + " Shadow", parent, new Vector2(0.5f, 0.5f), position + new Vector2(0, -6), new Vector2(size, size), Color.Black.WithAlpha(0.28f), roundness: 0.5f);
        shadow.RaycastTarget = false;
        var button = UIFactory.Button(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(size, size), color, "");
        face = (Image)button.TargetGraphic!;
        face.Roundness = 0.5f;
        UIFactory.Image("Rim", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 12, size - 12), Color.White.WithAlpha(0.18f), roundness: 0.5f);
        UIFactory.Image("Icon", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f), Color.White, ShellIcons.Get(icon)).PreserveAspect = true;
        return button;
    }

    private static Button SwitchButton(string name, Transform parent, Vector2 position, string icon, out Switch parts)
    {
        var button = RoundButton(name, parent, position, 96f, SwitchOnColor, icon, out var face);
        var slash = UIFactory.Image("Off", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62), Color.White, ShellIcons.Get(ShellIcons.Off));
        var label = UIFactory.Text("Name", button.Transform, new Vector2(0.5f, 0f), new Vector2(0, -24), new Vector2(200, 34), "", 24, Cream);
        label.OutlineColor = Brown;
        var pill = UIFactory.Image("State", button.Transform, new Vector2(1f, 1f), new Vector2(-8, -8), new Vector2(56, 28), Brown, roundness: 0.5f);
        var state = UIFactory.Text("Text", pill.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 28), "", 18, Color.White);
        state.OutlineColor = Color.Clear;
        parts = new Switch { Face = face, Slash = slash, Name = label, State = state };
        return button;
    }

    protected override void OnEnable()
    {
        _startButton?.OnClick.AddListener(OnStartClick);
        _musicButton?.OnClick.AddListener(OnMusicClick);
        _soundButton?.OnClick.AddListener(OnSoundClick);
        LocalizationEvent.OnLanguageChangedEvent += OnLanguageChanged;
    }

    protected override void OnDisable()
    {
        _startButton?.OnClick.RemoveListener(OnStartClick);
        _musicButton?.OnClick.RemoveListener(OnMusicClick);
        _soundButton?.OnClick.RemoveListener(OnSoundClick);
        LocalizationEvent.OnLanguageChangedEvent = (LocalizationEvent.OnLanguageChangedEvent - OnLanguageChanged) ?? (static _ => { });
    }

    protected override void Start()
    {
        SDKManager.InitSDK();
        RefreshTexts();
    }

    private void OnLanguageChanged(string _) => RefreshTexts();

    private void RefreshTexts()
    {
        var texts = LocalizationManager.Instance;
        _title!.Value = texts.GetTextByTag("start_title");
        _subtitle!.Value = texts.GetTextByTag("start_subtitle");
        _promptDevice = Input.LastDevice;
        _prompt!.Value = texts.GetTextByTag(_promptDevice == InputDevice.Gamepad ? PadPromptKey : PromptKey);
        _startLabel!.Value = texts.GetTextByTag("start_button");
        _music.Name.Value = texts.GetTextByTag("start_music");
        _sound.Name.Value = texts.GetTextByTag("start_sound");
        ShowSwitches();
    }

    private static AudioManagerModel? Audio => AudioManager.Instance?.Model;

    /// <summary>Each switch shows its state: the orange face and "On", or a grey face, the slash and "Off".</summary>
    private void ShowSwitches()
    {
        var audio = Audio;
        Show(_music, audio?.IsBgmOpen ?? true);
        Show(_sound, audio?.IsSoundOpen ?? true);
    }

    private static void Show(Switch parts, bool on)
    {
        parts.Face.Color = on ? SwitchOnColor : SwitchOffColor;
        parts.Slash.SceneObject.SetActiveIfChanged(!on);
        parts.State.Value = LocalizationManager.Instance.GetTextByTag(on ? "start_switch_on" : "start_switch_off");
    }

    protected override void Update()
    {
        bool ready = IsReady;
        _startGroup.SetActiveIfChanged(ready);
        if (_prompt != null)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * 4f);
            _prompt.Color = Color.White.WithAlpha(0.65f + 0.35f * pulse);
        }
        if (Input.LastDevice != _promptDevice && _title != null) RefreshTexts();
        if (!ready || _started) return;
        if (!_focusedStart && _startButton != null)
        {
            // The start button shows only once loading is done: it takes the focus then.
            _focusedStart = true;
            Runtime.Current.UI.Focus.Focus(_startButton);
        }
        if (Input.GetButtonDown(GamepadButton.Back))
        {
            Prefs.Save();
            Application.Quit();
            return;
        }
        if (AutoStart || AnyKeyDown() || Input.GetButtonDown(GamepadButton.Start) || ClickedOutsideButtons()) Enter();
    }

    /// <summary>A key went down this frame that the focus did not take (F11 belongs to the window's full screen).</summary>
    private static bool AnyKeyDown()
    {
        if (Runtime.Current.UI.Focus.TookInputThisFrame) return false;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (key != Key.F11 && Input.GetKeyDown(key)) return true;
        }
        return false;
    }

    /// <summary>A click that is not on a button (the buttons handle their own).</summary>
    private static bool ClickedOutsideButtons() =>
        Input.GetMouseButtonDown(0) && Runtime.Current.UI.RaycastTop(Input.MousePosition) == null;

    private void OnStartClick()
    {
        if (IsReady && !_started) Enter();
    }

    private void OnMusicClick()
    {
        var audio = Audio;
        if (audio != null) audio.IsBgmOpen = !audio.IsBgmOpen;
        ShowSwitches();
    }

    private void OnSoundClick()
    {
        var audio = Audio;
        if (audio != null) audio.IsSoundOpen = !audio.IsSoundOpen;
        ShowSwitches();
    }

    /// <summary>Into the restaurant behind the iris, counting the play.</summary>
    private void Enter()
    {
        _started = true;
        App.Instance.EnterGame();
    }
}
