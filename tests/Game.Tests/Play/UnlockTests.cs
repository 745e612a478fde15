/*
 * Checks how stages open up the restaurant: which pads a stage puts out, what completing one
 * changes, and how progress survives a restart. Tests write a small stage table, build the
 * stations it names, start the fixture and take one step so the pads are laid out. Most then pay
 * through Buy, or stop halfway by limiting the wallet, and compare the pads, the stations and the
 * stored progress. Stage numbers, wallet and unlocked rows live in the shared model and player
 * storage, so later steps of a test build on earlier purchases.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Tests.Restaurant;
using static Zephyrine.Game.Tests.Play.PlayFixture;

namespace Zephyrine.Game.Tests.Play;

/// <summary>The restaurant grows in stages: every open item gets a pad, completed pads unlock their item, a finished stage brings the next.</summary>
public sealed class UnlockTests
{
    /// <summary>Pays the pad in full: enough money, stand on it until it is gone, step off.</summary>
    private static void Buy(PlayFixture f, UnlockPoint pad)
    {
        Model.MoneyNumber.Value += pad.RemainingPrice;
        f.StandOn(pad);
        f.StepUntil(() => !pad.SceneObject.ActiveSelf, 2000);
        f.StepOff();
        f.Steps(1);
    }

    [Fact]
    public void A_stage_of_two_stations_and_a_staff_level_uses_pads_zero_to_two_in_that_order()
    {
        // Two stations and staff level 2 make three items for four pads. Stations come first in
        // the order of the stage's list and the staff level follows, so the fourth pad has to stay
        // hidden.
        using var f = new PlayFixture(Stages(StageRow(1, $"[{PlainTable}, {AdTable}]", "[2]")),
            LevelRow(1, 3, 5f) + "," + LevelRow(2, 4, 6f, price: 25));
        var plain = f.Table(PlainTable);
        var ad = f.Table(AdTable);
        f.Start(pads: 4);
        f.Steps(1);

        var pads = Enumerable.Range(0, 4).Select(f.Pad).ToList();
        Assert.Equal(new[] { true, true, true, false }, pads.Select(p => p.SceneObject.ActiveSelf));
        Assert.Equal((UnlockPointType.Resource, PlainTable), (pads[0].UnlockPointType, pads[0].ResourceID));
        Assert.Equal((UnlockPointType.Resource, AdTable), (pads[1].UnlockPointType, pads[1].ResourceID));
        Assert.Equal((UnlockPointType.Level, 2), (pads[2].UnlockPointType, pads[2].LevelID));

        // Station pads go to the marker in front of their station; a staff level has no station
        // and uses the fixed level point.
        Assert.Equal(plain.UnlockPoint!.Position, pads[0].TipNode!.Position);
        Assert.Equal(ad.UnlockPoint!.Position, pads[1].TipNode!.Position);
        Assert.Equal(LevelPadPoint, pads[2].TipNode!.Position);

        Assert.Equal((UnlockPoint.UnlockText, false), (pads[0].TipText, pads[0].IsUpTipShown));
        Assert.Equal((UnlockPoint.LevelUpText, true), (pads[2].TipText, pads[2].IsUpTipShown));
        Assert.Equal((true, false), (pads[0].IsMoneyIconShown, pads[0].IsAdIconShown));
        Assert.Equal((false, true), (pads[1].IsMoneyIconShown, pads[1].IsAdIconShown));
        Assert.Equal(("10", "10", "25"), (pads[0].PriceText, pads[1].PriceText, pads[2].PriceText));
        // Expects Table214214, since the row's ModuleID and InitID are both 214. These keys name
        // the saved part payments, so changing their form would lose what a player has already
        // paid in.
        Assert.Equal("Table" + PlainTable + PlainTable, pads[0].MoneyKey);
        // The number in the key is 1 although the pad offers level row 2.
        Assert.Equal("Waiter.Level1", pads[2].MoneyKey);
    }

    [Fact]
    public void Completing_the_last_item_raises_the_stage_logs_it_and_lays_out_the_next_stage()
    {
        // Different spawn intervals, 10 and 7, let the test see that the manager took over the
        // second stage's row. With no customers allowed, nobody walks about during the purchases.
        using var f = new PlayFixture(Stages(
            StageRow(1, $"[{CheapTable}, {PlainTable}]", maxCustomers: 0, spawnSeconds: 10),
            StageRow(2, $"[{DearTable}]", maxCustomers: 0, spawnSeconds: 7)));
        f.Table(CheapTable);
        f.Table(PlainTable);
        f.Table(DearTable);
        f.Start();
        f.Steps(1);

        Buy(f, f.PadFor(CheapTable));
        // One of two items is done: the stage must stay at 1, with just the other table listed as
        // open and no stage event logged.
        Assert.Equal(1, Model.UnlockModuleID.Value);
        Assert.Equal(new[] { PlainTable }, PlayerDataStorage.GetCurrentResourceUnlockingKeyIDs());
        Assert.DoesNotContain(f.Analytics.Events, e => e.StartsWith("Unlock_Level", StringComparison.Ordinal));

        Buy(f, f.PadFor(PlainTable));
        Assert.Equal(2, Model.UnlockModuleID.Value);
        // Comparing the whole filtered list also rules out a second event. The number in the name
        // is the stage reached, not the one finished.
        Assert.Equal(new[] { "Unlock_Level2" }, f.Analytics.Events.Where(e => e.StartsWith("Unlock_Level", StringComparison.Ordinal)));
        Assert.Equal(7f, f.Manager.CustomerCreateSpeed);
        var next = Assert.Single(f.ShownPads);
        // The new stage starts again from pad 0, which the first stage had already used and
        // closed, so its item and price must have been replaced.
        Assert.Same(f.Pad(0), next);
        Assert.Equal(DearTable, next.ResourceID);
        Assert.Equal("200", next.PriceText);
        Assert.Equal(new[] { DearTable }, f.Unlock.CurrentResourceUnlockingIDs);
        Assert.Contains(CheapTable, PlayerDataStorage.GetUnlockedResourceIDs()!);
        Assert.Contains(PlainTable, PlayerDataStorage.GetUnlockedResourceIDs()!);
    }

    [Theory]
    // First unlock of a machine: its level becomes the row id modulo 3 (row 1: level 1), nothing to level up.
    [InlineData(new int[0], 1, 1, 1, 5)]
    // Row 2 on a level-1 machine: level 2 (2 mod 3) and the machine takes row 2's capacity.
    [InlineData(new[] { 1 }, 2, 1, 2, 6)]
    // Row 3 on a level-2 machine: one level up, to 3, with row 3's capacity.
    [InlineData(new[] { 1, 2 }, 3, 2, 3, 8)]
    public void Unlocking_a_machine_row_shows_the_machine_and_sets_its_level(int[] unlockedBefore, int row, int levelBefore, int levelAfter, int capacity)
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{row}]"), StageRow(2, "[]")));
        var machine = f.Machine(RestaurantFixture.ColaMachine);
        // The first case passes an empty array, not null; null would bring in Start's default
        // rows, which contain row 1 and would make the machine count as unlocked.
        f.Start(unlocked: unlockedBefore);
        // The starting level is written after Start and before the first step. The row 3 case
        // depends on it: one up from 2 gives 3, while 3 mod 3 would give 0.
        machine.Level = levelBefore;
        f.Steps(1);
        var pad = f.PadFor(row);
        // With an earlier row unlocked, the pad offers an upgrade and the machine already stands
        // there; without one, it offers a first unlock and the machine is hidden.
        Assert.Equal(unlockedBefore.Length > 0 ? UnlockPoint.LevelUpText : UnlockPoint.UnlockText, pad.TipText);
        Assert.Equal(unlockedBefore.Length > 0, pad.IsUpTipShown);
        Assert.Equal(unlockedBefore.Length > 0, machine.SceneObject.ActiveSelf);

        Buy(f, pad);
        Assert.True(machine.SceneObject.ActiveSelf);
        Assert.Equal(levelAfter, machine.Level);
        Assert.Equal(capacity, machine.MaxFoodPutNumber);
        Assert.Contains(row, f.Unlock.UnlockedResourceIDs);
    }

    [Fact]
    public void Unlocking_a_table_seats_the_first_customer_waiting_in_the_table_line()
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{PlainTable}]"), StageRow(2, "[]")));
        var counter = f.Counter(RestaurantFixture.ColaCounter);
        var table = f.Table(PlainTable);
        f.Start(unlocked: new[] { 1, 100 });
        f.Steps(1);
        // Two portions for two customers who want one each, so neither is held up at the counter.
        // The only table is still locked, which sends both to the table line.
        for (int i = 0; i < 2; i++)
        {
            var food = f.R.Item(RestaurantFixture.Cola);
            counter.SetFoodPos(food);
        }
        var first = f.SpawnCustomer(RestaurantFixture.Cola, 1, counter.WaitPoint!.Position, template: 1);
        var second = f.SpawnCustomer(RestaurantFixture.Cola, 1, counter.WaitPoint!.Position, template: 2);
        // Waits until both are in line, so the purchase has a real choice between a first and a
        // second customer.
        f.StepUntil(() => f.Line.Count == 2, 200);
        Assert.Equal(CustomerDestinationType.LineUp, first.CustomerState!.CurrentDestinationType);

        Buy(f, f.PadFor(PlainTable));
        // The purchase itself hands the table to the customer at the head of the line; the other
        // one keeps waiting there.
        Assert.Same(table, first.FoodTable);
        Assert.Equal(CustomerDestinationType.EatPoint, first.CustomerState!.CurrentDestinationType);
        Assert.Equal(1, f.Line.Count);
        Assert.True(f.Line.Contains(second));
    }

    [Fact]
    public void A_staff_level_raises_carry_cap_and_speed_at_once_and_the_character_cheers()
    {
        using var f = new PlayFixture(Stages(StageRow(1, "[]", "[2]"), StageRow(2, "[]")),
            LevelRow(1, 3, 5f) + "," + LevelRow(2, 5, 8f, price: 12));
        f.Start();
        f.Steps(1);
        Assert.Equal((3, 5f), (f.Manager.MaxWaiterHoldNumber, f.Manager.MaxWaiterMoveSpeed));
        var pad = Assert.Single(f.ShownPads);
        var particle = f.Player.LevelUpParticle!;
        Assert.False(particle.IsPlaying);

        // Pays without Buy, because Buy takes a further step after the pad closes, and the
        // particle and the new limits are to be checked in the very step that completes it.
        Model.MoneyNumber.Value = 12;
        f.StandOn(pad);
        f.StepUntil(() => !pad.SceneObject.ActiveSelf, 500);
        Assert.Equal(2, Model.WaiterLevel.Value);
        Assert.Equal((5, 8f), (f.Manager.MaxWaiterHoldNumber, f.Manager.MaxWaiterMoveSpeed));
        Assert.True(particle.IsPlaying);
        // The victory state is set at once; the character's next frame goes back to idle, while the animator plays the cheer out.
        f.Steps(1);
        var animator = f.Player.GetComponent<Animator>()!;
        Assert.True(animator.IsInState(WaiterAnim.VictoryTrigger));
        // 70 steps of 0.02 s are 1.4 s, enough for the cheer to end and the animator to return to
        // idle.
        f.Steps(70);
        Assert.True(animator.IsInState(WaiterAnim.IdleTrigger));

        f.Input.InputAbstract.Direction = new Vector2(1f, 0f);
        f.Steps(1);
        // A full push along x gives exactly the new speed of 8, so the upgrade reaches movement
        // and not only the manager's numbers.
        Assert.Equal(new Vector3(8f, 0f, 0f), f.Character.DesiredVelocity);
        // The stage had no stations, so a staff level on its own is enough to finish it.
        Assert.Equal(2, Model.UnlockModuleID.Value);
    }

    [Fact]
    public void A_restart_shows_only_the_items_left_and_a_half_paid_pad_resumes_with_its_remaining_price()
    {
        var stages = Stages(StageRow(1, $"[{CheapTable}, {PlainTable}]"), StageRow(2, "[]"));
        using var f = new PlayFixture(stages);
        f.Table(CheapTable);
        f.Table(PlainTable);
        f.Start();
        f.Steps(1);
        Buy(f, f.PadFor(CheapTable));
        // Replaces what is left in the wallet, so exactly 4 of the 10 units can be paid and 6
        // remain.
        Model.MoneyNumber.Value = 4;
        f.StandOn(f.PadFor(PlainTable));
        f.StepUntil(() => Model.MoneyNumber.Value == 0, 100);
        f.StepOff();
        f.Steps(1);
        Assert.Equal("6", f.PadFor(PlainTable).PriceText);

        // Stations do not survive the restart, so both tables are built again before Start. Its
        // keepProgress argument is essential: without it the stage and the unlocked rows would be
        // overwritten and the bought table would be locked again.
        f.Restart();
        f.Table(CheapTable);
        var plain = f.Table(PlainTable);
        f.Start(keepProgress: true);
        f.Steps(1);

        var pad = Assert.Single(f.ShownPads);
        Assert.Equal(PlainTable, pad.ResourceID);
        Assert.Equal(4, pad.UnlockPointMoney);
        Assert.Equal("6", pad.PriceText);
        Assert.Equal(plain.UnlockPoint!.Position, pad.TipNode!.Position);
        // Index 0 is the cheap table because it was built first. It comes back visible from the
        // stored unlock alone, while the half-paid one stays hidden.
        Assert.True(f.Manager.FoodTables[0].SceneObject.ActiveSelf);
        Assert.False(plain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pad_built_with_world_labels_takes_the_trigger_shows_its_price_and_fills()
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{PlainTable}, {AdTable}]"), StageRow(2, "[]")));
        var table = f.Table(PlainTable);
        f.Table(AdTable);
        var prices = new List<WorldLabel>();
        // Builds the pads by hand instead of taking the rig's own. The callback runs during Start,
        // so the price list is filled by the time Start returns.
        f.Start(padObjects: () =>
        {
            var made = new List<UnlockPoint>();
            for (int i = 0; i < 2; i++)
            {
                var root = new SceneObject("World Pad " + i);
                var node = new SceneObject("Tip Node");
                node.Transform.SetParent(root.Transform, false);
                var price = new SceneObject("Price").AddComponent<WorldLabel>();
                price.Transform.SetParent(node.Transform, false);
                var money = new SceneObject("Money Icon");
                money.Transform.SetParent(node.Transform, false);
                var ad = new SceneObject("Ad Icon");
                ad.Transform.SetParent(node.Transform, false);
                // Starts hidden, so a pad found active later was switched on by the controller.
                root.SetActive(false);
                prices.Add(price);
                made.Add(UnlockRig.AttachPad(root, node.Transform, 1.6f, price, moneyIcon: money, adIcon: ad));
            }
            return made;
        });
        f.Steps(1);

        var pad = f.PadFor(PlainTable);
        Assert.Equal(Character.UnlockPointTag, pad.TipNode!.SceneObject.Tag);
        Assert.True(pad.TipNode.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(table.UnlockPoint!.Position, pad.TipNode.Position);
        // The first label belongs to the plain table's pad, because that table comes first in the
        // stage's list.
        Assert.Equal("10", prices[0].Text);
        Assert.Equal((true, false), (pad.IsMoneyIconShown, pad.IsAdIconShown));
        Assert.Equal((false, true), (f.PadFor(AdTable).IsMoneyIconShown, f.PadFor(AdTable).IsAdIconShown));

        // Half the price goes in, so the label drops to 5 and the fill should reach half its
        // width.
        Model.MoneyNumber.Value = 5;
        f.StandOn(pad);
        f.StepUntil(() => Model.MoneyNumber.Value == 0, 100);
        Assert.Equal("5", prices[0].Text);
        var fill = pad.TipNode.Find("Fill")!;
        Assert.True(fill.SceneObject.ActiveSelf);
        // The pad is 1.6 wide and the full bar takes 0.7 of that, 1.12; half paid gives 0.56,
        // compared to three decimals.
        Assert.Equal(1.6f * 0.7f * 0.5f, fill.LocalScale.X, 3);
    }

    [Fact]
    public void A_stage_offering_more_items_than_pads_reports_it_and_lays_out_what_fits()
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{CheapTable}, {PlainTable}, {DearTable}]")));
        f.Table(CheapTable);
        f.Table(PlainTable);
        f.Table(DearTable);
        // The error is announced before Start, ahead of the layout that reports it. The 2 in the
        // text is the number of pads passed to Start below.
        f.World.ExpectError("more items than the restaurant's 2 pads");
        f.Start(pads: 2);
        f.Steps(1);
        // Items are taken in list order until the pads run out, so the third one, the dear table,
        // is left out.
        Assert.Equal(new[] { CheapTable, PlainTable }, f.ShownPads.Select(p => p.ResourceID));
        // Reported once for the stage, even though a further step has run since Start.
        Assert.Equal(1, f.World.CountLogs("more items than the restaurant's 2 pads"));
    }

    [Fact]
    public void A_row_of_a_station_the_restaurant_lacks_gets_no_pad_and_the_rest_still_do()
    {
        // The cheap table is listed first but never built, so its row has no station to stand for.
        using var f = new PlayFixture(Stages(StageRow(1, $"[{CheapTable}, {PlainTable}]")));
        f.Table(PlainTable);
        f.World.ExpectError("which the restaurant does not have");
        f.Start();
        f.Steps(1);
        var pad = Assert.Single(f.ShownPads);
        // The missing row uses up no slot: the plain table moves up to pad 0 although it is second
        // in the list.
        Assert.Same(f.Pad(0), pad);
        Assert.Equal(PlainTable, pad.ResourceID);
    }
}
