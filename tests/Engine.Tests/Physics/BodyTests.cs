/*
 * Walks a capsule character through real physics steps and checks where solid boxes, layers,
 * gravity and MovePosition leave it. Each test opens a TestWorld, places objects with the Build
 * helpers, steps a fixed number of times and compares the end state with numbers worked out from
 * the box sizes. Movement comes from a VelocityDriver, which rewrites the body's X and Z velocity
 * in each FixedUpdate, so a wall has to cancel the same push again every step.
 */
using System.Numerics;

namespace Zephyrine.Engine.Tests.PhysicsTests;

public class BodyTests
{
    /// <summary>
    /// Seconds per physics step: 50 steps make one second. The step counts below are chosen from
    /// this, so changing it moves the expected distances too.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Must equal the capsule radius set by Build.Walker, because resting positions are computed as
    /// wall face minus Radius.
    /// </summary>
    private const float Radius = 0.3f;

    /// <summary>
    /// Reuses a driver already on the object, so two of them never compete over one velocity. The Y
    /// of the given velocity has no effect: the driver keeps the body's own Y, which leaves falling
    /// to gravity.
    /// </summary>
    private static VelocityDriver Drive(Rigidbody body, Vector3 velocity)
    {
        var driver = body.SceneObject.GetComponent<VelocityDriver>() ?? body.SceneObject.AddComponent<VelocityDriver>();
        driver.Velocity = velocity;
        return driver;
    }

    /// <summary>Signed distance of a point from the wall's middle plane along the wall's local X (negative: the near side).</summary>
    private static float SideOf(BoxCollider wall, Vector3 p) => Vector3.Dot(p - wall.Transform.Position, wall.Transform.Right);

    /// <summary>
    /// Measures from the walker's mid-height, 0.9 above the feet, and drops Y, so the result is the
    /// horizontal gap between its axis and the collider. A body resting against a wall therefore
    /// gives Radius, not zero.
    /// </summary>
    private static float FlatDistance(Collider c, Vector3 feet)
    {
        var p = feet + new Vector3(0, 0.9f, 0);
        var q = c.ClosestPoint(p);
        return new Vector2(p.X - q.X, p.Z - q.Z).Length();
    }

    /// <summary>
    /// At 40 m/s a step covers 40 × 0.02 = 0.8 m, sixteen times the 0.05 wall, so testing only end
    /// positions could miss it. The wall is 60 long so that a slide cannot run off its end: 15 m/s
    /// at 45 degrees slides about 21 m in two seconds, and half the wall is 30.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.2f, 0f, false)]
    [InlineData(40f, 0.05f, 0f, false)] // fast and thin: still never through
    [InlineData(3f, 0.2f, 30f, false)]  // met at an angle: slides along it
    [InlineData(15f, 0.1f, -45f, false)]
    [InlineData(3f, 0.2f, 0f, true)]    // a box-shaped body
    public void A_walker_pushed_into_a_wall_stops_at_it_and_never_passes(float speed, float thickness, float yaw, bool boxBody)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var wall = Build.Wall("Wall", new Vector3(2, 0, 0), new Vector3(thickness, 3, 60), yaw);
        var body = Build.Walker("Character", Vector3.Zero);
        // The box takes over the capsule's width and height, and the capsule is switched off so
        // that only the box collides. This case uses yaw 0, where a flat face meets the wall and
        // the gap is still Radius; against a turned wall a corner would touch first, farther from
        // the axis.
        if (boxBody)
        {
            body.GetComponent<CapsuleCollider>()!.Enabled = false;
            var box = body.SceneObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(2 * Radius, 1.8f, 2 * Radius);
            box.Center = new Vector3(0, 0.9f, 0);
        }
        var driver = Drive(body, new Vector3(speed, 0, 0));
        world.Step(100, Step);

