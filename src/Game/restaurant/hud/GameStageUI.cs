using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Hud;

/// <summary>
/// The restaurant's overlay: the wallet, its shake when money runs short, the unlock tip panel,
/// and the advertisement cadence (a take-a-rest notice, then an interstitial every two minutes).
/// The wallet shows every new amount at once; around it the amount pulses on a rise, a "+N" counts
/// up what the last rises brought, coins fly in from the register and the safe box, and short
/// messages say why a pad takes nothing.
/// </summary>
public sealed class GameStageUI : Component, IGameStageHud
{
    public const float InterstitialInterval = 120f;
    /// <summary>Seconds the "+N" stays after the last rise.</summary>
    public const float GainShowTime = 1.5f;
    /// <summary>Real seconds before the same message may show again.</summary>
    public const float MessageCooldown = 5f;

    public const string NotEnoughMoneyKey = "hud_not_enough_money";
    public const string SafeBoxBonusKey = "hud_safe_box_bonus";
    public const string VideoNotReadyKey = "video_not_ready";

    public SceneObject? LoadingPage;
    internal float _timer;
    internal SceneObject? _takeRest;
    internal Text? _moneyNumber;
    internal RectTransform? _money;
    internal InGameTipUI? _tipUI;
    internal VideoRing? _videoRing;
    internal RectTransform? _safeArea;
    internal RectTransform? _walletTarget;
    internal NumberScaleAnim? _moneyPulse;
    internal SceneObject? _gain;
    internal CurrencyDisplayer? _gainDisplay;
    internal FloatingWindow? _messages;
    private int _gainTotal;
    private float _gainTimer;
    private Action<int, int>? _setMoney;
    private Action<string>? _showTip;
    private Action? _resetRotation;
    private Action<bool>? _interstitialDone;
    private Action<string>? _onLanguageChanged;
    private Action? _onBurstDone;
    private static readonly Action<string> NoTip = static _ => { };

    // Texts looked up when the HUD is enabled and again on a language change, never per frame.
    private string _notEnoughMoneyText = "";
    private string _safeBoxBonusText = "";
    private string _videoNotReadyText = "";
    private readonly float[] _messageShownAt = { float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity };

    // Coins waiting to fly while a burst is in the air, and where they come from.
    private int _pendingCoins;
    private Vector3 _pendingFrom;

    public bool IsLoadingPageShown => LoadingPage != null && LoadingPage.ActiveSelf;

    /// <summary>The HUD of the live restaurant, if any.</summary>
    public static GameStageUI? Current { get; private set; }

    static GameStageUI() => Runtime.RegisterPermanentStaticReset(static () => Current = null);

    public enum Message { NotEnoughMoney = 0, SafeBoxBonus = 1, VideoNotReady = 2 }

    protected override void Awake()
    {
        _setMoney = SetMoney;
        _showTip = ShowTip;
        _resetRotation = ResetMoneyRotation;
        _interstitialDone = static _ => Time.TimeScale = 1f;
        _onLanguageChanged = _ => LookUpTexts();
        _onBurstDone = OnBurstDone;
    }

    protected override void OnEnable()
    {
        Current = this;
        var model = App.Instance.Model;
        model.MoneyNumber.OnValueChange += _setMoney;
        model.OnUnlockUITip += _showTip!;
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged!;
        LookUpTexts();
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        LocalizationEvent.OnLanguageChangedEvent = (LocalizationEvent.OnLanguageChangedEvent - _onLanguageChanged) ?? NoTip;
        if (!App.HasInstance) return;
        var model = App.Instance.Model;
        model.MoneyNumber.OnValueChange -= _setMoney;
        model.OnUnlockUITip = (model.OnUnlockUITip - _showTip) ?? NoTip;
    }

    private void LookUpTexts()
    {
        var texts = LocalizationManager.Instance;
        _notEnoughMoneyText = texts.GetTextByTag(NotEnoughMoneyKey);
        _safeBoxBonusText = texts.GetTextByTag(SafeBoxBonusKey, SafeBox.Bonus);
        _videoNotReadyText = texts.GetTextByTag(VideoNotReadyKey);
    }

