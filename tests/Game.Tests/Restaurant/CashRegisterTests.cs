/*
 * Checks both sides of the cash register: customers paying into the pile while a waiter stands
 * there, and the player carrying the pile off into the wallet. The payment tests fill the queue
 * through the Queue helper, while the collecting tests write the pile into Model before Start and
 * then move a carrier in. Model and RunStats are reached without the fixture instance, and the
 * payment tests count on both starting at zero once a fixture is built. Progress is measured in
 * fixed steps, so the expected ranges hold for the fixture's step length.
 */
using System.Numerics;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>The register takes payments while someone stands behind it; the player collects the pile two units a flight.</summary>
public sealed class CashRegisterTests
{
    /// <summary>Customers from the pool, from a home far away, queued straight at the register with a bill each.</summary>
    private static List<Customer> Queue(RestaurantFixture f, CashRegister register, params int[] bills)
    {
        // Ordering and eating are skipped: each customer is moved to the checkout point, given its
        // bill and enqueued by hand, in the order of the bills. Each one comes from a different
        // template, numbered from 1, so the number of bills must not exceed the number of
        // templates.
        var list = new List<Customer>();
        for (int i = 0; i < bills.Length; i++)
        {
            var customer = f.SpawnCustomer(Cola, 1, new Vector3(-60, 0, 10 * i), template: 1 + i);
            customer.Transform.Position = register.CheckoutPoint!.Position + new Vector3(i, 0, 0);
            customer.AccountPayable = bills[i];
            register.CheckoutingCustomer.Enqueue(customer);
            list.Add(customer);
        }
        return list;
    }

    [Fact]
    public void Payments_come_one_per_cashier_interval_and_only_while_someone_stands_behind_the_register()
    {
        using var f = new RestaurantFixture(levels: Level(1, 3, 1f));
        f.Counter(ColaCounter);
        var register = f.CashRegister();
        var staff = f.Carrier(player: false);
        f.Start();
        var customers = Queue(f, register, 4, 6, 8);

        // With nobody behind the register, five seconds must neither shorten the queue nor move
        // the timer.
        f.World.StepSeconds(5f, StepDt);
        Assert.Equal(3, register.CheckoutingCustomer.Count);
        Assert.Equal(0f, register.CashTimer);

        MoveTo(staff, register);
        // The move alone changes nothing; the steps let the trigger report the waiter.
        f.Steps(2);
        Assert.True(register.IsHaveWaiter);
        var paidAt = new List<int>();
        int pile = 0;
        // The loop records the step of each rise of the pile, which grows 4, 10, 18. The limit of
        // 200 steps ends the test with a failed check if a payment never comes.
        for (int i = 1; i <= 200 && paidAt.Count < 3; i++)
        {
            f.Steps(1);
            if (Model.CashRegisterMoneyNumber.Value != pile)
            {
                pile = Model.CashRegisterMoneyNumber.Value;
                paidAt.Add(i);
            }
        }
        Assert.Equal(18, pile);
        Assert.InRange(paidAt[1] - paidAt[0], 50, 51);
        Assert.InRange(paidAt[2] - paidAt[1], 50, 51);
        Assert.Equal(3, RunStats.CustomersPaid);
        Assert.All(customers, c => Assert.Equal(CustomerDestinationType.BornPoint, c.CustomerState!.CurrentDestinationType));
        Assert.All(customers, c => Assert.True(c.IsMoneyEffectShown));
        // Nine pairs for eight stacks: every stack shows.
        Assert.Equal(new[] { true, true, true, true, true, true, true, true }, register.MoneyNodes.Select(n => n.ActiveSelf));
    }

    [Fact]
    public void Stepping_away_pauses_a_payment_and_it_resumes_with_its_progress()
    {
        using var f = new RestaurantFixture(levels: Level(1, 3, 1f));
        f.Counter(ColaCounter);
        var register = f.CashRegister();
        var staff = f.Carrier(player: false);
        f.Start();
        Queue(f, register, 4);
        MoveTo(staff, register);
        // Thirty steps leave the payment a little over half done, because one interval is about
        // fifty steps.
        f.Steps(30);
        MoveAway(staff);
        f.Steps(1);
        Assert.False(register.IsHaveWaiter);
        float progress = register.CashTimer;
        Assert.InRange(progress, 0.5f, 0.6f);
        // Two hundred steps would be enough for several payments, so an unchanged timer and an
        // empty pile show a real pause.
        f.Steps(200);
        Assert.Equal(progress, register.CashTimer);
        Assert.Equal(0, Model.CashRegisterMoneyNumber.Value);

        MoveTo(staff, register);
        int steps = f.StepUntil(() => Model.CashRegisterMoneyNumber.Value == 4);
        // Only the rest of the interval is left, roughly 50 - 28 = 22 steps plus the step or so
        // until the waiter is noticed. A restart from zero would take about fifty.
        Assert.InRange(steps, 22, 26);
    }

