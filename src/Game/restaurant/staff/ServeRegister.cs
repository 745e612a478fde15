using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.AI;

namespace Zephyrine.Game.Restaurant.Staff;

/// <summary>
/// Works the cash register: when customers queue to pay (at least <see cref="MinQueue"/>) and nobody stands behind the register,
/// the staff member (hands empty) walks there and stands while the queue lasts, so that payments
/// go on while the player is busy elsewhere. Fails at once when it is not needed; succeeds when
/// the queue has been empty for <see cref="IdleSeconds"/>. Only one staff member works the
/// register at a time.
/// </summary>
public sealed class ServeRegister : ActionTask
{
    public const float ArriveDistance = 0.3f;

    /// <summary>Seconds without anyone queueing after which the staff member goes back to carrying.</summary>
    public float IdleSeconds = 1.5f;

    /// <summary>Customers that must be queueing before a staff member leaves its carrying for the register.</summary>
    public int MinQueue = 1;

    private NavMeshAgent? _agent;
    private WaiterAnim? _anim;
    private WaiterBehaviour? _self;
    private CashRegister? _register;
    private Vector3 _spot;
    private double _quietSince;
    private double _lastRequest;
    private bool _arrived;

    protected override void OnStart()
    {
        _agent = GetComponent<NavMeshAgent>();
        _anim = GetComponent<WaiterAnim>();
        _self = GetComponent<WaiterBehaviour>();
        _register = null;
        _arrived = false;
        var waiter = GetComponent<Waiter>();
        var manager = GameManager.Current;
        var register = manager?.CashRegister;
        if (register == null || !register.IsActiveAndEnabled || _self == null || waiter == null) return;
        if (waiter.HoldFoodNumber > 0 || waiter.PlateNumber > 0) return;
        if (register.CheckoutingCustomer.Count < Math.Max(1, MinQueue) || register.IsHaveWaiter || StaffJobs.CashierOf(manager!) != null) return;
        _register = register;
        _spot = StaffJobs.RegisterSpot(register);
        _self.IsCashier = true;
        _quietSince = ElapsedTime;
        Walk();
    }

    protected override TaskStatus OnUpdate()
    {
        if (_register == null || Transform == null) return TaskStatus.Failure;
        if (_register.IsDestroyed || !_register.IsActiveAndEnabled) return TaskStatus.Failure;
        if (_register.CheckoutingCustomer.Count > 0) _quietSince = ElapsedTime;
        else if (ElapsedTime - _quietSince >= IdleSeconds) return TaskStatus.Success;
        if (!_arrived)
        {
            if (FindwayAction.FlatDistance(Transform.Position, _spot) < ArriveDistance)
            {
                _arrived = true;
                if (_anim != null) _anim.CharacterType = CharacterType.Idle;
            }
            else if (_agent != null && !_agent.HasPath && ElapsedTime - _lastRequest >= FindwayAction.RetryInterval) Walk();
        }
        return TaskStatus.Running;
    }

    protected override void OnEnd()
    {
        if (_self != null) _self.IsCashier = false;
        if (_agent != null && _agent.IsActiveAndEnabled && _agent.HasPath) _agent.ResetPath();
        if (_anim != null && _anim.CharacterType == CharacterType.Running) _anim.CharacterType = CharacterType.Idle;
        _register = null;
    }

    private void Walk()
    {
        _lastRequest = ElapsedTime;
        if (_agent == null || !_agent.IsActiveAndEnabled) return;
        if (_agent.SetDestination(_spot) && _anim != null) _anim.CharacterType = CharacterType.Running;
    }
}
