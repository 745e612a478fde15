/*
 * Drives the restaurant HUD and its parts: wallet, messages, flying coins, rest notice with its
 * ad, tip panel and currency display. Most tests build the HUD with NewHud, change the model or
 * the HUD's own timer, step the world by frames or seconds and then read what is shown.
 * CountingAds takes the place of the ad service, which has to be swapped in before the HUD is
 * built. What must happen at once is asserted before any step, what is animated only after enough
 * time has passed.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// Shows nothing and answers at once: both ad calls report success through the callback before
    /// they return, so no waiting for an ad is needed.
    /// </summary>
    private sealed class CountingAds : IAD
    {
        public void ShowMRec() { }
        public void HideMRec() { }
        public bool IsMRecShowing() => false;
        /// <summary>
        /// Returned by both readiness checks; a test sets it to false to play a service that has no
        /// ad to show.
        /// </summary>
        public bool Ready = true;
        public int Interstitials;
        /// <summary>
        /// Starts at -1, so a 0 read later can only come from an interstitial that ran while time
        /// was stopped.
        /// </summary>
        public float TimeScaleDuringAd = -1;
        public bool Banner;
        public void ShowBanner() => Banner = true;
        public void HideBanner() => Banner = false;
        public bool IsBannerShowing() => Banner;
        public bool IsInterstitialReady() => Ready;
        public bool IsRewardedAdReady() => Ready;
        public void ShowInterstitialAds(string pos, Action<bool> callBack)
        {
            Interstitials++;
            // Read before the callback, while the game is still held; once the callback has run,
            // the test expects the scale to be 1 again.
            TimeScaleDuringAd = Time.TimeScale;
            callBack(true);
        }
        public void ShowRewardedAd(string pos, Action<bool> callBack) => callBack(true);
    }

    /// <summary>
    /// The step gives the new components a frame before a test reads them. A world must exist
    /// already, since the HUD goes into its active scene.
    /// </summary>
    private static GameStageUI NewHud(TestWorld world)
    {
        var hud = HudBuilder.Build(Scenes.ActiveScene);
        world.Step();
        return hud;
    }

    [Fact]
    public void The_wallet_shows_each_new_amount_at_once_while_a_rise_pulses_and_counts_up_beside_it()
    {
        using var world = new TestWorld();
        var hud = NewHud(world);
        Assert.Equal("120", hud._moneyNumber!.Value);
        Assert.Equal(0, hud.ShownGain);

        // From 120 to 370 is a gain of 250. The 2 added further down, while the gain still shows,
        // joins it and makes 252.
        App.Instance.Model.MoneyNumber.Value = 370;
        Assert.Equal("370", hud._moneyNumber.Value); // at once, not counting
        Assert.True(hud._moneyPulse!.IsPlaying);
        Assert.Equal(250, hud.ShownGain);
        world.Step();
        // ShownGain holds the full sum at once, but the animated text can't have reached it after
        // a single frame.
        Assert.NotEqual("250", hud._gainDisplay!.Shown); // the "+N" counts up
        App.Instance.Model.MoneyNumber.Value = 372;
        world.StepSeconds(1f);
        Assert.Equal("252", hud._gainDisplay.Shown);

        // One-unit steps while paying into a pad show at once, and a fall adds nothing.
        for (int v = 371; v >= 365; v--)
        {
            App.Instance.Model.MoneyNumber.Value = v;
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), hud._moneyNumber.Value);
        }
        // The falls from 372 to 365 aren't taken off the gain either: it stays 252 and doesn't
        // become 245.
        Assert.Equal(252, hud.ShownGain);
        world.StepSeconds(GameStageUI.GainShowTime);
        Assert.Equal(0, hud.ShownGain);
        Assert.False(hud._gain!.ActiveSelf);
    }

    [Fact]
    public void An_empty_wallet_on_a_pad_says_so_now_and_then_not_at_every_shake_and_in_the_chosen_language()
    {
        using var world = new TestWorld();
        var hud = NewHud(world);
        var messages = hud._messages!;
        int shows = 0;
        bool was = false;
        // The character shakes the wallet every 0.3 s while it stands on a pad without money: 12 s of it.
        for (int i = 0; i < 40; i++)
        {
            hud.NotEnoughMoney();
            // Counts appearances and not calls: only a change from hidden, as seen after the last
            // wait, to showing adds one.
            if (messages.IsShowing && !was) shows++;
            world.StepSeconds(0.3f);
            was = messages.IsShowing;
        }
        // The 40 calls run from 0 s to 11.7 s. The shows fall on calls 0, 17 and 34 (34 × 0.3 =
        // 10.2); another 5.1 s would be past the end.
        Assert.Equal(3, shows); // at 0 s, 5.1 s and 10.2 s
        Assert.Equal("Not enough money! Collect more at the register.", messages.CurrentText);

        LocalizationManager.Instance.SetLanguage("cn");
        // Lets the cooldown run out, as a call within it would not bring up a new message in the
        // new language.
        world.StepSeconds(GameStageUI.MessageCooldown);
        hud.NotEnoughMoney();
        Assert.Equal("钱不够了！先去收银台收钱吧。", messages.CurrentText);
    }

    [Theory]
    [InlineData(0, 250, 20)]
    [InlineData(10, 11, 1)]
    [InlineData(10, 15, 5)]
    public void A_rise_flies_one_coin_per_unit_up_to_twenty(int from, int to, int coins) =>
        Assert.Equal(coins, CoinDisplayBar.CoinsFor(from, to));

    [Fact]
    public void A_burst_flies_its_coins_and_calls_back_once_they_land()
    {
        using var world = new TestWorld();
        var pools = new SceneObject("Pools");
        pools.AddComponent<PoolManager>().PoolInfos.Add(new ObjectPoolInfo(CoinFlyAnim.CoinFlyObjID, HudBuilder.CoinTemplate(), 4));
        // The pool for CoinFlyObjID is put into the scene before the burst is played, because the
        // flying coins are taken from it.
        Scenes.ActiveScene.Add(pools);
        NewHud(world);
        int done = 0;
        // The callback counts instead of setting a flag, so being called once per coin would show
        // up as 20 and not 1.
        CoinFlyAnim.Instance!.Play(20, new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(640, 40), () => done++);
        Assert.Equal(20, CoinFlyAnim.Instance.FlyingCoins);
        world.StepSeconds(3f);
        Assert.Equal(1, done);
        Assert.Equal(0, CoinFlyAnim.Instance.FlyingCoins);
    }

    [Fact]
    public void Every_two_minutes_a_rest_notice_then_an_interstitial_pauses_the_game_while_it_shows()
    {
        using var world = new TestWorld();
        var ads = new CountingAds();
        IADDelegate.Use(ads);
        var hud = NewHud(world);
        // Setting the timer just past 120 saves stepping through two minutes. One frame then
        // brings the notice, but not yet the ad.
        hud._timer = 120.2f;
        world.Step(1, 0.1f);
        Assert.True(hud._takeRest!.ActiveSelf);
        Assert.Equal(0, ads.Interstitials);
        world.StepSeconds(1f, 0.1f);
        Assert.Equal(1, ads.Interstitials);
        Assert.Equal(0f, ads.TimeScaleDuringAd);
        // The callback came inside the ad call, so time already runs again here; the stop could
        // only be seen from within that call.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ads.Banner);
        Assert.True(hud._timer < 1f);

        // With no ad ready, passing the two minutes again must not reach the ad service, so the
        // count stays at 1.
        ads.Ready = false;
        hud._timer = 130f;
        world.StepSeconds(2f, 0.1f);
        Assert.Equal(1, ads.Interstitials);
    }

    [Fact]
    public void A_pad_tip_opens_the_panel_and_an_empty_tip_does_not()
    {
        using var world = new TestWorld();
        var hud = NewHud(world);
        App.Instance.Model.OnUnlockUITip("");
        Assert.False(hud._tipUI!.IsOpen);
        App.Instance.Model.OnUnlockUITip("Tip_Washer");
        // No step is run between the call and this check, nor after the button press: the panel
        // opens and closes within the call.
        Assert.True(hud._tipUI.IsOpen);
        Assert.Equal("Open the sink: it washes the dirty plates. Carry the plates from the tables to it.", hud._tipUI._tip!.Value);
        hud._tipUI._sureButton!.Press();
        Assert.False(hud._tipUI.IsOpen);
    }

    [Fact]
    public void A_currency_display_shows_floats_with_two_places()
    {
        using var world = new TestWorld();
        var obj = Scenes.ActiveScene.Create("Currency");
        var display = obj.AddComponent<CurrencyDisplayer>();
        // The display writes into this text, so it is set by hand before any value is shown.
        display._text = Zephyrine.Engine.UI.UIFactory.Text("T", obj.Transform, default, default, default, "", 20, Color.White);
        display.ResetToData(3.14159f);
        Assert.Equal("3.14", display.Shown);
        display.InitData(0, 50);
        display.PlayChangeAnim(null);
        world.StepSeconds(1f);
        // A whole number shows without decimals, unlike the float above, and the count from 0 to
        // 50 is over within the second.
        Assert.Equal("50", display.Shown);
    }
}
