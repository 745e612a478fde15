/*
 * Checks what the restaurant controller has worked out once RestaurantFixture brings it up, and
 * how its spawn timer behaves as frames pass. Each test writes its own table rows, builds stations
 * and then starts the controller, which leaves the stations initialised before a single frame is
 * stepped. The timer tests go on to step the world and read CurrentCustomerNumber and SpawnTimer.
 * The staff level and the stage must be in the model before the controller enters the scene,
 * because it reads them while coming up.
 */
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>The restaurant controller: start-up, stage and staff parameters, lookups and the spawn timer.</summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// 1/60 has no exact binary form, so the timer tests check a little before and after a due time
    /// instead of exactly on it.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Start_up_reads_the_staff_level_and_the_stage_and_initialises_the_stations_in_a_fixed_order()
    {
        using var f = new RestaurantFixture(stages: Stage(1, 2, 10, "[1]") + "," + Stage(2, 4, 7, "[1]"), levels: Level(1, 3, 1f) + "," + Level(2, 5, 0.5f));
        var salad = f.Machine(SaladMachine);
        var cola = f.Machine(ColaMachine);
        var table = f.Table(Table1);
        var counter = f.Counter(ColaCounter);
        var washer = f.Washer();
        var staff = f.Carrier(player: false);
        Model.WaiterLevel.Value = 2;
        var manager = f.Start(stage: 2);

        Assert.Equal((5, 5f, 0.5f), (manager.MaxWaiterHoldNumber, manager.MaxWaiterMoveSpeed, manager.CashRegisterSpeed));
        Assert.Equal((4, 7f), (manager.MaxCustomerNumber, manager.CustomerCreateSpeed));
        // The stations were built as salad, cola, table, counter, so this order comes from the
        // controller's own lists: counters, raw material machines, food machines, tables, washers,
        // staff.
        Assert.Equal(new Module[] { counter, cola, salad, table, washer, staff }, manager.AllModule);
        // These follow the Type column of the station rows: 1 for cola, 3 for salad, 2 for the
        // counter.
        Assert.Equal(ResourceType.RowMatProductPoint, cola.ResourceType);
        Assert.Equal(ResourceType.FoodProductPoint, salad.ResourceType);
        Assert.Equal(ResourceType.TakeFoodPoint, counter.ResourceType);
        Assert.NotNull(manager.unlockController);
    }

    [Fact]
    public void Every_look_has_the_stage_cap_of_customers_ready_so_a_full_restaurant_builds_none_in_play()
    {
        using var f = new RestaurantFixture(stages: Stage(2, 3, 1, "[1]"));
        f.Counter(ColaCounter);
        f.Start(stage: 2);
        f.World.Step(1, Frame);
        // The fixture declares these pools with a size of 1, so three objects in each show that
        // they were grown to the stage cap.
        var pools = Enumerable.Range(1, GameManager.CustomerTemplateCount).Select(i => f.Pools.GetPool(GameManager.Customer + i)!).ToList();
        Assert.All(pools, p => Assert.Equal(3, p.Objects.Count));

        f.World.Step(600, Frame); // a customer a second up to the cap, waiting for cola that never comes
        Assert.Equal(3, f.Manager.CurrentCustomerNumber);
        Assert.All(pools, p => Assert.Equal(3, p.Objects.Count));
    }

    [Fact]
    public void A_station_whose_first_row_is_not_unlocked_starts_hidden_and_can_still_be_found()
    {
        using var f = new RestaurantFixture();
        var cola = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        // Row 2 is the cola machine's second row; its first, row 1, is missing, which keeps the
        // machine hidden. Row 100 is the counter's first row.
        var manager = f.Start(unlocked: new[] { 2, 100 });
        Assert.False(cola.SceneObject.ActiveSelf);
        Assert.True(counter.SceneObject.ActiveSelf);
        Assert.Same(cola, manager.GetModuleByID(ColaMachine));
        Assert.Same(counter, manager.GetFoodTankById(ColaCounter));
        Assert.Null(manager.GetModuleByID(999));
        Assert.Equal(new[] { 2, 100 }, PlayerDataStorage.GetUnlockedResourceIDs());
    }

    [Fact]
    public void Without_a_stored_unlock_list_every_station_is_hidden_and_an_empty_list_is_stored()
    {
        using var f = new RestaurantFixture();
        var cola = f.Machine(ColaMachine);
        Model.UnlockModuleID.Value = 1;
        // The controller is put together by hand because the fixture's Start stores an unlock list
        // every time.
        var obj = new Zephyrine.Engine.SceneObject("GameManager");
        var manager = obj.AddComponent<GameManager>();
        manager.RowMatFactory.Add(cola);
        Zephyrine.Engine.Scenes.ActiveScene.Add(obj);
        Assert.Empty(manager.unlockController!.UnlockedResourceIDs);
        Assert.False(cola.SceneObject.ActiveSelf);
        // The fallback passed in is null, so a non-null answer means the key was written even
        // though the list is empty.
        Assert.NotNull(Storage.Instance.GetString(PlayerDataStorage.UnlockedResourceKey, null!));
    }

    [Fact]
    public void Two_counters_of_one_food_answer_with_the_one_initialised_first()
    {
        using var f = new RestaurantFixture(extraStations: Station(104, 104, 2, Cola, "", 0, 8));
        // Build order becomes list order, so 104 is initialised before ColaCounter although its
        // table row comes last.
        var second = f.Counter(104);
        var first = f.Counter(ColaCounter);
        var manager = f.Start(unlocked: new[] { 100, 104 });
        Assert.Same(second, manager.GetTakeFoodPointByFoodID(Cola));
        Assert.Null(manager.GetTakeFoodPointByFoodID(Salad));
        // The order's counter comes from the station table: the last counter row naming the food.
        Assert.Equal(104, manager.GetCounterModuleIDByFoodID(Cola));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Tables_washers_and_carriers_have_no_stored_level()
    {
        using var f = new RestaurantFixture();
        var table = f.Table(Table1);
        var washer = f.Washer();
        var staff = f.Carrier(player: false);
        f.Start();
        foreach (var module in new Module[] { table, washer, staff })
        {
            Assert.Null(module.LevelData);
            // The write raises no exception and has no effect: Level still reads 1.
            module.Level = 3;
            Assert.Equal(1, module.Level);
        }
    }

    [Fact]
    public void In_stage_one_nobody_comes_while_the_spawn_timer_keeps_resetting()
    {
        using var f = new RestaurantFixture();
        f.Counter(ColaCounter);
        var manager = f.Start(stage: 1);
        float highest = 0;
        for (int i = 0; i < 60 * 35; i++)
        {
            f.World.Step(1, Frame);
            highest = MathF.Max(highest, manager.SpawnTimer);
        }
        Assert.Equal(0, manager.CurrentCustomerNumber);
        Assert.Equal(0, RunStats.CustomersSpawned);
        // The timer peaks within about a frame of the 10 second interval, and 35 seconds leave
        // room for three full rounds.
        Assert.InRange(highest, 9.9f, 10.02f);
        Assert.Equal(10f, manager.NextSpawnTime);
    }

    [Fact]
    public void Customers_come_on_the_first_frame_and_then_every_interval_up_to_the_cap()
    {
        using var f = new RestaurantFixture(stages: Stage(2, 2, 3, "[1]"));
        var counter = f.Counter(ColaCounter);
        var manager = f.Start(stage: 2);
        f.World.Step(1, Frame);
        Assert.Equal(1, manager.CurrentCustomerNumber);
        // The second customer is due 3 seconds after the first: none yet at 2.95, there by 3.05.
        f.World.StepSeconds(2.95f, Frame);
        Assert.Equal(1, manager.CurrentCustomerNumber);
        f.World.StepSeconds(0.1f, Frame);
        Assert.Equal(2, manager.CurrentCustomerNumber);
        f.World.StepSeconds(10f, Frame);
        Assert.Equal(2, manager.CurrentCustomerNumber);
        // At the cap the timer rests at zero instead of running on.
        Assert.Equal(0f, manager.SpawnTimer);
        Assert.Equal(2, counter.WaitingCustomers.Count);
    }
}
