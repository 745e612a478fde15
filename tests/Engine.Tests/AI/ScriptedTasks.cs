using Zephyrine.Engine.AI;

namespace Zephyrine.Engine.Tests.AI;
// The tree's own names win over the tween Sequence and the task library's types.
using TaskStatus = Zephyrine.Engine.AI.TaskStatus;

/// <summary>
/// A task that answers from a script, one letter per tick of a run (S, F, R; the last letter repeats),
/// and writes "label:S" per tick, "label+" when it starts and "label-" when it ends into a journal.
/// </summary>
public sealed class Scripted : ActionTask
{
    private int _index;

    public string Id = "?";
    public string Script = "S";
    public List<string>? Journal;

    public Scripted() { }

    public Scripted(List<string> journal, string label, string script)
    {
        Journal = journal;
        Id = label;
        Script = script;
    }

    protected override void OnStart()
    {
        _index = 0;
        Journal?.Add(Id + "+");
    }

    protected override TaskStatus OnUpdate()
    {
        char c = Script[Math.Min(_index++, Script.Length - 1)];
        Journal?.Add($"{Id}:{c}");
        return c switch { 'S' => TaskStatus.Success, 'F' => TaskStatus.Failure, _ => TaskStatus.Running };
    }

    protected override void OnEnd() => Journal?.Add(Id + "-");
}

/// <summary>Writes a value into a shared variable.</summary>
public sealed class WriteNumber : ActionTask
{
    public SharedVariable<int> Out = null!;
    public int Value;

    protected override TaskStatus OnUpdate()
    {
        Out.Value = Value;
        return TaskStatus.Success;
    }
}

/// <summary>Reads a shared variable and remembers what it saw.</summary>
public sealed class ReadNumber : ConditionalTask
{
    public SharedVariable<int> In = null!;
    public List<int> Seen = new();

    protected override TaskStatus OnUpdate()
    {
        Seen.Add(In.Value);
        return In.Value > 0 ? TaskStatus.Success : TaskStatus.Failure;
    }
}

public sealed class Throwing : ActionTask
{
    protected override TaskStatus OnUpdate() => throw new InvalidOperationException("no agent");
}

internal static class Journals
{
    /// <summary>Only the tick entries ("a:S"), in order.</summary>
    public static List<string> Ticks(this List<string> journal) => journal.Where(j => j.Contains(':')).ToList();
}
