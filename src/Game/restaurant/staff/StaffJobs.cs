using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Scenery;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>
/// What the restaurant needs done, read from its stations: which machine makes a food, how many
/// raw materials a food machine can take, which counter or table wants a carrier. Staff pick their
/// work from it (<see cref="FindStaffWork"/>); it only reads, except for the claims.
/// </summary>
public static class StaffJobs
{
    /// <summary>A station that is built and shown.</summary>
    public static bool IsLive(Module? module) => module != null && !module.IsDestroyed && module.SceneObject.ActiveInHierarchy;

    /// <summary>The module on the object of a transform, or null.</summary>
    public static Module? ModuleOf(Transform? target) =>
        target == null || target.SceneObject.IsDestroyed ? null : target.SceneObject.GetComponent<Module>();

    /// <summary>The shown machine that makes a food (raw-material machines first), or null.</summary>
    public static FoodProductPoint? MachineFor(GameManager manager, int foodId)
    {
        if (foodId == 0) return null;
        for (int i = 0; i < manager.RowMatFactory.Count; i++)
        {
            var m = manager.RowMatFactory[i];
            if (IsLive(m) && m.FoodID == foodId) return m;
        }
        for (int i = 0; i < manager.FoodFactory.Count; i++)
        {
            var m = manager.FoodFactory[i];
            if (IsLive(m) && m.FoodID == foodId) return m;
        }
        return null;
    }

    /// <summary>The shown counter that serves a food, or null.</summary>
    public static TakeFoodPoint? CounterFor(GameManager manager, int foodId)
    {
        for (int i = 0; i < manager.TakeFoodTanks.Count; i++)
        {
            var c = manager.TakeFoodTanks[i];
            if (IsLive(c) && c.FoodID == foodId) return c;
        }
        return null;
    }

    /// <summary>Room left on a counter.</summary>
    public static int CounterRoom(TakeFoodPoint counter) => Math.Max(0, counter.MaxFoodPutNumber - counter.ProductNumber);

    /// <summary>
    /// How many items of a raw material a food machine takes now: it accepts a kind while it holds
    /// at most <see cref="FoodProductPoint.MaxRawMaterialOfKind"/> of it. 0 for a kind its recipe
    /// does not use.
    /// </summary>
    public static int RawMaterialWant(FoodProductPoint machine, int kind)
    {
        if (!machine.NeedRawMaterials.TryGetValue(kind, out int need) || need <= 0) return 0;
        machine.RawMaterials.TryGetValue(kind, out int held);
        return Math.Max(0, FoodProductPoint.MaxRawMaterialOfKind + 1 - held);
    }

    /// <summary>The machine takes this item now (a kind of its recipe it holds few enough of).</summary>
    public static bool Accepts(FoodProductPoint machine, int kind) =>
        machine.RawMaterials.TryGetValue(kind, out int held) && held <= FoodProductPoint.MaxRawMaterialOfKind;

    /// <summary>
    /// The machine has nothing to hand out and its next item is more than <paramref name="seconds"/>
    /// away (or not being made at all: output full, or a recipe short of something).
    /// </summary>
    public static bool IsDryFor(FoodProductPoint machine, float seconds)
    {
        if (machine.ProductNumber > 0) return false;
        bool making = !machine.IsNeedRawMaterials || machine.IsIngredientsSufficient;
        return !making || machine.ProductSpeed - machine.ProductionTimer > seconds;
    }

    /// <summary>True when a food machine lacks this kind for its next product.</summary>
    public static bool IsShortOf(FoodProductPoint machine, int kind)
    {
        if (!machine.NeedRawMaterials.TryGetValue(kind, out int need)) return false;
        machine.RawMaterials.TryGetValue(kind, out int held);
        return held < need;
    }

    /// <summary>A food machine has no use for more raw materials now: its output is full and it can already make the next product.</summary>
    public static bool IsSatisfied(FoodProductPoint machine) =>
        machine.IsIngredientsSufficient && machine.ProductNumber >= machine.MaxFoodPutNumber;

    /// <summary>The staff member working the register, or null.</summary>
    public static Waiter? CashierOf(GameManager manager)
    {
        for (int i = 0; i < manager.Waiters.Count; i++)
        {
            var staff = manager.Waiters[i];
            if (!IsLive(staff)) continue;
            var behaviour = staff.GetComponent<WaiterBehaviour>();
            if (behaviour != null && behaviour.IsCashier) return staff;
        }
        return null;
    }

    /// <summary>
    /// Where a carrier stands behind the register: the scene's staff point when it has one, else
    /// the register itself (on the nearest walkable floor).
    /// </summary>
    public static Vector3 RegisterSpot(CashRegister register)
    {
        var refs = Runtime.Current.World.FindObjectOfType<RestaurantRefs>();
        var marker = refs?.RegisterStaffPoint != null ? refs.RegisterStaffPoint.Position
            : register.Transform.Find(StaffPointName)?.Position ?? register.Transform.Position;
        var nav = Runtime.Current.Navigation;
        return nav.SamplePosition(marker, 3f, out var spot) ? spot : marker;
    }

    /// <summary>Name of the register's child marking where a carrier stands behind it.</summary>
    public const string StaffPointName = "Staff Point";

    /// <summary>Marks a module as served by this staff member.</summary>
    public static void Claim(Waiter waiter, Module? module)
    {
        if (module == null) return;
        module.IsServing = true;
        if (!waiter.ServingModule.Contains(module)) waiter.ServingModule.Add(module);
    }

    /// <summary>Frees every module the staff member serves.</summary>
    public static void ReleaseClaims(Waiter waiter)
    {
        var serving = waiter.ServingModule;
        for (int i = 0; i < serving.Count; i++)
            if (serving[i] != null) serving[i].IsServing = false;
        serving.Clear();
    }
}
