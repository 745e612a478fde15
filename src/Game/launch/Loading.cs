using System.Numerics;
using Pellmar.Procedure;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Launch;

/// <summary>
/// The loading overlay of the first scene. On its first frame it starts the SDKs and runs the
/// start-up steps (first-login bookkeeping, guest login, IP and game-config fetches) as a
/// procedure worker, and fills its bar over <see cref="_waitDuration"/> seconds. The bar runs
/// ahead when the steps finish early but never waits for them: the overlay hides when the time
/// is up, even while the server is still answering.
/// </summary>
public sealed class Loading : Component
{
    public float _waitDuration = 1f;
    public ProgressBarFilled? _slider;
    private Text? _label;
    private Text? _percent;
    private ProcedureWorkerStation? _startUp;
    private float _elapsed;
    private bool _filling;
    private long _shownPercent = -1;

    /// <summary>The guest login the overlay asks for (the user service's unless set, as tests do).</summary>
    public Action<Action>? GuestLogin;

    public bool IsCompleted { get; private set; }

    /// <summary>The start-up steps, once they have been started.</summary>
    public ProcedureWorkerStation? StartUp => _startUp;

    protected override void Awake() => Build();

    private void Build()
    {
        var canvas = UIFactory.Canvas("Loading Canvas", 20);
        canvas.Transform.SetParent(Transform, false);
        var panel = UIFactory.Image("Panel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 78), new Vector2(640, 70),
            Color.FromHex("3B2418").WithAlpha(0.82f), roundness: 0.5f);
        _label = UIFactory.Text("Label", panel.Transform, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(140, 40), "", 26, Color.FromHex("FFF4DC"));
        UIFactory.Image("Track", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(360, 24), Color.FromHex("1E120C"), roundness: 0.5f);
        var fill = UIFactory.Image("Fill", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(354, 18), Color.FromHex("F5C542"), roundness: 0.5f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        _slider = fill.SceneObject.AddComponent<ProgressBarFilled>();
        _slider._rectBar = fill;
        _percent = UIFactory.Text("Percent", panel.Transform, new Vector2(1f, 0.5f), new Vector2(-66, 0), new Vector2(64, 40), "", 26, Color.White, TextAnchor.MiddleRight);
        UIFactory.Text("Percent Sign", panel.Transform, new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(24, 40), "%", 26, Color.White, TextAnchor.MiddleLeft);
    }

    protected override void OnEnable() => LocalizationEvent.OnLanguageChangedEvent += OnLanguageChanged;

    protected override void OnDisable() => LocalizationEvent.OnLanguageChangedEvent = (LocalizationEvent.OnLanguageChangedEvent - OnLanguageChanged) ?? (static _ => { });

    private void OnLanguageChanged(string _) => RefreshTexts();

    private void RefreshTexts()
    {
        if (_label != null) _label.Value = LocalizationManager.Instance.GetTextByTag("loading");
    }

    protected override void Start()
    {
        RefreshTexts();
        SDKManager.InitSDK();
        StartGuestLogin();
        LoadingCompleted();
    }

    /// <summary>The first-login bookkeeping, then the guest login and the fetches it allows, one after another.</summary>
    public void StartGuestLogin()
    {
        var station = new ProcedureWorkerStation();
        _startUp = station;
        var users = App.Instance.GetSystem<LocalUserSystem>();
        station.Add(Step(1, static done => { App.Instance.GameStatic.RunFirstLoginBookkeeping(); done(); }), AddProcedureType.Serial);
        var login = GuestLogin ?? users.GuestLogin;
        station.Add(Step(2, done => login(() => { BackLoginCompleted(); done(); })), AddProcedureType.Serial);
        station.Add(Step(1, done => users.FetchIpInfo(() => { LDebug.Log(" Fetch ip completed"); done(); })), AddProcedureType.Serial);
        station.Add(Step(1, done => users.FetchGameConfig(() => { LDebug.Log("FetchGameConfig  completed"); done(); })), AddProcedureType.Serial);
        station.StartWork();
    }

    /// <summary>A procedure whose work is handed the call that completes it.</summary>
    private static Procedure Step(int point, Action<Action> work)
    {
        var procedure = new Procedure(point);
        procedure.Work = () => work(procedure.Completed);
        return procedure;
    }

    private static void BackLoginCompleted() => LDebug.Log("GuestLogin completed");

    public void LoadingCompleted()
    {
        StaticModule.GameFlow_LoadingCompleted();
        _elapsed = 0f;
        _filling = true;
        if (_slider != null) _slider._barMoveSpeed = Math.Max(2f, 2f / Math.Max(0.01f, _waitDuration));
    }

    protected override void Update()
    {
        if (!_filling || IsCompleted) return;
        _elapsed += Time.DeltaTime;
        float timed = _waitDuration <= 0f ? 1f : Math.Min(1f, _elapsed / _waitDuration);
        float done = _startUp?.CompletionPercentage ?? 0f;
        if (_slider != null)
        {
            _slider.UpdateProgress(Math.Max(timed, done));
            long percent = (long)MathF.Round(Math.Max(timed, _slider.CurrentPercentage) * 100f);
            if (percent != _shownPercent && _percent != null) _percent.SetNumber(_shownPercent = percent);
        }
        if (timed < 1f) return;
        IsCompleted = true;
        SceneObject.SetActive(false);
    }

    /// <summary>Whether the device reaches the internet (any network counts on the desktop).</summary>
    public static bool IsNetworkReachability() => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    /// <summary>The start-up steps and the bar, for a loading run started by hand.</summary>
    public void LoadingSceneProcess()
    {
        StartGuestLogin();
        LoadingCompleted();
    }
}
