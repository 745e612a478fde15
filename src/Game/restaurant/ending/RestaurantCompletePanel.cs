/*
 * Shows an end-of-run summary card and supplies the wording used by it and by the welcome back.
 * Build creates the widgets and the two stored handlers, which OnEnable attaches and OnDisable
 * detaches. OnOpened copies the running counters in App.Instance.Totals into three value texts,
 * then starts the confetti and the sound. A language change while the panel is enabled runs the
 * same copy again. EndingTexts holds the lookup keys and turns seconds into a translated duration.
 */
using System.Globalization;
using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// The celebration of the last stage: "Restaurant complete", confetti, a fanfare and the totals of
/// the run (time played, customers served, money earned). It closes with its button, Enter, Space
/// or Esc, or by itself after <see cref="ShowSeconds"/>, and play goes on.
/// </summary>
public sealed class RestaurantCompletePanel : ModalPanel
{
    public const float ShowSeconds = 12f;

    internal Text? _title;
    internal Text? _timePlayed;
    internal Text? _customersServed;
    internal Text? _moneyEarned;
    internal Button? _continue;
    internal ConfettiLayer? _confetti;
    /// <summary>
    /// Both handlers are kept in fields because removal needs the same delegate that was added; a
    /// new lambda written in OnDisable would not match and would leave the old one attached.
    /// </summary>
    private Action? _onContinue;
    private Action<string>? _onLanguageChanged;

    /// <summary>The totals as they were shown, for tests and the log.</summary>
    public (string Time, string Customers, string Money) Shown =>
        (_timePlayed?.Value ?? "", _customersServed?.Value ?? "", _moneyEarned?.Value ?? "");

    public static RestaurantCompletePanel Create(Scene scene) => Create<RestaurantCompletePanel>(scene, "Restaurant Complete", new Vector2(620, 520));

    protected override void Build()
    {
        AutoCloseSeconds = ShowSeconds;
        var card = Content!.Transform;
        var ribbon = UIFactory.Image("Ribbon", card, new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(560, 96), HudBuilder.Accent, roundness: 0.5f);
        _title = UIFactory.Text("Title", ribbon.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 84), "", 44, Color.White).Localize(EndingTexts.Title);
        UIFactory.Image("Star Left", ribbon.Transform, new Vector2(0f, 0.5f), new Vector2(-8, 0), new Vector2(64, 64), Color.White, GameIcons.For(GameIcons.Coin));
        UIFactory.Image("Star Right", ribbon.Transform, new Vector2(1f, 0.5f), new Vector2(8, 0), new Vector2(64, 64), Color.White, GameIcons.For(GameIcons.Coin));
        var subtitle = UIFactory.Text("Subtitle", card, new Vector2(0.5f, 1f), new Vector2(0, -146), new Vector2(560, 70), "", 24, HudBuilder.Ink).Localize(EndingTexts.Subtitle);
        subtitle.OutlineColor = Color.Clear;
        subtitle.WordWrap = true;

        // The rows keep only their value text; icon and name are not touched again after Build,
        // since the name follows its key through Localize.
        _timePlayed = Row(card, 0, GameIcons.Clock, EndingTexts.TimePlayed);
        _customersServed = Row(card, 1, GameIcons.Customer, EndingTexts.CustomersServed);
        _moneyEarned = Row(card, 2, GameIcons.Coin, EndingTexts.MoneyEarned);