    protected override void Start() => _moneyNumber?.SetNumber(App.Instance.Model.MoneyNumber.Value);

    /// <summary>The wallet shows <paramref name="value"/> at once; a rise pulses it and adds to the "+N" beside it.</summary>
    public void SetMoney(int old, int value)
    {
        _moneyNumber?.SetNumber(value);
        if (value <= old) return;
        _moneyPulse?.FuncScale();
        ShowGain(value - old);
    }

    private void ShowGain(int amount)
    {
        if (_gain == null || _gainDisplay == null) return;
        if (!_gain.ActiveSelf)
        {
            _gainTotal = 0;
            _gain.SetActive(true);
            _gainDisplay.ResetToData(0);
        }
        _gainTotal += amount;
        _gainDisplay.InitData(_gainDisplay._current, _gainTotal);
        _gainDisplay.PlayChangeAnim(null);
        _gainTimer = GainShowTime;
    }

    /// <summary>What the "+N" beside the wallet stands for; 0 while it is hidden.</summary>
    public int ShownGain => _gain != null && _gain.ActiveSelf ? _gainTotal : 0;

    private void ShowTip(string tip) => _tipUI?.Init(tip);

    /// <summary>The tip panel is open (with any tip).</summary>
    public bool IsTipOpen => _tipUI != null && _tipUI.IsOpen;

    /// <summary>The ring that announces a video, or null before the HUD is built.</summary>
    public VideoRing? VideoRing => _videoRing;

    public void ShowVideoCountdown(Vector3 world, string reward, float progress) => _videoRing?.Show(world, reward, progress);

    /// <summary>Shakes the wallet: the player stands on a pad without enough money (and now and then says so).</summary>
    public void NotEnoughMoney()
    {
        ShowMessage(Message.NotEnoughMoney);
        // With reduced motion the message alone says it: the wallet keeps still.
        if (_money == null || ComfortSettings.ReducedMotion) return;
        _money.Transform.DOKill();
        _money.Transform.DOPunchRotation(new Vector3(0, 0, 20), 0.3f, 30, 5f).OnComplete(_resetRotation);
    }

    /// <summary>Shows a short message, unless the same one showed less than <see cref="MessageCooldown"/> real seconds ago.</summary>
    public bool ShowMessage(Message message)
    {
        if (_messages == null) return false;
        int i = (int)message;
        float now = Time.RealtimeSinceStartup;
        if (now - _messageShownAt[i] < MessageCooldown) return false;
        _messageShownAt[i] = now;
        _messages.Show(message switch
        {
            Message.NotEnoughMoney => _notEnoughMoneyText,
            Message.SafeBoxBonus => _safeBoxBonusText,
            _ => _videoNotReadyText,
        });
        return true;
    }

    /// <summary>
    /// Coins fly from a world point to the wallet (one per unit, at most twenty a burst). While a
    /// burst is in the air the next coins wait and fly together when it lands, so a steady pickup
    /// gives a steady stream of bursts.
    /// </summary>
    public void FlyCoinsToWallet(Vector3 worldFrom, int amount)
    {
        if (amount <= 0) return;
        _pendingCoins += amount;
        _pendingFrom = worldFrom;
        var fly = CoinFlyAnim.Instance;
        if (fly == null || !fly.IsPlaying) StartPendingBurst();
    }

    private void StartPendingBurst()
    {
        var fly = CoinFlyAnim.Instance;
        if (_pendingCoins <= 0 || fly == null || _walletTarget == null) return;
        int coins = CoinDisplayBar.CoinsFor(0, _pendingCoins);
        _pendingCoins = 0;
        var camera = Camera.Main;
        var from = camera != null ? camera.WorldToScreenPoint(_pendingFrom) : new Vector3(Screen.Width / 2f, Screen.Height / 2f, 1f);
        fly.Play(coins, new Vector2(from.X, from.Y), _walletTarget.ScreenCenter, _onBurstDone, blockInput: false);
    }

    private void OnBurstDone() => StartPendingBurst();

