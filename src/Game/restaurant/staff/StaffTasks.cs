using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.AI;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>The staff tree's own node types, by the names the tree data uses.</summary>
public static class StaffTasks
{
    private static int _registered;

    /// <summary>Adds the staff tasks to a registry (names are the class names).</summary>
    public static TaskRegistry Register(TaskRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<FindwayAction>()
            .Register<PushFoodAction>()
            .Register<SendFoodAction>()
            .Register<DiscardConditionals>()
            .Register<FindStaffWork>()
            .Register<WaitForLoad>()
            .Register<WaitForUnload>()
            .Register<EnterStation>()
            .Register<TimeLimit>()
            .Register<ReturnToPost>()
            .Register<ServeRegister>()
            .Register<WaitForHandOver>();
    }

    /// <summary>Registers them in <see cref="TaskRegistry.Default"/>, once per process.</summary>
    public static void RegisterDefaults()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 0) Register(TaskRegistry.Default);
    }
}

/// <summary>
/// Fails when the child has been running for <see cref="Seconds"/> of tree time (the child is
/// stopped); otherwise answers what the child answers. Keeps a staff member from waiting for ever
/// on a walk or a hand-over that cannot finish.
/// </summary>
public sealed class TimeLimit : Decorator
{
    private double _startedAt;

    public float Seconds = 10f;

    protected override void OnStart() => _startedAt = ElapsedTime;

    protected override TaskStatus OnUpdate()
    {
        if (ElapsedTime - _startedAt >= Seconds - 1e-6)
        {
            AbortChildren();
            return TaskStatus.Failure;
        }
        return TickChild();
    }
}

/// <summary>
/// Waits at a source for the load: items from a machine until the target number (or the hold cap)
/// is held, or something is held and the machine is empty with its next item more than
/// <see cref="NextItemWait"/> away; plates from a table until it is cleared or the plate cap is
/// reached. When nothing more comes for <see cref="Patience"/> seconds it stops: Success with
/// something in hand, else Failure.
/// </summary>
public sealed class WaitForLoad : ConditionalTask
{
    public SharedVariable<Transform> Source = new();

    /// <summary>Seconds without a new item after which the staff member leaves with what it has.</summary>
    public float Patience = 4.5f;

    /// <summary>With something in hand and the machine empty, the staff member waits for its next item only if it comes this soon.</summary>
    public float NextItemWait = 1.5f;

    private int _last;
    private double _since;
    private Waiter? _waiter;

    protected override void OnStart()
    {
        _waiter ??= GetComponent<Waiter>();
        _last = _waiter == null ? 0 : Count(_waiter);
        _since = ElapsedTime;
    }

    protected override TaskStatus OnUpdate()
    {
        var waiter = _waiter;
        if (waiter == null) return TaskStatus.Failure;
        var source = StaffJobs.ModuleOf(Source.Value);
        int count = Count(waiter);
        if (source is FoodTable table)
        {
            if (waiter.PlateNumber >= Waiter.MaxPlateNumber || (waiter.PlateNumber > 0 && table.ProductNumber <= 0)) return TaskStatus.Success;
        }
        else if (waiter.HoldFoodNumber > 0 && (waiter.HoldFoodNumber >= waiter.TargetFoodNumber || !waiter.IsIdle()))
        {
            return TaskStatus.Success;
        }
        if (count != _last)
        {
            _last = count;
            _since = ElapsedTime;
        }
        // What was there has been taken and the next item is not about to come: go with it.
        if (source is FoodProductPoint machine && waiter.HoldFoodNumber > 0 && ElapsedTime - _since >= Waiter.ExchangeInterval * 1.5f
            && StaffJobs.IsDryFor(machine, NextItemWait)) return TaskStatus.Success;
        if (ElapsedTime - _since >= Patience) return count > 0 ? TaskStatus.Success : TaskStatus.Failure;
        return TaskStatus.Running;
    }

    private static int Count(Waiter waiter) => waiter.HoldFoodNumber + waiter.PlateNumber;
}

