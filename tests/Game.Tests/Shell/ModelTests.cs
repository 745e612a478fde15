/*
 * Covers the rules of the player's progress, currency and statistics models as they are reached
 * through App.Instance. Values are changed through the models and then read back from them, from
 * the store, from the log or from a recording analytics back end. Each test opens a TestWorld
 * first, because the models read and write the store of the running runtime.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.Shell;

public class ModelTests
{
    [Fact]
    public void A_fresh_installation_starts_with_the_default_progress()
    {
        using var world = new TestWorld();
        var app = App.Instance;
        Assert.Equal(120, app.Model.MoneyNumber.Value);
        Assert.Equal(1, app.Model.UnlockModuleID.Value);
        Assert.Equal(1, app.Model.WaiterLevel.Value);
        Assert.Equal(0, app.Model.CashRegisterMoneyNumber.Value);
        Assert.Equal(5, app.CurrencyModel.ManualValue.Value);
        Assert.Equal(0, app.CurrencyModel.CoinNum);
        // UnlockModuleID is stored under the name UnlockFactoryNumber, so a rename of that key
        // would lose the progress of existing saves.
        Assert.True(Runtime.Current.Prefs.HasKey("PersistenceData_System.Int32_AppModel_UnlockFactoryNumber"));
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        using var world = new TestWorld();
        App.Instance.Model.MoneyNumber.Value = 777;
        App.Instance.Model.UnlockModuleID.Value = 4;
        world.Restart();
        // App.Instance is asked for again after the restart, so the values come from the store and
        // not from the objects of the earlier run.
        Assert.Equal(777, App.Instance.Model.MoneyNumber.Value);
        Assert.Equal(4, App.Instance.Model.UnlockModuleID.Value);
    }

    /// <summary>
    /// The sum is clamped at both ends: 3 + 10 = 13 becomes 5, 3 - 10 = -7 becomes 0, and 4 + 1 = 5
    /// just reaches the limit.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5)]
    [InlineData(3, -10, 0)]
    [InlineData(4, 1, 5)]
    public void Offline_recovery_keeps_the_manual_value_between_0_and_5(int start, int add, int expected)
    {
        using var world = new TestWorld();
        var currency = App.Instance.CurrencyModel;
        currency.ManualValue.Value = start;
        currency.OfflineRecoverManual(add);
        Assert.Equal(expected, currency.ManualValue.Value);
    }

    [Fact]
    public void Manual_value_and_action_points_never_go_below_zero_but_coins_may()
    {
        using var world = new TestWorld();
        var currency = App.Instance.CurrencyModel;
        currency.ManualValue.Value = 3;
        currency.AddManual(-10);
        Assert.Equal(0, currency.ManualValue.Value);
        // AddManual has a lower limit but not the upper limit of 5 that offline recovery has, so 0
        // + 12 stays 12.
        currency.AddManual(12);
        Assert.Equal(12, currency.ManualValue.Value);
        currency.AddActionPoints(-1);
        Assert.Equal(0, currency.ActionPoints.Value);
        var changes = new List<(int, int)>();
        currency.RegisterCoinChangeAction((o, n) => changes.Add((o, n)));
        currency.RewardCoin(10, "test");
        // Coins have no floor: 10 - 25 = -15. The listener receives the old and the new number for
        // each change.
        currency.ConsumeCoin(25);
        Assert.Equal(-15, currency.CoinNum);
        Assert.Equal(new[] { (0, 10), (10, -15) }, changes);
    }

    [Fact]
    public void Ad_milestones_report_at_1_5_10_and_20_only()
    {
        using var world = new TestWorld();
        using var analytics = new RecordingStatic();
        var stats = App.Instance.GameStatic;
        // One call more than the last milestone shows that 21 is silent too. The whole event list
        // is compared, so an extra event at any other count would fail.
        for (int i = 0; i < 21; i++) stats.WatchADPlus();
        Assert.Equal(new[] { "WatchAd1", "WatchAd5", "WatchAd10", "WatchAd20" }, analytics.Events);
        Assert.Equal(21, stats.SumWatchAD.Value);
    }

    [Fact]
    public void The_first_login_is_stamped_once_and_a_later_day_is_marked()
    {
        using var world = new TestWorld();
        var stats = App.Instance.GameStatic;
        Assert.True(stats.IsFirstLoginTimeUnset());
        stats.RunFirstLoginBookkeeping();
        int stamp = stats.FirstLoginTime;
        Assert.False(stats.IsFirstLoginTimeUnset());
        Assert.Equal(stamp, Storage.Instance.GetInt(GameStaticSaver.FirstLoginTimeKey, 0));
        Assert.Equal(1, world.CountLogs("First login in "));
        Assert.False(stats.HaveSecondDayLogin.Value);

        // This puts the first login a day and a minute back. The next bookkeeping run marks the
        // later day but does not stamp again, so the log line is still counted once.
        stats.SetFirstLoginTime(DataFormater.Now - 86400 - 60);
        stats.RunFirstLoginBookkeeping();
        Assert.True(stats.HaveSecondDayLogin.Value);
        Assert.Equal(1, world.CountLogs("First login in "));
    }

    [Fact]
    public void A_second_day_begins_only_after_a_whole_day()
    {
        using var world = new TestWorld();
        var stats = App.Instance.GameStatic;
        // The 30 seconds on either side of a full day leave room for the clock to move on between
        // setting the time and checking it.
        stats.SetFirstLoginTime(DataFormater.Now - 86400 + 30);
        Assert.False(stats.IsSecondDay());
        stats.SetFirstLoginTime(DataFormater.Now - 86400 - 30);
        Assert.True(stats.IsSecondDay());
    }
}
