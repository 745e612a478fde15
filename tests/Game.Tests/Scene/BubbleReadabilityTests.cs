using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery.Looks;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>Customers' bubbles in the real restaurant: read once, then small, and never over the player or the station at hand.</summary>
public sealed class BubbleReadabilityTests
{
    // Bubbles are laid out for drawn frames only.
    private static void DrawnFrames(TestWorld world) => world.Draws = true;

    private static readonly int[] StageOne = { 1, 100, 200, 300 };

    [Fact]
    public void An_order_is_said_in_full_then_shrinks_to_its_icon_and_count()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: StageOne, beforeLoad: DrawnFrames);
        Customer? guest = null;
        r.StepUntil(() => (guest = r.Customers().FirstOrDefault(c => c.IsBubbleShown)) != null, 30f, "a customer says its order");
        var speech = guest!.Speech!;
        Assert.False(speech.IsShrunk);
        Assert.Equal(guest.BubbleText, speech.ShownText);
        Assert.True(speech.ShownText.Length > 6, speech.ShownText);

        r.StepUntil(() => speech.IsShrunk, SpeechBubble.TalkSeconds + 0.5f, "the bubble shrinks");
        var order = guest.CurrentNeedFood!;
        Assert.Equal("×" + (order.Number - guest.HaveFoodNumber), speech.ShownText);
        Assert.True(guest._foodIcon!.SceneObject.ActiveInHierarchy && guest._foodIcon.Enabled, "the food's icon stays beside the count");
        r.Step(2);
        Assert.True(guest._needFoodTip!.SizeDelta.X < 100f, $"a shrunk bubble is small, is {guest._needFoodTip.SizeDelta}");
    }

    [Fact]
    public void A_new_line_is_shown_in_full_again_and_a_line_without_food_goes_away_once_read()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: StageOne, beforeLoad: DrawnFrames);
        Customer? guest = null;
        r.StepUntil(() => (guest = r.Customers().FirstOrDefault(c => c.IsBubbleShown)) != null, 30f, "a customer says its order");
        var speech = guest!.Speech!;
        r.StepUntil(() => speech.IsShrunk, SpeechBubble.TalkSeconds + 0.5f, "the bubble shrinks");

        guest.Say(BubbleLine.Checkout);
        Assert.False(speech.IsShrunk);
        Assert.Equal(guest.BubbleText, speech.ShownText);
        r.StepUntil(() => speech.IsSilent, SpeechBubble.TalkSeconds + 0.5f, "the checkout line goes away");
        // A language change says the line again without bringing it back.
        guest.SayAgain();
        Assert.True(speech.IsSilent);
    }

    [Fact]
    public void Bubbles_stay_off_the_character_and_the_counter_the_player_stands_at()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: StageOne, beforeLoad: DrawnFrames);
        var counter = r.Station<TakeFoodPoint>(100);
        r.StepUntil(() => counter.WaitingCustomers.Count >= 2, 60f, "two customers wait at the cola counter");
        // The character stands at the counter, where the customers' bubbles would cover both.
        var body = r.Character.GetComponent<Rigidbody>()!;
        body.MovePosition(RealRestaurant.ServePoint(counter));
        r.Step(3);
        var layout = Runtime.Current.World.FindObjectOfType<SpeechBubbleLayout>()!;
        Assert.Equal(2, layout.KeepOutCount);
        int checkedBubbles = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            r.Step();
            foreach (var guest in r.Customers())
            {
                var rect = guest._needFoodTip!;
                if (!guest.IsBubbleShown || guest.Speech!.IsSilent || !rect.SceneObject.ActiveInHierarchy) continue;
                checkedBubbles++;
                for (int k = 0; k < layout.KeepOutCount; k++)
                {
                    var (at, size) = layout.KeepOut(k);
                    var p = rect.AnchoredPosition;
                    var s = rect.SizeDelta;
                    bool covers = MathF.Abs(p.X - at.X) < (s.X + size.X) * 0.5f && p.Y < at.Y + size.Y && at.Y < p.Y + s.Y;
                    Assert.False(covers, $"a bubble at {p} ({s}) covers {(k == 0 ? "the character" : "the station")} at {at} ({size})");
                }
            }
        }
        Assert.True(checkedBubbles > 0);
    }
}
