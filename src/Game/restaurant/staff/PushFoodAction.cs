using Zephyrine.Engine;
using Zephyrine.Engine.AI;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>Releases the staff member's claims: every module it serves is free for others again.</summary>
public sealed class PushFoodAction : ActionTask
{
    /// <summary>The staff member's carrier stack.</summary>
    public Waiter? Waiter;

    protected override TaskStatus OnUpdate()
    {
        Waiter ??= GetComponent<Waiter>();
        if (Waiter == null) return TaskStatus.Failure;
        StaffJobs.ReleaseClaims(Waiter);
        return TaskStatus.Success;
    }
}

/// <summary>A marker in the tree between fetching and handing over; it does nothing and succeeds.</summary>
public sealed class SendFoodAction : ActionTask
{
    protected override TaskStatus OnUpdate() => TaskStatus.Success;
}

/// <summary>
/// Watches a staff member hand its load over at a station. Fails, with the trash can as the next
/// target, when the station is full while items are still held; runs while items are held;
/// succeeds, clearing the target food, once the hands are empty.
/// </summary>
public sealed class DiscardConditionals : ConditionalTask
{
    /// <summary>The staff member's carrier stack.</summary>
    public Waiter? Waiter;

    /// <summary>Set to the trash can when the load cannot be handed over.</summary>
    public SharedVariable<Transform> TargetTransform = new();

    protected override TaskStatus OnUpdate()
    {
        Waiter ??= GetComponent<Waiter>();
        if (Waiter == null) return TaskStatus.Failure;
        var current = Waiter.CurrentModule;
        bool holding = Waiter.HoldFoods.Count > 0;
        if (holding && current.IsAlive() && current!.IsFull())
        {
            TargetTransform.Value = GameManager.Current?.TrashCan!;
            return TaskStatus.Failure;
        }
        if (holding) return TaskStatus.Running;
        Waiter.TargetFoodID = 0;
        return TaskStatus.Success;
    }
}
