/*
 * Follows dirty plates from a table, through the hands of a carrier, into the washer, and checks
 * the seating rules that depend on them. RemoveCustomer leaves a plate on the table, and a pile of
 * eight stops the table from being offered. The carrier picks up and hands over plates while
 * standing at a station, and a wash begins when the carrier steps away from a washer that holds
 * some. Stations and carriers are added to the fixture before f.Start, and time then advances by
 * fixed steps, so durations are step counts times StepDt.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>Tables seat and collect plates; carriers bring the plates to the washer, which washes for 7 s.</summary>
public sealed class TableAndWasherTests
{
    private static Customer Guest(string name = "Guest") => new SceneObject(name).AddComponent<Customer>();

    [Fact]
    public void A_table_seats_at_most_two_whatever_its_chairs_and_a_leaving_customer_frees_only_its_own_chair()
    {
        using var f = new RestaurantFixture();
        var table = f.Table(Table1, chairs: 4);
        f.Start();
        var (a, b) = (Guest("A"), Guest("B"));
        Assert.Equal(table._chair[0].Transform.Position, table.AddCustomer(a));
        Assert.True(table.IsHaveFreeChair());
        Assert.Equal(table._chair[1].Transform.Position, table.AddCustomer(b));
        Assert.False(table.IsHaveFreeChair());
        Assert.Null(f.Manager.GetFreeTable());

        // Leaving frees chair 0, keeps B in chair 1 and adds one plate, after which the manager
        // offers the table again.
        table.RemoveCustomer(a);
        Assert.Null(table._chair[0].EatCustomer);
        Assert.Same(b, table._chair[1].EatCustomer);
        Assert.Equal(1, table.CustomerNumber);
        Assert.Equal(1, table.ProductNumber);
        // Places for plates on a table count from 1: the first plate hangs on node 1 and the
        // eighth on node 8. The nodes of the carrier and the washer count from 0.
        Assert.Same(table._waitWashedPlateNode[1], f.Pools.GetPool(FoodTable.WaitWashedPlate)!.Objects.Single(o => o.SceneObject.ActiveSelf).Transform.Parent);
        Assert.Same(table, f.Manager.GetFreeTable());
    }

    [Fact]
    public void A_table_without_an_empty_chair_seats_nobody_and_an_inactive_table_is_never_offered()
    {
        using var f = new RestaurantFixture();
        var hidden = f.Table(Table1, chairs: 2);
        var shown = f.Table(Table2, chairs: 1);
        // With just 201 unlocked, Table1 stays inactive and Table2 is the one on offer.
        f.Start(unlocked: new[] { 201 });
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.Same(shown, f.Manager.GetFreeTable());
        shown.AddCustomer(Guest("A"));
        // Vector3.Zero is the answer when no chair is free, and the customer count stays at 1.
        Assert.Equal(Vector3.Zero, shown.AddCustomer(Guest("B")));
        Assert.Equal(1, shown.CustomerNumber);
    }

    [Fact]
    public void Eight_plates_close_a_table_and_taking_one_opens_it_again()
    {
        using var f = new RestaurantFixture();
        var table = f.Table(Table1);
        f.Start();
        var guest = Guest();
        // The guest was never seated, yet each call still leaves a plate, which makes this a quick
        // way to build a pile.
        for (int i = 0; i < 8; i++) table.RemoveCustomer(guest);
        Assert.Equal(8, table.ProductNumber);
        Assert.False(table.IsHaveFreeChair());
        // The plates block new guests without counting as guests: the table is idle and not full,
        // but has no free chair to offer.
        Assert.True(table.IsIdle());
        Assert.False(table.IsFull());
        Assert.True(f.Manager.IsHaveFullPlateTable());
        Assert.Null(f.Manager.GetFreeTable());

        // The plate comes off the top of the pile and is still attached to its old node, so
        // whoever takes it has to move it.
        var top = table.TakePlate();
        Assert.Same(table._waitWashedPlateNode[8], top!.Parent);
        Assert.Equal(7, table.ProductNumber);
        Assert.True(table.IsHaveFreeChair());
        Assert.False(f.Manager.IsHaveFullPlateTable());
    }

    [Fact]
    public void Plates_travel_from_table_to_washer_one_per_pace_step_and_the_wash_starts_when_the_carrier_leaves()
    {
        using var f = new RestaurantFixture();
        var table = f.Table(Table1);
        var washer = f.Washer();
        var player = f.Carrier();
        f.Start();
        var guest = Guest();
        for (int i = 0; i < 5; i++) table.RemoveCustomer(guest);
        // Sorting by node makes plates[0] the bottom of the pile and plates[4] the top, whatever
        // order the pool lists them in.
        var plates = f.Pools.GetPool(FoodTable.WaitWashedPlate)!.Objects.Where(o => o.SceneObject.ActiveSelf).Select(o => o.Transform)
            .OrderBy(p => table._waitWashedPlateNode.IndexOf(p.Parent!)).ToList();

        MoveTo(player, table);
        int taken = f.StepUntil(() => player.PlateNumber == 5);
        // Five plates in 50 to 57 steps is a little over ten steps a plate.
        Assert.InRange(taken, 50, 57);
        Assert.Equal(0, table.ProductNumber);
        Assert.Same(player._plateNode[0], plates[4].Parent);

        MoveTo(player, washer);
        // The list is filled while stepping, so it records the order in which plates arrive. The
        // pile turns over twice: plates[4] leaves the table first, lies lowest in the carrier's
        // hands and so enters the washer last.
        var order = new List<Transform>();
        f.StepUntil(() =>
        {
            while (order.Count < washer.Plate.Count) order.Add(washer.Plate.ElementAt(order.Count));
            return player.PlateNumber == 0;
        });
        while (order.Count < washer.Plate.Count) order.Add(washer.Plate.ElementAt(order.Count));
        // Last taken is on top: the plate that was first on the table is the last one in.
        Assert.Equal(new[] { plates[0], plates[1], plates[2], plates[3], plates[4] }, order);
        Assert.Same(washer.PlateNode[4], plates[4].Parent);
        Assert.False(washer.IsWashing);

        MoveAway(player);
        // One step after the carrier leaves, the washer has emptied its pile and the plates are
        // back in the pool. From here the wash is just a running time.
        f.Steps(1);
        Assert.True(washer.IsWashing);
        Assert.Empty(washer.Plate);
        Assert.Equal(0, f.InUse(FoodTable.WaitWashedPlate));

        int washed = f.StepUntil(() => !washer.IsWashing);
        Assert.InRange(washed * StepDt, 7f, 7.05f);
    }

    [Fact]
    public void A_washing_washer_takes_no_plates_and_an_empty_washer_starts_no_wash()
    {
        using var f = new RestaurantFixture();
        var table = f.Table(Table1);
        var washer = f.Washer();
        var player = f.Carrier();
        f.Start();
        MoveTo(player, washer);
        f.Steps(5);
        MoveAway(player);
        f.Steps(2);
        Assert.False(washer.IsWashing);

        var guest = Guest();
        for (int i = 0; i < 2; i++) table.RemoveCustomer(guest);
        MoveTo(player, table);
        f.StepUntil(() => player.PlateNumber == 2);
        MoveTo(player, washer);
        // Stopping with one plate handed over and one in hand gives the first wash something to
        // clean and leaves a plate to be refused during it.
        f.StepUntil(() => player.PlateNumber == 1);
        MoveAway(player);
        f.Steps(1);
        Assert.True(washer.IsWashing);

        // Two washes in a row: each lasts 7 s, and no plate goes in while washing.
        MoveTo(player, washer);
        f.Steps(100);
        Assert.Equal(1, player.PlateNumber);
        int rest = f.StepUntil(() => !washer.IsWashing);
        // 101 is the single step after leaving plus the 100 steps spent waiting at the washer.
        Assert.InRange((101 + rest) * StepDt, 7f, 7.05f);
        // The carrier is still standing there, so the plate goes in once the wash ends, without a
        // new approach.
        f.StepUntil(() => player.PlateNumber == 0);
        MoveAway(player);
        f.Steps(1);
        Assert.True(washer.IsWashing);
        int second = f.StepUntil(() => !washer.IsWashing);
        Assert.InRange(second * StepDt, 7f, 7.05f);
    }
}
