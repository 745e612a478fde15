/*
 * Checks how a character standing on an unlock pad turns wallet money, or a rewarded
 * advertisement, into progress on that pad. OneTableStage builds and starts a restaurant whose
 * first stage offers a single table; a test then sets the wallet, puts the character on the pad
 * and advances physics steps, reading the pad, the wallet and the fake HUD in between. Durations
 * are counted in physics steps, not in real time. The advertisement cases install CountingAds
 * before the character steps on the pad, because it supplies both the answer and the request
 * count.
 */
using System.Globalization;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell.Persistence;
using static Zephyrine.Game.Tests.Play.PlayFixture;

namespace Zephyrine.Game.Tests.Play;

/// <summary>Standing on a pad pays money into it one unit at a time; short money shakes the wallet; advertisement pads ask for an advertisement.</summary>
public sealed class PayInTests
{
    /// <summary>An advertisement back end that declines (or grants) every rewarded advertisement and counts the requests.</summary>
    private sealed class CountingAds(bool grant) : IAD
    {
        public void ShowMRec() { }
        public void HideMRec() { }
        public bool IsMRecShowing() => false;
        public int Requests;
        public void ShowBanner() { }
        public void HideBanner() { }
        public bool IsBannerShowing() => false;
        public bool IsInterstitialReady() => false;
        public bool IsRewardedAdReady() => true;
        public void ShowInterstitialAds(string pos, Action<bool> callBack) => callBack(false);

        /// <summary>
        /// Answers inside the call, so the outcome is known in the same physics step that made the
        /// request. The placement is checked before the request is counted.
        /// </summary>
        public void ShowRewardedAd(string pos, Action<bool> callBack)
        {
            Assert.Equal(ADMudule.PosWatchADForLevel, pos);
            Requests++;
            callBack(grant);
        }
    }

    /// <summary>
    /// The table is built before Start, which copies the built stations into the manager. Stage 2
    /// is an empty row, so completing the only table has a stage to move on to and no new pad
    /// appears. The single step at the end lets the pads be laid out before PadFor looks for one.
    /// </summary>
    private static PlayFixture OneTableStage(int table)
    {
        var f = new PlayFixture(Stages(StageRow(1, $"[{table}]"), StageRow(2, "[]")));
        f.Table(table);
        f.Start();
        f.Steps(1);
        return f;
    }

    [Theory]
    // Price 5: 2 s / 5 would be 0.4 s, so the 0.1 s cap applies: five or six 0.02 s steps per unit.
    [InlineData(CheapTable, 5, 5, 6)]
    // Price 200: 0.01 s per unit, but never more than one unit per physics step.
    [InlineData(DearTable, 200, 1, 1)]
    public void Units_are_paid_at_the_pads_pace_never_more_than_one_per_step(int table, int price, int minSteps, int maxSteps)
    {
        using var f = OneTableStage(table);
        var pad = f.PadFor(table);
        Assert.Equal(price, pad.Price);
        Model.MoneyNumber.Value = 1000;

        f.StandOn(pad);
        f.Steps(1); // the step that enters
        // The time per unit depends on the price of the pad stood on, so it is read after the
        // entering step: 2 / 5 = 0.4 is capped to 0.1, while 2 / 200 = 0.01 stays as it is.
        Assert.Equal(MathF.Min(2f / price, 0.1f), f.Character.UnlockTime);
        int paid = 0, sinceLast = 0;
        var gaps = new List<int>();
        // Stops at 40 units for the dear pad, or when the cheap pad closes after its five; the 400
        // steps only bound a run in which nothing is paid.
        for (int step = 0; step < 400 && paid < 40 && pad.SceneObject.ActiveSelf; step++)
        {
            f.Steps(1);
            sinceLast++;
            int now = pad.UnlockPointMoney;
            Assert.InRange(now - paid, 0, 1);
            if (now == paid) continue;
            paid = now;
            gaps.Add(sinceLast);
            sinceLast = 0;
            Assert.Equal(1000 - paid, Model.MoneyNumber.Value);
            Assert.Equal((price - paid).ToString(CultureInfo.InvariantCulture), pad.PriceText);
        }
        // Assert.All passes on an empty list, so this makes sure that payments were seen. Four is
        // the floor because the cheap pad has only five units and closes with the last one.
        Assert.True(gaps.Count >= 4);
        Assert.All(gaps, gap => Assert.InRange(gap, minSteps, maxSteps));
    }