    [Fact]
    public void The_player_collects_a_pile_of_twenty_with_three_coin_flights_then_the_stacks_from_the_top()
    {
        using var f = new RestaurantFixture();
        var register = f.CashRegister(stacks: 8);
        var player = f.Carrier();
        Model.MoneyNumber.Value = 0;
        Model.CashRegisterMoneyNumber.Value = 20;
        f.Start();
        f.Steps(1);
        Assert.All(register.MoneyNodes, n => Assert.True(n.ActiveSelf));
        // The resting places are recorded before anything flies, so that a stack in flight can be
        // told by its changed position and its return can be checked at the end.
        var homes = register.MoneyNodes.Select(n => n.Transform.Position).ToList();

        MoveTo(player, register);
        var flights = new List<string>();
        bool wasFlying = false;
        for (int i = 0; i < 400 && Model.CashRegisterMoneyNumber.Value > 0; i++)
        {
            f.Steps(1);
            // A flight is counted when IsAnimOver turns from true to false between two steps, so
            // two flights are told apart only if a finished step lies between them.
            bool flying = !register.IsAnimOver;
            if (flying && !wasFlying)
            {
                // A displaced stack names the flight. If no stack has moved, one money object in
                // use from the pool means a coin; anything else gives "?" and fails the
                // comparison.
                int moved = Enumerable.Range(0, 8).FirstOrDefault(k => register.MoneyNodes[k].Transform.Position != homes[k], -1);
                flights.Add(moved >= 0 ? "stack " + moved : f.InUse(Zephyrine.Game.Restaurant.CashRegister.MoneyPool) == 1 ? "coin" : "?");
            }
            wasFlying = flying;
        }
        // The loop ends as soon as the pile reads zero, so these steps give the last flight time
        // to finish before positions and pool are checked.
        f.Steps(10);
        // Ten flights of two units make twenty. Three coins bring the pile from 20 to 14, which
        // leaves seven pairs for stacks 6 down to 0.
        Assert.Equal(new[] { "coin", "coin", "coin", "stack 6", "stack 5", "stack 4", "stack 3", "stack 2", "stack 1", "stack 0" }, flights);
        Assert.Equal(0, Model.CashRegisterMoneyNumber.Value);
        Assert.Equal(20, Model.MoneyNumber.Value);
        Assert.All(register.MoneyNodes, n => Assert.False(n.ActiveSelf));
        Assert.Equal(homes, register.MoneyNodes.Select(n => n.Transform.Position));
        Assert.Equal(0, f.InUse(Zephyrine.Game.Restaurant.CashRegister.MoneyPool));
    }

    /// <summary>
    /// With two units a flight, an odd pile needs a last flight of one: 17 is eight pairs and a
    /// single. The wallet starts at 10 to show that the money is added to it and does not replace
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(17)]
    public void An_odd_pile_is_collected_to_the_last_unit(int pile)
    {
        using var f = new RestaurantFixture();
        var register = f.CashRegister(stacks: 8);
        var player = f.Carrier();
        Model.MoneyNumber.Value = 10;
        Model.CashRegisterMoneyNumber.Value = pile;
        f.Start();
        MoveTo(player, register);
        f.StepUntil(() => Model.CashRegisterMoneyNumber.Value == 0 && register.IsAnimOver, 400);
        Assert.Equal(10 + pile, Model.MoneyNumber.Value);
        Assert.All(register.MoneyNodes, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void Only_the_player_collects_the_pile_and_a_flight_takes_a_tenth_of_a_second()
    {
        using var f = new RestaurantFixture();
        var register = f.CashRegister(stacks: 8);
        var staff = f.Carrier(player: false);
        var player = f.Carrier();
        Model.MoneyNumber.Value = 0;
        Model.CashRegisterMoneyNumber.Value = 6;
        f.Start();
        MoveTo(staff, register);
        // Fifty steps would be enough for several flights, so the untouched pile shows that staff
        // do not collect. The staff carrier stays at the register while the player collects.
        f.Steps(50);
        Assert.Equal(6, Model.CashRegisterMoneyNumber.Value);

        MoveTo(player, register);
        int first = f.StepUntil(() => Model.MoneyNumber.Value == 2);
        int second = f.StepUntil(() => Model.MoneyNumber.Value == 4);
        // The first count starts at the move and so includes the step in which the player is
        // noticed; the second starts when the first two units have arrived.
        Assert.InRange(first, 6, 8);
        Assert.InRange(second, 5, 7);
    }
}
