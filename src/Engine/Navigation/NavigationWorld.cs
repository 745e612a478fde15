using System.Diagnostics;
using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>How much of the way to the requested point a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the requested point, or at the walkable point nearest to it when that point is blocked.</summary>
    Complete,
    /// <summary>The requested point cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path at all (nothing walkable).</summary>
    Invalid,
}

/// <summary>
/// The walkable grid of the loaded scene and path queries over it.
/// <para>
/// <see cref="Bake"/> lays a grid of square cells over an XZ rectangle on the floor and blocks
/// every cell whose centre lies within the agent radius of a solid collider of an object without
/// a body (triggers, bodies, agents and obstacles do not count; colliders no taller than
/// <see cref="StepHeight"/> above the floor or starting above <see cref="AgentHeight"/> do not
/// either). Enabled carving obstacles block their footprint, grown by the agent radius, on top
/// of that. Paths are found with A* over the 8 neighbours of a cell (never cutting a blocked
/// corner) and pulled straight wherever the grid gives a clear line, so they bend only at the
/// corners of what is in the way.
/// </para>
/// Paths are computed at once; agents walk on the plane y = <see cref="FloorHeight"/>.
/// </summary>
public sealed class NavigationWorld
{
    private const float Sqrt2 = 1.41421356f;
    private const int MaxCells = 4_000_000;