    [Fact]
    public void Short_money_pays_what_there_is_then_shakes_the_wallet_at_most_every_three_tenths_of_a_second()
    {
        using var f = OneTableStage(PlainTable);
        var pad = f.PadFor(PlainTable);
        Model.MoneyNumber.Value = 3;
        f.StandOn(pad);
        // Three units of a price of 10 go in, which leaves 7 on the label. Running out is not yet
        // a refusal, so the shake count is still zero here.
        f.StepUntil(() => Model.MoneyNumber.Value == 0, 100);
        Assert.Equal(3, pad.UnlockPointMoney);
        Assert.Equal("7", pad.PriceText);
        Assert.Equal(0, f.Hud.Shakes);

        // 150 steps of 0.02 s make 3 s, room for ten shakes 0.3 s apart, or nine depending on when
        // the first one falls.
        f.Steps(150);
        Assert.InRange(f.Hud.Shakes, 9, 10);
        var gaps = f.Hud.ShakeTimes.Zip(f.Hud.ShakeTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, gap => Assert.InRange(gap, 0.29f, 0.33f));
        Assert.Equal(3, pad.UnlockPointMoney);
        // The default of -1 tells a missing key from a stored amount, so this proves that the part
        // payment is saved while the pad is still open.
        Assert.Equal(3, Storage.Instance.GetInt("PersistenceData_System.Int32_" + pad.MoneyKey, -1));
        Assert.True(pad.SceneObject.ActiveSelf);
    }

    [Fact]
    public void At_most_one_coin_flies_at_a_time_and_none_is_left_out_after_paying()
    {
        using var f = OneTableStage(DearTable);
        var pad = f.PadFor(DearTable);
        Model.MoneyNumber.Value = 30;
        f.StandOn(pad);
        int most = 0;
        // At one unit per step, the 30 units are spent well within 40 steps. The pool is sampled
        // after every step to catch two coins in use together.
        for (int i = 0; i < 40; i++)
        {
            f.Steps(1);
            most = Math.Max(most, f.R.InUse(CashRegister.MoneyPool));
        }
        Assert.Equal(30, pad.UnlockPointMoney);
        Assert.Equal(1, most);
        f.Steps(10);
        Assert.Equal(0, f.R.InUse(CashRegister.MoneyPool));
        Assert.True(f.Character.IsMoneyAnimOver);
    }

    /// <summary>Physics steps a video pad's ring takes to fill.</summary>
    private static readonly int HoldSteps = (int)MathF.Ceiling(Character.VideoHoldSeconds / Zephyrine.Game.Tests.Restaurant.RestaurantFixture.StepDt);

    [Fact]
    public void A_declined_advertisement_stops_the_requests_until_the_character_steps_off_and_on_again()
    {
        using var f = OneTableStage(AdTable);
        var ads = new CountingAds(grant: false);
        IADDelegate.Use(ads);
        var pad = f.PadFor(AdTable);
        Assert.True(pad.IsAdIconShown);
        Assert.False(pad.IsMoneyIconShown);
        Model.MoneyNumber.Value = 50;

        f.StandOn(pad);
        // The video ring fills first: nothing is asked for until it is full.
        f.Steps(HoldSteps - 2);
        Assert.Equal(0, ads.Requests);
        // Ends 60 steps, or 1.2 s, after the ring should be full. One request is made in that
        // time, and at 0.3 s apart the refusal leaves room for three or four shakes.
        f.Steps(62);
        Assert.Equal(1, ads.Requests);
        Assert.True(f.Character.IsGiveUp);
        Assert.InRange(f.Hud.Shakes, 3, 4);
        // The wallet holds five times the price of 10, so an unchanged balance shows that a
        // declined advertisement does not fall back to money.
        Assert.Equal(50, Model.MoneyNumber.Value);
        Assert.True(pad.SceneObject.ActiveSelf);

        // Leaving the pad clears the give-up flag; without that, the second visit would make no
        // request.
        f.StepOff();
        f.Steps(2);
        Assert.False(f.Character.IsGiveUp);
        f.StandOn(pad);
        f.Steps(HoldSteps + 3);
        Assert.Equal(2, ads.Requests);
    }

    [Fact]
    public void A_watched_advertisement_completes_the_pad_without_taking_money()
    {
        using var f = OneTableStage(AdTable);
        var ads = new CountingAds(grant: true);
        IADDelegate.Use(ads);
        var table = f.Manager.FoodTables.Single();
        Assert.False(table.SceneObject.ActiveSelf);
        Model.MoneyNumber.Value = 50;

        f.StandOn(f.PadFor(AdTable));
        f.Steps(HoldSteps + 3);
        Assert.Equal(1, ads.Requests);
        Assert.True(table.SceneObject.ActiveSelf);
        Assert.Contains(AdTable, f.Unlock.UnlockedResourceIDs);
        Assert.Equal(50, Model.MoneyNumber.Value);
        // The table was the stage's only item, so the advertisement alone finishes stage 1.
        Assert.Equal(2, Model.UnlockModuleID.Value);
    }
}
