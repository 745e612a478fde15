using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads.House;

/// <summary>
/// The game's own ad network: house advertising for the restaurant, served through the same
/// operations a mediation SDK offers. Each ad unit loads after <see cref="HouseAdSettings.LoadSeconds"/>
/// and is filled at the unit's fill rate (else "no fill"); a loaded ad may still fail when shown
/// (<see cref="HouseAdSettings.DisplayFailRate"/>). Everything runs on unscaled time, so ads play
/// while the game's time is stopped. The network lives on its own persistent object and draws its
/// ads on top canvases (<see cref="HouseAdView"/>).
/// </summary>
public sealed class HouseAdNetwork : Component
{
    public const string ObjectName = "HouseAdNetwork";
    /// <summary>Seconds between a failed banner load and the network's own next try.</summary>
    public const float BannerRetrySeconds = 10f;
    /// <summary>Seconds a banner shows one creative before the next.</summary>
    public const float BannerRefreshSeconds = 30f;
    /// <summary>Seconds from the initialise request to the initialised event.</summary>
    public const float InitSeconds = 0.2f;
    /// <summary>The MRec's size in layout units.</summary>
    public const float MRecWidth = 300f, MRecHeight = 250f;

    private enum UnitState { Idle, Loading, Loaded, Showing }

    private sealed class Unit(string id, HouseAdFormat format)
    {
        public readonly string Id = id;
        public readonly HouseAdFormat Format = format;
        public UnitState State;
        public float Timer;
        public int Creative;
        // Banner and MRec only: the game wants it on screen, and where.
        public bool Wanted;
        public HouseAdPosition Position;
        public float X, Y;
        public bool HasXY;
    }

    private static HouseAdNetwork? _instance;

    private readonly List<Unit> _units = new();
    private Random _random = new(0);
    private string _sdkKey = "";
    private bool _initializing;
    private float _initTimer;
    private HouseAdView? _view;

    public HouseAdEvents Interstitial { get; } = new();
    public HouseAdEvents Rewarded { get; } = new();
    public HouseAdEvents Banner { get; } = new();
    public HouseAdEvents MRec { get; } = new();

    public event Action? OnSdkInitializedEvent;

    public HouseAdSettings Settings { get; set; } = new();
    public bool IsInitialized { get; private set; }

    /// <summary>The ads on screen (built on first use).</summary>
    public HouseAdView View => _view ??= new HouseAdView(this);

    /// <summary>True once the network object exists.</summary>
    public static bool Exists => _instance.IsAlive();