        _continue = UIFactory.Button("Keep Playing", card, new Vector2(0.5f, 0f), new Vector2(0, 54), new Vector2(280, 72), HudBuilder.Accent, "", 30);
        var label = UIFactory.Text("Label", _continue.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 72), "", 30, Color.White);
        label.RectTransform.Stretch();
        label.Localize(EndingTexts.KeepPlaying);
        // Confetti over everything, taking no clicks.
        _confetti = ConfettiLayer.Attach(SceneObject.Transform);
        _onContinue = Close;
        // The value texts have no key of their own, so the duration would stay in the old language
        // unless it is written again here.
        _onLanguageChanged = _ => ShowTotals();
    }

    /// <summary>One line of the totals: icon, name, value on the right.</summary>
    private static Text Row(Transform card, int index, string icon, string nameKey)
    {
        // Rows step down by 66 units and are 56 high, which leaves a gap of 10: index 0 sits at
        // -232, 1 at -298 and 2 at -364.
        float y = -232 - index * 66;
        var row = UIFactory.Image("Row " + index, card, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(540, 56), Color.FromHex("F3E2C8"), roundness: 0.5f);
        UIFactory.Image("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(44, 44), Color.White, GameIcons.For(icon));
        var name = UIFactory.Text("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(260, 48), "", 26, HudBuilder.Ink, TextAnchor.MiddleLeft).Localize(nameKey);
        name.OutlineColor = Color.Clear;
        var value = UIFactory.Text("Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(220, 48), "", 30, HudBuilder.Accent, TextAnchor.MiddleRight).LocalizeFont();
        value.OutlineColor = Color.Clear;
        return value;
    }

    protected override void OnEnable()
    {
        _continue?.OnClick.AddListener(_onContinue!);
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged!;
    }

    protected override void OnDisable()
    {
        _continue?.OnClick.RemoveListener(_onContinue!);
        LocalizationEvent.Remove(_onLanguageChanged);
    }

    protected override void OnOpened()
    {
        // The totals must be written before the log line below, because Shown reads the text
        // widgets and not the counters.
        ShowTotals();
        _confetti?.Burst(Rand.Seed);
        AudioManager.Instance?.PlaySoundEffect(GameSounds.Fanfare, AudioManager.SoundEffectDuration);
        LDebug.Log($"Restaurant complete: {Shown.Time} played, {Shown.Customers} customers served, {Shown.Money} earned");
    }

    protected override void OnClosed() => _confetti?.Stop();

    /// <summary>
    /// Reads the counters afresh on each call, so a language change also picks up any change in
    /// them since opening. The two numbers use invariant grouping whatever the language: 12345
    /// reads "12,345".
    /// </summary>
    private void ShowTotals()
    {
        var totals = App.Instance.Totals;
        if (_timePlayed != null) _timePlayed.Value = EndingTexts.Duration(totals.PlaySeconds.Value);
        if (_customersServed != null) _customersServed.Value = totals.CustomersServed.Value.ToString("N0", CultureInfo.InvariantCulture);
        if (_moneyEarned != null) _moneyEarned.Value = totals.MoneyEarned.Value.ToString("N0", CultureInfo.InvariantCulture);
    }
}

/// <summary>The text keys of the ending and of the welcome back, and how a span of time reads.</summary>
public static class EndingTexts
{
    public const string Title = "ending_title";
    public const string Subtitle = "ending_subtitle";
    public const string TimePlayed = "ending_time_played";
    public const string CustomersServed = "ending_customers_served";
    public const string MoneyEarned = "ending_money_earned";
    public const string KeepPlaying = "ending_keep_playing";
    /// <summary>
    /// Filled with two arguments, the hours and then the minutes as two digits; the Minutes text
    /// takes one.
    /// </summary>
    public const string HoursMinutes = "ending_hours_minutes";
    public const string Minutes = "ending_minutes";
    public const string WelcomeTitle = "welcome_back_title";
    public const string WelcomeAway = "welcome_back_away";
    public const string WelcomeEarned = "welcome_back_earned";
    public const string WelcomeCollect = "welcome_back_collect";
    public const string WelcomeDouble = "welcome_back_double";

    /// <summary>"2 h 05 min", or "7 min" under an hour, in the current language.</summary>
    public static string Duration(int seconds)
    {
        // Negative input counts as 0, and the integer division drops leftover seconds: 3599 gives
        // 59 minutes and stays in the short form.
        int minutes = Math.Max(0, seconds) / 60;
        var texts = LocalizationManager.Instance;
        // From 60 minutes on, the hours are split off and do not wrap into days: 7500 s is 125
        // minutes, so 2 and "05", while 90000 s gives 25 and "00". The minutes are passed as a
        // padded string, so translations need no number format.
        return minutes >= 60
            ? texts.GetTextByTag(HoursMinutes, minutes / 60, (minutes % 60).ToString("00", CultureInfo.InvariantCulture))
            : texts.GetTextByTag(Minutes, minutes);
    }
}
