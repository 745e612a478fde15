/*
 * Moves carriers between stations in a simulated restaurant and checks what they pick up, hold,
 * hand over and throw away. Each test builds a fixture, creates its stations, calls Start and lets
 * simulated time pass so that there is something to take; MoveTo and MoveAway then bring a carrier
 * into or out of a station and the fixed steps do the transfers. Nothing is handed over by a
 * direct call, so a transfer needs steps after a move. ChangeSteps records the steps at which a
 * count changed, and AssertPaced checks how many changes there were and how far apart.
 */
using System.Numerics;
using Zephyrine.Game.Restaurant;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>
/// The carrier stack, driven through the physics triggers: carriers are moved into stations and
/// the fixed steps report the overlaps.
/// </summary>
public sealed class CarrierTests
{
    /// <summary>Steps at which something changed, counted from the first step inside.</summary>
    private static List<int> ChangeSteps(RestaurantFixture f, Func<int> observe, int steps)
    {
        // The starting value is read before the first step, so a change made by step 1 is recorded
        // as 1. A step that moves the value by two still adds one entry, which is why callers also
        // check the final count.
        var changes = new List<int>();
        int last = observe();
        for (int i = 1; i <= steps; i++)
        {
            f.Steps(1);
            int now = observe();
            if (now != last) changes.Add(i);
            last = now;
        }
        return changes;
    }

    /// <summary>
    /// Accepts gaps of minGap or one step more: changes at 11, 21 and 32 give gaps of 10 and 11 and
    /// pass for a minGap of 10. The wait before the first change is not checked, because the loop
    /// starts at the second entry.
    /// </summary>
    private static void AssertPaced(List<int> changes, int expectedCount, int minGap)
    {
        Assert.Equal(expectedCount, changes.Count);
        for (int i = 1; i < changes.Count; i++)
        {
            int gap = changes[i] - changes[i - 1];
            Assert.InRange(gap, minGap, minGap + 1);
        }
    }

    /// <summary>
    /// The machine holds five items before the player arrives, so stopping at three proves the
    /// carrier's cap and not an empty machine; 5 - 3 leaves the two checked at the end.
    /// </summary>
    [Fact]
    public void The_player_takes_one_item_per_pace_step_up_to_the_hold_cap_and_then_shows_the_full_tip()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var player = f.Carrier();
        f.Start();
        f.World.StepSeconds(10.1f);
        Assert.Equal(5, machine.ProductNumber);

        MoveTo(player, machine);
        var changes = ChangeSteps(f, () => player.HoldFoodNumber, 60);
        AssertPaced(changes, 3, 10);
        Assert.Equal(3, player.HoldFoodNumber);
        Assert.False(player.IsIdle());
        Assert.True(player.IsMaxTipShown);
        Assert.True(player._holdFood!.ActiveSelf);
        Assert.Same(machine, player.CurrentModule);
        // Both sequences are compared in order, so item i has to hang on hold node i; the right
        // nodes in another order would fail.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => player._holdFoodNodes[i]), player.HoldFoods.Select(h => h.Transform.Parent));
        Assert.Equal(2, machine.ProductNumber);