/// <summary>
/// At a food machine: runs while the carrier holds raw materials the machine takes now, so that
/// the whole load goes in one by one before the hand-over check looks at the machine (which
/// reports itself full once it shows more than three raw materials, though it still takes the
/// kinds it lacks). Succeeds when the hands are empty or nothing held is taken any more.
/// </summary>
public sealed class WaitForHandOver : ConditionalTask
{
    public SharedVariable<Transform> ModuleTarget = new();

    protected override TaskStatus OnUpdate()
    {
        var waiter = GetComponent<Waiter>();
        if (waiter == null) return TaskStatus.Failure;
        if (StaffJobs.ModuleOf(ModuleTarget.Value) is not FoodProductPoint machine || waiter.CurrentModule != machine) return TaskStatus.Success;
        var held = waiter.HoldFoods;
        for (int i = 0; i < held.Count; i++)
            if (StaffJobs.Accepts(machine, held[i].ID)) return TaskStatus.Running;
        return TaskStatus.Success;
    }
}

/// <summary>Runs while the staff member still carries plates (at a washer); succeeds once it carries none.</summary>
public sealed class WaitForUnload : ConditionalTask
{
    protected override TaskStatus OnUpdate()
    {
        var waiter = GetComponent<Waiter>();
        if (waiter == null) return TaskStatus.Failure;
        return waiter.PlateNumber > 0 ? TaskStatus.Running : TaskStatus.Success;
    }
}

/// <summary>
/// After a walk: waits until the carrier stack reports that it entered the target's trigger (its
/// current module is the target's module; none for the trash can), at most <see cref="Seconds"/>,
/// so that the hand-over check looks at the right station. Always succeeds.
/// </summary>
public sealed class EnterStation : ConditionalTask
{
    public SharedVariable<Transform> ModuleTarget = new();

    public float Seconds = 1f;

    private double _startedAt;

    protected override void OnStart() => _startedAt = ElapsedTime;

    protected override TaskStatus OnUpdate()
    {
        var waiter = GetComponent<Waiter>();
        if (waiter == null) return TaskStatus.Success;
        var module = StaffJobs.ModuleOf(ModuleTarget.Value);
        if (waiter.CurrentModule == module || ElapsedTime - _startedAt >= Seconds - 1e-6) return TaskStatus.Success;
        return TaskStatus.Running;
    }
}

/// <summary>
/// Walks the staff member back to where it stood when it was hired (its post), so that it does not
/// idle inside a station's trigger: a washer, for one, starts washing only once the carrier has left.
/// Succeeds on arrival, or at once when it is already there.
/// </summary>
public sealed class ReturnToPost : ActionTask
{
    public const float ArriveDistance = 0.3f;

    private NavMeshAgent? _agent;
    private WaiterAnim? _anim;
    private Vector3 _post;

    protected override void OnStart()
    {
        _agent = GetComponent<NavMeshAgent>();
        _anim = GetComponent<WaiterAnim>();
        var behaviour = GetComponent<WaiterBehaviour>();
        _post = behaviour != null ? behaviour.Post : Transform?.Position ?? Vector3.Zero;
        if (Transform == null || FindwayAction.FlatDistance(Transform.Position, _post) < ArriveDistance) return;
        if (_agent != null && _agent.IsActiveAndEnabled && _agent.SetDestination(_post) && _anim != null) _anim.CharacterType = CharacterType.Running;
    }

    protected override TaskStatus OnUpdate()
    {
        if (Transform == null) return TaskStatus.Failure;
        bool there = FindwayAction.FlatDistance(Transform.Position, _post) < ArriveDistance;
        if (!there && _agent != null && _agent.IsActiveAndEnabled && _agent.HasPath) return TaskStatus.Running;
        return TaskStatus.Success;
    }

    protected override void OnEnd()
    {
        if (_agent != null && _agent.IsActiveAndEnabled && _agent.HasPath) _agent.ResetPath();
        if (_anim != null && _anim.CharacterType == CharacterType.Running) _anim.CharacterType = CharacterType.Idle;
    }
}
