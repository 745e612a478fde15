namespace Zephyrine.Engine.AI;

/// <summary>
/// A tree of nodes with its shared variables and owner object. <see cref="Tick"/> runs it once
/// (a <see cref="BehaviorTreeOwner"/> does so every frame). A tree without a root does nothing.
/// The structure is fixed once the tree is built; each node instance belongs to one tree.
/// </summary>
public sealed class BehaviourTree
{
    private bool _awake;

    public BehaviourTree(Node? root, Blackboard? blackboard = null, string name = "")
    {
        Root = root;
        Blackboard = blackboard ?? new Blackboard();
        Name = name;
        if (root != null) Attach(root, null);
    }

    /// <summary>A tree that does nothing, the stand-in for tree data that could not be built.</summary>
    public static BehaviourTree Empty(string name = "") => new(null, null, name);

    public string Name { get; }
    public Node? Root { get; }
    public Blackboard Blackboard { get; }
    public bool IsEmpty => Root == null;

    /// <summary>The object the tree works for; tasks reach its components. Set before the first tick.</summary>
    public SceneObject? Owner { get; set; }

    /// <summary>When the root finishes, the next tick starts it again from the top (the default); otherwise the tree stays finished until <see cref="Reset"/>.</summary>
    public bool RestartWhenComplete { get; set; } = true;

    public float DeltaTime { get; private set; }
    public double ElapsedTime { get; private set; }
    public int TickCount { get; private set; }

    /// <summary>The answer of the root at the last tick, or null before the first.</summary>
    public TaskStatus? Status { get; private set; }

    /// <summary>Raised when the root finishes with Success or Failure.</summary>
    public event Action<TaskStatus>? Completed;

    /// <summary>Runs the tree once, <paramref name="deltaTime"/> seconds after the previous tick.</summary>
    public TaskStatus Tick(float deltaTime)
    {
        if (Root == null)
        {
            Status = TaskStatus.Failure;
            return TaskStatus.Failure;
        }
        if (!_awake)
        {
            _awake = true;
            AwakeAll(Root);
        }
        DeltaTime = deltaTime;
        ElapsedTime += deltaTime;
        TickCount++;
        if (!RestartWhenComplete && Status is TaskStatus.Success or TaskStatus.Failure) return Status.Value;
        var status = Root.Tick();
        Status = status;
        if (status != TaskStatus.Running) Completed?.Invoke(status);
        return status;
    }

    /// <summary>Aborts whatever is running, so the next tick starts from the top.</summary>
    public void Reset()
    {
        Root?.Abort();
        Status = null;
    }

    /// <summary>Every node, depth first from the root.</summary>
    public IEnumerable<Node> Nodes()
    {
        if (Root == null) yield break;
        var stack = new Stack<Node>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push(node.Children[i]);
        }
    }

    public T? Find<T>(string? name = null) where T : Node =>
        Nodes().OfType<T>().FirstOrDefault(n => name == null || n.Name == name);

    private void Attach(Node node, Node? parent)
    {
        node.Attach(this, parent);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Attach(children[i], node);
    }

    private static void AwakeAll(Node node)
    {
        node.Awake();
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) AwakeAll(children[i]);
    }

    public override string ToString() => Name.Length > 0 ? Name : "(behaviour tree)";
}
