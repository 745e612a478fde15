namespace Zephyrine.Engine.AI;

/// <summary>
/// Runs its children in order: fails at the first child that fails, succeeds when all have succeeded.
/// A Running child is resumed on the next tick; the children before it are not run again.
/// </summary>
public sealed class Sequence : Composite
{
    private int _index;

    public Sequence() { }

    public Sequence(params Node[] children) : base(children) { }

    protected override void OnStart() => _index = 0;

    protected override TaskStatus OnUpdate()
    {
        var children = Children;
        while (_index < children.Count)
        {
            var status = children[_index].Tick();
            if (status != TaskStatus.Success) return status;
            _index++;
        }
        return TaskStatus.Success;
    }
}

/// <summary>
/// Tries its children in order: succeeds at the first child that succeeds, fails when all have failed.
/// A Running child is resumed on the next tick.
/// </summary>
public sealed class Selector : Composite
{
    private int _index;

    public Selector() { }

    public Selector(params Node[] children) : base(children) { }

    protected override void OnStart() => _index = 0;

    protected override TaskStatus OnUpdate()
    {
        var children = Children;
        while (_index < children.Count)
        {
            var status = children[_index].Tick();
            if (status != TaskStatus.Failure) return status;
            _index++;
        }
        return TaskStatus.Failure;
    }
}

/// <summary>
/// Ticks every unfinished child on each tick. Fails as soon as one child fails (the others still
/// running are aborted); succeeds once every child has succeeded.
/// </summary>
public sealed class Parallel : Composite
{
    private TaskStatus?[] _results = Array.Empty<TaskStatus?>();

    public Parallel() { }

    public Parallel(params Node[] children) : base(children) { }

    protected override void OnStart()
    {
        if (_results.Length != Children.Count) _results = new TaskStatus?[Children.Count];
        else Array.Clear(_results);
    }

    protected override TaskStatus OnUpdate()
    {
        var children = Children;
        bool running = false;
        for (int i = 0; i < children.Count; i++)
        {
            if (_results[i] == TaskStatus.Success) continue;
            var status = children[i].Tick();
            if (status == TaskStatus.Failure)
            {
                AbortChildren();
                return TaskStatus.Failure;
            }
            if (status == TaskStatus.Success) _results[i] = TaskStatus.Success;
            else running = true;
        }
        return running ? TaskStatus.Running : TaskStatus.Success;
    }
}
