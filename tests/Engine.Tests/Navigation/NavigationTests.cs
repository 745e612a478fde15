/*
 * Checks the walkable grid, the path search over it and the agents that follow the paths, all
 * inside a TestWorld that must exist before any helper is called. Static colliders have to be
 * placed before the bake, since the grid only takes them in then, while NavMeshObstacle footprints
 * take effect and go away without another bake. Path tests query Nav directly. Agent tests set a
 * destination and step the world frame by frame, mostly through WalkUntilArrived, then check where
 * and how the agent ended up.
 */
using System.Numerics;
using Zephyrine.Engine.Tests.PhysicsTests;

namespace Zephyrine.Engine.Tests.NavigationTests;

public class NavigationTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 West = new(-5, 0, 0);
    private static readonly Vector3 East = new(5, 0, 0);

    /// <summary>
    /// Looked up on each use because each test has its own world; a stored reference would point at
    /// the navigation of an earlier one.
    /// </summary>
    private static NavigationWorld Nav => Runtime.Current.Navigation;

    /// <summary>
    /// A square of 20 x 20 m around the origin with the default cell size and agent radius. Walls
    /// built after this call do not block until it is called again.
    /// </summary>
    private static void BakeRoom() => Nav.Bake(new Vector2(-10, -10), new Vector2(10, 10));

    /// <summary>A wall across the room between west and east, from z = -4 to 4.</summary>
    private static BoxCollider Divider() => Build.Wall("Divider", Vector3.Zero, new Vector3(0.4f, 2.5f, 8));

    private static NavMeshAgent Agent(string name, Vector3 at, float stoppingDistance = 0f)
    {
        var obj = Scenes.ActiveScene.Create(name);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>A customer standing in line: an obstacle of 0.6 x 0.6 carving its footprint.</summary>
    private static NavMeshObstacle Standing(string name, Vector3 at)
    {
        var obj = Scenes.ActiveScene.Create(name);
        obj.Transform.Position = at;
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(0.6f, 1.8f, 0.6f);
        return obstacle;
    }

    /// <summary>
    /// Sums the straight pieces between corners; an empty list or a single corner gives 0.
    /// </summary>
    private static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float total = 0;
        for (int i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
        return total;
    }

    /// <summary>
    /// Distance on the ground plane. Height is left out so that an agent at floor level can be
    /// compared with a point anywhere on a collider.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Steps frames until the agent has stopped on its way, calling <paramref name="each"/> after every frame.</summary>
    private static float WalkUntilArrived(TestWorld world, NavMeshAgent agent, float maxSeconds, Action? each = null)
    {
        // Counts simulated seconds, not real ones. Running out of time is not a failure here: the
        // result is then at least maxSeconds, so callers must check the time or the final position
        // themselves.
        float t = 0;
        while (t < maxSeconds)
        {
            world.Step(1, Frame);
            t += Frame;
            each?.Invoke();
            // Being within the stopping distance is not enough, as the agent may still be braking;
            // its velocity must have reached zero too. The callback runs before this test, so it
            // also sees the last frame.
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero) break;
        }
        return t;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void An_agent_walks_around_a_wall_to_its_destination_in_bounded_time(float stoppingDistance)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var wall = Divider();
        BakeRoom();
        var agent = Agent("Customer", West, stoppingDistance);
        Assert.True(agent.SetDestination(East));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Read before the first step, while it is still the length of the whole planned path.
        // Hugging the wall's bare corners at x = ±0.2, z = 4 would take 2 x 6.25 + 0.4, about 12.9
        // m, so the lower bound of 13.1 m also demands some clearance.
        float planned = agent.RemainingDistance;
        Assert.InRange(planned, 13.1f, 14.2f); // about twice the way to the wall's end, not a long detour

        // The smallest gap over the whole walk, sampled each frame; a check at the end alone would
        // miss a brush with the wall.
        float closest = float.MaxValue;
        float seconds = WalkUntilArrived(world, agent, 10f, () => closest = MathF.Min(closest, Flat(wall.ClosestPoint(agent.Transform.Position), agent.Transform.Position)));

        Assert.InRange(seconds, 3f, 6f); // 13.5 m at 3.5 m/s, with starting and braking
        Assert.True(closest >= 0.1f, $"came {closest} m from the wall");
        Assert.InRange(agent.RemainingDistance, 0f, stoppingDistance + 1e-3f);
        // The agent may rest up to 5 cm inside its stopping distance but not outside it. With a
        // stopping distance of 0 the lower bound is negative, and only the 1 mm above it counts.
        Assert.InRange(Flat(agent.Transform.Position, East), stoppingDistance - 0.05f, stoppingDistance + 1e-3f);
        Assert.Equal(0f, agent.Transform.Position.Y);
        Assert.Equal(stoppingDistance > 0, agent.HasPath); // one that reached the end has used its path up
        Assert.Equal(East, agent.Destination);
    }

    [Fact]
    public void Paths_are_pulled_straight_where_nothing_is_in_the_way()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Divider();
        BakeRoom();
        var corners = new List<Vector3>();
        // This line crosses x = 0 at z = -6.5, well past the wall's end at z = -4. The path must
        // then be just the two requested points, unchanged, with no corners left over from grid
        // cells.
        Assert.Equal(NavPathStatus.Complete, Nav.CalculatePath(new Vector3(-5, 0, -6), new Vector3(5, 0, -7), corners));
        Assert.Equal(new[] { new Vector3(-5, 0, -6), new Vector3(5, 0, -7) }, corners);

        // The same list is passed again: the search replaces its contents, otherwise the first
        // corner would still be that of the earlier path.
        Nav.CalculatePath(West, East, corners);
        Assert.InRange(corners.Count, 3, 4); // bends only around the wall's end
        Assert.Equal(West, corners[0]);
        Assert.Equal(East, corners[^1]);
    }

    [Fact]
    public void Paths_never_slip_between_two_blocked_cells_touching_at_a_corner()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // With 1 m cells and no agent radius, each wall blocks exactly the cell it stands in. The
        // two blocked cells meet only at the point (3, 3).
        Build.Wall("A", new Vector3(2.5f, 0, 3.5f), new Vector3(0.8f, 1, 0.8f));
        Build.Wall("B", new Vector3(3.5f, 0, 2.5f), new Vector3(0.8f, 1, 0.8f));
        Nav.Bake(Vector2.Zero, new Vector2(6, 6), cellSize: 1f, agentRadius: 0f);
        Assert.False(Nav.IsWalkable(new Vector3(2.5f, 0, 3.5f)));
        Assert.True(Nav.IsWalkable(new Vector3(2.5f, 0, 2.5f)));

        var corners = new List<Vector3>();
        // Start and goal are the two open cells on the other diagonal. Straight through the
        // touching point would be about 1.41 m, so a length above 2.5 m proves that the path goes
        // around.
        Assert.Equal(NavPathStatus.Complete, Nav.CalculatePath(new Vector3(2.5f, 0, 2.5f), new Vector3(3.5f, 0, 3.5f), corners));
        Assert.True(PathLength(corners) > 2.5f, $"cut the corner: {string.Join(" ", corners)}");
    }

    [Theory]
    [InlineData(true)]  // already standing when the path is planned
    [InlineData(false)] // steps into line while the walker is on its way: it re-plans
    public void A_carving_obstacle_on_the_straight_path_makes_another_agent_route_around_it(bool standingFirst)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        BakeRoom();
        var standing = Standing("Customer1", Vector3.Zero);
        // Set before the destination is, so that the first plan either sees the footprint or does
        // not.
        standing.Enabled = standingFirst;
        var walker = Agent("Customer2", West);
        Assert.True(walker.SetDestination(East));
        // Three corners mean one bend around the obstacle; two mean a straight line.
        Assert.Equal(standingFirst ? 3 : 2, walker.PathCorners.Count);
        world.Step(30, Frame); // half a second: 1.5 m on, still 3.5 m from the one standing
        // Changes nothing when the obstacle already stood there. Otherwise the footprint appears
        // on the walker's path, and the walker must react without a new SetDestination.
        standing.Enabled = true;

        float closest = float.MaxValue;
        WalkUntilArrived(world, walker, 8f, () => closest = MathF.Min(closest, Flat(walker.Transform.Position, Vector3.Zero)));
        // The footprint reaches 0.3 m from its centre, so 0.4 m means the walker's centre stayed
        // clear of it.
        Assert.True(closest >= 0.4f, $"came {closest} m from the one standing");
        Assert.True(Flat(walker.Transform.Position, East) < 1e-3f);

        // Once it walks on, its footprint is free again.
        standing.Enabled = false;
        // The way back from east to west leads through the origin again, so a straight path shows
        // that the footprint is gone.
        Assert.True(walker.SetDestination(West));
        Assert.Equal(2, walker.PathCorners.Count);
    }

    [Fact]
    public void An_agent_is_not_blocked_by_the_obstacle_on_its_own_object()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        BakeRoom();
        var agent = Agent("Customer", Vector3.Zero);
        agent.SceneObject.AddComponent<NavMeshObstacle>();
        // A general query does see the carved footprint; only the owner's own planning leaves it
        // out.
        Assert.False(Nav.IsWalkable(Vector3.Zero));
        Assert.True(agent.SetDestination(East));
        // The path starts at the origin itself: the agent is not first shifted to a free cell
        // beside its obstacle.
        Assert.Equal(new[] { Vector3.Zero, East }, agent.PathCorners);
    }

    [Theory]
    [InlineData(-0.1f, 0.1f, -0.5125f, 0.1f)] // inside the wall: the nearest cell clear of it
    [InlineData(0.1f, 3.1f, 0.5125f, 3.1f)]   // on the far side: the walker goes round
    [InlineData(15f, 0.1f, 9.9875f, 0.1f)]    // beyond the baked area: its edge
    public void A_blocked_target_gives_the_nearest_walkable_point(float x, float z, float expectedX, float expectedZ)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Divider();
        BakeRoom();
        var target = new Vector3(x, 0, z);
        // For the first row the west side is 0.4125 m away (0.5125 - 0.1) and the east side 0.6125
        // m, so west wins. The other coordinate is kept as it was.
        Assert.True(Nav.SamplePosition(target, 20f, out var nearest));
        Assert.Equal(expectedX, nearest.X, 3);
        Assert.Equal(expectedZ, nearest.Z, 3);
        Assert.True(Nav.IsWalkable(nearest));
        // The nearest points are about 0.41 m away, or 5.01 m for the target beyond the edge, so a
        // reach of 0.1 m finds none of them.
        Assert.False(Nav.SamplePosition(target, 0.1f, out _));

        var agent = Agent("Customer", West);
        Assert.True(agent.SetDestination(target));
        // Complete, because the path is judged against the moved destination and not against the
        // blocked point that was asked for.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(nearest, agent.Destination);
        WalkUntilArrived(world, agent, 10f);
        // What a customer checks to know it has arrived.
        Assert.True(Vector3.Distance(agent.Destination, agent.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_target_in_the_middle_of_a_wall_is_approached_from_the_walkers_side()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Divider();
        BakeRoom();
        var agent = Agent("Customer", new Vector3(5, 0, 0.1f));
        // At x = 0 both sides of the wall are equally far, 0.5125 m, so distance cannot decide.
        // The side the walker stands on must win, and two corners confirm that it need not go
        // around.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 0.1f)));
        Assert.Equal(0.5125f, agent.Destination.X, 3);
        Assert.Equal(2, agent.PathCorners.Count);
    }

    [Fact]
    public void Warping_onto_a_blocked_spot_lands_on_the_nearest_walkable_point_and_drops_the_path()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Divider();
        BakeRoom();
        var agent = Agent("Customer", West);
        agent.SetDestination(East);
        // The height of 3 is dropped: the agent lands on the floor at y = 0.
        Assert.True(agent.Warp(new Vector3(-0.1f, 3, 0.1f)));
        Assert.Equal(new Vector3(-0.5125f, 0, 0.1f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // If the path to the east had survived the warp, these frames would carry the agent away.
        world.Step(10, Frame);
        Assert.Equal(new Vector3(-0.5125f, 0, 0.1f), agent.Transform.Position);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // A closed pen around (5, 5).
        Build.Wall("N", new Vector3(5, 0, 6.5f), new Vector3(3.2f, 2, 0.2f));
        // Each wall is 3.2 m long with its centre 1.5 m from the middle, so the ends overlap at
        // the corners and leave no gap.
        Build.Wall("S", new Vector3(5, 0, 3.5f), new Vector3(3.2f, 2, 0.2f));
        Build.Wall("E", new Vector3(6.5f, 0, 5), new Vector3(0.2f, 2, 3.2f));
        Build.Wall("W", new Vector3(3.5f, 0, 5), new Vector3(0.2f, 2, 3.2f));
        BakeRoom();
        var agent = Agent("Customer", West);
        // Accepted although the goal cannot be reached. The middle of the pen is itself free, so
        // it is not treated as a blocked target and moved; the status is what tells the caller.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.Destination;
        Assert.True(Nav.IsWalkable(end));
        // The outer faces are 1.6 m from the middle, and the clearance an agent keeps brings the
        // end to about 2 m.
        Assert.InRange(Flat(end, new Vector3(5, 0, 5)), 1.9f, 2.1f); // just outside a wall of the pen
    }

    /// <summary>
    /// A search for a goal walled in by standing customers stops once it has closed a cell as near
    /// to the goal as its region gets; its path must be the one the search over the whole region
    /// finds, and paths to goals it can reach must not change at all. Random crowds, some standing
    /// in rings around goals, some moved between rounds so the regions are labelled again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Searches_that_stop_early_find_the_paths_of_the_full_search(int seed)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Seeded, so a failing crowd can be produced again.
        var random = new Random(seed);
        Divider();
        BakeRoom();
        // Stays within 9 m of the origin on both axes, 1 m inside the baked edge.
        Vector3 RandomPoint() => new((float)(random.NextDouble() * 18 - 9), 0, (float)(random.NextDouble() * 18 - 9));
        var crowd = new List<NavMeshObstacle>();
        for (int i = 0; i < 40; i++) crowd.Add(Standing("Loose" + i, RandomPoint()));
        var pens = new List<Vector3>();
        for (int p = 0; p < 4; p++)
        {
            var centre = RandomPoint();
            pens.Add(centre);
            for (int k = 0; k < 10; k++)
            {
                float angle = k * MathF.Tau / 10;
                // Neighbours on the ring are 2 x 0.9 x sin(18°), about 0.56 m apart, less than the
                // 0.6 m footprint, so the footprints overlap and the ring is closed until one of
                // its members is moved.
                crowd.Add(Standing($"Ring{p}.{k}", centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.9f));
            }
        }
        var early = new List<Vector3>();
        var full = new List<Vector3>();
        int partial = 0, complete = 0;
        for (int round = 0; round < 4; round++)
        {
            for (int q = 0; q < 30; q++)
            {
                var from = RandomPoint();
                // Even queries take the pens in turn (q = 0, 2, 4, 6 give pens 0 to 3, then 0
                // again), odd ones any point. This mixes goals that are probably walled in with
                // goals that are probably open.
                var to = q % 2 == 0 ? pens[q / 2 % pens.Count] + new Vector3(0.1f, 0, -0.05f) : RandomPoint();
                // The same query runs twice on an unchanged grid, and only this switch differs.
                // Status and corners must match exactly, not just in length.
                Nav.StopUnreachableEarly = true;
                var status = Nav.CalculatePath(from, to, early);
                Nav.StopUnreachableEarly = false;
                Assert.Equal(Nav.CalculatePath(from, to, full), status);
                Assert.Equal(full, early);
                if (status == NavPathStatus.Partial) partial++;
                else if (status == NavPathStatus.Complete) complete++;
            }
            // Some of the crowd walks off and stands elsewhere: the regions change.
            for (int i = 0; i < 6; i++)
            {
                var moved = crowd[random.Next(crowd.Count)];
                // Disabled while it moves and enabled again only about half the time, so some
                // footprints vanish instead of moving, which can open a pen.
                moved.Enabled = false;
                moved.Transform.Position = RandomPoint();
                moved.Enabled = random.Next(2) == 0;
            }
        }
        Nav.StopUnreachableEarly = true;
        // Guards against an empty success: of the 120 queries per seed, at least 10 must fail to
        // reach their goal and 10 must reach it, or the comparison would have exercised only one
        // of the two cases.
        Assert.True(partial >= 10, $"{partial} searches could not reach their goal");
        Assert.True(complete >= 10, $"{complete} searches reached their goal");
    }

    [Fact]
    public void A_disabled_or_stopped_agent_does_not_move()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.Runtime.Navigation.Bake(new Vector2(-10, -10), new Vector2(10, 10));
        var agent = Agent("Customer", West);
        agent.SetDestination(East);
        world.Step(30, Frame);
        var here = agent.Transform.Position;
        Assert.True(here.X > West.X + 0.5f);

        // Stopping keeps the path but ends the motion without a braking distance: the position
        // must equal the one read before the stop.
        agent.IsStopped = true;
        world.Step(10, Frame);
        Assert.Equal(here, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        world.Step(10, Frame);
        Assert.True(agent.Transform.Position.X > here.X);

        // Disabling goes further than stopping, as the path is dropped. The remaining distance
        // then reads 0, just as on arrival, so that value alone does not tell that an agent got
        // there.
        agent.Enabled = false;
        // Read again, because the agent has walked on since the first reading.
        here = agent.Transform.Position;
        world.Step(10, Frame);
        Assert.Equal(here, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.SetDestination(East));
        Assert.Equal(1, world.CountLogs("SetDestination on the disabled agent of 'Customer'"));

        agent.Enabled = true;
        Assert.True(agent.SetDestination(East));
    }

    [Fact]
    public void An_agent_turns_toward_its_motion_no_faster_than_its_angular_speed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        BakeRoom();
        var agent = Agent("Customer", Vector3.Zero);
        agent.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0, 180, 0)); // facing -Z
        // East is a quarter turn from where the agent faces, and 8 m is far enough that it is
        // still walking when the test ends.
        agent.SetDestination(new Vector3(8, 0, 0));
        world.Step(1, Frame);
        Assert.InRange(MathX.Angle(agent.Transform.Rotation, MathX.FromEulerDegrees(new Vector3(0, 180, 0))), 1.9f, 2.1f); // 120 deg/s for 1/60 s
        // Another second allows up to 120 degrees, more than the 90 needed. The dot product of
        // 0.999 leaves about 2.6 degrees of error.
        world.Step(60, Frame);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void A_walker_with_a_kinematic_body_triggers_the_station_it_walks_into()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Counter", new Vector3(4, 0, 0), new Vector3(1, 1, 1));
        BakeRoom();
        // Kinematic, so the agent and not the physics simulation moves the body.
        var staff = Build.Walker("Staff", West, kinematic: true);
        var agent = staff.SceneObject.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(4, 0, 0));
        WalkUntilArrived(world, agent, 6f);
        world.Step(3, Frame);
        // Exactly one entry: being moved by the agent each frame must not make the body leave the
        // station and enter it again.
        Assert.Equal(1, station.Count("Enter Staff"));
        Assert.True(station.Count("Stay Staff") > 0);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum Thing { SolidBox, Trigger, FloorSlab, OverheadBeam, Body, AgentCollider }

    [Theory]
    [InlineData(Thing.SolidBox, false)]
    [InlineData(Thing.Trigger, true)]
    [InlineData(Thing.FloorSlab, true)]
    [InlineData(Thing.OverheadBeam, true)]
    [InlineData(Thing.Body, true)]
    [InlineData(Thing.AgentCollider, true)]
    public void Only_solid_static_colliders_in_the_way_of_a_walker_block_the_grid(Thing thing, bool walkable)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Every variant covers the tested spot (2, 2) on the ground plane. The slab and the beam
        // differ from a blocking box in thickness and height only.
        var box = thing switch
        {
            Thing.FloorSlab => Build.Wall("Rug", new Vector3(2, 0, 2), new Vector3(1, 0.05f, 1)),
            Thing.OverheadBeam => Build.Wall("Beam", new Vector3(2, 2.5f, 2), new Vector3(1, 0.3f, 1)),
            _ => Build.Wall("Thing", new Vector3(2, 0, 2), new Vector3(1, 1, 1)),
        };
        // These changes must come before the bake, which reads the colliders as they are at that
        // moment.
        if (thing == Thing.Trigger) box.IsTrigger = true;
        if (thing == Thing.Body) box.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        if (thing == Thing.AgentCollider) box.SceneObject.AddComponent<NavMeshAgent>();
        BakeRoom();
        Assert.Equal(walkable, Nav.IsWalkable(new Vector3(2, 0, 2)));
        // A spot away from the object stays free, so a blocked result is due to the object and not
        // to the whole grid.
        Assert.True(Nav.IsWalkable(new Vector3(-2, 0, -2)));
    }

    [Fact]
    public void Baking_again_picks_up_new_stations_and_bad_bounds_keep_the_old_grid()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        BakeRoom();
        var spot = new Vector3(3, 0, 3);
        Assert.True(Nav.IsWalkable(spot));
        Build.Wall("Oven", spot, new Vector3(1, 1, 1));
        Assert.True(Nav.IsWalkable(spot)); // until the scene bakes again
        BakeRoom();
        Assert.False(Nav.IsWalkable(spot));
        // The oven's side is 0.5 m from its centre. At 0.9 m there is 0.4 m of room, which is
        // enough; at 0.7 m there is only 0.2 m, which is not.
        Assert.True(Nav.IsWalkable(spot + new Vector3(0.9f, 0, 0)));
        Assert.False(Nav.IsWalkable(spot + new Vector3(0.7f, 0, 0))); // within the agent radius of its side

        world.ExpectError("Navigation bake refused");
        // The first call has its minimum above its maximum; the second has valid bounds and fails
        // on the cell size alone. Each is refused and logged separately.
        Nav.Bake(new Vector2(5, 5), new Vector2(-5, -5));
        Nav.Bake(Vector2.Zero, new Vector2(10, 10), cellSize: 0f);
        Assert.Equal(2, world.CountLogs("Navigation bake refused"));
        // The oven still blocks and the bounds are still those of the room, so a refused bake
        // leaves the earlier grid whole.
        Assert.False(Nav.IsWalkable(spot));
        Assert.Equal(new Vector2(-10, -10), Nav.BoundsMin);
    }

    [Fact]
    public void Without_a_bake_agents_walk_straight_and_say_so_once()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Stands across the way but is never baked, so the agents' two-corner paths lead straight
        // through it.
        Divider();
        var a = Agent("A", West);
        var b = Agent("B", West + new Vector3(0, 0, 1));
        Assert.True(a.SetDestination(East));
        Assert.True(b.SetDestination(East));
        Assert.Equal(2, a.PathCorners.Count);
        // One message for two agents: it is given once for the world, not once per agent.
        Assert.Equal(1, world.CountLogs("Navigation is not baked"));
    }
}
