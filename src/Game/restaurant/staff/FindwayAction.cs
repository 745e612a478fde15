using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.AI;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>
/// Walks the staff member to a station: to the <see cref="Module.TakeProductPoint"/> of the module
/// on the object in <see cref="ModuleTarget"/>, or to the restaurant's trash can when that object
/// carries no module (or there is none). Succeeds, with the idle animation, once within
/// <see cref="ArriveDistance"/> of the marker on the floor.
/// </summary>
public sealed class FindwayAction : ActionTask
{
    /// <summary>How close to the marker counts as there (on the floor plane).</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>While the agent stands short of the marker (a customer in the way), it asks for the way again this often.</summary>
    public const float RetryInterval = 0.5f;

    /// <summary>The object to go to.</summary>
    public SharedVariable<Transform> ModuleTarget = new();

    /// <summary>The staff member's animation driver.</summary>
    public WaiterAnim? Waiter;

    /// <summary>The marker actually walked to.</summary>
    private Transform? _target;

    private NavMeshAgent? _agent;
    private double _lastRequest;
    private bool _warnedNoTarget;

    /// <summary>The marker of the current walk, or null.</summary>
    public Transform? WalkTarget => _target;

    protected override void OnStart()
    {
        _agent = GetComponent<NavMeshAgent>();
        Waiter ??= GetComponent<WaiterAnim>();
        _target = ResolveTarget(ModuleTarget.Value);
        if (_target == null)
        {
            if (!_warnedNoTarget)
            {
                _warnedNoTarget = true;
                Log.Warning($"Staff '{Owner?.Name}' has nowhere to walk: no station given and the restaurant has no trash can");
            }
            return;
        }
        RequestWay();
        if (Waiter != null) Waiter.CharacterType = CharacterType.Running;
    }

    protected override TaskStatus OnUpdate()
    {
        if (_target == null || _target.SceneObject.IsDestroyed || Transform == null) return TaskStatus.Failure;
        if (FlatDistance(Transform.Position, _target.Position) < ArriveDistance)
        {
            if (Waiter != null) Waiter.CharacterType = CharacterType.Idle;
            return TaskStatus.Success;
        }
        if (_agent != null && !_agent.HasPath && ElapsedTime - _lastRequest >= RetryInterval) RequestWay();
        return TaskStatus.Running;
    }

    protected override void OnEnd()
    {
        // Ended early (time limit, tree reset): stop where we are rather than walk on.
        if (_agent != null && _agent.IsActiveAndEnabled && _agent.HasPath) _agent.ResetPath();
        if (Waiter != null && Waiter.CharacterType == CharacterType.Running) Waiter.CharacterType = CharacterType.Idle;
    }

    /// <summary>The marker for a target object: its module's take-product point (the module itself without one), else the trash can.</summary>
    public static Transform? ResolveTarget(Transform? target)
    {
        if (target != null && !target.SceneObject.IsDestroyed)
        {
            var module = target.SceneObject.GetComponent<Module>();
            if (module != null) return module.TakeProductPoint ?? module.Transform;
        }
        var trash = GameManager.Current?.TrashCan;
        return trash != null && !trash.SceneObject.IsDestroyed ? trash : null;
    }

    private void RequestWay()
    {
        _lastRequest = ElapsedTime;
        if (_agent == null || _target == null || !_agent.IsActiveAndEnabled) return;
        _agent.SetDestination(_target.Position);
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
