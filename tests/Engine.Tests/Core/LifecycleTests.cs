/*
 * Pins down the order in which components get their notices, and what changes that order: detached
 * objects, deactivation, disabling, destruction, exceptions, focus loss and quitting. Each test
 * builds objects in a TestWorld, advances it frame by frame with Step and compares the journal a
 * Probe kept. Two further tests cover the number of fixed steps in a frame and the pose arithmetic
 * of reparenting. Objects made with Scenes.ActiveScene.Create are in the scene at once, while
 * those made with new SceneObject stay detached until added or parented.
 */
namespace Zephyrine.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// How many fixed steps a frame gets depends on the time accumulated so far, so tests about the
    /// other notices drop these entries before comparing.
    /// </summary>
    private static List<string> WithoutFixed(Probe p) => p.Journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Components_of_a_detached_object_wake_only_when_it_enters_a_scene()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = new SceneObject("Template");
        var probe = obj.AddComponent<Probe>();
        world.Step();
        Assert.Empty(probe.Journal);

        Scenes.ActiveScene.Add(obj);
        // Awake and OnEnable run inside Add itself, before any frame; Start waits for the next
        // step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, probe.Journal);
        world.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, WithoutFixed(probe));
    }

    [Fact]
    public void One_frame_runs_fixed_steps_before_update_and_late_update_last()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var probe = Scenes.ActiveScene.Create("A").AddComponent<Probe>();
        // Creating the probe in an active scene has already noted Awake and OnEnable; clearing
        // leaves only what the frame itself does.
        probe.Journal.Clear();
        world.Step(1, 0.05f); // 0.05 s holds two 0.02 s fixed steps
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, probe.Journal);
    }

    /// <summary>
    /// The count is the scaled frame time divided by the 0.02 s step, rounded down: 1 × 0.1 gives
    /// 5, and the clamped 0.25 s gives 12, with 0.01 s left over.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 2)] // 0.05 s of scaled time: two steps, 0.01 s carried over
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 5f, 12)] // a 5 s hitch is clamped to 0.25 s, so the game never spirals
    public void Fixed_steps_follow_scaled_time_with_an_accumulator(float timeScale, float frame, int expectedSteps)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Time.TimeScale = timeScale;
        world.Step(1, frame);
        Assert.Equal(expectedSteps, world.Runtime.LastFrame.FixedSteps);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_start_twice()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var parent = Scenes.ActiveScene.Create("Parent");
        var child = new SceneObject("Child");
        // The parent is already in the scene, so parenting brings the detached child in too; it
        // needs no Add of its own.
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        world.Step();
        // The first step has used up the child's Start, so a second one after reactivation would
        // show in the cleared journal.
        probe.Journal.Clear();

        parent.SetActive(false);
        world.Step();
        Assert.Equal(new[] { "p.OnDisable" }, probe.Journal);
        // Only the parent was switched off; the child is inactive through its place in the
        // hierarchy.
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        world.Step();
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate" }, WithoutFixed(probe));
    }

    [Fact]
    public void Destroy_is_carried_out_after_the_update_pass_with_disable_then_destroy()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = Scenes.ActiveScene.Create("Doomed");
        var probe = obj.AddComponent<Probe>();
        // The probe asks for its own destruction in the middle of the update pass, the moment when
        // removing it at once would disturb the loop.
        probe.OnUpdate = p => SceneObject.Destroy(p.SceneObject);
        world.Step();
        Assert.True(obj.IsDestroyed);
        // LateUpdate still arrives in the frame that asked for the destruction. The journal is
        // compared unfiltered, which works because one default step is too short to hold a fixed
        // step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, probe.Journal);
        Assert.DoesNotContain(obj, Scenes.ActiveScene.RootObjects);
        world.Step();
        // The seven entries above are the last: a further frame adds nothing to a destroyed
        // component.
        Assert.Equal(7, probe.Journal.Count);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("boom");
        // The thrower is created ahead of the probe, so the test shows that its failure does not
        // cut off a component added after it.
        Scenes.ActiveScene.Create("Bad").AddComponent<Thrower>();
        var probe = Scenes.ActiveScene.Create("Good").AddComponent<Probe>();
        world.Step(3);
        Assert.Equal(3, probe.Journal.Count(j => j == "p.Update"));
        var errors = world.Errors.ToList();
        // One error for each of the three frames: a component that throws is not disabled and is
        // called again in the next frame.
        Assert.Equal(3, errors.Count);
        Assert.Contains("Update of Thrower on 'Bad' failed", errors[0].Message);
    }

    [Fact]
    public void A_disabled_component_gets_no_update_and_its_start_waits_until_enabled()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = new SceneObject("Obj");
        var probe = obj.AddComponent<Probe>();
        probe.Enabled = false;
        Scenes.ActiveScene.Add(obj);
        world.Step(2);
        // Awake does not depend on Enabled, but OnEnable and Start do. The unfiltered comparison
        // also shows that no FixedUpdate reached the disabled component.
        Assert.Equal(new[] { "p.Awake" }, probe.Journal);
        probe.Enabled = true;
        world.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, WithoutFixed(probe));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var parent = Scenes.ActiveScene.Create("Parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var child = Scenes.ActiveScene.Create("Child");
        child.Transform.Position = new System.Numerics.Vector3(12, 2, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // The offset (12, 2, 0) - (10, 0, 0) = (2, 2, 0) is divided by the parent's scale of 2,
        // giving (1, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), child.Transform.Position);

        var other = Scenes.ActiveScene.Create("Other");
        other.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local position is kept and the world one moves: 10 + 1 × 2 = 12 on x.
        Assert.Equal(new System.Numerics.Vector3(12, 0, 0), other.Transform.Position);
        Assert.DoesNotContain(other, Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Pause_and_quit_notices_reach_components_and_flush_the_store()
    {
        using var world = new TestWorld();
        var probe = Scenes.ActiveScene.Create("A").AddComponent<Probe>();
        world.Step();
        Zephyrine.Engine.Storage.Prefs.SetInt("k", 7);
        world.Runtime.SetFocus(false);
        Assert.Contains("p.Pause", probe.Journal);
        // Losing focus writes the store out at once, without waiting for a frame or for the quit.
        Assert.Equal(0, world.Runtime.Prefs.PendingWrites);
        world.Runtime.SetFocus(true);
        Assert.Contains("p.Resume", probe.Journal);
        world.Runtime.Dispose();
        // The journal is a plain list held by the probe, so it can still be read after the runtime
        // is disposed.
        Assert.Contains("p.Quit", probe.Journal);
    }
}
