/*
 * Runs the start screen with two components on one object. Loading starts the SDKs and the guest
 * login, then fills a text bar on a timer and sets IsCompleted. FirstSceneUI polls that flag each
 * frame, shows its prompt once it is set, and loads the game stage on input or AutoStart.
 */
using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>
/// The loading overlay: on its first frame it runs the login bookkeeping and the guest login,
/// then fills its bar over <see cref="_waitDuration"/> seconds without waiting for the server.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>
    /// Zero or less fills the bar in the first update, which also avoids dividing by zero.
    /// </summary>
    public float _waitDuration = 1f;
    private ScreenText? _slider;
    private float _progress;
    private bool _filling;

    /// <summary>
    /// Set once by Update and not cleared again; the start screen stays locked until then.
    /// </summary>
    public bool IsCompleted { get; private set; }

    protected override void Awake()
    {
        var bar = new SceneObject("Loading Bar");
        bar.Transform.SetParent(Transform, false);
        _slider = SceneLook.Text(bar, "", 26, new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.White);
    }

    protected override void Start()
    {
        SDKManager.InitSDK();
        StartGuestLogin();
        LoadingCompleted();
    }

    public void StartGuestLogin()
    {
        App.Instance.GameStatic.RunFirstLoginBookkeeping();
        var users = App.Instance.GetSystem<LocalUserSystem>();
        users.GuestLogin(BackLoginCompleted);
    }

    /// <summary>
    /// Runs when the login reports back, which may be before or after the bar is full; both fetches
    /// only log here, so the start screen does not depend on them.
    /// </summary>
    private void BackLoginCompleted()
    {
        LDebug.Log("GuestLogin completed");
        var users = App.Instance.GetSystem<LocalUserSystem>();
        users.FetchIpInfo(static () => LDebug.Log(" Fetch ip completed"));
        users.FetchGameConfig(static () => LDebug.Log("FetchGameConfig  completed"));
    }

    public void LoadingCompleted()
    {
        StaticModule.GameFlow_LoadingCompleted();
        _filling = true;
    }

    protected override void Update()
    {
        if (!_filling || IsCompleted) return;
        // With a wait of 2 seconds, a 0.5 second frame adds 0.25. The cap at 1 keeps BarText's
        // counts within its 20 cells.
        _progress = _waitDuration <= 0 ? 1f : Math.Min(1f, _progress + Time.DeltaTime / _waitDuration);
        if (_slider != null) _slider.Text = BarText(_progress);
        if (_progress < 1f) return;
        IsCompleted = true;
        // The start prompt uses the same screen anchor as the bar, so the bar has to go once
        // loading is done.
        if (_slider != null) _slider.SceneObject.SetActive(false);
    }

    private static string BarText(float progress)
    {
        // Progress 0.5 gives 10 filled and 10 empty cells. Progress must stay within 0 to 1, since
        // a negative count makes the string constructor throw.
        int filled = (int)MathF.Round(progress * 20);
        return "Loading  " + new string('■', filled) + new string('□', 20 - filled);
    }
}

/// <summary>
/// The start screen: a title and the start prompt. Space, Enter or a click loads the
/// restaurant; runs without a player (headless, the bot) start by themselves.
/// </summary>
public sealed class FirstSceneUI : Component
{
    /// <summary>Start as soon as loading is done, without waiting for the player.</summary>
    public static bool AutoStart;

    private ScreenText? _prompt;
    private Loading? _loading;
    private bool _started;

    protected override void Awake()
    {
        _loading = GetComponent<Loading>();
        var title = new SceneObject("Title");
        title.Transform.SetParent(Transform, false);
        SceneLook.Text(title, "Zephyrine", 84, new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.FromHex("FFF4DC"))
            .OutlineColor = Color.FromHex("8A3B1Ecc");
        var subtitle = new SceneObject("Subtitle");
        subtitle.Transform.SetParent(Transform, false);
        SceneLook.Text(subtitle, "A little restaurant that grows  ·  小小餐厅", 30, new Vector2(0.5f, 0.27f), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.White);
        var prompt = new SceneObject("Prompt");
        prompt.Transform.SetParent(Transform, false);
        _prompt = SceneLook.Text(prompt, "", 34, new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.White);
        _prompt.OutlineColor = Color.FromHex("8A3B1E");
    }

    protected override void Update()
    {
        bool ready = _loading == null || _loading.IsCompleted;
        if (_prompt != null)
        {
            _prompt.Text = ready ? "Press Space or click to open the restaurant" : "";
            // Maps the sine from -1..1 to 0..1, so the font size swings between 34 and 37.
            float pulse = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * 4f);
            _prompt.FontSize = 34f + 3f * pulse;
        }
        if (!ready || _started) return;
        if (AutoStart || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetMouseButtonDown(0)) OnStartClick();
    }

    private void OnStartClick()
    {
        // Set before the load so that a further Update cannot request the scene twice.
        _started = true;
        SceneManager.LoadScene(SceneManager.GameStageScene, LoadSceneMode.Single);
    }
}
