/*
 * Follows customers from spawning through ordering, waiting, eating and paying to their return to
 * the pool, with the branches where patience runs out or no counter serves their food. Some tests
 * let the stage spawn customers by its own timer and find them with ActiveCustomers; others place
 * one at a counter and feed it with Stock. Time advances in frames of 1/60 second, so limits are
 * checked just before and just after they are reached. Customers are pooled, which is why several
 * tests end by checking that a returned customer has been cleared.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Persistence;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>The road of a customer: ordering, waiting with limited patience, eating, paying and going home.</summary>
public sealed class CustomerTests
{
    /// <summary>
    /// Passed to the step calls in place of their default length. Time limits are checked to within
    /// a few frames, so a longer step could jump over the gap between "not yet" and "done".
    /// </summary>
    private const float Frame = 1f / 60f;

    private static void Stock(RestaurantFixture f, TakeFoodPoint counter, int count)
    {
        for (int i = 0; i < count; i++) counter.SetFoodPos(f.Item(counter.FoodID));
    }

    /// <summary>
    /// Looks through the pools of all customer templates, which are numbered from 1, and skips the
    /// inactive objects waiting for reuse. The result is a snapshot, so it must be fetched again
    /// after stepping.
    /// </summary>
    private static List<Customer> ActiveCustomers(RestaurantFixture f) =>
        Enumerable.Range(1, GameManager.CustomerTemplateCount)
            .SelectMany(i => f.Pools.GetPool(GameManager.Customer + i)!.Objects)
            .Where(o => o.SceneObject.ActiveSelf)
            .Select(o => o.SceneObject.GetComponent<Customer>()!)
            .ToList();

    /// <summary>
    /// The largest order is the counter level plus one: level 1 allows 1 to 2 items, level 2 allows
    /// 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void A_stage_with_one_food_orders_exactly_it_between_one_and_the_counter_level_plus_one(int level, int most)
    {
        using var f = new RestaurantFixture(stages: Stage(2, 10, 1, "[1]"));
        // The level must be stored before the counter is created and started, since nothing in the
        // test sets it afterwards.
        new PersistenceData<int>("FoodProductPointCounter100" + ColaCounter, level);
        f.Counter(ColaCounter);
        f.Start(stage: 2);
        var numbers = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var customer = f.SpawnCustomerFromStage();
            Assert.Equal(1, customer.NeedFoodCount);
            Assert.Equal(Cola, customer.CurrentNeedFood!.FoodsData.IntID);
            Assert.Equal(ColaCounter, customer.CurrentNeedFood.ModuleID);
            numbers.Add(customer.CurrentNeedFood.Number);
        }
        // Forty orders give each number in the range ample chance to turn up. The whole range is
        // compared, so a number that never appears fails just like one that is too large.
        Assert.Equal(Enumerable.Range(1, most), numbers.OrderBy(n => n));
    }

    [Fact]
    public void The_spawner_places_customers_at_the_spawn_point_and_sends_them_to_the_counter_with_a_talk_line()
    {
        using var f = new RestaurantFixture(stages: Stage(2, 1, 10, "[1]"));
        var counter = f.Counter(ColaCounter);
        f.Start(stage: 2);
        // The first customer comes on the first frame, without waiting for the ten-second
        // interval.
        f.World.Step(1, Frame);
        var customer = Assert.Single(ActiveCustomers(f));
        Assert.Equal(1, f.Manager.CurrentCustomerNumber);
        Assert.Equal(1, RunStats.CustomersSpawned);
        Assert.Equal(f.SpawnPoint.Position, customer.BornPoint);
        Assert.Same(counter, customer.VisitedCounter);
        Assert.Equal(counter.WaitPoint!.Position, customer.WalkTarget);
        var item = customer.CurrentNeedFood!;
        // The talk line is picked from several, so the test fills in each of them with this
        // order's number and food name and accepts any match.
        Assert.Contains(customer.BubbleText, TextConst.NormalCustomerTalk.Select(l => string.Format(CultureInfo.InvariantCulture, l, item.Number, "Cola")));
        Assert.True(customer.IsBubbleShown);

        f.StepUntil(() => counter.WaitingCustomers.Contains(customer), 600, Frame);
        Assert.Equal(CustomerType.Idle, customer.CustomerType);
        // A waiting customer stops being a moving agent and becomes an obstacle, so others have to
        // walk around it.
        Assert.False(customer._agent!.Enabled);
        Assert.True(customer._obstacle!.Enabled);
    }

    [Fact]
    public void A_customer_that_never_gets_food_gives_up_after_35_s_walks_home_angry_and_makes_room_for_the_next()
    {
        using var f = new RestaurantFixture(stages: Stage(2, 1, 10, "[1]"));
        var counter = f.Counter(ColaCounter);
        f.Start(stage: 2);
        f.World.Step(1, Frame);
        var customer = Assert.Single(ActiveCustomers(f));
        f.StepUntil(() => counter.WaitingCustomers.Contains(customer), 600, Frame);
        // One customer is this stage's limit, so the spawn timer stays at zero for as long as this
        // one is in the restaurant.
        Assert.Equal(0f, f.Manager.SpawnTimer);

        // Patience counts from the start of the walk (the first frame).
        f.World.StepSeconds(34.9f - Time.TimeSinceStart, Frame);
        Assert.Contains(customer, counter.WaitingCustomers);
        Assert.False(customer.IsAngry);
        // This step carries the time from 34.9 to about 35.05 seconds, just past the limit of 35.
        f.World.StepSeconds(0.15f, Frame);
        Assert.DoesNotContain(customer, counter.WaitingCustomers);
        Assert.True(customer.IsAngry);
        Assert.True(customer._angryNode!.ActiveSelf);
        Assert.Equal(RestaurantTexts.GiveUp, customer.BubbleText);
        Assert.Equal(CustomerDestinationType.BornPoint, customer.CustomerState!.CurrentDestinationType);
        Assert.Equal(customer.BornPoint, customer.WalkTarget);
        Assert.False(customer.IsMoneyEffectShown);
        Assert.Equal(1, RunStats.CustomersAngry);
        // An angry customer still counts while it walks home; its place is freed only when it
        // arrives and is switched off.
        Assert.Equal(1, f.Manager.CurrentCustomerNumber);

        f.StepUntil(() => !customer.SceneObject.ActiveSelf, 600, Frame);
        float left = Time.TimeSinceStart;
        Assert.Equal(0, f.Manager.CurrentCustomerNumber);
        // The object goes back for reuse, so its state, angry sign and bill must be cleared or the
        // next visit would start with them.
        Assert.Null(customer.CustomerState);
        Assert.False(customer._angryNode.ActiveSelf);
        Assert.Equal(0, customer.AccountPayable);
        Assert.Equal(0, RunStats.CustomersPaid);

        // The spawn timer stood still while the cap was reached: the next comes a whole interval later.
        f.World.StepSeconds(9.9f, Frame);
        Assert.Empty(ActiveCustomers(f));
        // The total of 9.9 + 0.2 seconds crosses the ten-second interval, so the next customer
        // must appear within this short stretch.
        f.World.StepSeconds(0.2f, Frame);
        Assert.Single(ActiveCustomers(f));
        Assert.InRange(Time.TimeSinceStart - left, 10f, 10.2f);
        Assert.Equal(2, RunStats.CustomersSpawned);
    }

    [Fact]
    public void A_customer_says_its_line_again_when_the_language_changes()
    {
        using var f = new RestaurantFixture(stages: Stage(2, 1, 10, "[1]"));
        var counter = f.Counter(ColaCounter);
        f.Start(stage: 2);
        f.World.Step(1, Frame);
        var customer = Assert.Single(ActiveCustomers(f));
        var item = customer.CurrentNeedFood!;
        // Finds out which of the talk lines was chosen. The index is kept because the same line,
        // in the other language, must be shown after the switch.
        int line = TextConst.NormalCustomerTalk.Select(l => string.Format(CultureInfo.InvariantCulture, l, item.Number, "Cola")).ToList().IndexOf(customer.BubbleText);
        Assert.True(line >= 0, customer.BubbleText);

        LocalizationManager.Instance.SetLanguage("cns");
        var chinese = new[] { "帥哥，{0}份{1}，快一點喔！！", "早安，今天天氣真好！來{0}份{1}", "{0}份{1}，你家門口有兩隻小狗在打架！", "每天都好無聊！來{0}份{1}吧！" };
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, chinese[line], item.Number, "可樂"), customer.BubbleText);
        Assert.Equal(customer.BubbleText, customer.NeedFoodNumber!.Value);
    }

    [Fact]
    public void Each_food_received_restarts_patience_and_the_bubble_counts_what_is_missing()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        f.Start();
        var customer = f.SpawnCustomer(Cola, 3, counter.WaitPoint!.Position);
        f.StepUntil(() => counter.WaitingCustomers.Contains(customer), 20, Frame);
        Stock(f, counter, 1);
        // Twenty seconds use up a good part of the patience. If the second item did not reset the
        // timer, the customer would leave long before the next checks.
        f.World.StepSeconds(20f, Frame);
        Stock(f, counter, 1);
        Assert.Equal(0f, customer.PatienceTimer);
        f.World.StepSeconds(1.1f, Frame);
        // Two of the three items have arrived, so one is missing.
        Assert.Equal("need 1 more", customer.BubbleText);

        // Since the second item 1.1 + 33.7 = 34.8 seconds have passed, just under the limit of 35;
        // the next 0.3 seconds go past it.
        f.World.StepSeconds(33.7f, Frame);
        Assert.Contains(customer, counter.WaitingCustomers);
        f.World.StepSeconds(0.3f, Frame);
        Assert.DoesNotContain(customer, counter.WaitingCustomers);
        Assert.True(customer.IsAngry);
    }

    [Fact]
    public void A_customer_eats_for_the_sum_of_its_foods_eating_times_then_leaves_a_plate_and_queues_to_pay()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        var table = f.Table(Table1);
        var register = f.CashRegister();
        f.Start();
        Stock(f, counter, 2);
        var customer = f.SpawnCustomer(Cola, 2, counter.WaitPoint!.Position);
        f.StepUntil(() => customer.IsEating, 600, Frame);
        // Two colas with an eating time of 3 and a price of 5 give 6 seconds and a bill of 10.
        Assert.Equal(6, customer.SpendTime);
        Assert.Equal(10, customer.AccountPayable);
        Assert.True(customer.IsEatingNodeShown);
        Assert.True(customer.IsProgressShown);
        Assert.False(customer.IsBubbleShown);
        Assert.Equal(1, table.CustomerNumber);

        int frames = f.StepUntil(() => !customer.IsEating, 1000, Frame);
        // Six seconds are 360 frames, and one frame either way is allowed because the meal can
        // only end on a frame.
        Assert.InRange(frames * Frame, 6f - Frame, 6f + Frame);
        Assert.Equal(1f, customer.EatingProgress);
        Assert.Equal(0, table.CustomerNumber);
        Assert.Equal(1, table.ProductNumber);
        Assert.Equal(CustomerDestinationType.CashRegister, customer.CustomerState!.CurrentDestinationType);
        Assert.False(customer.IsProgressShown);
        Assert.Equal(register.CheckoutPoint!.Position, customer.WalkTarget);

        // Nobody stands behind the register in this test, so the customer stays at the checkout
        // and its bubble can be read.
        f.StepUntil(() => register.isCheckouting, 600, Frame);
        Assert.Equal(RestaurantTexts.Checkout, customer.BubbleText);
        Assert.True(customer.IsBubbleShown);
        Assert.False(customer.IsFoodIconShown);
    }

    [Fact]
    public void A_full_visit_ends_with_the_payment_the_walk_home_and_the_count_falling()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        f.Table(Table1);
        var register = f.CashRegister();
        var staff = f.Carrier(player: false);
        f.Start();
        Stock(f, counter, 1);
        var customer = f.SpawnCustomer(Cola, 1, counter.WaitPoint!.Position);
        f.StepUntil(() => register.isCheckouting, 2000, Frame);
        // The waiter comes only after the customer has reached the checkout, so the payment cannot
        // be over before the test starts watching for it.
        MoveTo(staff, register);
        f.StepUntil(() => !register.isCheckouting, 200, Frame);
        Assert.Equal(5, Model.CashRegisterMoneyNumber.Value);
        Assert.Equal(1, RunStats.CustomersPaid);
        Assert.True(customer.IsMoneyEffectShown);
        Assert.Equal(CustomerDestinationType.BornPoint, customer.CustomerState!.CurrentDestinationType);
        f.StepUntil(() => !customer.SceneObject.ActiveSelf, 600, Frame);
        Assert.Equal(0, f.Manager.CurrentCustomerNumber);
        // The money effect must be off again once the customer is back in the pool, or it would
        // show on the next visit.
        Assert.False(customer.IsMoneyEffectShown);
    }

    [Fact]
    public void A_food_without_a_counter_is_reported_once_and_its_customers_go_home()
    {
        using var f = new RestaurantFixture(stages: Stage(2, 2, 1, "[40]"));
        var counter = f.Counter(ColaCounter);
        // The expected error is announced before Start, because the first spawn can already log
        // it.
        f.World.ExpectError("No take-food counter serves food 40");
        f.Start(stage: 2);
        // Pooled objects may come back for a later visit, so this set counts distinct objects and
        // not visits; the test only asks that it is not empty.
        var seen = new HashSet<Customer>();
        for (int i = 0; i < 200; i++)
        {
            f.World.Step(1, Frame);
            foreach (var c in ActiveCustomers(f))
            {
                seen.Add(c);
                // A customer whose food has no counter ends up with an empty order and heads home
                // at once, without joining a waiting list or counting as angry.
                Assert.Equal(CustomerDestinationType.BornPoint, c.CustomerState!.CurrentDestinationType);
                Assert.Equal(0, c.NeedFoodCount);
            }
        }
        // Two hundred frames are about 3.3 seconds. With one spawn on the first frame and one more
        // each second, that makes four, and the limit of two is no hindrance because the customers
        // leave so quickly.
        Assert.Equal(4, RunStats.CustomersSpawned);
        Assert.NotEmpty(seen);
        Assert.Equal(0, f.Manager.CurrentCustomerNumber);
        Assert.Empty(counter.WaitingCustomers);
        Assert.Equal(0, RunStats.CustomersAngry);
        // Four customers hit the same missing counter, yet the error is logged once.
        Assert.Equal(1, f.World.CountLogs("No take-food counter serves food 40"));
    }

    [Fact]
    public void A_food_with_a_missing_price_is_reported_and_still_billed()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        f.Table(Table1);
        f.Start();
        f.World.ExpectError("Food 1 has no price");
        var food = f.Item(Cola);
        food.Price = -1;
        // The order is for two items, so after one delivery the customer is still waiting and its
        // running bill can be read.
        var customer = f.SpawnCustomer(Cola, 2, counter.WaitPoint!.Position);
        f.StepUntil(() => counter.WaitingCustomers.Contains(customer), 20, Frame);
        counter.SetFoodPos(food);
        // The price is added as it stands: 0 + (-1) = -1. The error is reported, but the item is
        // still handed over and billed.
        Assert.Equal(-1, customer.AccountPayable);
        Assert.Equal(1, f.World.CountLogs("Food 1 has no price"));
    }
}
