using System.Globalization;
using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Ending;

/// <summary>
/// "Welcome back": how long the player was away and what the restaurant earned meanwhile
/// (<see cref="TimeAwayEarning"/>), paid once by Collect (or Enter, Space, Esc), or twice over when
/// a rewarded advertisement is watched to the end.
/// </summary>
public sealed class WelcomeBackDialog : Dialog
{
    internal Text? _away;
    internal Text? _amount;
    internal Button? _collect;
    internal Button? _double;
    internal DialogTexts? _texts;
    private Action? _onCollect;
    private Action? _onDouble;
    private Action<bool>? _onAdDone;
    private Action? _refresh;
    private bool _paid;
    private bool _waitingForAd;

    public int AwaySeconds { get; private set; }
    /// <summary>The money Collect pays (Double pays twice this).</summary>
    public int Amount { get; private set; }
    public string AwayText => _away?.Value ?? "";
    public Button? CollectButton => _collect;
    public Button? DoubleButton => _double;

    public override void AwakeHandle()
    {
        _onCollect = () => Pay(1);
        _onDouble = WatchToDouble;
        _onAdDone = OnAdDone;
        _refresh = ShowTexts;
    }

    protected override void OnEnable()
    {
        _collect?.OnClick.AddListener(_onCollect!);
        _double?.OnClick.AddListener(_onDouble!);
        if (_texts != null) _texts.Refreshed += _refresh!;
    }

    protected override void OnDisable()
    {
        _collect?.OnClick.RemoveListener(_onCollect!);
        _double?.OnClick.RemoveListener(_onDouble!);
        if (_texts != null) _texts.Refreshed -= _refresh!;
    }

    /// <summary>Opens for a return after <paramref name="awaySeconds"/> that earned <paramref name="amount"/>.</summary>
    public void Show(int awaySeconds, int amount)
    {
        if (IsOpen) return;
        AwaySeconds = awaySeconds;
        Amount = amount;
        _paid = false;
        _waitingForAd = false;
        Activate();
        ShowTexts();
        LDebug.Log($"Welcome back after {awaySeconds} s away: {amount} to collect");
    }

    public override bool OnConfirmKey() => !_waitingForAd && PressIfShown(_collect);

    public override bool OnCancelKey() => !_waitingForAd && PressIfShown(_collect);

    private void ShowTexts()
    {
        if (_away != null) _away.Value = DialogTexts.Tr(EndingTexts.WelcomeAway, EndingTexts.Duration(AwaySeconds));
        _amount?.SetNumber(Amount);
    }

    private void WatchToDouble()
    {
        if (_paid || _waitingForAd) return;
        _waitingForAd = true;
        // The video is on: the keys must not collect behind it.
        Scope.Enabled = false;
        ADMudule.ShowRewardedAd(ADMudule.PosGetMoney, _onAdDone);
    }

    /// <summary>Only an advertisement watched to the end doubles; otherwise the dialog stays for Collect.</summary>
    private void OnAdDone(bool completed)
    {
        _waitingForAd = false;
        if (IsOpen) Scope.Enabled = true;
        if (completed) Pay(2);
        else if (IsOpen) GameStageUI.Current?.ShowMessage(GameStageUI.Message.VideoNotReady);
    }

    /// <summary>Pays the amount times <paramref name="times"/> into the wallet, once per showing, and closes.</summary>
    private void Pay(int times)
    {
        if (_paid || !IsOpen) return;
        _paid = true;
        int money = (int)Math.Min(int.MaxValue, (long)Amount * times);
        var model = App.Instance.Model;
        model.MoneyNumber.Value = StoredCounters.AddSaturating(model.MoneyNumber.Value, money);
        App.Instance.Totals.CountEarning(money);
        var character = GameManager.Current?.Character;
        if (character != null) GameStageUI.Current?.FlyCoinsToWallet(character.Transform.Position + Vector3.UnitY, money);
        LDebug.Log(string.Format(CultureInfo.InvariantCulture, "Welcome back: {0} collected", money));
        Deactivate();
    }

    /// <summary>The template: title, time away, the amount on a dark pill, and Collect beside Double (with the ad icon).</summary>
    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(WelcomeBackDialog), new Vector2(600, 440));
        var panel = frame.Panel.Transform;
        // Collect is the way out; there is no corner cross.
        frame.Close.SceneObject.SetActive(false);
        var texts = frame.Root.AddComponent<DialogTexts>();
        texts.Add(frame.Title, EndingTexts.WelcomeTitle);
        var away = DialogLook.Label("Away", panel, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(560, 44), 26, TextAnchor.MiddleCenter);
        var earned = DialogLook.Label("Earned", panel, new Vector2(0.5f, 1f), new Vector2(0, -166), new Vector2(560, 40), 24, TextAnchor.MiddleCenter);
        texts.Add(earned, EndingTexts.WelcomeEarned);
        var pill = UIFactory.Image("Amount", panel, new Vector2(0.5f, 1f), new Vector2(0, -236), new Vector2(300, 76), Color.FromHex("3B2A1F"), roundness: 0.5f);
        UIFactory.Image("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(56, 56), Color.White, GameIcons.For(GameIcons.Coin));
        var amount = UIFactory.Text("Number", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(210, 64), "0", 42, Color.FromHex("FFE066"));

        var collect = DialogLook.Button("Collect", panel, new Vector2(0.5f, 0f), new Vector2(-140, 62), new Vector2(240, 76), DialogLook.Good, 28);
        texts.Add(collect.Label, EndingTexts.WelcomeCollect);
        var twice = DialogLook.Button("Double", panel, new Vector2(0.5f, 0f), new Vector2(140, 62), new Vector2(240, 76), Color.FromHex("7B3FBF"), 28);
        texts.Add(twice.Label, EndingTexts.WelcomeDouble);
        twice.Label.RectTransform.AnchoredPosition = new Vector2(22, 0);
        UIFactory.Image("Ad Icon", twice.Button.Transform, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(44, 44), Color.White, GameIcons.For(GameIcons.Ad));

        var dialog = frame.AddDialog<WelcomeBackDialog>(closesByButton: false);
        dialog._away = away;
        dialog._amount = amount;
        dialog._collect = collect.Button;
        dialog.Scope.First = collect.Button;
        dialog._double = twice.Button;
        dialog._texts = texts;
        return frame.Root;
    }
}
