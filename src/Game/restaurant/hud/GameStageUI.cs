using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// The restaurant's overlay: the wallet, its shake when money runs short, the unlock tip panel,
/// and the advertisement cadence (a take-a-rest notice, then an interstitial every two minutes).
/// </summary>
public sealed class GameStageUI : Component, IGameStageHud
{
    public const float InterstitialInterval = 120f;

    public SceneObject? LoadingPage;
    internal float _timer;
    internal SceneObject? _takeRest;
    internal Text? _moneyNumber;
    internal IntNumberDisplayer? _moneyCounter;
    internal RectTransform? _money;
    internal InGameTipUI? _tipUI;
    private Action<int, int>? _setMoney;
    private Action<string>? _showTip;
    private Action? _resetRotation;
    private Action<bool>? _interstitialDone;
    private static readonly Action<string> NoTip = static _ => { };

    public bool IsLoadingPageShown => LoadingPage != null && LoadingPage.ActiveSelf;

    /// <summary>The HUD of the live restaurant, if any.</summary>
    public static GameStageUI? Current { get; private set; }

    protected override void Awake()
    {
        _setMoney = SetMoney;
        _showTip = ShowTip;
        _resetRotation = ResetMoneyRotation;
        _interstitialDone = static _ => Time.TimeScale = 1f;
    }

    protected override void OnEnable()
    {
        Current = this;
        var model = App.Instance.Model;
        model.MoneyNumber.OnValueChange += _setMoney;
        model.OnUnlockUITip += _showTip!;
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        if (!App.HasInstance) return;
        var model = App.Instance.Model;
        model.MoneyNumber.OnValueChange -= _setMoney;
        model.OnUnlockUITip = (model.OnUnlockUITip - _showTip) ?? NoTip;
    }

    protected override void Start()
    {
        int money = App.Instance.Model.MoneyNumber.Value;
        if (_moneyCounter != null) _moneyCounter.ResetNumber(money);
        else SetMoney(0, money);
    }

    /// <summary>The wallet follows the money: it counts up (or down) in visible steps to the new amount.</summary>
    public void SetMoney(int old, int value)
    {
        if (_moneyCounter != null) _moneyCounter.Number = value;
        else _moneyNumber?.SetNumber(value);
    }

    private void ShowTip(string tip) => _tipUI?.Init(tip);

    /// <summary>Shakes the wallet: the player stands on a pad without enough money.</summary>
    public void NotEnoughMoney()
    {
        if (_money == null) return;
        _money.Transform.DOKill();
        _money.Transform.DOPunchRotation(new Vector3(0, 0, 20), 0.3f, 30, 5f).OnComplete(_resetRotation);
    }

    private void ResetMoneyRotation()
    {
        if (_money != null) _money.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer <= InterstitialInterval || !ADMudule.IsInterstitialReady()) return;
        if (_takeRest != null && !_takeRest.ActiveSelf) _takeRest.SetActive(true);
        if (_timer <= InterstitialInterval + 1f) return;
        _takeRest?.SetActive(false);
        _timer = 0f;
        Time.TimeScale = 0f;
        ADMudule.ShowInterstitialAds(ADMudule.PosNormal, _interstitialDone);
        if (!ADMudule.IsBannerShowing()) ADMudule.ShowBanner();
    }
}

/// <summary>The panel that shows an unlock pad's tip until the player confirms it.</summary>
public sealed class InGameTipUI : Component
{
    internal Button? _sureButton;
    internal Text? _tip;
    private Action? _close;
    private Action<string>? _onLanguageChanged;
    private string _shownTip = "";

    protected override void Awake()
    {
        _close = CloseSelf;
        // Listens for its whole life: opening and closing the panel makes no garbage.
        _onLanguageChanged = _ => ShowText();
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged;
    }

    protected override void OnDestroy() => LocalizationEvent.Remove(_onLanguageChanged);

    protected override void OnEnable() => _sureButton?.OnClick.AddListener(_close!);

    protected override void OnDisable() => _sureButton?.OnClick.RemoveListener(_close!);

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Opens the panel with a tip: a key of the text tables (shown in the current language) or a text already looked up.</summary>
    public void Init(string tip)
    {
        if (string.IsNullOrEmpty(tip)) return;
        _shownTip = tip;
        ShowText();
        SceneObject.SetActive(true);
    }

    private void ShowText()
    {
        if (_tip != null && _shownTip.Length > 0) _tip.Value = LocalizationManager.Instance.GetTextOr(_shownTip, _shownTip);
    }

    public void CloseSelf() => SceneObject.SetActive(false);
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