        MoveAway(player);
        // The tip is not expected to vanish on leaving, only to be gone 1.2 seconds later.
        f.World.StepSeconds(1.2f);
        Assert.False(player.IsMaxTipShown);
    }

    [Fact]
    public void A_pace_timer_keeps_its_value_when_the_carrier_walks_away()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var player = f.Carrier();
        f.Start();
        f.World.StepSeconds(6.1f);
        MoveTo(player, machine);
        int first = f.StepUntil(() => player.HoldFoodNumber == 1);
        // Six steps are less than one pace wait, so they add progress to the timer but no second
        // item, as the count of one below confirms.
        f.Steps(6);
        MoveAway(player);
        // Twenty steps are longer than a pace wait. A timer that ran on or was reset while the
        // player is away would therefore change the second measurement: with a first wait of 11
        // steps, the second must be 5.
        f.Steps(20);
        Assert.Equal(1, player.HoldFoodNumber);
        MoveTo(player, machine);
        int second = f.StepUntil(() => player.HoldFoodNumber == 2);
        // Six of the first wait's steps were already spent: the second item comes six steps sooner.
        Assert.Equal(first - 6, second);
    }

    [Fact]
    public void A_staff_carrier_takes_only_its_target_food_and_only_its_target_number()
    {
        using var f = new RestaurantFixture(levels: Level(1, 5, 1f));
        var machine = f.Machine(ColaMachine);
        var staff = f.Carrier(player: false);
        f.Start();
        f.World.StepSeconds(10.1f);

        MoveTo(staff, machine);
        // The staff carrier has no target yet, so forty steps beside a stocked machine must leave
        // its hands empty.
        f.Steps(40);
        Assert.Equal(0, staff.HoldFoodNumber);

        staff.TargetFoodID = Cola;
        staff.TargetFoodNumber = 2;
        // Sixty steps would be enough for more than two items at ten steps each, so the count of
        // two comes from the target number.
        f.Steps(60);
        Assert.Equal(2, staff.HoldFoodNumber);
        // Staff that have reached their target count as idle while still holding the food, unlike
        // the player above, who is not idle with three items.
        Assert.True(staff.IsIdle());
    }

    [Fact]
    public void Raw_materials_go_into_a_food_machine_one_per_pace_step_and_refused_kinds_stay_on_the_carrier()
    {
        using var f = new RestaurantFixture(levels: Level(1, 6, 1f));
        var tomato = f.Machine(TomatoMachine);
        var cola = f.Machine(ColaMachine);
        var salad = f.Machine(SaladMachine);
        var player = f.Carrier();
        f.Start();
        f.World.StepSeconds(8.1f);
        MoveTo(player, tomato);
        f.StepUntil(() => player.HoldFoodNumber == 2);
        // The cola is taken last so that it lies at index 2, above both tomatoes. The salad
        // machine refuses it, and the tomatoes below it have to leave first.
        MoveTo(player, cola);
        f.StepUntil(() => player.HoldFoodNumber == 3);
        var colaItem = player.HoldFoods[2];

        MoveTo(player, salad);
        // The hold count goes from 3 to 2 to 1 and then stays there, which gives two changes in
        // sixty steps.
        var changes = ChangeSteps(f, () => player.HoldFoodNumber, 60);
        AssertPaced(changes, 2, 10);
        Assert.Equal(new[] { colaItem }, player.HoldFoods);
        // The refused cola started on the third node. Once the tomatoes are gone it must have
        // moved down to node 0 with no offset left, so the stack has no holes.
        Assert.Same(player._holdFoodNodes[0], colaItem.Transform.Parent);
        Assert.Equal(Vector3.Zero, colaItem.Transform.LocalPosition);
        Assert.Equal(2, salad.RawMaterials[Tomato]);
        Assert.Equal(2, salad.ShownRawMaterialCount);
    }

    [Fact]
    public void Food_goes_onto_a_counter_of_its_kind_while_the_counter_has_room()
    {
        using var f = new RestaurantFixture(levels: Level(1, 6, 1f));
        var machine = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        var player = f.Carrier();
        f.Start();
        f.World.StepSeconds(10.1f);
        MoveTo(player, machine);
        f.StepUntil(() => player.HoldFoodNumber == 5);

        MoveTo(player, counter);
        // The counter's count is watched here, not the carrier's. Five items at about ten steps
        // each fit well within the eighty steps.
        var changes = ChangeSteps(f, () => counter.ProductNumber, 80);
        AssertPaced(changes, 5, 10);
        Assert.Equal(0, player.HoldFoodNumber);
        Assert.False(player._holdFood!.ActiveSelf);
        Assert.Equal(5, counter.Foods.Count);
        Assert.All(counter.Foods, food => Assert.Contains(food.Transform.Parent!, counter._foodNode));
        // The counter fills its food nodes from the last one.
        Assert.Same(counter._foodNode[^1], counter.Foods.Last().Transform.Parent);
    }

    [Fact]
    public void Items_and_plates_are_never_held_together()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var table = f.Table(Table1);
        var player = f.Carrier();
        var customer = new Zephyrine.Engine.SceneObject("Guest").AddComponent<Customer>();
        f.Start();
        // Each RemoveCustomer call leaves one plate, even for a guest that never sat down, so two
        // calls give the table the two plates checked below.
        table.RemoveCustomer(customer);
        table.RemoveCustomer(customer);
        f.World.StepSeconds(2.1f);

        MoveTo(player, machine);
        f.StepUntil(() => player.HoldFoodNumber == 1);
        MoveTo(player, table);
        f.Steps(40);
        Assert.Equal(0, player.PlateNumber);
        Assert.Equal(2, table.ProductNumber);

        // The second half tries the opposite order with a fresh carrier: plate first, then food.
        // The first player is moved off so that the new carrier is alone at the table.
        var empty = f.Carrier();
        MoveAway(player);
        MoveTo(empty, table);
        f.StepUntil(() => empty.PlateNumber == 1);
        MoveTo(empty, machine);
        f.Steps(40);
        Assert.Equal(0, empty.HoldFoodNumber);
        Assert.Equal(1, empty.PlateNumber);
    }

    [Fact]
    public void Throwing_away_empties_the_carrier_at_once_and_the_items_reach_their_pool_after_their_flight()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var trash = f.TrashCan();
        var player = f.Carrier();
        f.Start();
        f.World.StepSeconds(6.1f);
        MoveTo(player, machine);
        f.StepUntil(() => player.HoldFoodNumber == 3);
        // The list is copied because HoldFoods is empty after the throw, while the same items must
        // still be followed through their flight.
        var items = player.HoldFoods.ToList();

        MoveTo(player, trash);
        int steps = f.StepUntil(() => player.HoldFoodNumber == 0);
        Assert.InRange(steps, 25, 27);
        Assert.Empty(player.HoldFoods);
        // The items already belong to the trash can when the hold count reaches zero, but they
        // stay active while they fly.
        Assert.All(items, i => Assert.Same(trash.Transform, i.Transform.Parent));
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveSelf));
        f.Steps(45);
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveSelf));
        // The items are still active 45 steps after the throw and inactive at 55, so the return to
        // the pool must fall between these two points.
        f.Steps(10);
        Assert.All(items, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.All(items, i => Assert.Same(f.Pools.GetRootTransform("Cola"), i.Transform.Parent));
    }
}
