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

    protected override void Awake() => _close = CloseSelf;

    protected override void OnEnable() => _sureButton?.OnClick.AddListener(_close!);

    protected override void OnDisable() => _sureButton?.OnClick.RemoveListener(_close!);

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Init(string tip)
    {
        if (string.IsNullOrEmpty(tip)) return;
        if (_tip != null) _tip.Value = TipText.Resolve(tip);
        SceneObject.SetActive(true);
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

/// <summary>
/// The words shown for a tip key. The text tables of the languages come later; until then the
/// shipped English texts of the tip keys are here, and an unknown key is shown as it is.
/// </summary>
public static class TipText
{
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["Tip_ColaMachine"] = "Build the cola machine: stand on the pad to pay for it.",
        ["Tip_ColaCounter"] = "Customers pick their cola up at the counter. Carry the cups there!",
        ["Tip_Table"] = "Customers sit down to eat. Dirty plates pile up on the tables.",
        ["Tip_Washer"] = "Carry the dirty plates to the sink to wash them.",
        ["Tip_StaffLevel"] = "Train your staff: carry more and walk faster.",
        ["Tip_WatchAdPad"] = "Watch a short video to build this for free.",
        ["Tip_FoodMachine"] = "This machine cooks from raw ingredients: bring them over.",
        ["Tip_LevelUpStation"] = "Upgrade a station to make more, faster.",
        ["Tip_HireStaff"] = "Hire a helper: staff serve on their own.",
    };

    public static string Resolve(string key) => English.TryGetValue(key, out var text) ? text : key;
}
