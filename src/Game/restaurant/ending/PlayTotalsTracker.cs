using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Restaurant.Ending;

/// <summary>
/// Lives in the restaurant: counts the time played and closes each minute of the register income
/// (<see cref="Shell.Models.PlayTotals"/>), opens the "restaurant complete" celebration (<see cref="RestaurantCompleteDialog"/>) once per save when the
/// last stage of the tables is reached, and, when the deployment turns it on, the welcome back
/// after an absence of more than five minutes (<see cref="OfflineTimeManager"/>'s measure).
/// </summary>
public sealed class PlayTotalsTracker : Component
{
    private float _second;
    private float _minute;
    private int _lastStage;
    private bool _welcomeBackOn;

    // The returns of the time-away service already looked at, across scene loads of one run.
    private static int _handledReturns;

    static PlayTotalsTracker() => Runtime.RegisterPermanentStaticReset(static () => _handledReturns = 0);

    /// <summary>The tracker, added to the restaurant scene; its dialogs come from the scene's dialog manager.</summary>
    public static PlayTotalsTracker Build(Scene scene) => scene.Add(new SceneObject("Play Totals")).AddComponent<PlayTotalsTracker>();

    private static T? DialogOf<T>() where T : Dialog => DialogManager.IsInited ? DialogManager.Instance!.GetDialog<T>() : null;

    /// <summary>The highest stage of the tables, or 0 when they hold a single stage (nothing to celebrate).</summary>
    public static int LastStage()
    {
        int min = int.MaxValue, max = 0;
        foreach (var stage in UnlockDataConfig.Instance.All)
        {
            min = Math.Min(min, stage.ID);
            max = Math.Max(max, stage.ID);
        }
        return max > min ? max : 0;
    }

    protected override void Start()
    {
        _lastStage = LastStage();
        _welcomeBackOn = TimeAwayEarning.Enabled;
    }

    protected override void Update()
    {
        var totals = App.Instance.Totals;
        _second += Time.DeltaTime;
        if (_second >= 1f)
        {
            _second -= 1f;
            totals.PlaySeconds.Add(1);
        }
        _minute += Time.DeltaTime;
        if (_minute >= 60f)
        {
            _minute -= 60f;
            totals.CloseMinute();
        }
        if (_lastStage > 0 && !totals.CompletionShown.Value && App.Instance.Model.UnlockModuleID.Value >= _lastStage) Celebrate();
        if (_welcomeBackOn) WatchReturns();
    }

    private void Celebrate()
    {
        // Stored first: a crash while it shows does not show it again.
        App.Instance.Totals.CompletionShown.Value = true;
        var dialog = DialogOf<RestaurantCompleteDialog>();
        if (dialog != null && !dialog.IsOpen) dialog.Activate();
    }

    private void WatchReturns()
    {
        var away = OfflineTimeManager.IsInited ? OfflineTimeManager.Instance : null;
        if (away == null || away.Returns == _handledReturns) return;
        _handledReturns = away.Returns;
        int amount = TimeAwayEarning.Amount(away.PassingTime, App.Instance.Totals.IncomePerMinute.Value);
        if (amount > 0) DialogOf<WelcomeBackDialog>()?.Show(away.PassingTime, amount);
    }
}
