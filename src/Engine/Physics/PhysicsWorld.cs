using System.Numerics;
using System.Runtime.InteropServices;

namespace Zephyrine.Engine;

/// <summary>
/// Moves bodies and reports triggers once per fixed step, after the components' FixedUpdate.
/// <para>
/// Each step: non-kinematic bodies move (collide-and-slide against solid colliders of objects
/// without a body, then onto the floor); then every overlapping pair where at least one collider
/// is a trigger and at least one side has a body is compared with the last step. Exits are
/// reported first (including those of colliders disabled, deactivated or destroyed since the last
/// step), then enters and stays, each pair once, ordered by the colliders' registration order. Pairs
/// are found by a sweep along the floor axis of greatest spread, so the search costs about what
/// overlaps, not the square of what moves.
/// Both sides are told: every component of each collider's object (and of its body's object,
/// when the body sits on an ancestor) that overrides a trigger notice receives it with the other
/// collider, also while that component is disabled, as long as its object is live.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>Penetration below this is left alone, so a body resting on a wall does not jitter.</summary>
    private const float ContactSlop = 1e-4f;
    private const int MaxSubsteps = 64;
    private const int ResolveIterations = 4;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _blockers = new();
    // The sweep's working arrays, one entry per collider, kept between steps so a step allocates nothing.
    private float[] _sweepMin = [];
    private float[] _sweepMax = [];
    private Vector2[] _boundsX = [];
    private Vector2[] _boundsY = [];
    private Vector2[] _boundsZ = [];
    private Vector2[] _across = [];
    private Vector2[] _height = [];
    private byte[] _kind = [];
    private byte[] _pairKind = [];
    private int[] _layer = [];
    private int[] _bodyOf = [];
    private int[] _sweepBody = [];
    private int[] _sweepIndex = [];
    // What the step's look at the colliders counted: bodies decide what may pair.
    private int _bodied;
    private int _bodiedTriggers;
    private int _nextBodyId;
    // The sweep axis is looked at again every few steps: a crowd's spread changes slowly.
    private const int AxisCheckSteps = 16;
    private int _stepsToAxisCheck;
    private const byte IsTriggerBit = 1;
    private const byte HasBodyBit = 2;
    private const byte RegisteredBit = 4;
    private bool _sweepAlongZ;
    private const double SweepSwitchRatio = 1.5;
    // Sized for a busy scene's overlaps from the start, so a crowded moment does not grow them in play.
    private const int PairCapacity = 128;
    private List<Pair> _pairs = new(PairCapacity);
    private List<Pair> _candidates = new(PairCapacity);
    private readonly List<Pair> _exits = new(PairCapacity);
    private readonly List<Pair> _contacts = new(PairCapacity);
    private readonly List<Pair> _pendingExits = new(PairCapacity);
    private bool _needsCompact;
    private bool _running;
    // The colliders' bodies are looked up again only after a body or collider came or went, or a
    // parent changed anywhere.
    private bool _bodiesStale = true;
    private int _bodiesParentChanges;

    /// <summary>Acceleration of bodies that use gravity (only the vertical part is applied).</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Height of the ground plane under everything; null for no plane (bodies then stand only on colliders).</summary>
    public float? GroundHeight { get; set; } = 0f;

    /// <summary>Colliders whose top is at most this far above a body's feet are floor, not walls.</summary>
    public float StepOffset { get; set; } = 0.3f;

    public LayerCollisionMatrix Layers { get; } = new();

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.IgnoreLayerCollision(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => Layers.GetIgnoreLayerCollision(a, b);

    /// <summary>Number of trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Enabled colliders on live objects, in no particular order (includes some just disabled until the next step).</summary>
    internal List<Collider> Colliders => _colliders;

    public int ColliderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i].Registered) n++;
            return n;
        }
    }

    internal void Register(Collider c)
    {
        if (c.Id == 0) c.Id = Collider.NextId();
        c.Registered = true;
        _bodiesStale = true;
        if (!c.InSweepList)
        {
            c.InSweepList = true;
            _colliders.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _needsCompact = true;
        _bodiesStale = true;
        // Pairs it was in end now; their exits are reported at the next step.
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            if (p.Entered) _pendingExits.Add(p);
            _pairs.RemoveAt(i);
        }
    }

    internal void Register(Rigidbody b)
    {
        if (b.Id == 0) b.Id = ++_nextBodyId;
        if (!_bodies.Contains(b)) _bodies.Add(b);
        _bodiesStale = true;
    }

    internal void Unregister(Rigidbody b)
    {
        _bodies.Remove(b);
        _bodiesStale = true;
    }

    public void Run()
    {
        if (_running) return;
        _running = true;
        try
        {
            Compact();
            float dt = Time.FixedDeltaTime;
            RefreshBodies();
            TakeBounds(moversOnly: false);
            for (int i = 0; i < _bodies.Count; i++) StepBody(_bodies[i], dt);
            TakeBounds(moversOnly: true);
            FindTriggerPairs();
            Deliver();
        }
        finally { _running = false; }
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _colliders.Count; r++)
        {
            var c = _colliders[r];
            if (c.Registered) _colliders[w++] = c;
            else c.InSweepList = false;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
    }

    private void RefreshBodies()
    {
        int parents = Volatile.Read(ref Transform.ParentChanges);
        if (!_bodiesStale && parents == _bodiesParentChanges) return;
        // A body that came or went can be anyone's; a new parent only changes the bodies of the
        // colliders below it, whose transform versions moved on.
        bool all = _bodiesStale;
        _bodiesStale = false;
        _bodiesParentChanges = parents;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Registered) continue;
            int version = c.Transform.WorldVersion;
            if (!all && version == c.BodyFoundAt) continue;
            c.Body = c.FindBody();
            c.BodyFoundAt = version;
        }
    }

    // ---- bodies -------------------------------------------------------------------------

    private static Collider? ShapeOf(Rigidbody body)
    {
        var components = body.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Registered: true, IsTrigger: false } c) return c;
        return null;
    }

    private void StepBody(Rigidbody body, float dt)
    {
        var t = body.Transform;
        if (body.IsKinematic)
        {
            if (body.HasPendingMove) t.Position = body.PendingMove;
            body.HasPendingMove = false;
            return;
        }

        var pos = t.Position;
        var shape = ShapeOf(body);
        Footprint foot;
        float bottomOffset = 0, topOffset = 0;
        if (shape != null)
        {
            ref readonly var s = ref shape.Shape;
            foot = s.Foot;
            bottomOffset = s.Min.Y - pos.Y;
            topOffset = s.Max.Y - pos.Y;
        }
        else foot = Footprint.Circle(new Vector2(pos.X, pos.Z), 0f);
        var footOffset = foot.Center - new Vector2(pos.X, pos.Z);

        var v = body.Velocity;
        Vector2 move;
        float prevBottom = pos.Y + bottomOffset;
        if (body.HasPendingMove)
        {
            var target = body.PendingMove;
            body.HasPendingMove = false;
            move = new Vector2(target.X - pos.X, target.Z - pos.Z);
            pos.Y = target.Y;
            if (body.UseGravity) v.Y += Gravity.Y * dt;
        }
        else
        {
            move = new Vector2(v.X, v.Z) * dt;
            if (body.UseGravity) v.Y += Gravity.Y * dt;
            pos.Y += v.Y * dt;
        }

        var flat = new Vector2(v.X, v.Z);
        var center = foot.Center;
        var normal = Vector3.Zero;
        float size = foot.IsCircle ? foot.Radius : MathF.Min(foot.Half.X, foot.Half.Y);
        if (shape != null && size > 1e-4f)
        {
            // Walls are judged from where the feet were before this step's fall or rise, so a body
            // dropping onto a platform lands on it instead of being pushed off its edge.
            float bottom = prevBottom, top = MathF.Max(prevBottom - bottomOffset, pos.Y) + topOffset;
            int layer = body.SceneObject.Layer;
            GatherBlockers(foot, move, bottom + StepOffset, top, layer);
            float maxStep = MathF.Max(size * 0.5f, 0.005f);
            float length = move.Length();
            int steps = Math.Max(1, (int)MathF.Ceiling(length / maxStep));
            if (steps > MaxSubsteps)
            {
                move *= MaxSubsteps * maxStep / length; // a body never tunnels: it just moves less
                steps = MaxSubsteps;
            }
            var delta = move / steps;
            Resolve(ref foot, ref center, ref flat, ref normal);
            for (int i = 0; i < steps; i++)
            {
                center += delta;
                Resolve(ref foot, ref center, ref flat, ref normal);
            }
            _blockers.Clear();
        }
        else center += move;
        pos.X = center.X - footOffset.X;
        pos.Z = center.Y - footOffset.Y;

        bool grounded = false;
        float feet = pos.Y + bottomOffset;
        if (FloorUnder(center, MathF.Max(prevBottom, feet) + StepOffset, body.SceneObject.Layer, out float floor) && feet <= floor + 1e-4f)
        {
            pos.Y = floor - bottomOffset;
            if (v.Y < 0) v.Y = 0;
            grounded = true;
        }

        body.Velocity = new Vector3(flat.X, v.Y, flat.Y);
        body.IsGrounded = grounded;
        body.LastContactNormal = normal;
        t.Position = pos;
    }

    /// <summary>
    /// The step's look at every collider, in the order of <see cref="_colliders"/>: its bounds and
    /// what kind it is. Taken before the bodies move and again for the colliders that move with a
    /// body after, so walls and floors are read once a step however many bodies walk past them.
    /// </summary>
    private void TakeBounds(bool moversOnly)
    {
        var list = CollectionsMarshal.AsSpan(_colliders);
        int n = list.Length;
        if (_sweepMin.Length < n) GrowSweep(n);
        if (!moversOnly)
        {
            _bodied = 0;
            _bodiedTriggers = 0;
        }
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (moversOnly && (_kind[i] & HasBodyBit) == 0) continue;
            ref readonly var s = ref c.Shape;
            _boundsX[i] = new Vector2(s.Min.X, s.Max.X);
            _boundsZ[i] = new Vector2(s.Min.Z, s.Max.Z);
            _boundsY[i] = new Vector2(s.Min.Y, s.Max.Y);
            if (moversOnly) continue;
            var body = c.Body;
            byte kind = (byte)((c.Registered ? RegisteredBit : 0) | (c.IsTrigger ? IsTriggerBit : 0) | (body != null ? HasBodyBit : 0));
            _kind[i] = kind;
            _layer[i] = c.SceneObject.Layer;
            _bodyOf[i] = body?.Id ?? 0;
            if ((kind & (RegisteredBit | HasBodyBit)) != (RegisteredBit | HasBodyBit)) continue;
            _bodied++;
            if ((kind & IsTriggerBit) != 0) _bodiedTriggers++;
        }
    }

    /// <summary>A registered solid collider of an object without a body that walkers of <paramref name="layer"/> meet.</summary>
    private bool IsStaticSolid(int i, int layer) => _kind[i] == RegisteredBit && Layers.Interact(layer, _layer[i]);

    private void GatherBlockers(in Footprint foot, Vector2 move, float minTop, float maxBottom, int layer)
    {
        var ext = foot.Extent;
        var a = foot.Center;
        var b = foot.Center + move;
        float minX = MathF.Min(a.X, b.X) - ext.X, maxX = MathF.Max(a.X, b.X) + ext.X;
        float minZ = MathF.Min(a.Y, b.Y) - ext.Y, maxZ = MathF.Max(a.Y, b.Y) + ext.Y;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var y = _boundsY[i];
            if (y.Y <= minTop || y.X >= maxBottom) continue; // floor under the feet, or above the head
            var x = _boundsX[i];
            var z = _boundsZ[i];
            if (x.Y < minX || x.X > maxX || z.Y < minZ || z.X > maxZ) continue;
            if (!IsStaticSolid(i, layer)) continue;
            _blockers.Add(_colliders[i]);
        }
    }

    /// <summary>Pushes the footprint out of every blocker and clears the velocity's part into them.</summary>
    private void Resolve(ref Footprint foot, ref Vector2 center, ref Vector2 velocity, ref Vector3 lastNormal)
    {
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            bool any = false;
            for (int i = 0; i < _blockers.Count; i++)
            {
                foot.Center = center;
                ref readonly var s = ref _blockers[i].Shape;
                if (!foot.Penetration(s.Foot, out var push)) continue;
                float depth = push.Length();
                if (depth <= ContactSlop) continue;
                center += push;
                var n = push / depth;
                float into = Vector2.Dot(velocity, n);
                if (into < 0) velocity -= n * into;
                lastNormal = new Vector3(n.X, 0, n.Y);
                any = true;
            }
            if (!any) break;
        }
        foot.Center = center;
    }

    /// <summary>The highest floor under a point: solid tops no higher than <paramref name="maxTop"/>, else the ground plane.</summary>
    private bool FloorUnder(Vector2 point, float maxTop, int layer, out float floor)
    {
        bool found = false;
        floor = float.NegativeInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            float top = _boundsY[i].Y;
            if (top > maxTop || top <= floor) continue;
            var x = _boundsX[i];
            var z = _boundsZ[i];
            if (point.X < x.X || point.X > x.Y || point.Y < z.X || point.Y > z.Y) continue;
            if (!IsStaticSolid(i, layer)) continue;
            if (_colliders[i].Shape.Foot.DistanceTo(point) > 0) continue;
            floor = top;
            found = true;
        }
        if (!found && GroundHeight is float ground)
        {
            floor = ground;
            found = true;
        }
        return found;
    }

    // ---- triggers -----------------------------------------------------------------------

    private void FindTriggerPairs()
    {
        var list = CollectionsMarshal.AsSpan(_colliders);
        int n = list.Length;
        if (--_stepsToAxisCheck <= 0)
        {
            _stepsToAxisCheck = AxisCheckSteps;
            ChooseSweepAxis(n);
        }
        bool alongZ = _sweepAlongZ;
        var along = alongZ ? _boundsZ : _boundsX;
        var across = alongZ ? _boundsX : _boundsZ;
        for (int i = 0; i < n; i++)
        {
            _sweepMin[i] = along[i].X;
            _sweepMax[i] = along[i].Y;
        }
        // Insertion sort on the leading edge: the order barely changes between steps, so this is close to linear.
        for (int i = 1; i < n; i++)
        {
            float min = _sweepMin[i];
            if (_sweepMin[i - 1] <= min) continue;
            var c = list[i];
            float max = _sweepMax[i];
            var x = _boundsX[i];
            var y = _boundsY[i];
            var z = _boundsZ[i];
            byte kind = _kind[i];
            int layer = _layer[i];
            int bodyOf = _bodyOf[i];
            int j = i - 1;
            while (j >= 0 && _sweepMin[j] > min)
            {
                list[j + 1] = list[j];
                _sweepMin[j + 1] = _sweepMin[j];
                _sweepMax[j + 1] = _sweepMax[j];
                _boundsX[j + 1] = _boundsX[j];
                _boundsY[j + 1] = _boundsY[j];
                _boundsZ[j + 1] = _boundsZ[j];
                _kind[j + 1] = _kind[j];
                _layer[j + 1] = _layer[j];
                _bodyOf[j + 1] = _bodyOf[j];
                j--;
            }
            list[j + 1] = c;
            _sweepMin[j + 1] = min;
            _sweepMax[j + 1] = max;
            _boundsX[j + 1] = x;
            _boundsY[j + 1] = y;
            _boundsZ[j + 1] = z;
            _kind[j + 1] = kind;
            _layer[j + 1] = layer;
            _bodyOf[j + 1] = bodyOf;
        }

        // Every pair has a side with a body and a trigger on one side: a collider that cannot be
        // in any pair this step stays out of the sweep (without bodies nothing pairs; without a
        // trigger on a body, a wall pairs with nothing).
        int m = 0;
        if (_bodied > 0)
        {
            for (int i = 0; i < n; i++)
            {
                int kind = _kind[i];
                if ((kind & RegisteredBit) == 0) continue;
                kind &= ~RegisteredBit;
                if (kind == 0 && _bodiedTriggers == 0) continue;
                _sweepMin[m] = _sweepMin[i];
                _sweepMax[m] = _sweepMax[i];
                _across[m] = across[i];
                _height[m] = _boundsY[i];
                _pairKind[m] = (byte)kind;
                _sweepBody[m] = _bodyOf[i];
                _sweepIndex[m] = i;
                m++;
            }
        }

        _candidates.Clear();
        for (int i = 0; i < m; i++)
        {
            byte kindA = _pairKind[i];
            float max = _sweepMax[i];
            var acrossA = _across[i];
            var heightA = _height[i];
            var bodyA = _sweepBody[i];
            for (int j = i + 1; j < m && _sweepMin[j] <= max; j++)
            {
                int kinds = kindA | _pairKind[j];
                if ((kinds & IsTriggerBit) == 0) continue;
                var bodyB = _sweepBody[j];
                if (bodyA == bodyB) continue; // both without a body, or two colliders of one body
                var acrossB = _across[j];
                if (acrossB.X > acrossA.Y || acrossB.Y < acrossA.X) continue;
                var heightB = _height[j];
                if (heightB.X > heightA.Y || heightB.Y < heightA.X) continue;
                var a = list[_sweepIndex[i]];
                var b = list[_sweepIndex[j]];
                if (!Layers.Interact(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (!ShapeTests.Overlap(a.Shape, b.Shape)) continue;
                _candidates.Add(Pair.Of(a, b));
            }
        }
        SortByKey(CollectionsMarshal.AsSpan(_candidates));

        // Compare with the pairs of the last step: both lists are sorted by key.
        _exits.Clear();
        _exits.AddRange(_pendingExits);
        _pendingExits.Clear();
        _contacts.Clear();
        int o = 0, k = 0;
        var old = _pairs;
        while (o < old.Count || k < _candidates.Count)
        {
            if (k >= _candidates.Count || (o < old.Count && old[o].Key < _candidates[k].Key))
            {
                if (old[o].Entered) _exits.Add(old[o]);
                o++;
            }
            else if (o >= old.Count || _candidates[k].Key < old[o].Key)
            {
                _contacts.Add(_candidates[k]); // Entered = false: an enter
                k++;
            }
            else
            {
                var p = _candidates[k];
                p.Entered = old[o].Entered;
                _candidates[k] = p;
                _contacts.Add(p);
                o++;
                k++;
            }
        }
        (_pairs, _candidates) = (_candidates, _pairs);
        _candidates.Clear();
    }

    private void GrowSweep(int n)
    {
        int size = Math.Max(Math.Max(n, 64), _sweepMin.Length * 2);
        _sweepMin = new float[size];
        _sweepMax = new float[size];
        _boundsX = new Vector2[size];
        _boundsY = new Vector2[size];
        _boundsZ = new Vector2[size];
        _across = new Vector2[size];
        _height = new Vector2[size];
        _kind = new byte[size];
        _pairKind = new byte[size];
        _layer = new int[size];
        _bodyOf = new int[size];
        _sweepBody = new int[size];
        _sweepIndex = new int[size];
    }

    private void Deliver()
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            Notify(p.A, p.B, TriggerNotice.Exit);
        }
        _exits.Clear();
        for (int i = 0; i < _contacts.Count; i++)
        {
            var p = _contacts[i];
            int at = IndexOfPair(p.Key);
            if (at < 0) continue; // one side was disabled by an earlier notice of this step: its exit is on the way
            if (p.Entered) Notify(p.A, p.B, TriggerNotice.Stay);
            else
            {
                var entered = _pairs[at];
                entered.Entered = true;
                _pairs[at] = entered;
                Notify(p.A, p.B, TriggerNotice.Enter);
            }
        }
        _contacts.Clear();
    }

    private int IndexOfPair(ulong key)
    {
        int lo = 0, hi = _pairs.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            ulong k = _pairs[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    private static void Notify(Collider a, Collider b, TriggerNotice notice)
    {
        Send(a, b, notice);
        Send(b, a, notice);
    }

    private static void Send(Collider self, Collider other, TriggerNotice notice)
    {
        var obj = self.SceneObject;
        SendTo(obj, other, notice);
        var body = self.Body;
        if (body != null && !body.IsDestroyed && body.SceneObject != obj) SendTo(body.SceneObject, other, notice);
    }

    private static void SendTo(SceneObject obj, Collider other, TriggerNotice notice)
    {
        if (!obj.IsLive) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Awoken || (c.Callbacks & ComponentCallbacks.Triggers) == 0) continue;
            try
            {
                switch (notice)
                {
                    case TriggerNotice.Enter: c.OnTriggerEnter(other); break;
                    case TriggerNotice.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(c, notice switch
                {
                    TriggerNotice.Enter => "OnTriggerEnter",
                    TriggerNotice.Stay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                }, e);
            }
            if (!obj.IsLive) return; // the notice deactivated or destroyed its own object
        }
    }

    // ---- queries ------------------------------------------------------------------------

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || maxDistance < 0) return false;
        var dir = ray.Direction / len;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Registered || (layerMask & (1 << c.SceneObject.Layer)) == 0 || (c.IsTrigger && !hitTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeTests.Ray(s, ray.Origin, dir, best, out float d, out var normal)) continue;
            if (found && d >= best) continue;
            best = d;
            hit = new RaycastHit(c, ray.Origin + dir * d, normal, d);
            found = true;
        }
        return found;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        results.Clear();
        float r2 = radius * radius;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Registered || (layerMask & (1 << c.SceneObject.Layer)) == 0 || (c.IsTrigger && !hitTriggers)) continue;
            if (c.Shape.SqrDistanceTo(center) <= r2) results.Add(c);
        }
        return results.Count;
    }

    private enum TriggerNotice : byte { Enter, Stay, Exit }

    /// <summary>Two colliders, the one registered first in <see cref="A"/>.</summary>
    private struct Pair
    {
        public ulong Key;
        public Collider A;
        public Collider B;
        public bool Entered;

        public static Pair Of(Collider x, Collider y)
        {
            if (x.Id > y.Id) (x, y) = (y, x);
            return new Pair { Key = ((ulong)(uint)x.Id << 32) | (uint)y.Id, A = x, B = y };
        }
    }

    /// <summary>
    /// Orders pairs by key in place and allocation-free: insertion sort for the few pairs of a quiet
    /// scene, heap sort for a crowd (the sweep finds pairs in no key order, which would make
    /// insertion sort quadratic).
    /// </summary>
    private static void SortByKey(Span<Pair> pairs)
    {
        if (pairs.Length <= 32)
        {
            for (int i = 1; i < pairs.Length; i++)
            {
                var p = pairs[i];
                int j = i - 1;
                while (j >= 0 && pairs[j].Key > p.Key)
                {
                    pairs[j + 1] = pairs[j];
                    j--;
                }
                pairs[j + 1] = p;
            }
            return;
        }
        for (int i = pairs.Length / 2 - 1; i >= 0; i--) SiftDown(pairs, i, pairs.Length);
        for (int end = pairs.Length - 1; end > 0; end--)
        {
            (pairs[0], pairs[end]) = (pairs[end], pairs[0]);
            SiftDown(pairs, 0, end);
        }
    }

    private static void SiftDown(Span<Pair> pairs, int i, int count)
    {
        var p = pairs[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && pairs[child + 1].Key > pairs[child].Key) child++;
            if (pairs[child].Key <= p.Key) break;
            pairs[i] = pairs[child];
            i = child;
        }
        pairs[i] = p;
    }

    /// <summary>
    /// Sweeps along the floor axis over which the colliders' centres spread most, so a queue lined
    /// up along either axis is cut into short runs instead of one long overlap. The axis changes
    /// only once the other one spreads half as much again, so a crowd moving about does not make
    /// the list re-sort from scratch every step.
    /// </summary>
    private void ChooseSweepAxis(int n)
    {
        if (n < 2) return;
        double sx = 0, sz = 0, sxx = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            double x = (_boundsX[i].X + _boundsX[i].Y) * 0.5, z = (_boundsZ[i].X + _boundsZ[i].Y) * 0.5;
            sx += x;
            sz += z;
            sxx += x * x;
            szz += z * z;
        }
        double varX = sxx / n - sx / n * (sx / n), varZ = szz / n - sz / n * (sz / n);
        if (_sweepAlongZ ? varX > varZ * SweepSwitchRatio : varZ > varX * SweepSwitchRatio) _sweepAlongZ = !_sweepAlongZ;
    }
}
