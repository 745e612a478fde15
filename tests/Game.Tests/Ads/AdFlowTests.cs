/*
 * Runs ad requests from ADMudule through the SDK managers to the simulated house network and back
 * to the caller's completion. A test picks load time, fill and failure rates, lets real time pass
 * with f.Seconds, and closes the ad through the pointer. It then compares completions, analytics
 * events and the watched count. Rewarded requests that find no ad go through a waiting phase with
 * a dialog, which ends in the rewarded ad, a replacing interstitial or a failure message.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Tests.Ads;

/// <summary>The ad requests end to end on the house network: events, completions, the wait and its fall-backs.</summary>
public sealed class AdFlowTests
{
    /// <summary>
    /// The rates are used only at their ends, 1 for always and 0 for never, so no outcome depends
    /// on chance. The defaults load in one second and never fail, so a test names just what it
    /// changes.
    /// </summary>
    private static HouseAdSettings Settings(float interstitialFill = 1f, float rewardedFill = 1f, float load = 1f, float displayFail = 0f) => new()
    {
        LoadSeconds = load,
        InterstitialFillRate = interstitialFill,
        RewardedFillRate = rewardedFill,
        DisplayFailRate = displayFail,
        CloseDelaySeconds = 2f,
        RewardedSeconds = 5f,
    };

    [Fact]
    public void An_interstitial_asked_for_before_one_is_loaded_completes_true_at_once_with_no_events_and_no_count()
    {
        using var f = new AdFixture(Settings(load: 5f));
        var results = new List<bool>();
        // Loading takes 5 seconds and no frame is stepped, so the completion must run inside this
        // call. A caller waiting to go on is not held up by a missing ad.
        ADMudule.ShowInterstitialAds(ADPosConst.Normal, results.Add);
        Assert.Equal(new[] { true }, results);
        Assert.Empty(f.AdEvents);
        Assert.Equal(0, App.Instance.GameStatic.SumWatchAD.Value);
    }

    [Fact]
    public void An_interstitial_shows_its_close_button_after_the_delay_and_completes_when_closed_in_stopped_time()
    {
        using var f = new AdFixture(Settings());
        f.Seconds(1.5f);
        Assert.True(ADMudule.IsInterstitialReady());
        // Stops game time. The close delay must still run out, so it has to be counted in real
        // time.
        Time.TimeScale = 0f;
        var results = new List<bool>();
        ADMudule.ShowInterstitialAds(ADPosConst.Normal, results.Add);
        f.World.Step();
        Assert.True(f.Network.View.FullScreenVisible);
        Assert.Null(f.Network.View.CloseButton);
        // Just past the 2 second CloseDelaySeconds.
        f.Seconds(2.1f);
        Assert.NotNull(f.Network.View.CloseButton);
        f.ClickClose();
        Assert.Equal(new[] { true }, results);
        Assert.False(f.Network.View.FullScreenVisible);
        Assert.Equal(new[] { "AD_Insertitial_Triger(pos=Normal)", "AD_Insertitial_Watch(pos=Normal)" }, f.AdEvents);
        Assert.Equal(1, App.Instance.GameStatic.SumWatchAD.Value);
    }

    [Theory]
    [InlineData(true, true, "Reward_Completed")]   // watched to the end
    [InlineData(false, false, "Reward_Cancel")]    // skipped early: no reward
    public void A_ready_rewarded_ad_pays_only_when_watched_to_the_end(bool watchToEnd, bool expected, string last)
    {
        using var f = new AdFixture(Settings());
        f.Seconds(1.5f);
        var results = new List<bool>();
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, results.Add);
        // 5.2 seconds passes the 5 of RewardedSeconds, 1 second does not. ClickClose throws when
        // there is no button, so the second row also requires that a rewarded ad can be closed
        // early.
        f.Seconds(watchToEnd ? 5.2f : 1f);
        f.ClickClose();
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(new[] { "Reward_Triger(pos=GetMoney)", "AD_Reward_Watch(pos=GetMoney)", last }, f.AdEvents);
        // A skipped ad still counts as watched; only the reward depends on reaching the end.
        Assert.Equal(1, App.Instance.GameStatic.SumWatchAD.Value);
    }

    [Fact]
    public void A_rewarded_ad_that_loads_during_the_wait_is_shown_and_the_dialog_closes_with_it()
    {
        // The wait looks for an ad about once a second. With a load time of 2.5 seconds, tries 1
        // and 2 find nothing and try 3 shows the ad.
        using var f = new AdFixture(Settings(load: 2.5f));
        var results = new List<bool>();
        ADMudule.ShowRewardedAd(ADPosConst.WatchADForLevel, results.Add);
        Assert.True(f.Dialog.IsOpen);
        f.Seconds(3.05f);
        Assert.Equal(3, SDKManager.moreRewardADTryCount);
        Assert.True(f.Network.View.FullScreenVisible);
        // The dialog stays open beneath the ad and goes away only when the ad is closed.
        Assert.True(f.Dialog.IsOpen);
        f.Seconds(5.2f);
        f.ClickClose();
        Assert.Equal(new[] { true }, results);
        Assert.False(f.Dialog.IsOpen);
        Assert.Equal(new[]
        {
            "Reward_Triger(pos=WatchADForLevel)", "Reward_Loading", "Reward_Loading_Yes", "AD_Reward_Watch(pos=WatchADForLevel)", "Reward_Completed",
        }, f.AdEvents);
    }

    [Fact]
    public void Without_a_rewarded_ad_an_interstitial_replaces_it_and_the_reward_is_granted_when_it_closes()
    {
        // Rewarded ads never fill, while interstitials do, so the replacement is loaded long
        // before the wait gives up.
        using var f = new AdFixture(Settings(rewardedFill: 0f));
        var results = new List<bool>();
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, results.Add);
        f.Seconds(9.9f);
        Assert.True(f.Dialog.IsOpen);
        // The dialog's bar fills and it closes itself after about ten seconds: the next check gives up.
        f.Seconds(0.6f);
        Assert.False(f.Dialog.IsOpen);
        f.Seconds(1f);
        // 9.9 + 0.6 + 1 makes 11.5 seconds, enough for eleven checks. The eleventh is the first
        // after the dialog closed itself, and it brings up the interstitial.
        Assert.Equal(11, SDKManager.moreRewardADTryCount);
        Assert.False(f.Dialog.IsOpen);
        Assert.Equal(HouseAdFormat.Interstitial, f.Network.View.FullScreenFormat);
        f.Seconds(2.1f);
        f.ClickClose();
        Assert.Equal(new[] { true }, results);
        // The replacement is logged under its own position, Replace. Neither Reward_Completed nor
        // an interstitial watch event appears, though the caller is given true.
        Assert.Equal(new[]
        {
            "Reward_Triger(pos=GetMoney)", "Reward_Loading", "AD_Insertitial_Triger(pos=Replace)", "Reward_Loading_Replace",
        }, f.AdEvents);
    }

    [Fact]
    public void With_no_ad_at_all_the_wait_ends_with_the_video_not_ready_message_and_false()
    {
        using var f = new AdFixture(Settings(interstitialFill: 0f, rewardedFill: 0f));
        var results = new List<bool>();
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, results.Add);
        // The same eleven checks as with a replacement, but the last one finds no interstitial
        // either.
        f.Seconds(11.5f);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(new[]
        {
            "Reward_Triger(pos=GetMoney)", "Reward_Loading", "AD_Insertitial_Triger(pos=Replace)", "AD_Insertitial_No", "Reward_Loading_No",
        }, f.AdEvents);
        var floating = FloatingWindow.Instance!;
        Assert.True(floating.IsShowing);
        Assert.Equal(LocalizationManager.Instance.GetTextByTag("video_not_ready"), floating.CurrentText);
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_30_seconds_and_a_success_resets_the_count()
    {
        // Loads fail without delay, so the time between two failures is the retry wait alone.
        using var f = new AdFixture(Settings(interstitialFill: 0f, rewardedFill: 0f, load: 0f));
        var failedAt = new List<float>();
        int seen = 0;
        while (failedAt.Count < 7)
        {
            f.World.Step();
            // A changed attempt count marks a new failure; frames in between are skipped.
            if (f.Max.interstitialAdRetryAttempt == seen) continue;
            seen = f.Max.interstitialAdRetryAttempt;
            failedAt.Add(Time.UnscaledTime);
        }
        // Pairs each failure time with the next, so seven times give six gaps. Rounding removes
        // the frame or so by which a retry is late.
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        // The wait doubles from 2 seconds. The fifth would be 32 and is capped at 30, where it
        // stays.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 30f, 30f }, gaps);
        Assert.Equal(1, f.World.CountLogs("Interstitial load failed (NoFill), retry 5 in 30 s"));
        // Fills again from now on. The retry already pending is up to 30 seconds away, so 30.2
        // seconds covers it and the instant load.
        f.Network.Settings = Settings(load: 0f);
        f.Seconds(30.2f);
        Assert.Equal(0, f.Max.interstitialAdRetryAttempt);
        Assert.True(SDKManager.IsInterstitialReady());
    }

    [Fact]
    public void An_ad_that_fails_to_display_ends_its_request_with_false_and_loads_again()
    {
        using var f = new AdFixture(Settings(displayFail: 1f));
        f.Seconds(1.5f);
        var results = new List<bool>();
        Time.TimeScale = 0f;
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, results.Add);
        // The failure is reported inside the call, so the caller is not left waiting for a close
        // that cannot come.
        Assert.Equal(new[] { false }, results);
        Assert.Equal("Reward_Cancel", f.AdEvents.Last());
        Assert.False(f.Network.View.FullScreenVisible);
        // Longer than the one second load, with game time still stopped: the reload must not
        // depend on game time.
        f.Seconds(1.5f);
        Assert.True(SDKManager.IsRewardedAdReady());
    }

    [Fact]
    public void The_banner_wanted_before_it_loads_appears_when_it_loads_keeps_the_interface_clear_of_it_and_hides_when_asked()
    {
        using var f = new AdFixture(Settings(load: 1f));
        ADMudule.ShowBanner();
        // Tells that the banner is wanted, whereas the network's IsBannerVisible tells that it is
        // on screen. The two differ until the load ends, and the safe area follows the visible
        // one.
        Assert.True(ADMudule.IsBannerShowing());
        Assert.False(f.Network.IsBannerVisible);
        Assert.Equal(Screen.Height, Screen.SafeArea.Height);
        f.Seconds(1.5f);
        Assert.True(f.Network.IsBannerVisible);
        // The interface keeps clear of the strip while the banner is up.
        float strip = (HouseAdView.BannerSize.Y + 16f) * Screen.Height / 720f;
        // The strip is the banner's height plus 16 units, scaled from a 720 unit high layout to
        // the real screen. Half a pixel of tolerance allows for rounding.
        Assert.Equal(Screen.Height - strip, Screen.SafeArea.Height, 0.5f);
        Assert.Equal(0f, Screen.SafeArea.Y);
        ADMudule.HideBanner();
        Assert.False(f.Network.IsBannerVisible);
        Assert.False(ADMudule.IsBannerShowing());
        Assert.Equal(Screen.Height, Screen.SafeArea.Height);
    }

    [Fact]
    public void InitSDK_twice_makes_one_SDK_object_with_one_set_of_components_and_one_start()
    {
        using var f = new AdFixture(Settings());
        // The fixture has already called it once. This second call comes before a frame has
        // passed, the third after the start is done, so both moments must be harmless.
        SDKManager.InitSDK();
        f.Seconds(0.5f);
        SDKManager.InitSDK();
        // Looked up by name in the persistent scene, so a second object made by a repeated call
        // would be found here.
        var objects = f.World.Runtime.World.PersistentScene.RootObjects.Where(o => o.Name == SDKManager.SDKManagerObjName).ToList();
        var sdk = Assert.Single(objects);
        // The SDK components in their order; the remote defaults went to the remote-config service.
        Assert.Equal(new[] { typeof(MAXSDKManager), typeof(LocalNotificationManager), typeof(AppsFlyerManager) },
            sdk.Components.Select(c => c.GetType()).ToArray());
        Assert.Equal(SDKManager.RemoteConfigDefaults().Keys, FirebaseRemoteConfigManager.defaulutInfo.Keys);
        var max = new List<MAXSDKManager>();
        sdk.GetComponents(max);
        var flyers = new List<AppsFlyerManager>();
        sdk.GetComponents(flyers);
        Assert.Single(max);
        Assert.Single(flyers);
        Assert.Equal(1, f.World.CountLogs("MAX SDK initialized successfully"));
        Assert.True(f.Max.InitSuccessFlag);
        // One set of handlers: a load failure counts once.
        f.Seconds(1f);
        // 1.5 seconds have passed since the start, more than the one second load.
        Assert.True(SDKManager.IsInterstitialReady());
        Assert.Equal(0, f.Max.interstitialAdRetryAttempt);
    }

    [Fact]
    public void The_MRec_shows_centred_and_its_distance_from_the_bottom_follows_height_and_density()
    {
        using var f = new AdFixture(Settings(load: 0.5f));
        ADMudule.ShowMRec();
        f.Seconds(1f);
        Assert.True(ADMudule.IsMRecShowing());
        Assert.True(f.Network.IsMRecVisible);
        var layout = SDKManager.GetMRecLayout();
        // Centred on 1280 by 720, a 300 by 250 box starts at ((1280 - 300) / 2, (720 - 250) / 2) =
        // (490, 235).
        Assert.Equal(new System.Numerics.Vector2(490, 235), layout.Min);
        Assert.Equal(500f, SDKManager.ShowMRecDisBottom(new Zephyrine.Engine.UI.UIRect(default, new System.Numerics.Vector2(300, 50)), 2f));
        Assert.Equal(250f, SDKManager.GetShowMRecDisBottom());
        ADMudule.HideMRec();
        Assert.False(f.Network.IsMRecVisible);
    }
}
