/*
 * Drives BehaviorTreeOwner through a TestWorld, which steps the frames and collects logged errors.
 * One test hands the owner a tree built in code, and its Counter task records how often it is
 * ticked and ended. The other two write a JSON tree into a temporary resources folder, name it on
 * the component and then add the object to the active scene, which is when the tree is loaded.
 */
using Zephyrine.Engine.AI;

namespace Zephyrine.Engine.Tests.AI;
// The tree's own names win over the tween Sequence and the task library's types.
using TaskStatus = Zephyrine.Engine.AI.TaskStatus;

public class BehaviorTreeOwnerTests
{
    /// <summary>Counts its ticks and remembers the tree's owner it saw.</summary>
    private sealed class Counter : ActionTask
    {
        /// <summary>
        /// Goes up by one per OnUpdate. Because OnUpdate answers Running, the task does not finish
        /// by itself, so a rise in Ends means that it was aborted.
        /// </summary>
        public int Ticks;
        public int Ends;
        public SceneObject? SeenOwner;
        public Marker? SeenMarker;

        protected override void OnAwake()
        {
            SeenOwner = Owner;
            SeenMarker = GetComponent<Marker>();
        }

        protected override TaskStatus OnUpdate()
        {
            Ticks++;
            return TaskStatus.Running;
        }

        protected override void OnEnd() => Ends++;
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// Writes the given files under a folder with a fresh GUID in its name, so that tests running
    /// side by side do not share one. The caller deletes the returned folder.
    /// </summary>
    private static string TempResources(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "zephyrine-bt-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    [Fact]
    public void The_tree_is_ticked_once_per_frame_for_its_owner_and_stops_while_inactive()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var staff = Scenes.ActiveScene.Create("Staff");
        // Added before the tree is set, so that the task's GetComponent in OnAwake can find it.
        staff.AddComponent<Marker>();
        var owner = staff.AddComponent<BehaviorTreeOwner>();
        var counter = new Counter();
        owner.SetTree(new BehaviourTree(counter, name: "Staff"));

        world.Step(5);
        Assert.Equal(5, counter.Ticks);
        Assert.Same(staff, counter.SeenOwner);
        Assert.NotNull(counter.SeenMarker);

        staff.SetActive(false);
        Assert.Equal(1, counter.Ends); // the running task was aborted
        world.Step(3);
        Assert.Equal(5, counter.Ticks);

        staff.SetActive(true);
        world.Step(2);
        // The five ticks from before plus two new ones: the three inactive frames are not caught
        // up.
        Assert.Equal(7, counter.Ticks);
    }

    [Fact]
    public void The_tree_file_named_on_the_component_is_loaded_when_it_wakes_and_run_with_the_frame_time()
    {
        var resources = TempResources(("AI/Patrol.json", """
            { "name": "Patrol", "root": { "type": "Sequence", "children": [ { "type": "Wait", "params": { "Seconds": 0.5 } }, { "type": "Idle" } ] } }
            """));
        using var world = new TestWorld(inMemoryPrefs: true, resourcesPath: resources);
        // Built outside the scene, so that TreeResource is already set when Add wakes the
        // component.
        var obj = new SceneObject("Guard");
        var owner = obj.AddComponent<BehaviorTreeOwner>();
        owner.TreeResource = "AI/Patrol.json";
        Scenes.ActiveScene.Add(obj);

        Assert.Equal("Patrol", owner.Tree.Name);
        world.Step(5, 0.1f); // started at the first frame: 0.4 s have passed since
        Assert.True(owner.Tree.Find<Wait>()!.IsRunning);
        // The sixth tick brings the wait to 0.5 s, and the Sequence moves on to Idle within that
        // same tick.
        world.Step(1, 0.1f);
        Assert.True(owner.Tree.Find<Idle>()!.IsRunning);
        Directory.Delete(resources, recursive: true);
    }

    [Fact]
    public void A_broken_tree_file_leaves_its_owner_standing_still_while_the_game_runs_on()
    {
        var resources = TempResources(("AI/Broken.json", """{ "root": { "type": "Sequence", "children": [ { "type": "Teleport" } ] } }"""));
        using var world = new TestWorld(inMemoryPrefs: true, resourcesPath: resources);
        world.ExpectError("Behaviour tree 'AI/Broken.json': node /root/children/0 has unknown type 'Teleport'");
        var obj = new SceneObject("Staff");
        obj.AddComponent<BehaviorTreeOwner>().TreeResource = "AI/Broken.json";
        Scenes.ActiveScene.Add(obj);

        world.Step(10);
        Assert.True(obj.GetComponent<BehaviorTreeOwner>()!.Tree.IsEmpty);
        // Still one error after ten frames, so the broken file is not reported again on each
        // frame.
        Assert.Single(world.Errors);
        Directory.Delete(resources, recursive: true);
    }
}
