namespace Zephyrine.Engine.AI;

/// <summary>What a node answers when it is ticked.</summary>
public enum TaskStatus
{
    Success,
    Failure,
    /// <summary>Not finished: the same node is ticked again on the next tick of the tree.</summary>
    Running,
}
