using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// What a return after a long absence brings, when the deployment turns it on (the setting
/// <c>welcomeBack</c>, <c>ZEPHYRINE_WELCOME_BACK</c>; off by default, since the restaurant earns
/// nothing while it is closed): half the register income per minute of the latest play, for at
/// most two hours of the time away.
/// </summary>
public static class TimeAwayEarning
{
    public const string SettingName = "welcomeBack";
    /// <summary>Shorter absences bring nothing and show no panel.</summary>
    public const int MinAwaySeconds = 5 * 60;
    /// <summary>The longest absence that counts.</summary>
    public const int MaxCountedSeconds = 2 * 60 * 60;
    /// <summary>The part of the income per minute earned while away.</summary>
    public const double Share = 0.5;

    public static bool Enabled => DeploymentSettings.IsOn(SettingName);

    /// <summary>Money for <paramref name="awaySeconds"/> away at <paramref name="incomePerMinute"/>; 0 for an absence of five minutes or less.</summary>
    public static int Amount(int awaySeconds, int incomePerMinute)
    {
        if (awaySeconds <= MinAwaySeconds || incomePerMinute <= 0) return 0;
        double minutes = Math.Min(awaySeconds, MaxCountedSeconds) / 60.0;
        return (int)Math.Min(int.MaxValue, Math.Floor(minutes * incomePerMinute * Share));
    }
}

/// <summary>
/// "Welcome back": how long the player was away and what the restaurant earned meanwhile, paid
/// once, by Collect (or Enter, Space, Esc), or twice over when a rewarded advertisement is watched
/// to the end.
/// </summary>
public sealed class WelcomeBackPanel : ModalPanel
{
    internal Text? _away;
    internal Text? _amount;
    internal Button? _collect;
    internal Button? _double;
    private Action? _onCollect;
    private Action? _onDouble;
    private Action<bool>? _onAdDone;
    private Action<string>? _onLanguageChanged;
    private bool _paid;

    public int AwaySeconds { get; private set; }
    /// <summary>The money Collect pays (Double pays twice this).</summary>
    public int Amount { get; private set; }

    public static WelcomeBackPanel Create(Scene scene) => Create<WelcomeBackPanel>(scene, "Welcome Back", new Vector2(600, 440));

    protected override void Build()
    {
        var card = Content!.Transform;
        var title = UIFactory.Text("Title", card, new Vector2(0.5f, 1f), new Vector2(0, -54), new Vector2(560, 70), "", 42, HudBuilder.Accent).Localize(EndingTexts.WelcomeTitle);
        title.OutlineColor = new Color(0.35f, 0.2f, 0.1f, 0.35f);
        _away = UIFactory.Text("Away", card, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(560, 44), "", 26, HudBuilder.Ink).LocalizeFont();
        _away.OutlineColor = Color.Clear;
        var earned = UIFactory.Text("Earned", card, new Vector2(0.5f, 1f), new Vector2(0, -166), new Vector2(560, 40), "", 24, HudBuilder.Ink).Localize(EndingTexts.WelcomeEarned);
        earned.OutlineColor = Color.Clear;
        var pill = UIFactory.Image("Amount", card, new Vector2(0.5f, 1f), new Vector2(0, -236), new Vector2(300, 76), Color.FromHex("3B2A1F"), roundness: 0.5f);
        UIFactory.Image("Coin", pill.Transform, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(56, 56), Color.White, GameIcons.For(GameIcons.Coin));
        _amount = UIFactory.Text("Number", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(210, 64), "0", 42, Color.FromHex("FFE066"));

        _collect = LabelledButton("Collect", card, new Vector2(-140, 62), Color.FromHex("3FA66B"), EndingTexts.WelcomeCollect, null);
        _double = LabelledButton("Double", card, new Vector2(140, 62), Color.FromHex("7B3FBF"), EndingTexts.WelcomeDouble, GameIcons.Ad);
        _onCollect = () => Pay(1);
        _onDouble = WatchToDouble;
        _onAdDone = OnAdDone;
        _onLanguageChanged = _ => ShowTexts();
    }

    private static Button LabelledButton(string name, Transform card, Vector2 at, Color color, string key, string? icon)
    {
        var button = UIFactory.Button(name, card, new Vector2(0.5f, 0f), at, new Vector2(240, 76), color, "", 28);
        var label = UIFactory.Text("Label", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(icon != null ? 22 : 0, 0), new Vector2(190, 70), "", 28, Color.White).Localize(key);
        if (icon != null) UIFactory.Image("Icon", button.Transform, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(44, 44), Color.White, GameIcons.For(icon));
        _ = label;
        return button;
    }

    protected override void OnEnable()
    {
        _collect?.OnClick.AddListener(_onCollect!);
        _double?.OnClick.AddListener(_onDouble!);
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged!;
    }

    protected override void OnDisable()
    {
        _collect?.OnClick.RemoveListener(_onCollect!);
        _double?.OnClick.RemoveListener(_onDouble!);
        LocalizationEvent.Remove(_onLanguageChanged);
    }

    /// <summary>Opens the panel for a return after <paramref name="awaySeconds"/> that earned <paramref name="amount"/>.</summary>
    public void Show(int awaySeconds, int amount)
    {
        AwaySeconds = awaySeconds;
        Amount = amount;
        _paid = false;
        ShowTexts();
        Open();
        LDebug.Log($"Welcome back after {awaySeconds} s away: {amount} to collect");
    }

    private void ShowTexts()
    {
        if (_away != null) _away.Value = LocalizationManager.Instance.GetTextByTag(EndingTexts.WelcomeAway, EndingTexts.Duration(AwaySeconds));
        _amount?.SetNumber(Amount);
    }

    protected override void OnConfirm() => Pay(1);

    private void WatchToDouble()
    {
        if (_paid) return;
        ADMudule.ShowRewardedAd(ADMudule.PosGetMoney, _onAdDone);
    }

    /// <summary>Only an advertisement watched to the end doubles; otherwise the panel stays for Collect.</summary>
    private void OnAdDone(bool completed)
    {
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
        Close();
    }
}
