/*
 * Drives the engine's trigger notices through a stepped TestWorld and compares them with what the
 * TriggerJournal components wrote down. A typical test builds a station and a walker, steps frames
 * until a pair has formed or failed to form, changes one thing, steps again and reads the
 * journals' Entries as ordered text such as "Enter Character". The world comes first in every
 * test, since the stations and walkers are built into its active scene. Order and counts carry the
 * meaning, so the number of frames stepped is part of each expectation.
 */
using System.Numerics;

namespace Zephyrine.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>
    /// A station at the origin with this size overlaps a walker at x = 0.5, while Outside at x = -5
    /// is well clear of it.
    /// </summary>
    private static readonly Vector3 StationSize = new(2, 1, 2);
    private static readonly Vector3 Outside = new(-5, 0, 0);

    /// <summary>Steps frames and returns how many fixed steps ran.</summary>
    private static int StepCounting(TestWorld world, int frames, float dt)
    {
        // Frames are stepped one at a time because LastFrame is read after each of them; one call
        // for all the frames would leave only the last frame's count to add.
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            world.Step(1, dt);
            steps += world.Runtime.LastFrame.FixedSteps;
        }
        return steps;
    }

    [Fact]
    public void A_walker_standing_in_a_station_gets_enter_once_stay_every_fixed_step_and_exit_once_on_both_sides()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Counter", Vector3.Zero, StationSize);
        var walker = Build.Walker("Character", Outside, kinematic: true);
        var carrier = walker.GetComponent<TriggerJournal>()!;
        // Three frames with the walker outside must leave the journal empty, so the entries
        // compared later all come from the move into the station.
        world.Step(3, 0.02f);
        Assert.Empty(station.Entries);

        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        // Frames of 0.05 s hold two or three fixed steps: stays follow the steps, not the frames.
        int steps = StepCounting(world, 10, 0.05f);
        // Ten frames of 0.05 s make 0.5 s, or 25 fixed steps of 0.02 s. One fewer is accepted
        // because rounding can leave the last step waiting for a later frame.
        Assert.True(steps >= 24);
        // The step that finds the overlap reports Enter and no Stay, so 25 steps give one Enter
        // followed by 24 Stays.
        var expected = new List<string> { "Enter Character" };
        expected.AddRange(Enumerable.Repeat("Stay Character", steps - 1));
        Assert.Equal(expected, station.Entries);
        // Both sides must agree entry for entry. Only the name of the other party differs, so
        // swapping it turns the station's list into the walker's.
        Assert.Equal(expected.Select(e => e.Replace("Character", "Counter")), carrier.Entries);

        walker.Transform.Position = Outside;
        world.Step(5, 0.02f);
        // Five frames follow the move out, so a count of one shows the exit is not repeated, and
        // its place at the end of the list shows no Stay comes after it.
        Assert.Equal(1, station.Count("Exit Character"));
        Assert.Equal("Exit Character", station.Entries[^1]);
        Assert.Equal("Exit Counter", carrier.Entries[^1]);
        Assert.Equal(0, world.Runtime.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Ways to end an overlap without moving anything. A new value needs its own case in the switch
    /// of the test below: without one nothing is changed, the pair lives on and the expected exit
    /// never comes.
    /// </summary>
    public enum Ending { DisableTrigger, DestroyTriggerComponent, DeactivateStation, DestroyStation, DestroyStationNow, DisableWalkerCollider, DisableBody, DeactivateWalker }

    /// <summary>
    /// The two flags follow one rule: a side hears the exit if its own object is still there and
    /// active. Switching off a collider or the body leaves both objects listening, while
    /// deactivating or destroying an object silences only its own journal.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableTrigger, true, true)]
    [InlineData(Ending.DestroyTriggerComponent, true, true)]
    [InlineData(Ending.DeactivateStation, true, false)]
    [InlineData(Ending.DestroyStation, true, false)]
    [InlineData(Ending.DestroyStationNow, true, false)]
    [InlineData(Ending.DisableWalkerCollider, true, true)]
    [InlineData(Ending.DisableBody, true, true)]
    [InlineData(Ending.DeactivateWalker, false, true)]
    public void Switching_off_either_side_while_inside_reports_one_exit_to_every_live_side(Ending ending, bool walkerHearsExit, bool stationHearsExit)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Counter", Vector3.Zero, StationSize);
        var walker = Build.Walker("Character", Vector3.Zero, kinematic: true);
        var carrier = walker.GetComponent<TriggerJournal>()!;
        world.Step(3, 0.02f);
        Assert.Equal("Enter Character", station.Entries[0]);

        switch (ending)
        {
            case Ending.DisableTrigger: station.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DestroyTriggerComponent: SceneObject.Destroy(station.GetComponent<BoxCollider>()); break;
            case Ending.DeactivateStation: station.SceneObject.SetActive(false); break;
            case Ending.DestroyStation: SceneObject.Destroy(station.SceneObject); break;
            case Ending.DestroyStationNow: SceneObject.DestroyImmediate(station.SceneObject); break;
            case Ending.DisableWalkerCollider: walker.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Ending.DisableBody: walker.Enabled = false; break;
            case Ending.DeactivateWalker: walker.SceneObject.SetActive(false); break;
        }
        // Counted after the change but before the next step, so the exit has to arrive from the
        // stepping. An exit delivered inside the switch would be skipped here and fail the test.
        // The lists can still be read after the station is destroyed, because the test holds the
        // journal itself.
        int stationBefore = station.Entries.Count, carrierBefore = carrier.Entries.Count;
        world.Step(5, 0.02f);

        // Stays are left out so that the comparison covers Enter and Exit alone; a second Exit or
        // a fresh Enter would make the list too long.
        var carrierAfter = carrier.Entries.Skip(carrierBefore).Where(e => !e.StartsWith("Stay", StringComparison.Ordinal)).ToList();
        var stationAfter = station.Entries.Skip(stationBefore).Where(e => !e.StartsWith("Stay", StringComparison.Ordinal)).ToList();
        Assert.Equal(walkerHearsExit ? new[] { "Exit Counter" } : Array.Empty<string>(), carrierAfter);
        Assert.Equal(stationHearsExit ? new[] { "Exit Character" } : Array.Empty<string>(), stationAfter);
        // Nothing more arrives for the pair once it has ended.
        Assert.DoesNotContain("Stay", string.Join(",", carrier.Entries.Skip(carrierBefore + 1)));
        // Silence in the journals is not enough: the physics must also have dropped its record of
        // the pair.
        Assert.Equal(0, world.Runtime.Physics.TriggerPairCount);
    }

    [Fact]
    public void Turning_a_trigger_off_and_on_again_inside_gives_exit_then_a_fresh_enter()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Counter", Vector3.Zero, StationSize);
        Build.Walker("Character", Vector3.Zero, kinematic: true);
        world.Step(2, 0.02f);
        var trigger = station.GetComponent<BoxCollider>()!;
        trigger.Enabled = false;
        world.Step(2, 0.02f);
        trigger.Enabled = true;
        world.Step(2, 0.02f);
        // Six steps leave five entries: Enter and Stay, then Exit and a step with nothing to
        // report, then Enter and Stay again.
        Assert.Equal(new[] { "Enter Character", "Stay Character", "Exit Character", "Enter Character", "Stay Character" }, station.Entries);
    }

    /// <summary>
    /// The last row ignores layers 3 and 9 while the colliders are on 3 and 8, which shows that
    /// ignoring one pair of layers leaves the others alone.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 3, 8, false)]
    [InlineData(3, 8, 8, 3, false)] // ignoring is symmetric
    [InlineData(5, 5, 5, 5, false)] // a layer can ignore itself
    [InlineData(3, 8, 3, 9, true)]
    public void Layers_that_ignore_each_other_never_trigger(int walkerLayer, int stationLayer, int ignoreA, int ignoreB, bool triggers)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Set before the colliders exist, so that the very first step already runs with the layers
        // ignored.
        Zephyrine.Engine.Physics.IgnoreLayerCollision(ignoreA, ignoreB);
        var station = Build.Station("Counter", Vector3.Zero, StationSize, layer: stationLayer);
        var walker = Build.Walker("Character", Vector3.Zero, kinematic: true, layer: walkerLayer);
        world.Step(5, 0.02f);
        Assert.Equal(triggers, station.Entries.Count > 0);
        Assert.Equal(triggers, walker.GetComponent<TriggerJournal>()!.Entries.Count > 0);

        // Nothing moves here. Lifting the rule lets an overlap that was held back begin with an
        // Enter on the next step, while a pair that was already reporting just goes on with a
        // Stay.
        Zephyrine.Engine.Physics.IgnoreLayerCollision(ignoreA, ignoreB, ignore: false);
        world.Step(1, 0.02f);
        Assert.Equal(triggers ? "Stay Character" : "Enter Character", station.Entries[^1]);
    }

    [Theory]
    [InlineData(false, true, true, true)]  // a solid walker in a station's trigger
    [InlineData(true, true, true, true)]   // the carrier's own trigger volume in a station's trigger
    [InlineData(true, true, false, true)]  // a walker's trigger touching a solid station
    [InlineData(false, true, false, false)] // two solids: no trigger at all
    [InlineData(true, false, true, false)]  // two triggers without a body anywhere
    public void A_pair_reports_only_with_a_trigger_on_one_side_and_a_body_on_one_side(bool walkerTrigger, bool walkerBody, bool stationTrigger, bool reports)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Counter", Vector3.Zero, StationSize);
        // The trigger flag is set on the finished station, and the walker is put together by hand
        // instead of with Build.Walker, so that each can take either role and the walker can go
        // without a body.
        station.GetComponent<BoxCollider>()!.IsTrigger = stationTrigger;
        var walker = Scenes.ActiveScene.Create("Character");
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.IsTrigger = walkerTrigger;
        if (walkerBody) walker.AddComponent<Rigidbody>().IsKinematic = true;
        world.Step(3, 0.02f);
        // Only the station's journal is read, since the walker made here carries none.
        Assert.Equal(reports, station.Entries.Count > 0);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Pad", Vector3.Zero, StationSize);
        var root = Scenes.ActiveScene.Create("Character");
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var rootJournal = root.AddComponent<TriggerJournal>();
        var sensor = new SceneObject("Sensor");
        // The sensor keeps its local pose under the root, so its sphere sits at the origin, inside
        // the station.
        sensor.Transform.SetParent(root.Transform, false);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var sensorJournal = sensor.AddComponent<TriggerJournal>();
        world.Step(2, 0.02f);
        // Both the body's object and the child with the collider hear of the pad. The pad hears
        // once, and under the name of the collider's object, "Sensor", not that of the body's
        // object.
        Assert.Equal(new[] { "Enter Pad", "Stay Pad" }, rootJournal.Entries);
        Assert.Equal(new[] { "Enter Pad", "Stay Pad" }, sensorJournal.Entries);
        Assert.Equal(new[] { "Enter Sensor", "Stay Sensor" }, station.Entries);
    }

    /// <summary>
    /// Changes that give a trigger a body above it or take that body away. The sphere stays inside
    /// the station throughout, so any difference in the reports comes from the body.
    /// </summary>
    public enum BodyChange { ParentUnderBody, DetachFromBody, DisableBody, AddBody }

    [Theory]
    [InlineData(BodyChange.ParentUnderBody, false, true)]
    [InlineData(BodyChange.DetachFromBody, true, false)]
    [InlineData(BodyChange.DisableBody, true, false)]
    [InlineData(BodyChange.AddBody, false, true)]
    public void A_trigger_follows_the_body_above_it_after_the_hierarchy_changes(BodyChange change, bool before, bool after)
    {
        // A trigger sphere in a station reports only while a body carries it.
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Pad", Vector3.Zero, StationSize);
        var root = Scenes.ActiveScene.Create("Character");
        // Only the AddBody case starts with a bare root; the body is then added after the first
        // check.
        var body = change == BodyChange.AddBody ? null : root.AddComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var sensor = Scenes.ActiveScene.Create("Sensor");
        if (change != BodyChange.ParentUnderBody) sensor.Transform.SetParent(root.Transform, false);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        world.Step(2, 0.02f);
        Assert.Equal(before, station.Entries.Count > 0);

        // Entries from before the change would satisfy the last check by themselves, so they are
        // dropped.
        station.Entries.Clear();
        switch (change)
        {
            case BodyChange.ParentUnderBody: sensor.Transform.SetParent(root.Transform, false); break;
            // Keeping the world pose leaves the sphere inside the station, so the reports stop for
            // want of a body and not because the sphere moved away.
            case BodyChange.DetachFromBody: sensor.Transform.SetParent(null, true); break;
            case BodyChange.DisableBody: body!.Enabled = false; break;
            case BodyChange.AddBody: root.AddComponent<Rigidbody>().IsKinematic = true; break;
        }
        world.Step(2, 0.02f);
        // Losing the body may still bring an Exit, so only Stay and Enter count as reporting.
        Assert.Equal(after, station.Entries.Any(e => e.StartsWith("Stay", StringComparison.Ordinal) || e.StartsWith("Enter", StringComparison.Ordinal)));
    }

    [Fact]
    public void Exits_come_before_enters_and_pairs_keep_the_order_their_colliders_were_enabled_in()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Build.Station("A", new Vector3(-3, 0, 0), StationSize);
        Build.Station("B", new Vector3(3, 0, 0), StationSize);
        Build.Station("C", new Vector3(3, 0, 0.5f), StationSize);
        var walker = Build.Walker("Character", new Vector3(-3, 0, 0), kinematic: true);
        var journal = walker.GetComponent<TriggerJournal>()!;
        world.Step(1, 0.02f);
        // B and C both cover the new place, so a single step has one pair to end and two to begin.
        walker.Transform.Position = new Vector3(3, 0, 0);
        journal.Entries.Clear();
        world.Step(2, 0.02f);
        // The first step gives the exit and both enters, the second gives the stays. B comes
        // before C in each step because it was built first.
        Assert.Equal(new[] { "Exit A", "Enter B", "Enter C", "Stay B", "Stay C" }, journal.Entries);
    }

    [Fact]
    public void A_throwing_notice_is_logged_with_its_object_and_the_others_still_arrive()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("OnTriggerStay of TriggerJournal on 'Counter'");
        var station = Build.Station("Counter", Vector3.Zero, StationSize);
        // Throws on every Stay. Of the four steps the first is the Enter, which leaves three
        // Stays, so three log lines are expected and three Stays still reach the walker.
        station.OnStay = _ => throw new InvalidOperationException("broken station");
        var walker = Build.Walker("Character", Vector3.Zero, kinematic: true);
        world.Step(4, 0.02f);
        Assert.Equal(3, world.CountLogs("OnTriggerStay of TriggerJournal on 'Counter'"));
        Assert.Equal(3, walker.GetComponent<TriggerJournal>()!.Count("Stay Counter"));
    }

    [Fact]
    public void A_notice_that_deactivates_its_own_walker_ends_the_pair_cleanly()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var station = Build.Station("Counter", Vector3.Zero, StationSize);
        var walker = Build.Walker("Customer", Vector3.Zero, kinematic: true);
        // A customer served at a counter goes back to its pool from inside the notice.
        station.OnStay = other => other.SceneObject.SetActive(false);
        world.Step(5, 0.02f);
        // The second step's Stay switches the walker off from inside the notice. The station still
        // gets its Exit, and the rest of the five steps add nothing.
        Assert.Equal(new[] { "Enter Customer", "Stay Customer", "Exit Customer" }, station.Entries);
        // Coming back on the same spot must count as a new pair, so one step brings an Enter and
        // not a Stay.
        walker.SceneObject.SetActive(true);
        world.Step(1, 0.02f);
        Assert.Equal("Enter Customer", station.Entries[^1]);
    }
}
