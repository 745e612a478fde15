namespace Zephyrine.Engine.AI;

/// <summary>Turns the child's Success into Failure and Failure into Success; Running passes.</summary>
public sealed class Inverter : Decorator
{
    public Inverter() { }

    public Inverter(Node child) : base(child) { }

    protected override TaskStatus OnUpdate() => TickChild() switch
    {
        TaskStatus.Success => TaskStatus.Failure,
        TaskStatus.Failure => TaskStatus.Success,
        _ => TaskStatus.Running,
    };
}

/// <summary>Succeeds whatever the child answers once it has finished; Running passes.</summary>
public sealed class Succeeder : Decorator
{
    public Succeeder() { }

    public Succeeder(Node child) : base(child) { }

    protected override TaskStatus OnUpdate() =>
        TickChild() == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Success;
}

/// <summary>
/// Runs the child again each time it finishes: <see cref="Count"/> times, or for ever when the count
/// is 0 or less. At most one run finishes per tick, so a child that finishes at once cannot stall the
/// frame. With <see cref="EndOnFailure"/> a failing run ends the repeater with Failure.
/// </summary>
public sealed class Repeater : Decorator
{
    private int _completed;

    public int Count;
    public bool EndOnFailure;

    public Repeater() { }

    public Repeater(Node child, int count = 0, bool endOnFailure = false) : base(child)
    {
        Count = count;
        EndOnFailure = endOnFailure;
    }

    protected override void OnStart() => _completed = 0;

    protected override TaskStatus OnUpdate()
    {
        var status = TickChild();
        if (status == TaskStatus.Running) return TaskStatus.Running;
        if (status == TaskStatus.Failure && EndOnFailure) return TaskStatus.Failure;
        _completed++;
        return Count > 0 && _completed >= Count ? TaskStatus.Success : TaskStatus.Running;
    }
}

/// <summary>Runs the child again each time it succeeds (one run per tick); succeeds when the child fails.</summary>
public sealed class UntilFailure : Decorator
{
    public UntilFailure() { }

    public UntilFailure(Node child) : base(child) { }

    protected override TaskStatus OnUpdate() =>
        TickChild() == TaskStatus.Failure ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>
/// After the child finishes, it may not run again for <see cref="Seconds"/> of tree time: meanwhile
/// the cooldown answers Failure without ticking it.
/// </summary>
public sealed class Cooldown : Decorator
{
    private double _readyAt = double.NegativeInfinity;

    public float Seconds = 1f;

    public Cooldown() { }

    public Cooldown(Node child, float seconds) : base(child) => Seconds = seconds;

    public bool IsCoolingDown => ElapsedTime < _readyAt - 1e-6;

    protected override TaskStatus OnUpdate()
    {
        if (IsCoolingDown) return TaskStatus.Failure;
        var status = TickChild();
        if (status != TaskStatus.Running) _readyAt = ElapsedTime + Seconds;
        return status;
    }
}