    private static readonly (int Dx, int Dz, float Cost)[] Neighbours =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, Sqrt2), (1, -1, Sqrt2), (-1, 1, Sqrt2), (-1, -1, Sqrt2),
    };

    private readonly List<NavMeshObstacle> _obstacles = new(32);
    private readonly List<NavMeshAgent> _agents = new(32);
    private readonly List<int> _cellPath = new();
    private byte[] _static = Array.Empty<byte>();
    private ushort[] _carve = Array.Empty<ushort>();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _search;
    // The open list: a binary heap of cells by estimated length, key and cell side by side.
    private HeapEntry[] _heap = new HeapEntry[256];
    private int _heapCount;
    private bool _warnedUnbaked;

    // The 4-connected regions of open cells (agents' own obstacles not ignored), labelled again
    // only when a search needs them after the open cells changed. A search that has worked hard
    // without reaching its goal asks whether the goal lies in its region at all.
    private int[] _region = Array.Empty<int>();
    private int[] _flood = Array.Empty<int>();
    private int _openVersion;
    private int _regionVersion = -1;

    /// <summary>Cells a search pops before it asks whether its goal can be reached at all, when the regions are labelled already.</summary>
    private const int RegionCheckAfter = 64;

    /// <summary>
    /// Cells a search pops before it has the regions labelled again to ask the same (an eighth of
    /// the grid): most searches reach their goal well before, and labelling walks the whole grid.
    /// While many searches fail (a crowd standing round the goals), they label at once instead.
    /// </summary>
    private int RelabelAfter => _failing > FailingOften ? RegionCheckAfter : Math.Max(RegionCheckAfter, _region.Length / 8);

    /// <summary>The share of recent searches that could not reach their goal (a running mean).</summary>
    private float _failing;
    private const float FailingOften = 0.25f;

    /// <summary>Whether a search for a goal out of its region stops early (off only to compare against the full search).</summary>
    internal bool StopUnreachableEarly { get; set; } = true;

    /// <summary>Cells closed by the path searches so far (for measuring).</summary>
    public long CellsSearched { get; private set; }

    /// <summary>Colliders whose top is no higher than this above the floor are walked over.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Colliders whose bottom is this high above the floor or higher are walked under.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Layers whose colliders block the grid.</summary>
    public int LayerMask { get; set; } = Physics.AllLayers;

    /// <summary>Height of the floor agents walk on.</summary>
    public float FloorHeight { get; set; }

    public bool IsBaked { get; private set; }
    public float CellSize { get; private set; }
    public float AgentRadius { get; private set; }
    public Vector2 BoundsMin { get; private set; }
    public Vector2 BoundsMax { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }

    /// <summary>Counts changes that blocked cells (carving, re-baking); agents compare it to re-plan.</summary>
    public int BlockVersion { get; private set; }

    /// <summary>Enabled agents.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>
    /// Builds the grid over the rectangle <paramref name="min"/>–<paramref name="max"/> (X and Z)
    /// from the colliders present now. Call it again whenever the static layout changes.
    /// </summary>
    public void Bake(Vector2 min, Vector2 max, float cellSize = 0.25f, float agentRadius = 0.3f)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize) || !(agentRadius >= 0) || !float.IsFinite(agentRadius)
            || !float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)
            || max.X <= min.X || max.Y <= min.Y)
        {
            Log.Error($"Navigation bake refused: bounds {min}–{max}, cell size {cellSize}, agent radius {agentRadius}; the previous grid stays");
            return;
        }
        long w = (long)MathF.Ceiling((max.X - min.X) / cellSize), d = (long)MathF.Ceiling((max.Y - min.Y) / cellSize);
        if (w * d > MaxCells)
        {
            Log.Error($"Navigation bake refused: {w} x {d} cells is more than {MaxCells}; use a larger cell size");
            return;
        }

        Width = (int)w;
        Depth = (int)d;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        BoundsMin = min;
        BoundsMax = new Vector2(min.X + Width * cellSize, min.Y + Depth * cellSize);
        int n = Width * Depth;
        _cellPath.EnsureCapacity(2 * (Width + Depth));
        // The open list of a search across the grid holds up to about half its cells: make it that big now.
        int heap = Math.Clamp(n / 2, _heap.Length, 1 << 16);
        if (heap > _heap.Length) Array.Resize(ref _heap, heap);
        if (_static.Length != n)
        {
            _static = new byte[n];
            _carve = new ushort[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _region = new int[n];
            _flood = new int[n];
            _search = 0;
        }
        else
        {
            Array.Clear(_static);
            Array.Clear(_carve);
        }
        IsBaked = true;

        var colliders = Runtime.Current.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!BlocksGrid(c)) continue;
            ref readonly var s = ref c.Shape;
            Mark(s.Foot, agentRadius, static (world, cell) => world._static[cell] = 1);
        }
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            o.CarvedCells.Clear();
            o.IsCarving = false;
            if (o.Carve) ApplyCarve(o);
        }
        BlockVersion++;
        _openVersion++;
    }

    private bool BlocksGrid(Collider c)
    {
        if (!c.Registered || c.IsTrigger || !c.IsActiveAndEnabled) return false;
        var obj = c.SceneObject;
        if ((LayerMask & (1 << obj.Layer)) == 0) return false;
        if (c.FindBody() != null || obj.GetComponentInParent<NavMeshAgent>() != null || obj.GetComponentInParent<NavMeshObstacle>() != null) return false;
        ref readonly var s = ref c.Shape;
        return s.Max.Y > FloorHeight + StepHeight && s.Min.Y < FloorHeight + AgentHeight;
    }

    private void Mark(in Footprint foot, float inflate, Action<NavigationWorld, int> mark)
    {
        var ext = foot.Extent + new Vector2(inflate);
        CellRange(foot.Center - ext, foot.Center + ext, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (foot.DistanceTo(CellCenter(x, z)) <= inflate) mark(this, z * Width + x);
    }

    private void CellRange(Vector2 lo, Vector2 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((lo.X - BoundsMin.X) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((lo.Y - BoundsMin.Y) / CellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X - BoundsMin.X) / CellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((hi.Y - BoundsMin.Y) / CellSize));
    }

    private Vector2 CellCenter(int x, int z) => new(BoundsMin.X + (x + 0.5f) * CellSize, BoundsMin.Y + (z + 0.5f) * CellSize);

    private Vector2 CellCenter(int cell) => CellCenter(cell % Width, cell / Width);

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - BoundsMin.X) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - BoundsMin.Y) / CellSize), 0, Depth - 1);
        return z * Width + x;
    }

    private bool Inside(Vector2 p) => p.X >= BoundsMin.X && p.X < BoundsMax.X && p.Y >= BoundsMin.Y && p.Y < BoundsMax.Y;

    private bool Open(int cell, NavMeshObstacle? ignore)
    {
        if (_static[cell] != 0) return false;
        int carved = _carve[cell];
        return carved == 0 || (carved == 1 && ignore != null && ignore.Covers(cell));
    }

    /// <summary>True where an agent may stand: inside the grid, not blocked and not carved.</summary>
    public bool IsWalkable(Vector3 point)
    {
        if (!IsBaked) return true;
        var p = new Vector2(point.X, point.Z);
        return Inside(p) && Open(CellOf(p), null);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/> (on the floor).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 result)
    {
        var p = new Vector2(point.X, point.Z);
        if (!IsBaked)
        {
            result = new Vector3(p.X, FloorHeight, p.Y);
            return true;
        }
        int cell = NearestOpenCell(p, null, out var nearest);
        result = new Vector3(nearest.X, FloorHeight, nearest.Y);
        return cell >= 0 && Vector2.Distance(p, nearest) <= maxDistance;
    }

    /// <summary>
    /// The open cell nearest to <paramref name="p"/> and the point of it nearest to p (p itself
    /// when its cell is open and inside the grid), or -1 when no cell is open.
    /// </summary>
    private int NearestOpenCell(Vector2 p, NavMeshObstacle? ignore, out Vector2 point, Vector2? tieBreak = null)
    {
        int home = CellOf(p);
        point = p;
        if (Inside(p) && Open(home, ignore)) return home;
        int hx = home % Width, hz = home / Width;
        int best = -1;
        float bestDistance = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (best >= 0 && (ring - 1) * CellSize > bestDistance) break;
            for (int z = hz - ring; z <= hz + ring; z++)
            {
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = z == hz - ring || z == hz + ring;
                for (int x = hx - ring; x <= hx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < Width)
                    {
                        int cell = z * Width + x;
                        if (Open(cell, ignore))
                        {
                            var q = ClampIntoCell(p, x, z);
                            float dist = Vector2.Distance(p, q);
                            // Of two equally near points, the one nearer the walker (a target in the middle of a counter
                            // is approached from the walker's side).
                            bool better = dist < bestDistance - 1e-4f
                                || (tieBreak is Vector2 from && dist < bestDistance + 1e-4f && Vector2.DistanceSquared(q, from) < Vector2.DistanceSquared(point, from));
                            if (better)
                            {
                                bestDistance = dist;
                                best = cell;
                                point = q;
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>The point of a cell nearest to p, kept a little inside so it is not on a blocked neighbour's edge.</summary>
    private Vector2 ClampIntoCell(Vector2 p, int x, int z)
    {
        float inset = CellSize * 0.05f;
        float minX = BoundsMin.X + x * CellSize, minZ = BoundsMin.Y + z * CellSize;
        return new Vector2(Math.Clamp(p.X, minX + inset, minX + CellSize - inset), Math.Clamp(p.Y, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>
    /// The corners of the way from <paramref name="from"/> to <paramref name="to"/> (the first is
    /// <paramref name="from"/>, on the floor). A blocked target is replaced by the walkable point
    /// nearest to it; an unreachable one by the reachable point nearest to it.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => CalculatePath(from, to, corners, null);

    internal NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, NavMeshObstacle? ignore)
    {
        corners.Clear();
        var start = new Vector2(from.X, from.Z);
        var target = new Vector2(to.X, to.Z);
        if (!IsBaked)
        {
            if (!_warnedUnbaked)
            {
                _warnedUnbaked = true;
                Log.Warning("Navigation is not baked: agents walk in straight lines");
            }
            corners.Add(OnFloor(start));
            corners.Add(OnFloor(target));
            return NavPathStatus.Complete;
        }

        int startCell = NearestOpenCell(start, ignore, out var startPoint);
        int goalCell = NearestOpenCell(target, ignore, out var goalPoint, startPoint);
        if (startCell < 0 || goalCell < 0) return NavPathStatus.Invalid;

        corners.Add(OnFloor(start));
        if (startPoint != start) corners.Add(OnFloor(startPoint)); // first step out of a blocked spot
        var anchor = startPoint;
        // In the open the straight line is the path: no search needed.
        if (Clear(anchor, goalPoint, ignore, false))
        {
            AddEnd(corners, anchor, goalPoint);
            return NavPathStatus.Complete;
        }

        long searchStarted = Stopwatch.GetTimestamp();
        bool reached = FindCells(startCell, goalCell, ignore);
        if (!reached)
        {
            int last = _cellPath[^1];
            goalPoint = ClampIntoCell(target, last % Width, last / Width);
        }
        // Pull the string: from each corner go to the farthest path cell in clear sight.
        int i = 0;
        while (i < _cellPath.Count - 1 && !Clear(anchor, goalPoint, ignore, false))
        {
            int j = i + 1;
            while (j + 1 < _cellPath.Count && Clear(anchor, CellCenter(_cellPath[j + 1]), ignore, false)) j++;
            anchor = CellCenter(_cellPath[j]);
            corners.Add(OnFloor(anchor));
            i = j;
        }
        AddEnd(corners, anchor, goalPoint);
        if (Runtime.HasCurrent)
        {
            var times = Runtime.Current.Times;
            times.NavigationTicks += Stopwatch.GetTimestamp() - searchStarted;
            times.PathSearches++;
        }
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Ends a path at its goal; a path always has at least two corners.</summary>
    private void AddEnd(List<Vector3> corners, Vector2 anchor, Vector2 goal)
    {
        if (goal != anchor || corners.Count == 1) corners.Add(OnFloor(goal));
    }

    private Vector3 OnFloor(Vector2 p) => new(p.X, FloorHeight, p.Y);

    /// <summary>A* from one open cell to another; fills the cell path (to the nearest reached cell when the goal is cut off).</summary>
    private bool FindCells(int start, int goal, NavMeshObstacle? ignore)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int width = Width, depth = Depth;
        int gx = goal % width, gz = goal / width;
        int search = _search;
        // The arrays in locals, so the loop below reads them without going through the object.
        var blocked = _static;
        var carve = _carve;
        var closed = _closed;
        var seen = _seen;
        var gs = _g;
        var parents = _parent;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = _search;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        int closest = start;
        float closestH = float.MaxValue;
        bool reached = false;
        // A search that cannot reach its goal ends at the first cell it closes that is as near to
        // the goal as any cell of its region: the one it would end at after closing all of them.
        float nearestInRegion = -1f;
        int popped = 0;
        while (_heapCount > 0)
        {
            int cell = Pop();
            if (closed[cell] == search) continue;
            closed[cell] = search;
            if (cell == goal)
            {
                reached = true;
                closest = cell;
                break;
            }
            int cz = cell / width, cx = cell - cz * width;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < closestH)
            {
                closestH = h;
                closest = cell;
            }
            ++popped;
            if (nearestInRegion < 0 && ignore == null && StopUnreachableEarly
                && ((popped == RegionCheckAfter && _regionVersion == _openVersion) || popped == RelabelAfter)
                && !SameRegion(start, goal))
                nearestInRegion = NearestInRegion(_region[start], gx, gz);
            if (closestH == nearestInRegion) break;
            float g = _g[cell];
            for (int k = 0; k < Neighbours.Length; k++)
            {
                var (dx, dz, cost) = Neighbours[k];
                int nx = cx + dx, nz = cz + dz;
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int next = nz * width + nx;
                if (closed[next] == search) continue;
                if (ignore == null ? (blocked[next] | carve[next]) != 0 : !Open(next, ignore)) continue;
                if (dx != 0 && dz != 0)
                {
                    int side = cz * width + nx, other = nz * width + cx;
                    if (ignore == null ? (blocked[side] | carve[side] | blocked[other] | carve[other]) != 0 : !Open(side, ignore) || !Open(other, ignore)) continue;
                }
                float ng = g + cost;
                if (seen[next] == search && ng >= gs[next]) continue;
                seen[next] = search;
                gs[next] = ng;
                parents[next] = cell;
                // A hair of extra weight on the estimate breaks ties toward the goal.
                Push(next, ng + Heuristic(nx, nz, gx, gz) * 1.001f);
            }
        }
        CellsSearched += popped;
        _failing += ((reached ? 0f : 1f) - _failing) * 0.05f;
        _cellPath.Clear();
        for (int c = closest; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();
        return reached;
    }

    private bool SameRegion(int a, int b)
    {
        if (_regionVersion != _openVersion) LabelRegions();
        return _region[a] == _region[b];
    }

    /// <summary>Labels every open cell with its 4-connected region (1, 2, ...); blocked cells get 0.</summary>
    private void LabelRegions()
    {
        _regionVersion = _openVersion;
        Array.Clear(_region);
        int label = 0;
        for (int seed = 0; seed < _region.Length; seed++)
        {
            if (_region[seed] != 0 || !Open(seed, null)) continue;
            label++;
            _region[seed] = label;
            int head = 0, tail = 0;
            _flood[tail++] = seed;
            while (head < tail)
            {
                int cell = _flood[head++];
                int x = cell % Width;
                if (x > 0) Visit(cell - 1);
                if (x < Width - 1) Visit(cell + 1);
                if (cell >= Width) Visit(cell - Width);
                if (cell < _region.Length - Width) Visit(cell + Width);
            }

            void Visit(int next)
            {
                if (_region[next] != 0 || !Open(next, null)) return;
                _region[next] = label;
                _flood[tail++] = next;
            }
        }
    }

    /// <summary>
    /// The smallest estimate to the goal cell (gx, gz) of any cell of region <paramref name="region"/>,
    /// looked for in square rings around the goal (a cell of ring r is at least r away).
    /// </summary>
    private float NearestInRegion(int region, int gx, int gz)
    {
        float best = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing && ring < best; ring++)
        {
            for (int z = gz - ring; z <= gz + ring; z++)
            {
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = z == gz - ring || z == gz + ring;
                for (int x = gx - ring; x <= gx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < Width)
                    {
                        int cell = z * Width + x;
                        if (_region[cell] == region)
                        {
                            float h = Heuristic(x, z, gx, gz);
                            if (h < best) best = h;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private struct HeapEntry
    {
        public float Key;
        public int Cell;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].Key <= key) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i].Key = key;
        heap[i].Cell = cell;
    }

    private int Pop()
    {
        var heap = _heap;
        int top = heap[0].Cell;
        var last = heap[--_heapCount];
        int count = _heapCount;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1].Key < heap[child].Key) child++;
            if (heap[child].Key >= last.Key) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }

    /// <summary>
    /// Whether the straight line a–b crosses only open cells, never slipping between two blocked
    /// cells that touch at a corner. With <paramref name="leaveBlockedStart"/>, blocked cells at
    /// the start are allowed (an agent standing where a new obstacle carved may walk out).
    /// </summary>
    private bool Clear(Vector2 a, Vector2 b, NavMeshObstacle? ignore, bool leaveBlockedStart)
    {
        float fx0 = Math.Clamp((a.X - BoundsMin.X) / CellSize, 0f, Width - 1e-3f), fz0 = Math.Clamp((a.Y - BoundsMin.Y) / CellSize, 0f, Depth - 1e-3f);
        float fx1 = Math.Clamp((b.X - BoundsMin.X) / CellSize, 0f, Width - 1e-3f), fz1 = Math.Clamp((b.Y - BoundsMin.Y) / CellSize, 0f, Depth - 1e-3f);
        int x = (int)fx0, z = (int)fz0, ex = (int)fx1, ez = (int)fz1;
        float dx = fx1 - fx0, dz = fz1 - fz0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx > 0 ? (x + 1 - fx0) * tdx : dx < 0 ? (fx0 - x) * tdx : float.PositiveInfinity;
        float tmz = dz > 0 ? (z + 1 - fz0) * tdz : dz < 0 ? (fz0 - z) * tdz : float.PositiveInfinity;
        bool escaping = leaveBlockedStart;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        if (!Check(z * Width + x, ignore, ref escaping)) return false;
        while ((x != ex || z != ez) && steps-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a corner: both cells beside it must be open.
                if (!Check(z * Width + x + sx, ignore, ref escaping) || !Check((z + sz) * Width + x, ignore, ref escaping)) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                x += sx;
                tmx += tdx;
            }
            else
            {
                z += sz;
                tmz += tdz;
            }
            if (x < 0 || z < 0 || x >= Width || z >= Depth) return true;
            if (!Check(z * Width + x, ignore, ref escaping)) return false;
        }
        return true;
    }

    private bool Check(int cell, NavMeshObstacle? ignore, ref bool escaping)
    {
        if ((uint)cell >= (uint)_static.Length) return true;
        if (Open(cell, ignore))
        {
            escaping = false;
            return true;
        }
        return escaping;
    }

    /// <summary>Whether the rest of a path (from the agent's position through corners[next..]) is still clear.</summary>
    internal bool IsPathClear(Vector3 position, List<Vector3> corners, int next, NavMeshObstacle? ignore)
    {
        if (!IsBaked || next >= corners.Count) return true;
        var a = new Vector2(position.X, position.Z);
        for (int i = next; i < corners.Count; i++)
        {
            var b = new Vector2(corners[i].X, corners[i].Z);
            if (!Clear(a, b, ignore, i == next)) return false;
            a = b;
        }
        return true;
    }

    // ---- agents and obstacles -----------------------------------------------------------

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    internal void AddObstacle(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
        if (obstacle.Carve) ApplyCarve(obstacle);
    }

    internal void RemoveObstacle(NavMeshObstacle obstacle)
    {
        _obstacles.Remove(obstacle);
        RemoveCarve(obstacle);
    }

    /// <summary>Carves the obstacle where it stands now (after it moved or changed).</summary>
    internal void Recarve(NavMeshObstacle obstacle)
    {
        RemoveCarve(obstacle);
        if (obstacle.Carve && _obstacles.Contains(obstacle)) ApplyCarve(obstacle);
    }

    private void ApplyCarve(NavMeshObstacle obstacle)
    {
        obstacle.NoteCarvedPose();
        obstacle.IsCarving = true;
        if (!IsBaked) return;
        var cells = obstacle.CarvedCells;
        cells.Clear();
        var foot = obstacle.GetFootprint();
        var ext = foot.Extent + new Vector2(AgentRadius);
        CellRange(foot.Center - ext, foot.Center + ext, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (foot.DistanceTo(CellCenter(x, z)) <= AgentRadius) cells.Add(z * Width + x); // row by row: sorted
        bool blocked = false;
        for (int i = 0; i < cells.Count; i++)
        {
            int cell = cells[i];
            if (_carve[cell]++ == 0 && _static[cell] == 0) blocked = true;
        }
        if (blocked)
        {
            BlockVersion++;
            _openVersion++;
        }
    }

    private void RemoveCarve(NavMeshObstacle obstacle)
    {
        if (!obstacle.IsCarving) return;
        obstacle.IsCarving = false;
        var cells = obstacle.CarvedCells;
        if (IsBaked)
            for (int i = 0; i < cells.Count; i++)
            {
                int cell = cells[i];
                if ((uint)cell < (uint)_carve.Length && _carve[cell] > 0 && --_carve[cell] == 0 && _static[cell] == 0) _openVersion++;
            }
        cells.Clear();
    }
}
