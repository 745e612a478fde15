namespace Zephyrine.Engine.AI;

/// <summary>
/// Runs a behaviour tree for its scene object: one tick per frame in Update, with the frame's
/// scaled seconds. The tree comes from <see cref="TreeResource"/> (a JSON file under the resources
/// folder, read when the component wakes) or from <see cref="SetTree"/>. While the component is
/// disabled or its object inactive the tree does not run; by default it starts from the top again
/// when it comes back.
/// </summary>
public sealed class BehaviorTreeOwner : Component
{
    private BehaviourTree _tree = BehaviourTree.Empty();

    /// <summary>Resource path of the tree data, e.g. "AI/Staff.json"; empty when the tree is set in code.</summary>
    public string TreeResource = "";

    /// <summary>Registry the tree data's node types are looked up in; <see cref="TaskRegistry.Default"/> when null.</summary>
    public TaskRegistry? Registry;

    /// <summary>Abort the running branch when disabled, so the tree restarts from the top when enabled again.</summary>
    public bool ResetOnDisable = true;

    public BehaviourTree Tree => _tree;

    public Blackboard Blackboard => _tree.Blackboard;

    /// <summary>Runs this tree from now on; the one running before is aborted.</summary>
    public void SetTree(BehaviourTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        _tree.Reset();
        _tree = tree;
        tree.Owner = SceneObject;
    }

    /// <summary>Loads tree data from the resources folder and runs it (a broken file runs a tree that does nothing; logged).</summary>
    public BehaviourTree Load(string resourcePath)
    {
        TreeResource = resourcePath;
        SetTree(BehaviourTreeLoader.LoadResource(resourcePath, Registry));
        return _tree;
    }

    protected internal override void Awake()
    {
        if (_tree.IsEmpty && TreeResource.Length > 0) Load(TreeResource);
    }

    protected internal override void Update() => _tree.Tick(Time.DeltaTime);

    protected internal override void OnDisable()
    {
        if (ResetOnDisable) _tree.Reset();
    }
}
