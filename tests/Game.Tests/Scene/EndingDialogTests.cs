/*
 * Drives two dialogs in a running restaurant: the celebration at the last stage and the welcome
 * back after time away. The celebration tests change the unlock stage, or start at it, then step
 * frames and read the dialog and the saved totals. The welcome-back tests go through Return, which
 * sets an income, goes offline and comes online under a shifted clock. ScriptedAds stands in for
 * the rewarded video, so a test decides whether and when it completes. The earning formula is also
 * checked alone, without a world.
 */
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Ending;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Tests.UIToolkit;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The "restaurant complete" celebration and the optional welcome back, in the real restaurant.</summary>
public sealed class EndingDialogTests
{
    /// <summary>
    /// GetDialog is asked only when the manager contains the key, so an absent dialog gives null,
    /// which IsOpen reads as closed.
    /// </summary>
    private static T? Dialog<T>() where T : Dialog =>
        DialogManager.Instance!.ContainDialog(DialogManager.KeyOf(typeof(T))) ? DialogManager.Instance.GetDialog<T>() : null;

    private static bool IsOpen<T>() where T : Dialog => Dialog<T>()?.IsOpen == true;

    private static void Press(RealRestaurant r, Key key) => DialogFixture.Press(key, () => r.Step(2));

    /// <summary>
    /// The world restarts first, then the game registers itself again, and only then is the scene
    /// loaded; the two frames let it start.
    /// </summary>
    private static void LoadRestaurantAgain(RealRestaurant r)
    {
        r.World.Restart();
        GameBoot.Register();
        Scenes.LoadScene(SceneManager.GameStageScene);
        r.Step(2);
    }

    [Fact]
    public void Reaching_the_last_stage_celebrates_once_with_the_totals_and_play_goes_on()
    {
        int last = PlayTotalsTracker.LastStage();
        Assert.True(last > 1);
        // Starting one stage short lets the test cross into the last stage itself and first prove
        // that nothing opens before it.
        using var r = new RealRestaurant(stage: last - 1);
        var totals = App.Instance.Totals;
        // 7,530 seconds, shown below as "2 h 05 min": the odd 30 seconds are dropped and the
        // minutes padded to two digits.
        totals.PlaySeconds.Value = 2 * 3600 + 5 * 60 + 30;
        totals.CustomersServed.Value = 1234;
        totals.MoneyEarned.Value = 98765;
        r.Step(30);
        Assert.False(IsOpen<RestaurantCompleteDialog>());

        RealRestaurant.Model.UnlockModuleID.Value = last;
        r.Step(2);
        var dialog = Dialog<RestaurantCompleteDialog>()!;
        Assert.True(dialog.IsOpen);
        Assert.True(totals.CompletionShown.Value);
        Assert.Equal(("2 h 05 min", "1,234", "98,765"), dialog.Shown);
        Assert.True(dialog.Confetti!.Flying > 0);
        Assert.Equal(1, r.World.CountLogs("Restaurant complete:"));

        Press(r, Key.Enter);
        r.Step(10);
        Assert.False(dialog.IsOpen);
        Assert.Equal(0, dialog.Confetti.Flying);
        // The restaurant keeps running and the celebration does not come back, neither now nor after a restart.
        double before = Time.TimeAsDouble;
        r.Step(60);
        Assert.True(Time.TimeAsDouble > before);
        Assert.False(dialog.IsOpen);
        LoadRestaurantAgain(r);
        r.Step(30);
        Assert.False(IsOpen<RestaurantCompleteDialog>());
        // The log count carries over the restart, so it must still be one: a second celebration
        // would make this 1, and a cleared log -1.
        Assert.Equal(0, r.World.CountLogs("Restaurant complete:") - 1);
    }

    [Fact]
    public void Left_alone_the_celebration_closes_by_itself_so_an_unattended_run_plays_on()
    {
        int last = PlayTotalsTracker.LastStage();
        using var r = new RealRestaurant(stage: last);
        r.Step(2);
        var dialog = Dialog<RestaurantCompleteDialog>()!;
        Assert.True(dialog.IsOpen);
        // The full name is needed because a plain Dialog in this class refers to the helper
        // method, not the type.
        Assert.True(Pellmar.Dialog.Dialog.IsAnyOpen);
        // With the two frames already stepped this stops about eight frames short of the closing
        // time; the 20 frames after it go past.
        r.Step((int)(RestaurantCompleteDialog.ShowSeconds / RealRestaurant.Dt) - 10);
        Assert.True(dialog.IsOpen);
        r.Step(20);
        Assert.False(dialog.IsOpen);
    }

