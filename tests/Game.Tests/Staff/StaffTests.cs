/*
 * Tests the staff behaviour at two levels. The larger tests build a small restaurant, place its
 * stations, hire carriers with the shipped tree and step the world until food, plates or customers
 * reach an expected state. The smaller ones tick a single task in a tree of its own, or call the
 * job helpers directly. In the larger tests the order matters: stations and carriers are created
 * first, then the fixture is started, and staff are hired last, once the tree file can be copied
 * into its resources folder. Claims on stations, seen as IsServing and the carrier's ServingModule
 * list, run through many of the checks.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.AI;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Staff;
using Zephyrine.Game.Tests.Restaurant;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;
using TaskStatus = Zephyrine.Engine.AI.TaskStatus;

namespace Zephyrine.Game.Tests.Staff;

/// <summary>
/// Hired staff on a tiny restaurant: the shipped staff tree drives a staff carrier between
/// stations laid out apart from each other, and the carrier stack does the exchanges.
/// </summary>
public sealed class StaffTests
{
    /// <summary>
    /// Length of one simulated step in seconds. The limits given to StepUntil count steps, so with
    /// this frame 300 is five seconds, 3000 is fifty and 6000 is a hundred.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Hold cap 6 and a staff speed of 10 m/s, so that walks are short.</summary>
    private static string FastLevel(int hold = 6) =>
        $"{{\"InitID\": 1, \"Type\": 6, \"Level\": 1, \"MaxHoldNumber\": {hold}, \"MoveSpeed\": 50, \"CashierSpeed\": 1, " +
        "\"UnlockPrice\": 0, \"IsFocus\": false, \"TipTag\": \"\", \"UnlockPointWay\": 0}";

    /// <summary>The shipped staff tree, copied into the fixture's resources folder.</summary>
    private static void ShipStaffTree()
    {
        var folder = Path.Combine(Resources.RootPath, "AI");
        Directory.CreateDirectory(folder);
        // Overwriting is needed because each hire copies the file again, and a test with three
        // staff does so three times into the same folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "AI", "Staff.json"), Path.Combine(folder, "Staff.json"), overwrite: true);
    }

    private static WaiterBehaviour Hire(Waiter staff)
    {
        // The copy comes before the component is added, so that the tree file is already in the
        // folder when the behaviour needs it. The fixture must exist by then, since it decides
        // where the resources folder is.
        ShipStaffTree();
        return staff.SceneObject.AddComponent<WaiterBehaviour>();
    }

    private static void Place(Component station, float x, float z) => station.Transform.Position = new Vector3(x, 0, z);

    private static void Stock(RestaurantFixture f, TakeFoodPoint counter, int count)
    {
        // Items go straight onto the counter without a carrier, so a test can set the stock at an
        // exact moment, even while a staff member is on the way.
        for (int i = 0; i < count; i++) counter.SetFoodPos(f.Item(counter.FoodID));
    }

    [Fact]
    public void The_shipped_staff_tree_loads_with_every_task_known()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var registry = StaffTasks.Register(new TaskRegistry());
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AI", "Staff.json"));
        var tree = BehaviourTreeLoader.TryParse(json, "Staff.json", registry, out var errors);
        // The error list covers the whole tree, including tasks the four lookups below do not
        // name.
        Assert.Empty(errors);
        Assert.False(tree.IsEmpty);
        Assert.NotNull(tree.Find<FindwayAction>());
        Assert.NotNull(tree.Find<DiscardConditionals>());
        Assert.NotNull(tree.Find<PushFoodAction>());
        Assert.NotNull(tree.Find<SendFoodAction>());
    }

    [Fact]
    public void A_staff_member_fetches_exactly_the_counters_shortfall_stocks_it_and_releases_its_claims()
    {
        using var f = new RestaurantFixture(levels: FastLevel(hold: 6));
        var machine = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        var staff = f.Carrier(player: false);
        f.Start();
        Place(machine, -6, 6);
        Place(counter, 0, 6);
        Stock(f, counter, 6);
        // Lets the machine build up five colas, more than the counter will ask for, so the size of
        // the load is decided by the shortfall and not by the supply.
        f.World.StepSeconds(10.1f, Frame);
        Assert.Equal(5, machine.ProductNumber);

        var behaviour = Hire(staff);
        Assert.NotNull(behaviour.Agent);
        Assert.Same(behaviour.Agent, staff.GetComponent<NavMeshAgent>());
        Assert.Equal(10f, behaviour.Agent!.Speed, 3);

        f.World.Step(1, Frame);
        Assert.Equal(Cola, staff.TargetFoodID);
        // The counter holds six and is filled up to eight, so the order is for 8 - 6 = 2, well
        // under the hold cap of six.
        Assert.Equal(2, staff.TargetFoodNumber);
        Assert.True(counter.IsServing);
        Assert.True(machine.IsServing);
        // The list is compared in order: the machine to fetch from is claimed first, then the
        // counter to deliver to. Both are claimed within one step of hiring, before any food is
        // carried.
        Assert.Equal(new Module[] { machine, counter }, staff.ServingModule);

        int most = 0;
        // The condition also samples the load as the steps go by, because the hands are empty
        // again at the end and the peak would be lost. It waits for the claims as well as the
        // stock, since a full counter alone does not show that they were released.
        f.StepUntil(() =>
        {
            most = Math.Max(most, staff.HoldFoodNumber);
            return counter.ProductNumber == 8 && staff.ServingModule.Count == 0;
        }, 3000, Frame);
        // Two taken although the cap is six and the machine had five.
        Assert.Equal(2, most);
        Assert.Equal(3, machine.ProductNumber);
        Assert.Equal(0, staff.HoldFoodNumber);
        Assert.Equal(0, staff.TargetFoodID);
        Assert.False(counter.IsServing);
        Assert.False(machine.IsServing);
    }

    [Fact]
    public void A_staff_member_carries_the_plates_of_a_full_table_to_the_washer()
    {
        using var f = new RestaurantFixture(levels: FastLevel());
        var table = f.Table(Table1);
        var washer = f.Washer();
        var staff = f.Carrier(player: false);
        f.Start();
        Place(table, -6, -6);
        Place(washer, -12, -6);
        Hire(staff);
        // With no plates on the table yet, a second of work must leave the hands empty; this rules
        // out plates picked up before the table is full.
        f.World.StepSeconds(1f, Frame);
        Assert.Equal(0, staff.PlateNumber);

        var guest = new SceneObject("Guest").AddComponent<Customer>();
        // Each call leaves one plate behind, so removing the same guest eight times gives the
        // eight plates awaited below without seating anyone.
        for (int i = 0; i < 8; i++) table.RemoveCustomer(guest);
        Assert.True(table.IsIdle());

        f.StepUntil(() => staff.PlateNumber == 8, 3000, Frame);
        // Both claims outlast the pick-up: the table is already cleared, yet it stays claimed
        // until the plates have reached the washer.
        Assert.True(table.IsServing);
        Assert.True(washer.IsServing);
        Assert.Equal(0, table.ProductNumber);
        f.StepUntil(() => washer.IsWashing, 3000, Frame);
        Assert.Equal(0, staff.PlateNumber);
        Assert.Empty(washer.Plate);
        Assert.False(table.IsServing);
        Assert.False(washer.IsServing);
        Assert.Empty(staff.ServingModule);
    }

    [Fact]
    public void Food_that_the_counter_can_no_longer_take_goes_into_the_trash_can()
    {
        using var f = new RestaurantFixture(levels: FastLevel(hold: 3));
        var machine = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        var trash = f.TrashCan();
        var staff = f.Carrier(player: false);
        f.Start();
        // The discard walk takes its destination from the manager, so the trash can has to be
        // registered there as well as created.
        f.Manager.TrashCan = trash.Transform;
        Place(machine, -6, 6);
        Place(counter, 0, 6);
        trash.Transform.Position = new Vector3(12, 0, 12);
        f.World.StepSeconds(6.1f, Frame);
        Hire(staff);

        f.StepUntil(() => staff.HoldFoodNumber == 3, 3000, Frame);
        // A copy of the list is needed because the carrier's own list is empty once the food is
        // thrown away, and the items are checked after that.
        var load = staff.HoldFoods.ToList();
        // Someone else fills the counter while the staff member walks over.
        Stock(f, counter, counter.MaxFoodPutNumber);
        Assert.True(counter.IsFull());

        // Straight from the full counter to the trash can: well within five seconds.
        f.StepUntil(() => staff.HoldFoodNumber == 0, 300, Frame);
        Assert.True(FindwayAction.FlatDistance(staff.Transform.Position, trash.Transform.Position) < 1f);
        // The thrown items end up as children of the trash can, which tells them apart from items
        // that merely left the hands.
        Assert.All(load, item => Assert.Same(trash.Transform, item.Transform.Parent));
        f.StepUntil(() => staff.ServingModule.Count == 0, 600, Frame);
        Assert.Equal(0, staff.TargetFoodID);
        Assert.False(counter.IsServing);
        Assert.False(machine.IsServing);
        // The counter still holds exactly its maximum, so none of the three carried colas was
        // squeezed in.
        Assert.Equal(counter.MaxFoodPutNumber, counter.ProductNumber);
    }

    [Fact]
    public void A_staff_member_brings_a_food_machine_the_raw_materials_its_recipe_lacks()
    {
        using var f = new RestaurantFixture(levels: FastLevel(hold: 6));
        var tomato = f.Machine(TomatoMachine);
        var lettuce = f.Machine(LettuceMachine);
        var salad = f.Machine(SaladMachine);
        var trash = f.TrashCan();
        var staff = f.Carrier(player: false);
        f.Start(unlocked: new[] { 4, 7, 19, 400 });
        f.Manager.TrashCan = trash.Transform;
        Place(tomato, -6, 6);
        Place(lettuce, 6, 6);
        Place(salad, 0, 12);
        // The trash can stands far from the three machines, so coming within two metres of it
        // can't happen on the way between them.
        trash.Transform.Position = new Vector3(20, 0, -20);
        Hire(staff);

        bool threwAway = false;
        f.StepUntil(() =>
        {
            // The flag keeps its value once set, so even a brief visit to the trash can between
            // two checks of the product count is remembered.
            threwAway |= FindwayAction.FlatDistance(staff.Transform.Position, trash.Transform.Position) < 2f;
            return salad.ProductNumber >= 3;
        }, 6000, Frame);
        // Whole loads of four went in, although the machine reports itself full above three shown
        // raw materials: nothing was taken to the trash can.
        Assert.False(threwAway);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void With_the_player_only_at_the_register_hired_staff_are_what_keeps_customers_served(int hired)
    {
        using var f = new RestaurantFixture(stages: Stage(2, 3, 4, "[1]"), levels: FastLevel(hold: 4));
        var machine = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        var tables = new[] { f.Table(Table1), f.Table(Table2) };
        var washer = f.Washer();
        var trash = f.TrashCan();
        var register = f.CashRegister();
        var player = f.Carrier();
        // ToList creates the carriers here, before the start, and once each; the bare query would
        // run later and make new ones whenever it was read. With zero hired the list is empty and
        // the hiring loop does nothing.
        var staff = Enumerable.Range(0, hired).Select(_ => f.Carrier(player: false)).ToList();
        f.Start(stage: 2, character: player);
        f.Manager.TrashCan = trash.Transform;
        Place(machine, -6, 6);
        Place(counter, 0, 6);
        Place(tables[0], -6, -6);
        Place(tables[1], -12, 2);
        Place(washer, -12, -6);
        Place(register, 8, -4);
        trash.Transform.Position = new Vector3(12, 0, 12);
        for (int i = 0; i < staff.Count; i++)
        {
            // The staff start side by side at x = 2, 3 and 4 instead of on one spot.
            staff[i].Transform.Position = new Vector3(2 + i, 0, 0);
            Hire(staff[i]);
        }
        MoveTo(player, register);

        f.World.StepSeconds(180f, Frame);

        if (hired == 0)
        {
            // Nobody brings cola from the machine to the counter in this case, so customers wait,
            // leave angry and never reach the register, although the player stands at it.
            Assert.Equal(0, RunStats.CustomersPaid);
            Assert.True(RunStats.CustomersAngry > 0);
        }
        else
        {
            // Ten payments in 180 seconds is one every eighteen seconds. The bounds are loose on
            // purpose of timing: one angry customer is tolerated.
            Assert.True(RunStats.CustomersPaid >= 10, $"only {RunStats.CustomersPaid} customers paid");
            Assert.True(Model.MoneyNumber.Value > 0);
            Assert.True(RunStats.CustomersAngry <= 1, $"{RunStats.CustomersAngry} customers left angry");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_free_staff_member_works_the_register_once_two_customers_queue_unless_someone_is_there(bool playerThere)
    {
        using var f = new RestaurantFixture(levels: FastLevel());
        var counter = f.Counter(ColaCounter);
        var table = f.Table(Table1);
        var register = f.CashRegister();
        var player = f.Carrier();
        var staff = f.Carrier(player: false);
        f.Start(character: player);
        Place(counter, 0, 6);
        Place(table, -6, -6);
        Place(register, 8, -4);
        staff.Transform.Position = new Vector3(2, 0, 0);
        if (playerThere) MoveTo(player, register);
        // There is no machine in this restaurant, so these two colas are the whole supply, one for
        // each of the two customers.
        Stock(f, counter, 2);
        f.SpawnCustomer(Cola, 1, counter.WaitPoint!.Position);
        // The staff member is hired after the first customer has joined the queue, so the first
        // decision is made with exactly one customer waiting.
        f.StepUntil(() => register.CheckoutingCustomer.Count == 1, 3000, Frame);
        var behaviour = Hire(staff);
        if (!playerThere)
        {
            // One customer waiting is not worth leaving other work for.
            f.World.StepSeconds(2f, Frame);
            Assert.False(behaviour.IsCashier);
            Assert.Equal(0, RunStats.CustomersPaid);
        }
        // The second customer brings the queue to two, the length at which a free staff member
        // takes over an empty register.
        f.SpawnCustomer(Cola, 1, counter.WaitPoint!.Position, template: 2);

        f.StepUntil(() => RunStats.CustomersPaid == 2, 3000, Frame);
        Assert.False(register.isCheckouting);
        if (playerThere)
        {
            Assert.False(behaviour.IsCashier);
            // The staff member started about 7.2 metres from the register, at (2, 0) against (8,
            // -4), and must not have come near it while the player was serving.
            Assert.True(FindwayAction.FlatDistance(staff.Transform.Position, register.Transform.Position) > 2f);
        }
        else
        {
            Assert.True(behaviour.IsCashier);
            Assert.True(register.IsHaveWaiter);
            // Nobody queues any more: back to other work.
            f.StepUntil(() => !behaviour.IsCashier, 300, Frame);
        }
    }

    /// <summary>
    /// Empty hands give Success whether or not the station is full; fullness matters only to a
    /// loaded carrier. Holding one cola at a full counter gives Failure with the trash can as
    /// target, while the same cola at a counter with room gives Running and leaves the target food
    /// alone.
    /// </summary>
    public static TheoryData<bool, bool, TaskStatus> DiscardCases => new()
    {
        // holding, station full → answer
        { true, true, TaskStatus.Failure },
        { true, false, TaskStatus.Running },
        { false, true, TaskStatus.Success },
        { false, false, TaskStatus.Success },
    };

    [Theory]
    [MemberData(nameof(DiscardCases))]
    public void The_discard_check_sends_a_loaded_carrier_at_a_full_station_to_the_trash_and_clears_the_target_of_empty_hands(bool holding, bool full, TaskStatus expected)
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        var trash = f.TrashCan();
        var staff = f.Carrier(player: false);
        f.Start();
        f.Manager.TrashCan = trash.Transform;
        if (holding)
        {
            // Gives the machine time to produce, after which a target number of one limits the
            // pick-up to a single cola.
            f.World.StepSeconds(4.1f, Frame);
            staff.TargetFoodID = Cola;
            staff.TargetFoodNumber = 1;
            MoveTo(staff, machine);
            f.StepUntil(() => staff.HoldFoodNumber == 1);
        }
        if (full) Stock(f, counter, counter.MaxFoodPutNumber);
        // Set for the empty-handed cases too, so that there is a target for the check to clear.
        staff.TargetFoodID = Cola;
        // A held cola is the counter's food: keep the counter from taking it by standing in it only for the entry.
        MoveTo(staff, counter);
        f.Steps(1);
        MoveAway(staff);
        f.Steps(1);
        // The carrier has already stepped out, but the counter remains its current module, and
        // that is the station whose fullness the check looks at.
        Assert.Same(counter, staff.CurrentModule);

        var check = new DiscardConditionals();
        // The check is the root of the tree, so its status is the tick's result, and the owner is
        // what links it to the carrier.
        var tree = new BehaviourTree(check) { Owner = staff.SceneObject };
        var status = tree.Tick(Frame);

        Assert.Equal(expected, status);
        // The target transform is filled in just for Failure; the other three cases leave it null.
        // The food target below is cleared just for Success.
        Assert.Equal(expected == TaskStatus.Failure ? trash.Transform : null, check.TargetTransform.Value);
        Assert.Equal(expected == TaskStatus.Success ? 0 : Cola, staff.TargetFoodID);
    }

    /// <summary>
    /// The two distances lie on either side of the 0.1 limit, and the animation must follow the
    /// result: still running at 0.15, idle at 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.15f, TaskStatus.Running, CharacterType.Running)]
    [InlineData(0.05f, TaskStatus.Success, CharacterType.Idle)]
    public void The_walk_ends_only_within_a_tenth_of_the_marker(float distance, TaskStatus expected, CharacterType animation)
    {
        using var f = new RestaurantFixture();
        var counter = f.Counter(ColaCounter);
        var staff = f.Carrier(player: false);
        staff.SceneObject.AddComponent<WaiterAnim>();
        f.Start();
        var marker = new SceneObject("Take Product Point");
        marker.Transform.SetParent(counter.Transform, false);
        // The marker is 1.5 away from the counter's centre, so a walk that measured to the counter
        // itself would not succeed at either distance.
        marker.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
        counter.TakeProductPoint = marker.Transform;
        var agent = staff.SceneObject.AddComponent<NavMeshAgent>();
        // The agent is present but switched off, so the single tick judges the position set on the
        // next line.
        agent.Enabled = false;
        staff.Transform.Position = marker.Transform.Position + new Vector3(distance, 0, 0);

        var walk = new FindwayAction();
        walk.ModuleTarget.Value = counter.Transform;
        var tree = new BehaviourTree(walk) { Owner = staff.SceneObject };
        Assert.Equal(expected, tree.Tick(Frame));
        Assert.Same(marker.Transform, walk.WalkTarget);
        Assert.Equal(animation, staff.GetComponent<WaiterAnim>()!.CharacterType);
    }

    [Fact]
    public void A_walk_target_without_a_station_is_the_trash_can()
    {
        using var f = new RestaurantFixture();
        var trash = f.TrashCan();
        var counter = f.Counter(ColaCounter);
        f.Start();
        f.Manager.TrashCan = trash.Transform;
        var nothing = new SceneObject("Not a station");
        // An object without a station and a null target both fall back to the trash can, while a
        // station's transform is returned as it is.
        Assert.Same(trash.Transform, FindwayAction.ResolveTarget(nothing.Transform));
        Assert.Same(trash.Transform, FindwayAction.ResolveTarget(null));
        Assert.Same(counter.Transform, FindwayAction.ResolveTarget(counter.Transform));
    }

    [Fact]
    public void A_time_limit_stops_a_child_that_runs_too_long_and_fails()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var child = new Idle();
        var limit = new TimeLimit { Seconds = 1f, Child = child };
        // Restarting is turned off so that the child stays stopped after the failure and IsRunning
        // can show it.
        var tree = new BehaviourTree(limit) { RestartWhenComplete = false };
        // Counted from the first tick, as the stock waits count.
        for (int i = 0; i < 4; i++) Assert.Equal(TaskStatus.Running, tree.Tick(0.25f));
        Assert.True(child.IsRunning);
        // The first tick counts as zero, so the four ticks above stand at 0, 0.25, 0.5 and 0.75
        // seconds, and this fifth one reaches the limit of 1. Quarters are exact in floating
        // point, so no rounding shifts the tick.
        Assert.Equal(TaskStatus.Failure, tree.Tick(0.25f));
        Assert.False(child.IsRunning);

        // A child that finishes in time answers for itself.
        var quick = new BehaviourTree(new TimeLimit { Seconds = 1f, Child = new Wait(0.5f) });
        Assert.Equal(TaskStatus.Running, quick.Tick(0.25f));
        Assert.Equal(TaskStatus.Running, quick.Tick(0.25f));
        // By the same count the wait of 0.5 is reached on the third tick, before the limit, and
        // its Success is passed on.
        Assert.Equal(TaskStatus.Success, quick.Tick(0.25f));
    }

    [Fact]
    public void Releasing_claims_frees_every_served_module_and_empties_the_list()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var counter = f.Counter(ColaCounter);
        var staff = f.Carrier(player: false);
        f.Start();
        StaffJobs.Claim(staff, machine);
        StaffJobs.Claim(staff, counter);
        // Claiming the counter a second time adds no second entry, hence the count of two below.
        StaffJobs.Claim(staff, counter);
        Assert.Equal(2, staff.ServingModule.Count);
        // Despite its name, this task is the one that releases the claims: a single tick clears
        // the flag on both stations, empties the list and returns Success.
        var tree = new BehaviourTree(new PushFoodAction()) { Owner = staff.SceneObject };
        Assert.Equal(TaskStatus.Success, tree.Tick(Frame));
        Assert.False(machine.IsServing);
        Assert.False(counter.IsServing);
        Assert.Empty(staff.ServingModule);
    }

    /// <summary>
    /// The answer is four minus the tomatoes already held, and lettuces do not count against it:
    /// one tomato and one lettuce still leave room for 4 - 1 = 3 tomatoes. At four tomatoes the
    /// want is zero and the machine no longer accepts the kind.
    /// </summary>
    [Theory]
    // recipe held (tomato, lettuce) → tomatoes the machine takes
    [InlineData(0, 0, 4)]
    [InlineData(2, 0, 2)]
    [InlineData(1, 1, 3)]
    [InlineData(4, 2, 0)]
    public void A_food_machine_is_brought_what_it_takes_of_a_kind_whatever_it_shows(int tomatoes, int lettuces, int want)
    {
        using var f = new RestaurantFixture();
        var salad = f.Machine(SaladMachine);
        f.Start(unlocked: new[] { 19 });
        // Each addition is asserted, so the last row also shows that the machine takes six raw
        // materials in all, four of one kind and two of the other.
        for (int i = 0; i < tomatoes; i++) Assert.True(salad.AddRawMaterials(f.Item(Tomato)));
        for (int i = 0; i < lettuces; i++) Assert.True(salad.AddRawMaterials(f.Item(Lettuce)));
        Assert.Equal(want, StaffJobs.RawMaterialWant(salad, Tomato));
        Assert.Equal(want > 0, StaffJobs.Accepts(salad, Tomato));
        // Cola is not part of the salad recipe, so none is wanted, however empty the machine is.
        Assert.Equal(0, StaffJobs.RawMaterialWant(salad, Cola));
    }
}
