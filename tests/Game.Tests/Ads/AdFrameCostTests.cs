using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Ads;

/// <summary>What an ad on screen costs per frame once it is up: nothing allocated.</summary>
public sealed class AdFrameCostTests
{
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("banner and mrec")]
    public void An_ad_on_screen_and_the_readiness_checks_of_every_frame_allocate_nothing(string what)
    {
        using var f = new AdFixture(new HouseAdSettings { LoadSeconds = 0.5f, CloseDelaySeconds = 600f, RewardedSeconds = 600f });
        f.Seconds(1f);
        switch (what)
        {
            case "interstitial": ADMudule.ShowInterstitialAds(ADPosConst.Normal, null); break;
            case "rewarded": ADMudule.ShowRewardedAd(ADPosConst.GetMoney, null); break;
            default:
                ADMudule.ShowBanner();
                ADMudule.ShowMRec();
                break;
        }
        // Up, and past the first countdown seconds (each second's text is made once).
        f.Seconds(3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            // As the HUD and the safe box ask every frame.
            _ = ADMudule.IsInterstitialReady();
            _ = ADMudule.IsRewardedAdReady();
            _ = ADMudule.IsBannerShowing();
            f.World.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_interstitial_every_two_minutes_counts_each_ad_and_allocates_nothing_after_the_first()
    {
        using var f = new AdFixture(new HouseAdSettings());
        // As a run nobody watches: the ad is over as soon as it is asked for.
        IADDelegate.Use(new NullableADDelegate());
        int completed = 0;
        Action<bool> done = _ => completed++;
        var watched = App.Instance.GameStatic.SumWatchAD;
        int before = watched.Value;
        // Past the counts the analytics hear of (the 1st, 5th, 10th and 20th ad).
        for (int i = 0; i < 20; i++) ADMudule.ShowInterstitialAds(ADPosConst.Normal, done);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) ADMudule.ShowInterstitialAds(ADPosConst.Normal, done);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(30, completed);
        Assert.Equal(before + 30, watched.Value);

        // Another caller's completion is its own: the first one is not called for it.
        int other = 0;
        ADMudule.ShowInterstitialAds(ADPosConst.Normal, _ => other++);
        Assert.Equal((30, 1), (completed, other));
    }
}
