/*
 * Lets the autopilot steer the character in small restaurants built by PlayFixture and checks what
 * comes of it. A test describes its stages and any stations, calls Start, sets up the scene and
 * then calls Install, which puts the bot in the place of the character's input. After that the
 * serving and buying tests only step frames and read the outcome from the customer, the pads and
 * the money in the model. The last test instead swaps the input by hand to see the driver react.
 */
using System.Numerics;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Tests.Play;
using Zephyrine.Game.Tests.Restaurant;
using static Zephyrine.Game.Tests.Play.PlayFixture;

namespace Zephyrine.Game.Tests.Autopilot;

/// <summary>
/// The bot on a tiny restaurant with the player's side put together: it only steers the
/// character's stick, and the stations' triggers do the rest.
/// </summary>
public sealed class AutopilotTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Steps one frame before looking, so that the driver has had an update in which to take over
    /// the character's input; Bot is read only after that.
    /// </summary>
    private static AutopilotInput Install(PlayFixture f)
    {
        var driver = AutopilotBot.Install();
        f.World.Step(1, Frame);
        Assert.Same(driver.Bot, f.Input.InputAbstract);
        Assert.False(f.Input.DesktopSteering);
        return driver.Bot!;
    }

    [Fact]
    public void The_bot_fetches_food_for_a_waiting_customer_and_puts_it_on_the_counter_by_steering_alone()
    {
        using var f = new PlayFixture(Stages(StageRow(1, "[]"), StageRow(2, "[]")), LevelRow(1, 3, 20f));
        var machine = f.Machine(RestaurantFixture.ColaMachine);
        var counter = f.Counter(RestaurantFixture.ColaCounter);
        f.Start(stage: 2, unlocked: new[] { 1, 100 });
        f.Player.Transform.Position = new Vector3(6, 0, -6);
        var customer = f.SpawnCustomer(RestaurantFixture.Cola, 2, counter.WaitPoint!.Position);
        var bot = Install(f);
        var works = new List<BotWork>();
        // Subscribed before the long run below, so jobs are listed in the order they start.
        bot.JobStarted += job => works.Add(job.Work);

        f.World.StepSeconds(20f, Frame);

        Assert.DoesNotContain(customer, counter.WaitingCustomers);
        Assert.False(customer.IsAngry);
        Assert.Contains(BotWork.Fetch, works);
        Assert.Contains(BotWork.Deliver, works);
        // IndexOf finds the first start of each job. A missing Fetch would give -1 and pass this
        // comparison, which is why both kinds are checked for above.
        Assert.True(works.IndexOf(BotWork.Fetch) < works.IndexOf(BotWork.Deliver));
    }

    [Fact]
    public void The_bot_buys_the_pad_it_can_afford_first_and_pays_the_rest_of_its_money_into_the_next()
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{CheapTable}, {DearTable}]"), StageRow(2, "[]")), LevelRow(1, 3, 20f));
        var cheap = f.Table(CheapTable);
        f.Table(DearTable);
        f.Start(unlocked: Array.Empty<int>());
        f.Player.Transform.Position = new Vector3(20, 0, 20);
        Model.MoneyNumber.Value = 50;
        Install(f);
        var dear = f.PadFor(DearTable);

        f.StepUntil(() => cheap.SceneObject.ActiveSelf, 2000);
        // Nothing may have gone into the dear pad by the time the cheap table opens: 50 - 45
        // leaves 5, all of it spent on the cheap one.
        Assert.Equal(0, dear.UnlockPointMoney);
        Assert.Equal(45, Model.MoneyNumber.Value);

        f.StepUntil(() => Model.MoneyNumber.Value == 0, 2000);
        // Time goes on with no money left; the dear pad must keep exactly the 45 paid in and stay
        // active, as that does not complete its purchase.
        f.World.StepSeconds(3f, Frame);
        Assert.Equal(45, dear.UnlockPointMoney);
        Assert.True(dear.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_driver_steers_each_new_restaurant_and_keeps_one_bot_per_character()
    {
        using var f = new PlayFixture(Stages(StageRow(1, "[]")));
        f.Start();
        var bot = Install(f);
        f.World.Step(10, Frame);
        var driver = AutopilotBot.Install();
        // A second Install on a character that already has its bot keeps that bot, so the count
        // stays at 1 after ten more frames.
        Assert.Same(bot, driver.Bot);
        Assert.Equal(1, driver.Installs);

        // A new character (a new restaurant) gets a bot of its own.
        f.Input.InputAbstract = new PhoneInput();
        // One frame is enough for the driver to find an input that is not its bot and replace it,
        // which raises Installs from 1 to 2.
        f.World.Step(1, Frame);
        Assert.IsType<AutopilotInput>(f.Input.InputAbstract);
        Assert.Equal(2, driver.Installs);
    }
}