    /// <summary>The network, made (persistent, settings read) on first use.</summary>
    public static HouseAdNetwork Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            var obj = new SceneObject(ObjectName);
            Scenes.DontDestroyOnLoad(obj);
            _instance = obj.AddComponent<HouseAdNetwork>();
            Runtime.RegisterStaticReset(static () => _instance = null);
            return _instance;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        Settings = HouseAdSettings.FromDeployment();
        // Its own draws, so ads never shift the game's random sequence; repeatable under a fixed seed.
        _random = new Random(Rand.Seed ^ 0x5EED_AD);
    }

    protected override void OnDestroy()
    {
        _view?.Dispose();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- Start-up -----------------------------------------------------------------------------

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    /// <summary>Starts the network; the initialised event follows shortly. Without a key it refuses (logged).</summary>
    public void InitializeSdk()
    {
        if (_sdkKey.Length == 0)
        {
            LDebug.LogError("HouseAds", "InitializeSdk without an SDK key: the network stays off");
            return;
        }
        if (IsInitialized || _initializing) return;
        _initializing = true;
        _initTimer = InitSeconds;
    }

    /// <summary>Layout units per screen pixel's worth of density: the UI's scale to the reference screen.</summary>
    public float GetScreenDensity() => MathF.Max(0.01f, Screen.Height / 720f);

    // ---- Interstitial and rewarded ----------------------------------------------------------

    public void LoadInterstitial(string unitId) => Load(unitId, HouseAdFormat.Interstitial);
    public bool IsInterstitialReady(string unitId) => Find(unitId)?.State == UnitState.Loaded;
    public void ShowInterstitial(string unitId) => ShowFullScreen(unitId, HouseAdFormat.Interstitial);

    public void LoadRewardedAd(string unitId) => Load(unitId, HouseAdFormat.Rewarded);
    public bool IsRewardedAdReady(string unitId) => Find(unitId)?.State == UnitState.Loaded;
    public void ShowRewardedAd(string unitId) => ShowFullScreen(unitId, HouseAdFormat.Rewarded);

    private void Load(string unitId, HouseAdFormat format)
    {
        if (!IsInitialized)
        {
            EventsOf(format).LoadFailed(unitId, HouseAdErrorCode.InvalidUnit);
            return;
        }
        var unit = Find(unitId) ?? Add(unitId, format);
        if (unit.State is UnitState.Loading or UnitState.Loaded or UnitState.Showing) return;
        StartLoading(unit);
    }

    private void ShowFullScreen(string unitId, HouseAdFormat format)
    {
        var events = EventsOf(format);
        var unit = Find(unitId);
        if (unit == null || unit.State != UnitState.Loaded)
        {
            events.DisplayFailed(unitId, HouseAdErrorCode.AdNotReady);
            return;
        }
        if (View.FullScreenVisible)
        {
            // One full-screen ad at a time: the one on screen stays, this one is not shown.
            events.DisplayFailed(unitId, HouseAdErrorCode.DisplayFailed);
            return;
        }
        if (_random.NextDouble() < Settings.DisplayFailRate)
        {
            unit.State = UnitState.Idle;
            events.DisplayFailed(unitId, HouseAdErrorCode.DisplayFailed);
            return;
        }
        unit.State = UnitState.Showing;
        View.ShowFullScreen(unitId, format, unit.Creative);
        events.Displayed(unitId);
    }

    /// <summary>The view's report: the player closed the full-screen ad of this unit.</summary>
    internal void FullScreenClosed(string unitId, HouseAdFormat format)
    {
        var unit = Find(unitId);
        if (unit != null) unit.State = UnitState.Idle;
        EventsOf(format).Hidden(unitId);
    }

    /// <summary>The view's report: the rewarded video of this unit ran to its end.</summary>
    internal void RewardEarned(string unitId) => Rewarded.RewardReceived(unitId);

    /// <summary>The view's report: the player clicked the ad's call to action.</summary>
    internal void AdClicked(string unitId, HouseAdFormat format) => EventsOf(format).Clicked(unitId);

    // ---- Banner and MRec --------------------------------------------------------------------

    public void CreateBanner(string unitId, HouseAdPosition position) => CreateView(unitId, HouseAdFormat.Banner, position);
    public void SetBannerBackgroundColor(string unitId, Color color) => View.BannerBackground = color;
    public void ShowBanner(string unitId) => SetWanted(unitId, true);
    public void HideBanner(string unitId) => SetWanted(unitId, false);

    public void CreateMRec(string unitId, HouseAdPosition position) => CreateView(unitId, HouseAdFormat.MRec, position);
    public void ShowMRec(string unitId) => SetWanted(unitId, true);
    public void HideMRec(string unitId) => SetWanted(unitId, false);

    public void UpdateMRecPosition(string unitId, HouseAdPosition position)
    {
        if (Find(unitId) is not { } unit) return;
        unit.Position = position;
        unit.HasXY = false;
        Refresh(unit);
    }

    public void UpdateMRecPosition(string unitId, float x, float y)
    {
        if (Find(unitId) is not { } unit) return;
        unit.X = x;
        unit.Y = y;
        unit.HasXY = true;
        Refresh(unit);
    }

    /// <summary>The MRec's rectangle in layout units (top-left origin); empty when the unit was never created.</summary>
    public UIRect GetMRecLayout(string unitId)
    {
        if (Find(unitId) is not { Format: HouseAdFormat.MRec } unit) return default;
        if (unit.HasXY) return new UIRect(new System.Numerics.Vector2(unit.X, unit.Y), new System.Numerics.Vector2(MRecWidth, MRecHeight));
        float width = Screen.Width / GetScreenDensity(), height = Screen.Height / GetScreenDensity();
        float y = unit.Position switch
        {
            HouseAdPosition.TopCenter => 0f,
            HouseAdPosition.BottomCenter => height - MRecHeight,
            _ => (height - MRecHeight) / 2f,
        };
        return new UIRect(new System.Numerics.Vector2((width - MRecWidth) / 2f, y), new System.Numerics.Vector2(MRecWidth, MRecHeight));
    }

    public bool IsBannerVisible => View.BannerVisible;
    public bool IsMRecVisible => View.MRecVisible;

    private void CreateView(string unitId, HouseAdFormat format, HouseAdPosition position)
    {
        var unit = Find(unitId) ?? Add(unitId, format);
        unit.Position = position;
        if (IsInitialized && unit.State == UnitState.Idle) StartLoading(unit);
    }

    private void SetWanted(string unitId, bool wanted)
    {
        if (Find(unitId) is not { } unit) return;
        unit.Wanted = wanted;
        Refresh(unit);
    }

    private void Refresh(Unit unit)
    {
        bool visible = unit.Wanted && unit.State == UnitState.Loaded;
        if (unit.Format == HouseAdFormat.Banner) View.SetBanner(visible, unit.Creative, unit.Position);
        else if (unit.HasXY) View.SetMRec(visible, unit.Creative, unit.Position, unit.X, unit.Y);
        else View.SetMRec(visible, unit.Creative, unit.Position);
    }

    // ---- Frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_initializing)
        {
            _initTimer -= dt;
            if (_initTimer <= 0f)
            {
                _initializing = false;
                IsInitialized = true;
                // Banners and MRecs created before the answer start loading now.
                for (int i = 0; i < _units.Count; i++)
                    if (_units[i].State == UnitState.Idle && _units[i].Format is HouseAdFormat.Banner or HouseAdFormat.MRec) StartLoading(_units[i]);
                OnSdkInitializedEvent?.Invoke();
            }
        }
        for (int i = 0; i < _units.Count; i++) Tick(_units[i], dt);
        _view?.Tick(dt);
    }

    private void Tick(Unit unit, float dt)
    {
        bool viewUnit = unit.Format is HouseAdFormat.Banner or HouseAdFormat.MRec;
        switch (unit.State)
        {
            case UnitState.Loading:
                unit.Timer -= dt;
                if (unit.Timer > 0f) return;
                if (_random.NextDouble() < FillRateOf(unit.Format))
                {
                    unit.State = UnitState.Loaded;
                    unit.Creative = _random.Next(HouseAdCreatives.All.Length);
                    unit.Timer = BannerRefreshSeconds;
                    if (viewUnit) Refresh(unit);
                    EventsOf(unit.Format).Loaded(unit.Id);
                }
                else
                {
                    unit.State = UnitState.Idle;
                    unit.Timer = BannerRetrySeconds;
                    EventsOf(unit.Format).LoadFailed(unit.Id, HouseAdErrorCode.NoFill);
                }
                return;
            case UnitState.Idle when viewUnit && IsInitialized:
                // Banners and MRecs retry by themselves, as a mediation SDK's auto-refresh does.
                unit.Timer -= dt;
                if (unit.Timer <= 0f) StartLoading(unit);
                return;
            case UnitState.Loaded when viewUnit && unit.Wanted:
                unit.Timer -= dt;
                if (unit.Timer > 0f) return;
                unit.Timer = BannerRefreshSeconds;
                unit.Creative = (unit.Creative + 1) % HouseAdCreatives.All.Length;
                Refresh(unit);
                return;
        }
    }

    private void StartLoading(Unit unit)
    {
        unit.State = UnitState.Loading;
        unit.Timer = Settings.LoadSeconds;
    }

    private float FillRateOf(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Interstitial => Settings.InterstitialFillRate,
        HouseAdFormat.Rewarded => Settings.RewardedFillRate,
        _ => Settings.BannerFillRate,
    };

    private HouseAdEvents EventsOf(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Interstitial => Interstitial,
        HouseAdFormat.Rewarded => Rewarded,
        HouseAdFormat.Banner => Banner,
        _ => MRec,
    };

    private Unit? Find(string unitId)
    {
        for (int i = 0; i < _units.Count; i++)
            if (_units[i].Id == unitId) return _units[i];
        return null;
    }

    private Unit Add(string unitId, HouseAdFormat format)
    {
        var unit = new Unit(unitId, format);
        _units.Add(unit);
        return unit;
    }
}
