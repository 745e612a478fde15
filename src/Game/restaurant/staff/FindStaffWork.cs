using Zephyrine.Engine;
using Zephyrine.Engine.AI;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>The kinds of work a staff member looks for.</summary>
public enum StaffWork
{
    /// <summary>Plates in hand: take them to a washer.</summary>
    DropPlates,
    /// <summary>Food in hand: to a counter or food machine that takes it, else to the trash can.</summary>
    DropFood,
    /// <summary>Fetch dirty plates from a table and take them to a washer.</summary>
    ClearTable,
    /// <summary>Fetch a counter's food from its machine and stock the counter.</summary>
    StockCounter,
    /// <summary>Fetch a raw material a food machine's recipe lacks.</summary>
    FeedMachine,
}

/// <summary>
/// Picks one piece of work of the given kind that no one else serves, claims its stations
/// (<see cref="Module.IsServing"/>, the carrier's <see cref="Waiter.ServingModule"/>), sets the
/// target food and number on the carrier stack, and writes where to fetch from
/// (<see cref="Source"/>) and where to deliver (<see cref="ModuleTarget"/>; none means the trash
/// can). Fails when there is no such work.
/// </summary>
public sealed class FindStaffWork : ActionTask
{
    public StaffWork Work;

    /// <summary>For <see cref="StaffWork.ClearTable"/>: only tables that hold their limit of plates.</summary>
    public bool OnlyFullTables;

    public SharedVariable<Transform> Source = new();
    public SharedVariable<Transform> ModuleTarget = new();
    public SharedVariable<Transform> TargetTransform = new();

    protected override TaskStatus OnUpdate()
    {
        var waiter = GetComponent<Waiter>();
        var manager = GameManager.Current;
        if (waiter == null || manager == null) return TaskStatus.Failure;
        var pick = Find(Work, manager, waiter, OnlyFullTables);
        if (pick == null) return TaskStatus.Failure;
        var job = pick.Value;
        StaffJobs.Claim(waiter, job.Source);
        StaffJobs.Claim(waiter, job.Target);
        waiter.TargetFoodID = job.FoodID;
        waiter.TargetFoodNumber = job.Number;
        Source.Value = job.Source?.Transform!;
        ModuleTarget.Value = job.Target?.Transform!;
        TargetTransform.Value = null!;
        return TaskStatus.Success;
    }

    /// <summary>One piece of work: fetch from <see cref="Source"/> (none: nothing to fetch), deliver to <see cref="Target"/> (none: the trash can).</summary>
    public readonly record struct Job(Module? Source, Module? Target, int FoodID, int Number);

    /// <summary>The best unclaimed work of a kind for this carrier, or null.</summary>
    public static Job? Find(StaffWork work, GameManager manager, Waiter waiter, bool onlyFullTables = false) => work switch
    {
        StaffWork.DropPlates => DropPlates(manager, waiter),
        StaffWork.DropFood => DropFood(manager, waiter),
        StaffWork.ClearTable => ClearTable(manager, waiter, onlyFullTables),
        StaffWork.StockCounter => StockCounter(manager, waiter),
        StaffWork.FeedMachine => FeedMachine(manager, waiter),
        _ => null,
    };

    private static bool HandsFree(Waiter waiter) => waiter.HoldFoodNumber == 0 && waiter.PlateNumber == 0;

    private static int HoldCap(GameManager manager) => Math.Max(1, manager.MaxWaiterHoldNumber);

    private static Job? DropPlates(GameManager manager, Waiter waiter)
    {
        if (waiter.PlateNumber == 0) return null;
        var washer = PickWasher(manager);
        return washer == null ? null : new Job(null, washer, 0, 0);
    }

