using System.Globalization;
using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Panels;

namespace Zephyrine.Game.Restaurant.Ending;

/// <summary>
/// The celebration of the last stage: "Restaurant complete", confetti, a fanfare and the totals of
/// the run (time played, customers served, money earned). It closes with its button, Enter, Space
/// or Esc, or by itself after <see cref="ShowSeconds"/> of real time, and play goes on.
/// </summary>
public sealed class RestaurantCompleteDialog : Dialog
{
    public const float ShowSeconds = 12f;

    internal Text? _timePlayed;
    internal Text? _customersServed;
    internal Text? _moneyEarned;
    internal Button? _continue;
    internal ConfettiLayer? _confetti;
    internal DialogTexts? _texts;
    private Action? _onContinue;
    private Action? _refresh;
    private float _openFor;

    /// <summary>The totals as they are shown, for tests and the log.</summary>
    public (string Time, string Customers, string Money) Shown =>
        (_timePlayed?.Value ?? "", _customersServed?.Value ?? "", _moneyEarned?.Value ?? "");

    public ConfettiLayer? Confetti => _confetti;

    public override void AwakeHandle()
    {
        _onContinue = Close;
        _refresh = ShowTotals;
    }

    protected override void OnEnable()
    {
        _continue?.OnClick.AddListener(_onContinue!);
        if (_texts != null) _texts.Refreshed += _refresh!;
    }

    protected override void OnDisable()
    {
        _continue?.OnClick.RemoveListener(_onContinue!);
        if (_texts != null) _texts.Refreshed -= _refresh!;
    }

    public override void Activate()
    {
        if (IsOpen) return;
        _openFor = 0f;
        base.Activate();
        ShowTotals();
        _confetti?.Burst(Rand.Seed);
        AudioManager.Instance?.PlaySoundEffect(GameSounds.Fanfare, AudioManager.SoundEffectDuration);
        LDebug.Log($"Restaurant complete: {Shown.Time} played, {Shown.Customers} customers served, {Shown.Money} earned");
    }

    public override void Deactivate()
    {
        if (!IsOpen) return;
        _confetti?.Stop();
        base.Deactivate();
    }

    public override bool OnConfirmKey() => PressIfShown(_continue);

    public override bool OnCancelKey() => PressIfShown(_continue);

    private void Close()
    {
        if (IsOpen) Deactivate();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // Real seconds: the celebration goes away over a paused game too, and an unattended run plays on.
        _openFor += Zephyrine.Engine.Time.UnscaledDeltaTime;
        if (_openFor >= ShowSeconds) Close();
    }

    private void ShowTotals()
    {
        var totals = App.Instance.Totals;
        if (_timePlayed != null) _timePlayed.Value = EndingTexts.Duration(totals.PlaySeconds.Value);
        if (_customersServed != null) _customersServed.Value = totals.CustomersServed.Value.ToString("N0", CultureInfo.InvariantCulture);
        if (_moneyEarned != null) _moneyEarned.Value = totals.MoneyEarned.Value.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The template: title band with two coins, a line of praise, the three totals, Keep playing, and confetti over it all.</summary>
    public static SceneObject Build()
    {
        var size = new Vector2(620, 500);
        var frame = DialogLook.Frame(nameof(RestaurantCompleteDialog), size);
        var panel = frame.Panel.Transform;
        // Keep playing is the way out; there is no corner cross.
        frame.Close.SceneObject.SetActive(false);
        var texts = frame.Root.AddComponent<DialogTexts>();
        frame.Title.FontSize = 40;
        texts.Add(frame.Title, EndingTexts.Title);
        var band = frame.Title.Transform.Parent!;
        UIFactory.Image("Coin Left", band, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(52, 52), Color.White, GameIcons.For(GameIcons.Coin));
        UIFactory.Image("Coin Right", band, new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(52, 52), Color.White, GameIcons.For(GameIcons.Coin));

        var subtitle = DialogLook.Label("Subtitle", panel, new Vector2(0.5f, 1f), new Vector2(0, -132), new Vector2(560, 70), 24, TextAnchor.MiddleCenter);
        subtitle.WordWrap = true;
        texts.Add(subtitle, EndingTexts.Subtitle);

        var dialog = frame.AddDialog<RestaurantCompleteDialog>(closesByButton: false);
        dialog._timePlayed = Row(panel, texts, 0, GameIcons.Clock, EndingTexts.TimePlayed);
        dialog._customersServed = Row(panel, texts, 1, GameIcons.Customer, EndingTexts.CustomersServed);
        dialog._moneyEarned = Row(panel, texts, 2, GameIcons.Coin, EndingTexts.MoneyEarned);
        var keep = DialogLook.Button("Keep Playing", panel, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(280, 76), DialogLook.Good, 30);
        texts.Add(keep.Label, EndingTexts.KeepPlaying);
        dialog._continue = keep.Button;
        dialog.Scope.First = keep.Button;
        dialog._texts = texts;
        // Over everything, taking no clicks.
        dialog._confetti = ConfettiLayer.Attach(frame.Root.Transform);
        return frame.Root;
    }

    /// <summary>One line of the totals: icon, name, and the value on the right.</summary>
    private static Text Row(Transform panel, DialogTexts texts, int index, string icon, string nameKey)
    {
        float y = -216 - index * 66;
        var row = UIFactory.Image("Row " + index, panel, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(540, 56), index % 2 == 0 ? DialogLook.Row : DialogLook.RowAlt, roundness: 0.5f);
        UIFactory.Image("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(44, 44), Color.White, GameIcons.For(icon));
        var name = DialogLook.Label("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(260, 48), 26);
        texts.Add(name, nameKey);
        return DialogLook.Label("Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(220, 48), 30, TextAnchor.MiddleRight, DialogLook.Accent);
    }
}
