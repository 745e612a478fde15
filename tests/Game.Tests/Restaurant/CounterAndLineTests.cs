/*
 * Checks how a counter hands its food to waiting customers and where they go next: to a chair, or
 * onto the line when no table can take them. Stock puts food on a counter without a carrier, and
 * Arrive brings a customer to it. Serving happens inside the call that places the food, so the
 * tests check its result without stepping, whereas arriving customers and carriers need steps.
 * Tables must exist before customers are served, since the choice between table and line is made
 * at that moment.
 */
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>Counters serve their waiting customers first come first served; the table line seats its head as tables free.</summary>
public sealed class CounterAndLineTests
{
    /// <summary>
    /// Places food straight on the counter. The optional list receives the items in the order of
    /// placement, including any that a waiting customer takes at once.
    /// </summary>
    private static void Stock(RestaurantFixture f, TakeFoodPoint counter, int count, List<Food>? placed = null)
    {
        for (int i = 0; i < count; i++)
        {
            var food = f.Item(counter.FoodID);
            placed?.Add(food);
            counter.SetFoodPos(food);
        }
    }

    /// <summary>Spawns a customer on the counter's wait point and steps until it has joined the waiting list (or been served).</summary>
    private static Customer Arrive(RestaurantFixture f, TakeFoodPoint counter, int number)
    {
        var customer = f.SpawnCustomer(counter.FoodID, number, counter.WaitPoint!.Position);
        // A customer that finds enough food may be served before it is ever seen in the list, so a
        // changed destination also ends the wait. Without that condition, arriving at a stocked
        // counter would run into the limit of 20 frames.
        f.StepUntil(() => counter.WaitingCustomers.Contains(customer) || customer.CustomerState!.CurrentDestinationType != CustomerDestinationType.TakeFoodTank, 20, 1f / 60f);
        return customer;
    }

