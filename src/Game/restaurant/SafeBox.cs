using System.Collections;
using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Jobs;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// A spot where the player can watch a rewarded advertisement for 100 money: standing on it fills
/// the video ring for 3 s (stepping off empties it), then the advertisement plays with the game
/// paused; a reward starts a cooldown of 3 minutes during which the box ignores the player.
/// </summary>
public sealed class SafeBox : Component
{
    public const int Bonus = 100;
    public const float FillTime = 3f;
    public static readonly TimeSpan Cooldown = TimeSpan.FromMinutes(3);

    /// <summary>What the video ring says the video gives.</summary>
    public static readonly string RewardText = "+" + Bonus.ToString(CultureInfo.InvariantCulture);

    private bool _isCD;
    private float _timer;
    private TimeSpan _cd = Cooldown;
    private Tween _fill;
    private readonly Action _onFilled;
    private readonly Action<float> _setProgress;
    private bool _filling;
    private float _progress;
    private readonly Action<bool> _onAdResult;
    private static readonly Color Grey = new(0.55f, 0.55f, 0.55f, 1f);

    internal Text? _timeText;
    internal RectTransform? _uiNode;
    internal Image? _slider;
    internal Image? _icon;

    /// <summary>The money effect of the player's character, shown when the bonus is paid.</summary>
    public SceneObject? PlayerMoneyEffect;

    public SafeBox()
    {
        _onFilled = OnFilled;
        _setProgress = SetProgress;
        _onAdResult = OnAdResult;
    }

    public bool IsCoolingDown => _isCD;
    public TimeSpan RemainingCooldown => _cd;

    /// <summary>The icon shows the grey look (no advertisement was ready).</summary>
    public bool IsIconGrey { get; private set; }

    /// <summary>The waiter stands on the box and the ring fills towards the video.</summary>
    public bool IsCountingDown => _filling;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != Waiter.PlayerLayer || _isCD) return;
        ADGetMoney();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != Waiter.PlayerLayer) return;
        SetIconLook();
        _fill.Kill();
        _filling = false;
        SetProgress(0f);
        RestaurantUI.SetActive(PlayerMoneyEffect, false);
    }

    protected override void Update()
    {
        if (_uiNode != null) RestaurantUI.Follow(_uiNode, Transform.Position, new Vector2(100f, 150f));
        if (_filling) GameStageUI.Current?.ShowVideoCountdown(Transform.Position, RewardText, _progress);
        _timer += Time.DeltaTime;
        if (_timer >= 1f && _isCD)
        {
            _timer = 0f;
            _cd -= TimeSpan.FromSeconds(1);
            if (_timeText != null) _timeText.Value = _cd.ToString(@"hh\:mm\:ss", CultureInfo.CurrentCulture);
        }
        if (_cd <= TimeSpan.Zero && _isCD)
        {
            RestaurantUI.SetActive(_timeText, false);
            _isCD = false;
        }
    }

    private void ADGetMoney()
    {
        bool ready = SetIconLook();
        if (!ready)
        {
            GameStageUI.Current?.ShowMessage(GameStageUI.Message.VideoNotReady);
            return;
        }
        _fill.Kill();
        _filling = true;
        SetProgress(0f);
        _fill = Tween.Float(0f, 1f, FillTime, _setProgress).SetTarget(this).OnComplete(_onFilled);
    }

    private void SetProgress(float value)
    {
        _progress = value;
        if (_slider != null) _slider.FillAmount = value;
    }

    private bool SetIconLook()
    {
        bool ready = ADMudule.IsRewardedAdReady();
        IsIconGrey = !ready;
        if (_icon != null) _icon.Color = ready ? Color.White : Grey;
        return ready;
    }

    private void OnFilled()
    {
        _filling = false;
        Time.TimeScale = 0f;
        ADMudule.ShowRewardedAd(ADMudule.PosGetMoney, _onAdResult);
    }

    private void OnAdResult(bool watched)
    {
        Time.TimeScale = 1f;
        if (!watched) return;
        RestaurantUI.SetActive(PlayerMoneyEffect, true);
        _cd = Cooldown;
        _isCD = true;
        RestaurantUI.SetActive(_timeText, true);
        App.Instance.Totals.CountEarning(Bonus);
        var hud = GameStageUI.Current;
        hud?.ShowMessage(GameStageUI.Message.SafeBoxBonus);
        hud?.FlyCoinsToWallet(Transform.Position + Vector3.UnitY, Bonus);
        StartRoutine(GetMoneyAnim());
    }

    /// <summary>Counts the wallet up to 100 more than it held, one unit every 10 ms; money spent meanwhile is made good.</summary>
    private IEnumerator GetMoneyAnim()
    {
        var money = App.Instance.Model.MoneyNumber;
        int target = StoredCounters.AddSaturating(money.Value, Bonus);
        var wait = Yielders.Get(0.01f);
        while (money.Value < target)
        {
            yield return wait;
            money.Add(1);
        }
    }
}
