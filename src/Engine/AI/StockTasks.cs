namespace Zephyrine.Engine.AI;

/// <summary>Answers Running until <see cref="Seconds"/> of tree time have passed since it started, then Success.</summary>
public sealed class Wait : ActionTask
{
    private double _startedAt;

    public float Seconds = 1f;

    public Wait() { }

    public Wait(float seconds) => Seconds = seconds;

    protected override void OnStart() => _startedAt = ElapsedTime;

    protected override TaskStatus OnUpdate() =>
        ElapsedTime - _startedAt >= Seconds - 1e-6 ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Always Running: a branch that holds the tree still.</summary>
public sealed class Idle : ActionTask
{
    protected override TaskStatus OnUpdate() => TaskStatus.Running;
}

/// <summary>Answers the configured status at once.</summary>
public sealed class ReturnStatus : ActionTask
{
    public TaskStatus Status = TaskStatus.Success;

    public ReturnStatus() { }

    public ReturnStatus(TaskStatus status) => Status = status;

    protected override TaskStatus OnUpdate() => Status;
}

/// <summary>Writes a line to the engine log and succeeds.</summary>
public sealed class LogMessage : ActionTask
{
    public string Message = "";
    public LogLevel Level = LogLevel.Info;

    protected override TaskStatus OnUpdate()
    {
        Log.Write(Level, $"[{Tree.Name}] {Message}");
        return TaskStatus.Success;
    }
}
