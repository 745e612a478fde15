using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// Walks its object along paths of the walkable grid, on the floor plane, in the frame update
/// (scaled time). It speeds up and slows down with <see cref="Acceleration"/>, brakes to stop on
/// the destination, and turns to face where it goes at <see cref="AngularSpeed"/>. Paths are
/// computed at once (<see cref="PathPending"/> is always false). When an obstacle carves cells
/// that its path crosses, it re-plans, at most every <see cref="RepathInterval"/> seconds.
/// While disabled it neither moves nor keeps a path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    // Room for a winding path from the start: pooled agents (a crowd of customers) would otherwise
    // each grow the list the first time one of them is sent round a few corners.
    private readonly List<Vector3> _corners = new(32);
    private int _next;
    private bool _hasPath;
    private bool _hasDestination;
    private Vector3 _destination;
    private Vector3 _requested;
    private float _speed;
    private int _seenBlockVersion;
    private double _lastRepath = double.NegativeInfinity;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the object turns toward its motion.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the rest of its path is no longer than this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the destination so the agent stops on it rather than running past.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Height of the object above the floor.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Shortest time between two re-plans caused by carving obstacles, in seconds.</summary>
    public float RepathInterval { get; set; } = 0.25f;

    /// <summary>A stopped agent keeps its path but does not move (it halts at once).</summary>
    public bool IsStopped { get; set; }

    /// <summary>The motion of the last update, metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath => _hasPath;

    public bool PathPending => false;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Where the agent is going: the reachable walkable point chosen for the last requested one; its own position when it has none.</summary>
    public Vector3 Destination => _hasDestination ? _destination : Transform.Position;

    /// <summary>Length of the rest of the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var p = Transform.Position;
            float total = Flat(p, _corners[_next]);
            for (int i = _next + 1; i < _corners.Count; i++) total += Flat(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    /// <summary>The corner the agent is walking to.</summary>
    public Vector3 SteeringTarget => _hasPath ? _corners[_next] : Transform.Position;

    /// <summary>The corners of the current path, the first being where it was planned from (empty without a path).</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Plans a path to <paramref name="target"/> and starts walking it. False while disabled or when nothing is walkable.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"SetDestination on the disabled agent of '{Name}' ignored");
            return false;
        }
        _requested = target;
        return Plan();
    }

    /// <summary>Moves the agent to the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = Runtime.Current.Navigation;
        bool found = nav.SamplePosition(position, float.PositiveInfinity, out var point);
        if (!found) return false;
        ResetPath();
        _speed = 0;
        Velocity = Vector3.Zero;
        Transform.Position = new Vector3(point.X, nav.FloorHeight + BaseOffset, point.Z);
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _hasDestination = false;
        _corners.Clear();
        _next = 0;
        PathStatus = NavPathStatus.Invalid;
    }

    private bool Plan()
    {
        var nav = Runtime.Current.Navigation;
        var status = nav.CalculatePath(Transform.Position, _requested, _corners, OwnObstacle());
        _seenBlockVersion = nav.BlockVersion;
        _lastRepath = Time.TimeAsDouble;
        PathStatus = status;
        if (status == NavPathStatus.Invalid)
        {
            ResetPath();
            return false;
        }
        _next = 1;
        _hasPath = true;
        _hasDestination = true;
        _destination = _corners[^1];
        return true;
    }

    private NavMeshObstacle? OwnObstacle()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is NavMeshObstacle { IsCarving: true } o && o.IsActiveAndEnabled) return o;
        return null;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected internal override void OnEnable() => Runtime.Current.Navigation.Register(this);

    protected internal override void OnDisable()
    {
        ResetPath();
        _speed = 0;
        Velocity = Vector3.Zero;
        if (Runtime.HasCurrent) Runtime.Current.Navigation.Unregister(this);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var nav = Runtime.Current.Navigation;
        var t = Transform;

        if (_hasPath && nav.BlockVersion != _seenBlockVersion && Time.TimeAsDouble - _lastRepath >= RepathInterval)
        {
            _seenBlockVersion = nav.BlockVersion;
            _lastRepath = Time.TimeAsDouble;
            if (!nav.IsPathClear(t.Position, _corners, _next, OwnObstacle()) && !Plan()) return;
        }

        if (!_hasPath || IsStopped)
        {
            _speed = 0;
            Velocity = Vector3.Zero;
            return;
        }

        var start = t.Position;
        float remaining = RemainingDistance;
        if (StoppingDistance > 0 && remaining <= StoppingDistance)
        {
            _speed = 0;
            Velocity = Vector3.Zero;
            return;
        }

        float wanted = MathF.Max(0f, Speed);
        if (AutoBraking && Acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        _speed = Acceleration > 0 ? MathX.MoveTowards(_speed, wanted, Acceleration * dt) : wanted;
        float step = _speed * dt;
        if (StoppingDistance > 0) step = MathF.Min(step, remaining - StoppingDistance);

        var p = new Vector2(start.X, start.Z);
        while (_next < _corners.Count)
        {
            var corner = new Vector2(_corners[_next].X, _corners[_next].Z);
            float d = Vector2.Distance(p, corner);
            if (d <= step || d < 1e-5f)
            {
                p = corner;
                step -= d;
                _next++;
            }
            else
            {
                if (step > 0) p += (corner - p) / d * step;
                break;
            }
        }

        var end = new Vector3(p.X, nav.FloorHeight + BaseOffset, p.Y);
        var motion = new Vector3(end.X - start.X, 0, end.Z - start.Z);
        Velocity = motion / dt;
        t.Position = end;
        if (UpdateRotation && motion.LengthSquared() > 1e-10f)
            t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(motion, Vector3.UnitY), AngularSpeed * dt);

        if (_next >= _corners.Count)
        {
            // Arrived: the path is used up; the destination stays for callers that compare against it.
            _hasPath = false;
            _speed = 0;
            _corners.Clear();
            _next = 0;
        }
    }
}
