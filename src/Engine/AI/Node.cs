using System.Collections.Concurrent;
using System.Reflection;

namespace Zephyrine.Engine.AI;

/// <summary>
/// A node of a behaviour tree. Ticking a node that is not running starts it (<see cref="OnStart"/>),
/// then <see cref="OnUpdate"/> answers; an answer other than Running ends it (<see cref="OnEnd"/>).
/// A Running node is ticked again on the next tick of its tree, so work resumes where it stopped.
/// An exception inside a node is logged (once per node) and counts as Failure.
/// </summary>
public abstract class Node
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> SharedMembers = new();
    private BehaviourTree? _tree;
    private bool _failureReported;

    /// <summary>Label given in the tree data or in code; shown in logs.</summary>
    public string Name { get; set; } = "";

    public Node? Parent { get; private set; }

    public BehaviourTree Tree => _tree ?? throw new InvalidOperationException($"{Label} is not part of a behaviour tree");

    public bool IsRunning { get; private set; }

    /// <summary>The answer of the last tick, or null before the first.</summary>
    public TaskStatus? LastStatus { get; private set; }

    public virtual IReadOnlyList<Node> Children => Array.Empty<Node>();

    /// <summary>The owner object of the tree (null for a tree run without one).</summary>
    public SceneObject? Owner => Tree.Owner;

    public Blackboard Blackboard => Tree.Blackboard;

    /// <summary>Seconds of the current tick of the tree.</summary>
    protected float DeltaTime => Tree.DeltaTime;

    /// <summary>Seconds the tree has been ticked for.</summary>
    protected double ElapsedTime => Tree.ElapsedTime;

    public string Label => Name.Length > 0 ? $"{GetType().Name} '{Name}'" : GetType().Name;

    /// <summary>The labels from the root down to this node, for logs.</summary>
    public string Path => Parent == null ? Label : Parent.Path + "/" + Label;

    /// <summary>Called once, before the first tick of the tree, when the owner is known.</summary>
    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected abstract TaskStatus OnUpdate();

    /// <summary>Called when the node finishes, and when a running node is aborted (tree reset, parallel ended).</summary>
    protected virtual void OnEnd() { }

    public TaskStatus Tick()
    {
        TaskStatus status;
        try
        {
            if (!IsRunning)
            {
                IsRunning = true;
                OnStart();
            }
            status = OnUpdate();
        }
        catch (Exception e)
        {
            Report(e);
            AbortChildren();
            IsRunning = false;
            LastStatus = TaskStatus.Failure;
            return TaskStatus.Failure;
        }
        if (status != TaskStatus.Running)
        {
            IsRunning = false;
            try { OnEnd(); }
            catch (Exception e) { Report(e); status = TaskStatus.Failure; }
        }
        LastStatus = status;
        return status;
    }

    /// <summary>Stops a running node and its running children without an answer, so its next tick starts it afresh.</summary>
    public void Abort()
    {
        if (!IsRunning) return;
        AbortChildren();
        IsRunning = false;
        try { OnEnd(); }
        catch (Exception e) { Report(e); }
    }

    protected void AbortChildren()
    {
        var children = Children;
        for (int i = 0; i < children.Count; i++) children[i].Abort();
    }

    private void Report(Exception e)
    {
        if (_failureReported) return;
        _failureReported = true;
        Log.Error($"Behaviour tree '{_tree?.Name}': {Path} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    internal void Attach(BehaviourTree tree, Node? parent)
    {
        if (_tree != null) throw new InvalidOperationException($"{Label} is already part of a behaviour tree; build a new node for each place");
        _tree = tree;
        Parent = parent;
        foreach (var member in SharedVariableMembers(GetType()))
        {
            if (GetMember(member) != null) continue;
            SetMember(member, SharedVariable.Create(MemberType(member).GetGenericArguments()[0], ""));
        }
    }

    internal void Awake()
    {
        try { OnAwake(); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>Public fields and writable properties of a node class holding a shared variable.</summary>
    internal static MemberInfo[] SharedVariableMembers(Type type) => SharedMembers.GetOrAdd(type, static t =>
        t.GetMembers(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m is FieldInfo { IsInitOnly: false } || m is PropertyInfo { CanWrite: true, CanRead: true } p && p.GetIndexParameters().Length == 0)
            .Where(m => IsSharedVariableType(MemberType(m)))
            .ToArray());

    internal static bool IsSharedVariableType(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SharedVariable<>);

    internal static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private object? GetMember(MemberInfo m) => m is FieldInfo f ? f.GetValue(this) : ((PropertyInfo)m).GetValue(this);

    private void SetMember(MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(this, value);
        else ((PropertyInfo)m).SetValue(this, value);
    }

    public override string ToString() => Label;
}

/// <summary>A node that runs children: <see cref="Sequence"/>, <see cref="Selector"/>, <see cref="Parallel"/>.</summary>
public abstract class Composite : Node
{
    private readonly List<Node> _children = new();

    protected Composite(params Node[] children)
    {
        foreach (var child in children) Add(child);
    }

    public override IReadOnlyList<Node> Children => _children;

    /// <summary>Appends a child; only before the tree is built.</summary>
    public Composite Add(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _children.Add(child);
        return this;
    }
}

/// <summary>A node with one child whose answer it shapes. Without a child it fails.</summary>
public abstract class Decorator : Node
{
    private Node[] _children = Array.Empty<Node>();
    private Node? _child;

    protected Decorator(Node? child = null) => Child = child;

    public Node? Child
    {
        get => _child;
        set
        {
            _child = value;
            _children = value == null ? Array.Empty<Node>() : new[] { value };
        }
    }

    public override IReadOnlyList<Node> Children => _children;

    protected TaskStatus TickChild() => _child == null ? TaskStatus.Failure : _child.Tick();
}

/// <summary>A leaf of the tree: the game's own work. Reaches the tree's owner and shared variables.</summary>
public abstract class BehaviourTask : Node
{
    /// <summary>A component of the owner object, or null without an owner or component.</summary>
    public T? GetComponent<T>() where T : class => Owner?.GetComponent<T>();

    public Transform? Transform => Owner?.Transform;
}

/// <summary>A task that does something (walk, hand over, wait).</summary>
public abstract class ActionTask : BehaviourTask
{
}

/// <summary>A task that checks something; it may answer Running while it waits for its condition.</summary>
public abstract class ConditionalTask : BehaviourTask
{
}