    [Fact]
    public void A_counter_reads_its_capacity_and_food_from_its_row_and_level()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        f.Start();
        Assert.Equal((ResourceType.TakeFoodPoint, Cola, 8, 1), (counter.ResourceType, counter.FoodID, counter.MaxFoodPutNumber, counter.Level));
        Assert.True(counter.IsIdle());
        // The new level raises the capacity from 8 to 10, so exactly ten items fill the counter
        // and stop further pushing.
        counter.SetLevelUpData(101);
        Assert.Equal(10, counter.MaxFoodPutNumber);
        Stock(f, counter, 10);
        Assert.True(counter.IsFull());
        Assert.False(counter.IsCanPushFood);
    }

    [Fact]
    public void The_head_missing_three_at_a_counter_of_five_takes_the_three_placed_last_and_leaves_the_list()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        // The customer can only go on to EatPoint if a chair is free; without this table it would
        // join the line.
        f.Table(Table1);
        f.Start();
        var placed = new List<Food>();
        Stock(f, counter, 5, placed);

        var head = Arrive(f, counter, 3);
        Assert.Equal(2, counter.ProductNumber);
        // Foods lists the newest item first, so the two left over, placed first and second, appear
        // in reverse order.
        Assert.Equal(placed.Take(2).Reverse(), counter.Foods);
        Assert.All(placed.Skip(2), food => Assert.Same(head.Transform, food.Transform.Parent));
        Assert.DoesNotContain(head, counter.WaitingCustomers);
        Assert.Equal(CustomerDestinationType.EatPoint, head.CustomerState!.CurrentDestinationType);
        // Three colas at a price of 5 and an eating time of 3 give a bill of 15 and 9 seconds at
        // the table.
        Assert.Equal(3 * 5, head.AccountPayable);
        Assert.Equal(3 * 3, head.SpendTime);
        Assert.Equal(0, head.HaveFoodNumber);
    }

    [Fact]
    public void Waiting_customers_are_served_in_arrival_order_one_per_call()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        f.Table(Table1);
        f.Start();
        var first = Arrive(f, counter, 3);
        var second = Arrive(f, counter, 1);
        Assert.Equal(new[] { first, second }, counter.WaitingCustomers);

        // The first customer has one of its three items and stays at the head. The second needs
        // only one, yet must not be served ahead of it.
        Stock(f, counter, 1);
        Assert.Equal(1, first.HaveFoodNumber);
        Assert.Equal(new[] { first, second }, counter.WaitingCustomers);
        // Two more items complete the first order (1 + 2 = 3), and the second customer gets
        // nothing from this delivery.
        Stock(f, counter, 2);
        Assert.Equal(new[] { second }, counter.WaitingCustomers);
        Assert.Equal(0, second.HaveFoodNumber);
        Stock(f, counter, 1);
        Assert.Empty(counter.WaitingCustomers);
        Assert.Equal(0, counter.ProductNumber);
    }

    [Fact]
    public void With_every_table_taken_customers_queue_on_the_line_points_and_the_line_moves_up_when_a_table_frees()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        var table = f.Table(Table1);
        f.Start();
        Stock(f, counter, 5);
        // Two customers fill the table, so the next three find no chair.
        var seated = new[] { Arrive(f, counter, 1), Arrive(f, counter, 1) };
        Assert.All(seated, c => Assert.Same(table, c.FoodTable));

        var queued = new[] { Arrive(f, counter, 1), Arrive(f, counter, 1), Arrive(f, counter, 1) };
        for (int i = 0; i < queued.Length; i++)
        {
            Assert.Equal(CustomerDestinationType.LineUp, queued[i].CustomerState!.CurrentDestinationType);
            Assert.Equal(RestaurantTexts.LineUp, queued[i].BubbleText);
            Assert.Equal(f.Line._linePoints[i].Position, queued[i].WalkTarget);
        }
        Assert.Equal(3, f.Line.Count);

        // No chair is free yet, so this call must leave the line as it is.
        f.Line.RemoveLine(0);
        Assert.Equal(3, f.Line.Count);

        table.RemoveCustomer(seated[0]);
        // One freed chair seats one customer: the head takes chair 0, which the first guest left,
        // and the others each move up one point.
        f.Line.RemoveLine(0);
        Assert.Equal(2, f.Line.Count);
        Assert.Same(table, queued[0].FoodTable);
        Assert.Equal(CustomerDestinationType.EatPoint, queued[0].CustomerState!.CurrentDestinationType);
        Assert.Equal(table._chair[0].Transform.Position, queued[0].WalkTarget);
        Assert.Equal(f.Line._linePoints[0].Position, queued[1].WalkTarget);
        Assert.Equal(f.Line._linePoints[1].Position, queued[2].WalkTarget);
    }

    [Fact]
    public void A_carrier_clearing_a_full_table_lets_two_queued_customers_sit_down()
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        var table = f.Table(Table1);
        var player = f.Carrier();
        f.Start();
        var someone = new Zephyrine.Engine.SceneObject("Guest").AddComponent<Customer>();
        // Eight plates fill the table, so nobody can sit although its chairs are empty. The queued
        // customers then ask for a clean table and do not show the normal line text.
        for (int i = 0; i < 8; i++) table.RemoveCustomer(someone);
        Stock(f, counter, 3);
        var queued = new[] { Arrive(f, counter, 1), Arrive(f, counter, 1), Arrive(f, counter, 1) };
        Assert.All(queued, c => Assert.Equal(RestaurantTexts.CleanTable, c.BubbleText));

        MoveTo(player, table);
        f.StepUntil(() => player.PlateNumber == 1);
        // Lifting one plate makes room, but the line does not move while the carrier is still at
        // the table. It moves on the step after the carrier leaves, when two of three sit down and
        // one remains.
        Assert.Equal(3, f.Line.Count);
        MoveAway(player);
        f.Steps(1);
        Assert.Equal(1, f.Line.Count);
        Assert.Same(table, queued[0].FoodTable);
        Assert.Same(table, queued[1].FoodTable);
        Assert.Equal(f.Line._linePoints[0].Position, queued[2].WalkTarget);
    }
}
