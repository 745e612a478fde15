using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.AI;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>
/// Makes a carrier a hired staff member: it walks with a navigation agent (added when the scene
/// gives it none) at the staff speed of the current staff level, and a behaviour tree loaded from
/// <see cref="TreeResource"/> decides where it goes. The picking up and handing over happen in the
/// carrier stack's trigger exchanges. While the staff member is inactive (not hired yet) nothing
/// runs; when it is switched off its claims on stations are released.
/// </summary>
public sealed class WaiterBehaviour : Component
{
    public const string DefaultTreeResource = "AI/Staff.json";

    /// <summary>
    /// The character moves by the stick times the staff move speed times this factor (its body's
    /// acceleration per physics step); staff walk at the same ground speed.
    /// </summary>
    public const float GroundSpeedFactor = 0.2f;

    /// <summary>Resource path of the staff tree.</summary>
    public string TreeResource = DefaultTreeResource;

    private NavMeshAgent? _agent;
    private BehaviorTreeOwner? _brain;
    private Waiter? _waiter;

    /// <summary>Where the staff member stood when it was hired; it waits there when there is nothing to do.</summary>
    public Vector3 Post { get; set; }

    /// <summary>Set while this staff member works the register.</summary>
    public bool IsCashier { get; internal set; }

    public NavMeshAgent? Agent => _agent;
    public BehaviorTreeOwner? Brain => _brain;

    /// <summary>Called when the staff member reaches a target; nothing needs doing.</summary>
    public void ArriveTarget() { }

    protected override void Awake()
    {
        StaffTasks.RegisterDefaults();
        Post = Transform.Position;
        _waiter = GetComponent<Waiter>();
        if (_waiter == null) Log.Warning($"Staff '{Name}' has no carrier stack: it can walk but carries nothing");
        _agent = SceneObject.GetOrAddComponent<NavMeshAgent>();
        _agent.Acceleration = 60f;
        _agent.AngularSpeed = 720f;
        _agent.StoppingDistance = 0f;
        _agent.AutoBraking = true;
        ApplySpeed();
        _brain = SceneObject.GetOrAddComponent<BehaviorTreeOwner>();
        if (_brain.Tree.IsEmpty && TreeResource.Length > 0) _brain.Load(TreeResource);
    }

    protected override void Update() => ApplySpeed();

    protected override void OnDisable()
    {
        IsCashier = false;
        if (_waiter != null) StaffJobs.ReleaseClaims(_waiter);
    }

    private void ApplySpeed()
    {
        var manager = GameManager.Current;
        if (_agent == null || manager == null || manager.MaxWaiterMoveSpeed <= 0) return;
        _agent.Speed = manager.MaxWaiterMoveSpeed * GroundSpeedFactor;
    }
}

/// <summary>Marks a staff stop in the scene, beside a machine and a counter; nothing reads it.</summary>
public sealed class TriggerPoint : Component
{
    public FoodProductPoint? FoodProductPoint;
    public TakeFoodPoint? TakeFoodPoint;
}
