/*
 * Runs the loaded restaurant with drawing switched on and follows the speech bubbles of its
 * customers. A line is first shown in full for about SpeechBubble.TalkSeconds. After that an order
 * shrinks to its food icon and remaining count, while a line without food falls silent. The last
 * test watches where the label layout puts the bubbles, frame by frame. The tests wait with
 * StepUntil, since the customers arrive in their own time.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery.Looks;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>Customers' bubbles in the real restaurant: read once, then small, and kept over their speakers.</summary>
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
        // The condition stores the customer it finds, so guest is the one whose bubble ended the
        // wait.
        r.StepUntil(() => (guest = r.Customers().FirstOrDefault(c => c.IsBubbleShown)) != null, 30f, "a customer says its order");
        var speech = guest!.Speech!;
        Assert.False(speech.IsShrunk);
        Assert.Equal(guest.BubbleText, speech.ShownText);
        // More than six characters tells a spoken sentence from the short count that replaces it.
        Assert.True(speech.ShownText.Length > 6, speech.ShownText);

        r.StepUntil(() => speech.IsShrunk, SpeechBubble.TalkSeconds + 0.5f, "the bubble shrinks");
        var order = guest.CurrentNeedFood!;
        // The count is what is still owed: with 3 ordered and 1 received it reads ×2.
        Assert.Equal("×" + (order.Number - guest.HaveFoodNumber), speech.ShownText);
        Assert.True(guest._foodIcon!.SceneObject.ActiveInHierarchy && guest._foodIcon.Enabled, "the food's icon stays beside the count");
        // Two more steps let the box take its new size before it is measured.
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

        // A new line starts its reading time afresh even though the bubble had already shrunk.
        guest.Say(BubbleLine.Checkout);
        Assert.False(speech.IsShrunk);
        Assert.Equal(guest.BubbleText, speech.ShownText);
        r.StepUntil(() => speech.IsSilent, SpeechBubble.TalkSeconds + 0.5f, "the checkout line goes away");
        // A language change says the line again without bringing it back.
        guest.SayAgain();
        Assert.True(speech.IsSilent);
    }

    [Fact]
    public void Bubbles_stay_over_their_customers_and_clear_of_every_other_label()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: StageOne, beforeLoad: DrawnFrames);
        var counter = r.Station<TakeFoodPoint>(100);
        r.StepUntil(() => counter.WaitingCustomers.Count >= 2, 60f, "two customers wait at the cola counter");
        var layout = Runtime.Current.Rendering.Labels;
        // The total keeps growing over the run, so comparing it before and after catches an
        // overlap in any of the 200 frames.
        long overlapsBefore = layout.OverlapsTotal;
        int checkedBubbles = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            r.Step();
            foreach (var guest in r.Customers())
            {
                var rect = guest._needFoodTip!;
                var pin = rect.SceneObject.GetComponent<WorldPin>()!;
                // Bubbles that are hidden, silent or not placed have no position to check. The
                // counter makes sure that the loop did check some.
                if (!guest.IsBubbleShown || guest.Speech!.IsSilent || !pin.Placement.Shown) continue;
                checkedBubbles++;
                // The tail's tip (the box's bottom centre) stays where the customer's bubble is pinned.
                var screen = Camera.Main!.WorldToScreenPoint(pin.WorldPoint);
                var box = pin.Placement.Box;
                // Screen Y grows downwards, so subtracting the offset moves the point up. The
                // canvas scale turns the offset into pixels, and the rest adjusts for the view
                // scale: when ViewScale equals Screen.Height / ReferenceHeight, that factor is 1.
                var wanted = new Vector2(screen.X, screen.Y - pin.Offset.Y * pin.Canvas!.ScaleFor(Screen.Width, Screen.Height) * layout.ViewScale / (Screen.Height / LabelLayout.ReferenceHeight));
                var tip = new Vector2(box.X + box.Width / 2, box.YMax);
                // The layout may push a bubble aside to clear other labels, but by no more than
                // half its size plus a pixel: a box of 80 by 40 may move 41 sideways and 21 up or
                // down.
                Assert.True(MathF.Abs(tip.X - wanted.X) <= box.Width / 2 + 1f && MathF.Abs(tip.Y - wanted.Y) <= box.Height / 2 + 1f,
                    $"a bubble's tip at {tip} is far from its customer's {wanted}");
            }
        }
        Assert.True(checkedBubbles > 0);
        Assert.Equal(overlapsBefore, layout.OverlapsTotal);
    }
}
