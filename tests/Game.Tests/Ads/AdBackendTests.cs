/*
 * Checks which ad back end the deployment setting selects and how the development panels finish a
 * request. AdFixture writes the JSON to the data path before the app starts, and
 * IADDelegate.Current then holds the chosen delegate. Requests go through ADMudule, and the
 * panels' buttons decide the value that reaches the completion callback.
 */
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Ads;

/// <summary>The ad back end a deployment chooses, and the development panels' buttons.</summary>
public sealed class AdBackendTests
{
    [Fact]
    public void The_development_panels_end_each_ad_with_their_buttons()
    {
        using var f = new AdFixture(new HouseAdSettings(), deploymentSettings: """{"adBackend": "editor"}""");
        Assert.IsType<EditorADDelegate>(IADDelegate.Current);
        var editor = EditorADManager.Instance!;
        var results = new List<string>();

        ADMudule.ShowBanner();
        Assert.True(editor._bannerPanel!.ActiveSelf);
        Assert.True(ADMudule.IsBannerShowing());
        ADMudule.HideBanner();
        Assert.False(editor._bannerPanel.ActiveSelf);

        ADMudule.ShowInterstitialAds(ADPosConst.Normal, ok => results.Add("interstitial " + ok));
        f.World.Step();
        Assert.True(editor._interstitialPanel!.ActiveSelf);
        f.Click(editor._btnCloseInterstitial!);
        Assert.False(editor._interstitialPanel.ActiveSelf);

        // The plain close button ends the request with false, the close-and-get button with true.
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, ok => results.Add("closed " + ok));
        f.World.Step();
        f.Click(editor._btnCloseRewarded!);
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, ok => results.Add("got " + ok));
        f.World.Step();
        f.Click(editor._btnCloseAndGetRewarded!);
        Assert.False(editor._rewardedPanel!.ActiveSelf);

        Assert.Equal(new[] { "interstitial True", "closed False", "got True" }, results);
        // One interstitial and two rewarded ads: the one closed without a reward counts as watched
        // too, the banner does not.
        Assert.Equal(3, App.Instance.GameStatic.SumWatchAD.Value);
        // The panels speak the player's language.
        var label = editor._btnCloseAndGetRewarded!.SceneObject.GetComponentInChildren<Zephyrine.Engine.UI.Text>(includeInactive: true)!;
        Assert.Equal(LocalizationManager.Instance.GetTextByTag("ads_get_reward"), label.Value);

        // Disabled, the manager no longer listens to its buttons.
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, ok => results.Add("late " + ok));
        editor.Enabled = false;
        // Invoked directly and not through the pointer, so only the manager's own unsubscribing
        // can keep the pending completion from running.
        editor._btnCloseRewarded!.OnClick.Invoke();
        Assert.Equal(3, results.Count);
    }

    [Theory]
    [InlineData("none", typeof(NullableADDelegate))]
    [InlineData("house", typeof(MAXADDelegate))]
    [InlineData("nonsense", typeof(MAXADDelegate))]
    public void The_deployment_chooses_the_back_end_once(string name, Type expected)
    {
        // The SDKs stay unstarted: the choice depends on the setting alone.
        using var f = new AdFixture(new HouseAdSettings(), startSdk: false, deploymentSettings: $$"""{"adBackend": "{{name}}"}""");
        Assert.IsType(expected, IADDelegate.Current);
        Assert.Same(IADDelegate.Current, IADDelegate.Current);
        // An unknown name falls back to MAXADDelegate with one warning, although Current has been
        // read several times by now. The known names give none.
        Assert.Equal(name == "nonsense" ? 1 : 0, f.World.Warnings.Count(w => w.Message.Contains("Setting 'adBackend'", StringComparison.Ordinal)));
        if (expected != typeof(NullableADDelegate)) return;
        var results = new List<bool>();
        ADMudule.ShowRewardedAd(ADPosConst.GetMoney, results.Add);
        ADMudule.ShowInterstitialAds(ADPosConst.Normal, results.Add);
        // With no ads at all, both kinds of request complete with true inside the call, without a
        // frame being stepped.
        Assert.Equal(new[] { true, true }, results);
        Assert.False(ADMudule.IsBannerShowing());
    }
}