    private void ResetMoneyRotation()
    {
        if (_money != null) _money.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (_gainTimer > 0f)
        {
            _gainTimer -= Time.UnscaledDeltaTime;
            if (_gainTimer <= 0f) _gain?.SetActive(false);
        }
        _timer += Time.DeltaTime;
        // While the player waits for a rewarded video the timed ad holds back: the interstitial
        // is the wait's stand-in if no video comes, and must not be spent before.
        if (_timer <= InterstitialInterval || SDKManager.IsWaitingForReward || !ADMudule.IsInterstitialReady()) return;
        if (_takeRest != null && !_takeRest.ActiveSelf) _takeRest.SetActive(true);
        if (_timer <= InterstitialInterval + 1f) return;
        _takeRest?.SetActive(false);
        _timer = 0f;
        Time.TimeScale = 0f;
        ADMudule.ShowInterstitialAds(ADMudule.PosNormal, _interstitialDone);
        if (!ADMudule.IsBannerShowing()) ADMudule.ShowBanner();
    }
}

/// <summary>
/// The panel that shows an unlock pad's tip until the player closes it (its button, Enter,
/// Space or the gamepad's A). A closed tip is remembered across restarts and never opens again. The panel sits at the
/// bottom of the screen, or under the top row when the player's character or the next pad would
/// be behind it there.
/// </summary>
public sealed class InGameTipUI : Component
{
    /// <summary>Canvas units from the top edge to the panel's top when it moves up.</summary>
    public const float TopOffset = 96f;

    internal Button? _sureButton;
    internal Text? _tip;
    internal RectTransform? _panel;
    private Action? _close;
    private Action<string>? _onLanguageChanged;
    private string _shownTip = "";
    private Vector2 _bottomAnchor, _bottomPivot, _bottomPosition;
    private bool _atTop;

    protected override void Awake()
    {
        _close = CloseSelf;
        // Listens for its whole life: opening and closing the panel makes no garbage.
        _onLanguageChanged = _ => ShowText();
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged;
        _panel ??= GetComponent<RectTransform>();
        if (_panel != null)
        {
            _bottomAnchor = _panel.AnchorMin;
            _bottomPivot = _panel.Pivot;
            _bottomPosition = _panel.AnchoredPosition;
        }
    }

    protected override void OnDestroy() => LocalizationEvent.Remove(_onLanguageChanged);

    protected override void OnEnable() => _sureButton?.OnClick.AddListener(_close!);

    protected override void OnDisable() => _sureButton?.OnClick.RemoveListener(_close!);

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The panel has moved up, clear of the character or the next pad.</summary>
    public bool IsAtTop => _atTop;

    /// <summary>The key (or text) of the tip on show, or the last one shown.</summary>
    public string ShownTip => _shownTip;

    /// <summary>
    /// Opens the panel with a tip: a key of the text tables (shown in the current language) or a
    /// text already looked up. A tip the player has closed before stays closed.
    /// </summary>
    public void Init(string tip)
    {
        if (string.IsNullOrEmpty(tip) || IsDismissed(tip)) return;
        _shownTip = tip;
        ShowText();
        SceneObject.SetActive(true);
        Place();
    }

    private void ShowText()
    {
        if (_tip != null && _shownTip.Length > 0) _tip.Value = LocalizationManager.Instance.GetTextOr(_shownTip, _shownTip);
    }