    /// <summary>
    /// The amount is seconds away times income per minute, divided by 120. For 301 seconds at 100
    /// that is 250.83, cut to 250. The last row would overflow an int and is held at int.MaxValue
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(5 * 60, 100, 0)]             // exactly five minutes: nothing
    [InlineData(5 * 60 + 1, 100, 250)]
    [InlineData(60 * 60, 100, 3000)]
    [InlineData(10 * 60 * 60, 100, 6000)]    // capped at two hours
    [InlineData(60 * 60, 0, 0)]              // no income in the last session: nothing
    [InlineData(2 * 60 * 60, int.MaxValue, int.MaxValue)]
    public void The_time_away_earning_is_half_the_last_income_for_at_most_two_hours(int away, int perMinute, int expected) =>
        Assert.Equal(expected, TimeAwayEarning.Amount(away, perMinute));

    /// <summary>A rewarded video that reports what the test says, and counts the times it was asked for.</summary>
    private sealed class ScriptedAds(bool completes) : IAD
    {
        public void ShowMRec() { }
        public void HideMRec() { }
        public bool IsMRecShowing() => false;
        public int Rewarded;
        public Action<bool>? Pending;
        public bool Hold;
        public void ShowBanner() { }
        public void HideBanner() { }
        public bool IsBannerShowing() => false;
        public bool IsInterstitialReady() => false;
        public bool IsRewardedAdReady() => true;
        public void ShowInterstitialAds(string pos, Action<bool> callBack) => callBack(true);
        public void ShowRewardedAd(string pos, Action<bool> callBack)
        {
            Rewarded++;
            // With Hold set, the callback is kept in Pending and the video counts as still playing
            // until the test invokes it.
            if (Hold) Pending = callBack;
            else callBack(completes);
        }
    }

    /// <summary>The restaurant after a session earning <paramref name="perMinute"/>, reopened <paramref name="awaySeconds"/> later.</summary>
    private static RealRestaurant Return(bool settingOn, int awaySeconds, int perMinute = 80)
    {
        // The settings file and the income are put in place before the scene loads, so the
        // restaurant starts with both.
        var r = new RealRestaurant(stage: 2, beforeLoad: world =>
        {
            if (settingOn) File.WriteAllText(Path.Combine(world.DataPath, DeploymentSettings.FileName), "{\"welcomeBack\": true}");
            App.Instance.Totals.IncomePerMinute.Value = perMinute;
        });
        r.Step(2);
        var away = OfflineTimeManager.Instance!;
        away.OnOffline();
        var later = Clock.UtcNow.AddSeconds(awaySeconds);
        // The clock moves only after OnOffline has run, so the gap Online sees is awaySeconds. It
        // is static, so the finally restores it even if Online throws; otherwise later tests would
        // run in shifted time.
        Clock.Set(() => later);
        try { away.Online(); }
        finally { Clock.Set(null); }
        r.Step(2);
        return r;
    }

    [Theory]
    [InlineData(false, 3600, false)]
    [InlineData(true, 4 * 60, false)]
    [InlineData(true, 3600, true)]
    public void Welcome_back_shows_only_with_the_setting_on_and_after_more_than_five_minutes(bool settingOn, int away, bool shown)
    {
        using var r = Return(settingOn, away);
        Assert.Equal(shown, IsOpen<WelcomeBackDialog>());
    }

    [Fact]
    public void Collect_pays_the_earning_once_and_the_dialog_says_how_long_the_player_was_away()
    {
        // 4,800 seconds are 80 minutes; at 80 a minute, half the income is 3,200.
        using var r = Return(true, 3600 + 20 * 60);
        var dialog = Dialog<WelcomeBackDialog>()!;
        Assert.Equal(TimeAwayEarning.Amount(80 * 60, 80), dialog.Amount);
        Assert.Equal(3200, dialog.Amount);
        Assert.Equal("You were away for 1 h 20 min.", dialog.AwayText);
        int before = RealRestaurant.Model.MoneyNumber.Value;
        int earned = App.Instance.Totals.MoneyEarned.Value;
        Press(r, Key.Space);
        Assert.False(dialog.IsOpen);
        Assert.Equal(before + 3200, RealRestaurant.Model.MoneyNumber.Value);
        Assert.Equal(earned + 3200, App.Instance.Totals.MoneyEarned.Value);
        // Pressing the button of the already closed dialog must not pay a second time.
        dialog.CollectButton!.Press();
        Assert.Equal(before + 3200, RealRestaurant.Model.MoneyNumber.Value);
    }

    /// <summary>
    /// An hour at 80 a minute earns 2,400, so a completed video pays 4,800 and closes the dialog,
    /// while a failed one pays nothing and leaves it open.
    /// </summary>
    [Theory]
    [InlineData(true, 2, false)]
    [InlineData(false, 0, true)]
    public void Double_pays_twice_only_for_a_video_watched_to_the_end(bool completes, int paidTimes, bool staysOpen)
    {
        var ads = new ScriptedAds(completes);
        using var r = Return(true, 3600);
        IADDelegate.Use(ads);
        var dialog = Dialog<WelcomeBackDialog>()!;
        int before = RealRestaurant.Model.MoneyNumber.Value;
        dialog.DoubleButton!.Press();
        r.Step(2);
        Assert.Equal(1, ads.Rewarded);
        Assert.Equal(before + paidTimes * dialog.Amount, RealRestaurant.Model.MoneyNumber.Value);
        Assert.Equal(staysOpen, dialog.IsOpen);
        if (!staysOpen) return;
        // A failed video leaves Collect.
        dialog.CollectButton!.Press();
        Assert.Equal(before + dialog.Amount, RealRestaurant.Model.MoneyNumber.Value);
    }

    [Fact]
    public void While_the_video_plays_the_keys_do_not_collect_behind_it()
    {
        var ads = new ScriptedAds(true) { Hold = true };
        using var r = Return(true, 3600);
        IADDelegate.Use(ads);
        var dialog = Dialog<WelcomeBackDialog>()!;
        int before = RealRestaurant.Model.MoneyNumber.Value;
        dialog.DoubleButton!.Press();
        // The second press comes while the first video is still pending and must not ask for
        // another, so Rewarded stays at one.
        dialog.DoubleButton.Press();
        Press(r, Key.Enter);
        Assert.Equal(1, ads.Rewarded);
        Assert.Equal(before, RealRestaurant.Model.MoneyNumber.Value);
        // Reporting the end of the video pays double and closes the dialog within the callback
        // itself; no frame is stepped before the checks.
        ads.Pending!(true);
        Assert.Equal(before + 2 * dialog.Amount, RealRestaurant.Model.MoneyNumber.Value);
        Assert.False(dialog.IsOpen);
    }
}
