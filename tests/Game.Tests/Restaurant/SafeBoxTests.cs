/*
 * Checks that a SafeBox asks for a rewarded advertisement once the player has stood in its trigger
 * for about 3 seconds, and pays 100 when that advertisement is watched to the end. Two tests
 * install the Ads stub through IADDelegate.Use, and the third runs HouseAdNetwork with short
 * timings. Each test creates the fixture, sets up the advertisements, adds the box and the player,
 * and then calls f.Start. The wallet is read after that, so the payment is measured as a
 * difference.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Restaurant;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>The safe box pays 100 for a watched advertisement and then cools down for 3 minutes.</summary>
public sealed class SafeBoxTests
{
    /// <summary>
    /// The stub answers inside the call: callBack runs before ShowRewardedAd returns, so the
    /// outcome is known in the same step as the request. The ready flag feeds the readiness query,
    /// while watched is the result handed back.
    /// </summary>
    private sealed class Ads(bool ready, bool watched) : IAD
    {
        public void ShowMRec() { }
        public void HideMRec() { }
        public bool IsMRecShowing() => false;
        public int Shown;
        public void ShowBanner() { }
        public void HideBanner() { }
        public bool IsBannerShowing() => false;
        public bool IsInterstitialReady() => false;
        public bool IsRewardedAdReady() => ready;
        public void ShowInterstitialAds(string pos, Action<bool> callBack) => callBack(false);

        public void ShowRewardedAd(string pos, Action<bool> callBack)
        {
            Shown++;
            Assert.Equal(ADMudule.PosGetMoney, pos);
            // The game must already be paused when the request arrives. The tests check afterwards
            // that the scale is back at 1.
            Assert.Equal(0f, Time.TimeScale);
            callBack(watched);
        }
    }

    private static SafeBox Box(RestaurantFixture f)
    {
        var obj = new SceneObject("Safe Box");
        obj.Transform.Position = new System.Numerics.Vector3(0, 0, 30);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(2, 2, 2);
        var safe = obj.AddComponent<SafeBox>();
        var text = new SceneObject("Time");
        text.Transform.SetParent(obj.Transform, false);
        safe._timeText = text.AddComponent<Zephyrine.Engine.UI.Text>();
        // The label starts hidden, so finding it active later proves that the cooldown switched it
        // on.
        text.SetActive(false);
        Scenes.ActiveScene.Add(obj);
        return safe;
    }

    /// <summary>
    /// In the first case nothing is ready, so the icon turns grey and no request is made. In the
    /// second the request is made once but reported as unwatched, so there is neither money nor
    /// cooldown.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_ready_or_watched_advertisement_the_box_gives_nothing(bool ready, bool watched)
    {
        using var f = new RestaurantFixture();
        var ads = new Ads(ready, watched);
        IADDelegate.Use(ads);
        var safe = Box(f);
        var player = f.Carrier();
        f.Start();
        int money = Model.MoneyNumber.Value;
        player.Transform.Position = safe.Transform.Position;
        f.World.StepSeconds(4f);
        Assert.Equal(!ready, safe.IsIconGrey);
        Assert.Equal(ready ? 1 : 0, ads.Shown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(money, Model.MoneyNumber.Value);
        Assert.False(safe.IsCoolingDown);
    }

    [Fact]
    public void A_watched_advertisement_counts_100_into_the_wallet_and_the_box_ignores_the_player_for_three_minutes()
    {
        using var f = new RestaurantFixture();
        var ads = new Ads(true, true);
        IADDelegate.Use(ads);
        var safe = Box(f);
        var player = f.Carrier();
        f.Start();
        int money = Model.MoneyNumber.Value;
        player.Transform.Position = safe.Transform.Position;
        // 2.9 s without a request and one by 3.1 s put the required stay between those two values.
        f.World.StepSeconds(2.9f);
        Assert.Equal(0, ads.Shown);
        f.World.StepSeconds(0.2f);
        Assert.Equal(1, ads.Shown);
        Assert.True(safe.IsCoolingDown);
        Assert.True(safe._timeText!.SceneObject.ActiveSelf);
        // The wallet counts up over time: just after the advertisement less than the full 100 has
        // arrived, and 2 s later all of it has.
        Assert.InRange(Model.MoneyNumber.Value, money, money + 99);
        f.World.StepSeconds(2f);
        Assert.Equal(money + 100, Model.MoneyNumber.Value);

        // The player leaves and enters again, so the missing second request is due to the cooldown
        // and not to the lack of a new entry.
        player.Transform.Position = new System.Numerics.Vector3(0, 0, -40);
        f.Steps(2);
        player.Transform.Position = safe.Transform.Position;
        f.World.StepSeconds(10f);
        Assert.Equal(1, ads.Shown);
        // About 12 s of the 180 have passed, so roughly 2:48 is left. The pattern accepts 2:40 to
        // 2:59.
        Assert.Matches(@"^00:02:[45]\d$", safe._timeText.Value);

        // 12 s plus 175 s passes the 180 s cooldown. The player stood on the box as it ended and
        // no new cooldown began, so the next request needs a fresh entry.
        f.World.StepSeconds(175f);
        Assert.False(safe.IsCoolingDown);
        Assert.False(safe._timeText.SceneObject.ActiveSelf);
        player.Transform.Position = new System.Numerics.Vector3(0, 0, -40);
        f.Steps(2);
        player.Transform.Position = safe.Transform.Position;
        f.World.StepSeconds(3.2f);
        Assert.Equal(2, ads.Shown);
    }

    [Theory]
    [InlineData("watched", 100)]
    [InlineData("skipped", 0)]       // closed before the video ran out: not rewarded
    [InlineData("display fails", 0)] // the network could not show it: the request still ends
    public void On_the_house_network_the_box_pays_only_for_a_video_watched_to_the_end_and_the_game_always_resumes(string how, int bonus)
    {
        using var f = new RestaurantFixture();
        HouseAdNetwork.Instance.Settings = new HouseAdSettings
        {
            LoadSeconds = 0.5f,
            RewardedSeconds = 4f,
            DisplayFailRate = how == "display fails" ? 1f : 0f,
        };
        SDKManager.InitSDK();
        var safe = Box(f);
        var player = f.Carrier();
        f.Start();
        f.World.StepSeconds(1f);
        Assert.True(ADMudule.IsRewardedAdReady());
        int money = Model.MoneyNumber.Value;
        player.Transform.Position = safe.Transform.Position;
        f.World.StepSeconds(3.1f);
        var view = HouseAdNetwork.Instance.View;
        Assert.Equal(how != "display fails", view.FullScreenVisible);
        if (view.FullScreenVisible)
        {
            Assert.Equal(0f, Time.TimeScale);
            // 4.2 s outlasts the 4 s video, while 1 s closes it early. The video runs on although
            // the time scale is 0.
            f.World.StepSeconds(how == "watched" ? 4.2f : 1f);
            Zephyrine.Game.Tests.Ads.AdFixture.Press(f.World, view.CloseButton!);
        }
        Assert.Equal(1f, Time.TimeScale);
        f.World.StepSeconds(3f);
        Assert.Equal(money + bonus, Model.MoneyNumber.Value);
        Assert.Equal(bonus > 0, safe.IsCoolingDown);
    }
}
