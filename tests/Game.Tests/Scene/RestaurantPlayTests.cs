using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>
/// Whole visits in the real restaurant. The Character is walked between stations (its body moved
/// toward each point every fixed step); everything else happens by itself.
/// </summary>
public sealed class RestaurantPlayTests
{
    private const int ColaMachine = 1, TomatoMachine = 4, LettuceMachine = 7, SaladMachine = 19;
    private const int ColaCounter = 100, SaladCounter = 103, Table1 = 200, Washer1 = 300;
    private const int Cola = 1, Tomato = 4, Lettuce = 7, Salad = 19;

    /// <summary>Stage 1's stations, the washer, and the salad chain.</summary>
    private static readonly int[] Unlocked = { 1, 100, 200, 300, 4, 7, 19, 103 };

    // Walking lanes of the shipped layout: the kitchen aisle between machines and counters, the
    // passage down the left wall to the register, the aisle between the two rows of tables, and
    // the gap between the trash can and the burger counter.
    private const float KitchenLane = 5.45f, LeftPassage = -13.0f, TableAisle = -3.9f, CounterGap = -0.75f;

    [Fact]
    public void A_customer_is_served_from_raw_materials_to_a_washed_plate_and_its_bill_reaches_the_wallet()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: Unlocked);
        int startMoney = RealRestaurant.Model.MoneyNumber.Value;
        var guest = Assert.Single(r.Customers());
        var order = guest.CurrentNeedFood!;
        Assert.Equal(Cola, order.FoodsData.IntID);
        int colas = order.Number;

        var tomatoes = r.Station<FoodProductPoint>(TomatoMachine);
        var lettuce = r.Station<FoodProductPoint>(LettuceMachine);
        var saladMachine = r.Station<FoodProductPoint>(SaladMachine);
        var saladCounter = r.Station<TakeFoodPoint>(SaladCounter);
        var colaMachine = r.Station<FoodProductPoint>(ColaMachine);
        var colaCounter = r.Station<TakeFoodPoint>(ColaCounter);
        var table = r.Station<FoodTable>(Table1);
        var washer = r.Station<Washer>(Washer1);
        var register = r.Manager.CashRegister!;

        // Raw materials into the salad machine.
        Visit(r, tomatoes);
        r.StepUntil(() => r.Held(Tomato) >= 1, 6f, "a tomato is picked up");
        Visit(r, lettuce);
        r.StepUntil(() => r.Held(Lettuce) >= 1, 6f, "a lettuce is picked up");
        Visit(r, saladMachine);
        r.StepUntil(() => r.Held(Tomato) == 0 && r.Held(Lettuce) == 0, 2f, "the raw materials go into the salad machine");
        Assert.True(saladMachine.IsIngredientsSufficient);
        r.StepUntil(() => r.Held(Salad) == 1, 6f, "the salad machine makes a salad and the Character takes it");
        Visit(r, saladCounter);
        r.StepUntil(() => saladCounter.ProductNumber == 1 && r.Held(Salad) == 0, 2f, "the salad goes onto its counter");
        Assert.Same(saladCounter.Foods.Peek().Transform.Parent!.Parent, saladCounter.Transform);

        // The customer's cola, from the cola machine to the cola counter.
        Visit(r, colaMachine);
        r.StepUntil(() => r.Held(Cola) >= colas, 8f, "the colas are picked up");
        Assert.All(r.Character.HoldFoods, f => Assert.Same(r.Character.Transform, f.Transform.Parent!.Parent!.Parent));
        Visit(r, colaCounter);
        r.StepUntil(() => r.Held(Cola) == 0, 3f, "the colas go onto the counter");

        // The customer takes its order, sits and eats; then it queues at the register.
        r.StepUntil(() => guest.IsEating, 30f, "the customer sits down to eat");
        Assert.Same(table, guest.FoodTable);
        int bill = guest.AccountPayable;
        Assert.Equal(colas * GoodsConfig.Instance.GetConfigByID(Cola)!.Price, bill);
        WalkBehindRegister(r);
        r.StepUntil(() => table.ProductNumber == 1, 20f, "the customer leaves a plate");
        r.StepUntil(() => register.CheckoutingCustomer.Contains(guest), 20f, "the customer queues at the register");

        // It pays while the Character stands behind the register, who then collects the pile.
        r.StepUntil(() => guest.CustomerState?.CurrentDestinationType == CustomerDestinationType.BornPoint, 3f, "the customer pays");
        r.StepUntil(() => RealRestaurant.Model.CashRegisterMoneyNumber.Value == 0 && register.IsAnimOver, 3f, "the pile is collected");
        Assert.Equal(startMoney + bill, RealRestaurant.Model.MoneyNumber.Value);

        // The plate goes to the washer and is washed once the Character walks away.
        r.WalkTo(new Vector3(r.Character.Transform.Position.X, 0, TableAisle), new Vector3(RealRestaurant.ServePoint(table).X, 0, TableAisle), RealRestaurant.ServePoint(table));
        r.StepUntil(() => r.Character.PlateNumber == 1 && table.ProductNumber == 0, 2f, "the plate is taken off the table");
        var washerServe = RealRestaurant.ServePoint(washer);
        r.WalkTo(new Vector3(r.Character.Transform.Position.X, 0, TableAisle), new Vector3(CounterGap, 0, TableAisle), new Vector3(CounterGap, 0, KitchenLane),
            new Vector3(washerServe.X - 1f, 0, KitchenLane), new Vector3(washerServe.X - 1f, 0, washerServe.Z), washerServe);
        r.StepUntil(() => r.Character.PlateNumber == 0, 2f, "the plate goes into the washer");
        Assert.Single(washer.Plate);
        r.WalkTo(new Vector3(washerServe.X - 1.2f, 0, washerServe.Z));
        r.StepUntil(() => washer.IsWashing, 1f, "the washer starts");
        Assert.Empty(washer.Plate);
        r.StepUntil(() => !washer.IsWashing, Washer.WashTime + 1f, "the wash ends");

        // The customer walked home and went back to its pool.
        r.StepUntil(() => !guest.SceneObject.ActiveSelf, 30f, "the customer goes home");
        Assert.Equal(startMoney + bill, RealRestaurant.Model.MoneyNumber.Value);
        Assert.Equal(1, RunStats.CustomersPaid);
    }

    [Fact]
    public void A_customer_who_never_gets_its_food_gives_up_walks_home_and_makes_room_for_the_next()
    {
        const float dt = 0.05f;
        using var r = new RealRestaurant(stage: 2, unlocked: new[] { 1, 100, 200, 300 });
        var manager = r.Manager;
        var counter = r.Station<TakeFoodPoint>(ColaCounter);
        var guest = Assert.Single(r.Customers());
        // Its patience runs from when it sets out for the counter.
        float setOut = Time.TimeSinceStart - RealRestaurant.Dt;
        r.StepUntil(() => counter.WaitingCustomers.Contains(guest), 20f, "the customer reaches the counter", dt);

        r.StepUntil(() => guest.IsAngry, Customer.WaitFoodTime, "the customer gives up", dt);
        Assert.InRange(Time.TimeSinceStart - setOut, Customer.WaitFoodTime, Customer.WaitFoodTime + 2 * dt);
        Assert.True(guest._angryNode!.ActiveSelf);
        Assert.DoesNotContain(guest, counter.WaitingCustomers);
        Assert.Equal(CustomerDestinationType.BornPoint, guest.CustomerState!.CurrentDestinationType);
        Assert.Equal(1, RunStats.CustomersAngry);
        r.Step(10, dt);
        Assert.True(guest.GetComponent<NavMeshAgent>()!.HasPath, "it walks home");

        // The restaurant is full (three customers at stage 2); the one who leaves makes room.
        Assert.Equal(manager.MaxCustomerNumber, manager.CurrentCustomerNumber);
        int spawned = RunStats.CustomersSpawned;
        r.StepUntil(() => !guest.SceneObject.ActiveSelf, 30f, "the customer gets home", dt);
        Assert.Equal(manager.MaxCustomerNumber - 1, manager.CurrentCustomerNumber);
        Assert.Equal(spawned, RunStats.CustomersSpawned);
        float rest = manager.NextSpawnTime - manager.SpawnTimer;
        float left = Time.TimeSinceStart;
        r.StepUntil(() => RunStats.CustomersSpawned > spawned, rest + 1f, "a new customer comes", dt);
        Assert.InRange(Time.TimeSinceStart - left, rest - dt, rest + 2 * dt);
        Assert.Equal(manager.MaxCustomerNumber, manager.CurrentCustomerNumber);
    }

    /// <summary>Walks the Character along the kitchen aisle to a station's serve point.</summary>
    private static void Visit(RealRestaurant r, Module station)
    {
        var from = r.Character.Transform.Position;
        var to = RealRestaurant.ServePoint(station);
        r.WalkTo(new Vector3(from.X, 0, KitchenLane), new Vector3(to.X, 0, KitchenLane), to);
    }

    private static void WalkBehindRegister(RealRestaurant r)
    {
        var from = r.Character.Transform.Position;
        var staff = r.Refs.RegisterStaffPoint!.Position;
        r.WalkTo(new Vector3(from.X, 0, KitchenLane), new Vector3(LeftPassage, 0, KitchenLane), new Vector3(LeftPassage, 0, staff.Z), staff);
    }
}