    private static Job? DropFood(GameManager manager, Waiter waiter)
    {
        if (waiter.HoldFoods.Count == 0) return null;
        int kind = waiter.HoldFoods[0].ID;
        int held = waiter.HoldFoods.Count;
        var counter = StaffJobs.CounterFor(manager, kind);
        if (counter != null && !counter.IsServing && StaffJobs.CounterRoom(counter) > 0) return new Job(null, counter, kind, held);
        for (int i = 0; i < manager.FoodFactory.Count; i++)
        {
            var machine = manager.FoodFactory[i];
            if (!StaffJobs.IsLive(machine) || machine.IsServing) continue;
            if (StaffJobs.RawMaterialWant(machine, kind) >= held) return new Job(null, machine, kind, held);
        }
        // Nobody takes it: off to the trash can.
        return new Job(null, null, kind, held);
    }

    private static Job? ClearTable(GameManager manager, Waiter waiter, bool onlyFull)
    {
        if (!HandsFree(waiter)) return null;
        var washer = PickWasher(manager);
        if (washer == null) return null;
        FoodTable? best = null;
        for (int i = 0; i < manager.FoodTables.Count; i++)
        {
            var table = manager.FoodTables[i];
            if (!StaffJobs.IsLive(table) || table.IsServing || table.ProductNumber <= 0) continue;
            if (onlyFull && !table.IsIdle()) continue;
            if (best == null || table.ProductNumber > best.ProductNumber) best = table;
        }
        return best == null ? null : new Job(best, washer, 0, 0);
    }

    private static Job? StockCounter(GameManager manager, Waiter waiter)
    {
        if (!HandsFree(waiter)) return null;
        Job? best = null;
        int bestScore = int.MinValue;
        for (int i = 0; i < manager.TakeFoodTanks.Count; i++)
        {
            var counter = manager.TakeFoodTanks[i];
            if (!StaffJobs.IsLive(counter) || counter.IsServing) continue;
            int room = StaffJobs.CounterRoom(counter);
            if (room <= 0) continue;
            var machine = StaffJobs.MachineFor(manager, counter.FoodID);
            if (machine == null || machine.IsServing || machine.ProductNumber <= 0) continue;
            int score = counter.WaitingCustomers.Count * 100 + room * 10 + machine.ProductNumber;
            if (score <= bestScore) continue;
            bestScore = score;
            best = new Job(machine, counter, counter.FoodID, Math.Min(HoldCap(manager), room));
        }
        return best;
    }

    private static Job? FeedMachine(GameManager manager, Waiter waiter)
    {
        if (!HandsFree(waiter)) return null;
        Job? best = null;
        int bestScore = int.MinValue;
        for (int i = 0; i < manager.FoodFactory.Count; i++)
        {
            var machine = manager.FoodFactory[i];
            if (!StaffJobs.IsLive(machine) || machine.IsServing || !machine.IsNeedRawMaterials || StaffJobs.IsSatisfied(machine)) continue;
            foreach (var kind in machine.NeedRawMaterials.Keys)
            {
                int want = StaffJobs.RawMaterialWant(machine, kind);
                if (want <= 0) continue;
                var source = StaffJobs.MachineFor(manager, kind);
                if (source == null || source == machine || source.IsServing || source.ProductNumber <= 0) continue;
                var counter = StaffJobs.CounterFor(manager, machine.FoodID);
                int score = (StaffJobs.IsShortOf(machine, kind) ? 100 : 0)
                    + (counter == null ? 0 : StaffJobs.CounterRoom(counter) * 5 + counter.WaitingCustomers.Count * 20)
                    - machine.ProductNumber * 5 + source.ProductNumber;
                if (score <= bestScore) continue;
                bestScore = score;
                best = new Job(source, machine, kind, Math.Min(HoldCap(manager), want));
            }
        }
        return best;
    }

    /// <summary>A shown washer no one else serves, one that is not washing first.</summary>
    private static Washer? PickWasher(GameManager manager)
    {
        Washer? fallback = null;
        for (int i = 0; i < manager.Washers.Count; i++)
        {
            var washer = manager.Washers[i];
            if (!StaffJobs.IsLive(washer) || washer.IsServing) continue;
            if (!washer.IsWashing) return washer;
            fallback ??= washer;
        }
        return fallback;
    }
}