        // Checks the position recorded in each step, since the final one alone would not show a
        // walker that went through and came back.
        foreach (var p in driver.Positions) Assert.True(SideOf(wall, p) < 0, $"passed the wall at {p}");
        foreach (var p in driver.Positions)
            Assert.True(FlatDistance(wall, p) >= Radius - 1e-3f, $"inside the wall at {p}");
        // The upper bound proves the walker actually reached the wall instead of halting short of
        // it.
        Assert.InRange(FlatDistance(wall, body.Position), Radius - 1e-3f, Radius + 0.01f);
        Assert.Equal(0f, body.Position.Y, 3);
        // The part of the velocity into the wall is gone.
        Assert.True(Vector3.Dot(body.Velocity, -body.LastContactNormal) < 1e-3f);
    }

    /// <summary>
    /// The wall's near face is at 2 - 0.1 = 1.9, so the body rests at X 1.6 after only 0.1 m. Z
    /// should still gain about 2 m/s × 1 s = 2 m, with a little allowed for loss at the moment of
    /// contact.
    /// </summary>
    [Fact]
    public void A_walker_pushed_diagonally_into_a_wall_slides_along_it_at_the_tangential_speed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Build.Wall("Wall", new Vector3(2, 0, 0), new Vector3(0.2f, 3, 20));
        var body = Build.Walker("Character", new Vector3(1.5f, 0, 0));
        Drive(body, new Vector3(3, 0, 2));
        world.Step(50, Step); // one second
        Assert.Equal(1.9f - Radius, body.Position.X, 3);
        Assert.InRange(body.Position.Z, 1.9f, 2.01f);
        Assert.Equal(new Vector3(-1, 0, 0), body.LastContactNormal);
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(2f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// Cancelling the push into one wall must not slide the body into the other. Both near faces
    /// lie at 1.9, so it settles at 1.6 on both axes.
    /// </summary>
    [Fact]
    public void A_walker_pushed_into_an_inner_corner_stays_out_of_both_walls()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var east = Build.Wall("East", new Vector3(2, 0, 0), new Vector3(0.2f, 3, 6));
        var north = Build.Wall("North", new Vector3(0, 0, 2), new Vector3(6, 3, 0.2f));
        var body = Build.Walker("Character", Vector3.Zero);
        Drive(body, new Vector3(3, 0, 3));
        world.Step(100, Step);
        Assert.Equal(1.9f - Radius, body.Position.X, 2);
        Assert.Equal(1.9f - Radius, body.Position.Z, 2);
        Assert.True(FlatDistance(east, body.Position) >= Radius - 1e-3f);
        Assert.True(FlatDistance(north, body.Position) >= Radius - 1e-3f);
    }

    /// <summary>
    /// The box spans X 1 to 3. Unhindered, 60 steps at 2 m/s cover 2.4 m, which ends on top of it,
    /// hence Y equal to its height; blocked, the body stops at 1 - 0.3 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, 0.2f)]  // a low step is floor: walked onto
    [InlineData(0.5f, false, 0f)]   // higher than the step offset: a wall
    public void Colliders_lower_than_the_step_offset_are_walked_onto_and_higher_ones_block(float top, bool crosses, float expectedY)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Build.Wall("Step", new Vector3(2, 0, 0), new Vector3(2, top, 6));
        var body = Build.Walker("Character", Vector3.Zero);
        Drive(body, new Vector3(2, 0, 0));
        world.Step(60, Step);
        if (crosses) Assert.InRange(body.Position.X, 2.3f, 2.5f);
        else Assert.Equal(1f - Radius, body.Position.X, 3);
        Assert.Equal(expectedY, body.Position.Y, 3);
    }

    /// <summary>
    /// NaN stands for no platform, leaving only the ground at height 0. Two seconds are ample, as a
    /// 3 m fall takes about 0.8 s. In the third case the feet start 0.15 below the platform's top
    /// and must be raised, not left inside.
    /// </summary>
    [Theory]
    [InlineData(3f, true, float.NaN, 0f)]  // falls to the ground plane
    [InlineData(3f, true, 1f, 1f)]         // lands on a platform under it
    [InlineData(0.1f, true, 0.25f, 0.25f)] // a floor slightly above the feet lifts it
    [InlineData(2f, false, float.NaN, 2f)] // without gravity it stays up
    public void Gravity_pulls_a_body_down_to_the_floor_under_it(float startY, bool gravity, float platformTop, float expectedY)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        if (!float.IsNaN(platformTop)) Build.Wall("Platform", Vector3.Zero, new Vector3(4, platformTop, 4));
        var body = Build.Walker("Character", new Vector3(0, startY, 0));
        body.UseGravity = gravity;
        world.Step(100, Step);
        Assert.Equal(expectedY, body.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(gravity, body.IsGrounded);
    }

    /// <summary>
    /// The exact drop after one second is 4.905 m. Stepping gives about 5.00 if velocity is updated
    /// before position and 4.81 if after, and the range accepts both.
    /// </summary>
    [Fact]
    public void A_falling_body_accelerates_with_gravity_before_it_lands()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var body = Build.Walker("Character", new Vector3(0, 50, 0));
        world.Step(50, Step); // one second of free fall
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        Assert.InRange(body.Position.Y, 50 - 5.1f, 50 - 4.7f);
        Assert.False(body.IsGrounded);
    }

    /// <summary>
    /// Three seconds at 3 m/s ask for 9 m, enough to pass the glass and reach the second wall. That
    /// wall, on layer 0, shows that only the ignored pair of layers is exempt.
    /// </summary>
    [Fact]
    public void A_body_whose_layer_ignores_the_walls_layer_walks_through_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.Runtime.Physics.IgnoreLayerCollision(3, 9);
        Build.Wall("Glass", new Vector3(2, 0, 0), new Vector3(0.2f, 3, 6), layer: 9);
        Build.Wall("Wall", new Vector3(6, 0, 0), new Vector3(0.2f, 3, 6), layer: 0);
        var body = Build.Walker("Character", Vector3.Zero, layer: 3);
        Drive(body, new Vector3(3, 0, 0));
        world.Step(150, Step);
        Assert.Equal(5.9f - Radius, body.Position.X, 3);
    }

    /// <summary>
    /// The target lies beyond the wall and the whole 4 m is asked of a single step, so the dynamic
    /// body can only end at 1.6 if its path is tested and not just its destination.
    /// </summary>
    [Theory]
    [InlineData(false, 1.9f - Radius)] // swept: stops at the wall
    [InlineData(true, 4f)]             // kinematic: placed where asked
    public void MovePosition_sweeps_a_dynamic_body_and_places_a_kinematic_one(bool kinematic, float expectedX)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Build.Wall("Wall", new Vector3(2, 0, 0), new Vector3(0.2f, 3, 6));
        var body = Build.Walker("Character", Vector3.Zero, kinematic);
        world.Step(1, Step);
        body.MovePosition(new Vector3(4, 0, 0));
        Assert.Equal(0f, body.Position.X); // nothing moves until the physics step
        world.Step(1, Step);
        Assert.Equal(expectedX, body.Position.X, 3);
    }

    /// <summary>
    /// Made with Build.Wall, so it is solid and no trigger. From (0.3, 0.1) the +X face is 0.2
    /// away, +Z 0.4, -Z 0.6 and -X 0.8; the push goes through +X to 0.5 + 0.3 and leaves Z alone.
    /// </summary>
    [Fact]
    public void A_station_appearing_on_a_standing_walker_pushes_it_out_through_the_nearest_side()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var body = Build.Walker("Character", new Vector3(0.3f, 0, 0.1f));
        world.Step(1, Step);
        Build.Wall("Oven", Vector3.Zero, new Vector3(1, 1, 1));
        world.Step(1, Step);
        Assert.Equal(0.5f + Radius, body.Position.X, 3);
        Assert.Equal(0.1f, body.Position.Z, 3);
    }

    /// <summary>
    /// The trigger pad spans X 0.5 to 1.5 and the other walker stands at 2.5, both in the path.
    /// Covering the full 2 m/s × 2 s = 4 m shows that neither slowed the body.
    /// </summary>
    [Fact]
    public void Bodies_do_not_block_each_other_and_triggers_do_not_block()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Build.Station("Pad", new Vector3(1, 0, 0), new Vector3(1, 1, 4));
        Build.Walker("Staff", new Vector3(2.5f, 0, 0), kinematic: true);
        var body = Build.Walker("Character", Vector3.Zero);
        Drive(body, new Vector3(2, 0, 0));
        world.Step(100, Step);
        Assert.Equal(4f, body.Position.X, 2);
    }
}