    /// <summary>Closes the panel and remembers that its tip was read.</summary>
    public void CloseSelf()
    {
        if (SceneObject.ActiveSelf && _shownTip.Length > 0) Dismiss(_shownTip);
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        // A dialog over the restaurant takes Enter, Space and A for itself, also on the frame it closes on one.
        if (Pellmar.Dialog.Dialog.Topmost != null || Runtime.Current.UI.Focus.TookInputThisFrame) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.South)) CloseSelf();
    }

    // Where the panel sits only matters to a drawn frame; reading the layout would lay it out.
    protected override void LateUpdate()
    {
        if (Application.IsDrawing) Place();
    }

    /// <summary>
    /// Bottom unless the character or the next pad shows where the panel would be; then under the
    /// top row, unless that hides the character. The character always comes first.
    /// </summary>
    private void Place()
    {
        if (_panel == null) return;
        var manager = GameManager.Current;
        var camera = Camera.Main;
        var parent = _panel.ParentRect;
        if (manager == null || camera == null || parent == null)
        {
            SetBottom();
            return;
        }
        // Where the panel is at the bottom and at the top, in the parent's canvas units.
        var area = parent.Rect;
        var size = _panel.SizeDelta;
        var bottom = new UIRect(area.Min + area.Size * _bottomAnchor + _bottomPosition - size * _bottomPivot, size);
        var top = new UIRect(new Vector2(area.Min.X + area.Size.X * 0.5f + _bottomPosition.X - size.X * 0.5f, area.Min.Y + area.Size.Y - TopOffset - size.Y), size);
        var character = manager.Character != null ? manager.Character.Transform.Position : (Vector3?)null;
        var pad = GuideArrow.NextPad(manager, anyPrice: true)?.TipNode?.Position;
        bool bottomHidesCharacter = character != null && Covers(camera, parent, bottom, character.Value, 1.2f);
        bool bottomHidesPad = pad != null && Covers(camera, parent, bottom, pad.Value, 0f);
        if (!bottomHidesCharacter && !bottomHidesPad)
        {
            SetBottom();
            return;
        }
        bool topHidesCharacter = character != null && Covers(camera, parent, top, character.Value, 1.2f);
        bool topHidesPad = pad != null && Covers(camera, parent, top, pad.Value, 0f);
        bool up = !topHidesCharacter && (bottomHidesCharacter || !topHidesPad);
        if (up) SetTop();
        else SetBottom();
    }

    /// <summary>The panel at <paramref name="at"/> would hide this world point, or a point up to <paramref name="height"/> metres above it.</summary>
    private static bool Covers(Camera camera, RectTransform parent, UIRect at, Vector3 world, float height)
    {
        var area = parent.Rect;
        var pivot = area.Min + area.Size * parent.Pivot;
        for (int i = 0; i <= 2; i++)
        {
            var screen = camera.WorldToScreenPoint(world + new Vector3(0f, height * i / 2f, 0f));
            if (screen.Z <= 0f || !parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local)) continue;
            var p = local + pivot;
            if (p.X >= at.Min.X && p.X <= at.Max.X && p.Y >= at.Min.Y && p.Y <= at.Max.Y) return true;
        }
        return false;
    }

    private void SetBottom()
    {
        if (!_atTop) return;
        _atTop = false;
        _panel!.AnchorMin = _panel.AnchorMax = _bottomAnchor;
        _panel.Pivot = _bottomPivot;
        _panel.AnchoredPosition = _bottomPosition;
    }

    private void SetTop()
    {
        if (_atTop) return;
        _atTop = true;
        _panel!.AnchorMin = _panel.AnchorMax = new Vector2(0.5f, 1f);
        _panel.Pivot = new Vector2(0.5f, 1f);
        _panel.AnchoredPosition = new Vector2(_bottomPosition.X, -TopOffset);
    }

    // ---- tips already read --------------------------------------------------------------------

    /// <summary>The player closed this tip before (in this run or an earlier one).</summary>
    public static bool IsDismissed(string tip)
    {
        var keys = PlayerDataStorage.GetDismissedTips().AsSpan();
        foreach (var range in keys.Split(','))
            if (keys[range].SequenceEqual(tip)) return true;
        return false;
    }

    private static void Dismiss(string tip)
    {
        // Only keys are remembered: a comma would split a key, and a text looked up is not one.
        if (IsDismissed(tip) || tip.Contains(',')) return;
        var keys = PlayerDataStorage.GetDismissedTips();
        PlayerDataStorage.SetDismissedTips(keys.Length == 0 ? tip : keys + "," + tip);
    }
}

/// <summary>The take-a-rest notice: its icon spins once, then it hides itself.</summary>
public sealed class TakeRest : Component
{
    internal RectTransform? _icon;
    private Tween _spin;
    private Action? _hide;

    protected override void Awake() => _hide = () => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (_icon == null) return;
        _icon.Transform.LocalRotation = Quaternion.Identity;
        _spin = _icon.Transform.DOLocalRotate(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnComplete(_hide);
    }

    protected override void OnDisable() => _spin.Kill();
}
