using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;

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
}
