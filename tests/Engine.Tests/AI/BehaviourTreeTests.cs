/*
 * Pins down the rules of the behaviour tree's nodes, its blackboard and the tree itself by ticking
 * small trees by hand. Most tests use Scripted children, whose letters S, F and R give the answers
 * Success, Failure and Running for successive ticks. These children write to a shared journal:
 * "a+" when a starts, "a:S" when it answers and "a-" when it ends. The tests compare that journal,
 * or only its answers through Ticks(), with the order the rules demand. Time moves only by the
 * seconds passed to Tick.
 */
using Zephyrine.Engine.AI;

namespace Zephyrine.Engine.Tests.AI;

using Parallel = Zephyrine.Engine.AI.Parallel;
using Sequence = Zephyrine.Engine.AI.Sequence;
// The tree's own names win over the tween Sequence and the task library's types.
using TaskStatus = Zephyrine.Engine.AI.TaskStatus;

public class BehaviourTreeTests
{
    /// <summary>
    /// Makes the journal first and passes it to the root's factory, so that the nodes write to the
    /// same list the test reads.
    /// </summary>
    private static (BehaviourTree Tree, List<string> Journal) Build(Func<List<string>, Node> root)
    {
        var journal = new List<string>();
        return (new BehaviourTree(root(journal), name: "test"), journal);
    }

    /// <summary>
    /// Names the children by position: scripts F, S, F become a, b and c, which are the names the
    /// expected ticks use.
    /// </summary>
    private static Node[] Children(List<string> journal, string[] scripts) =>
        scripts.Select((s, i) => (Node)new Scripted(journal, ((char)('a' + i)).ToString(), s)).ToArray();

    /// <summary>
    /// An empty Sequence succeeds without a tick. In the last row the Parallel fails on a and does
    /// not tick b at all, although b would have succeeded.
    /// </summary>
    public static TheoryData<string, string[], TaskStatus, string[]> OneTickCases => new()
    {
        // composite, children's scripts, answer, ticks seen
        { "Sequence", new[] { "S", "F", "S" }, TaskStatus.Failure, new[] { "a:S", "b:F" } },
        { "Sequence", new[] { "S", "S" }, TaskStatus.Success, new[] { "a:S", "b:S" } },
        { "Sequence", new string[0], TaskStatus.Success, new string[0] },
        { "Selector", new[] { "F", "S", "F" }, TaskStatus.Success, new[] { "a:F", "b:S" } },
        { "Selector", new[] { "F", "F" }, TaskStatus.Failure, new[] { "a:F", "b:F" } },
        { "Selector", new[] { "R", "S" }, TaskStatus.Running, new[] { "a:R" } },
        { "Parallel", new[] { "S", "R" }, TaskStatus.Running, new[] { "a:S", "b:R" } },
        { "Parallel", new[] { "F", "S" }, TaskStatus.Failure, new[] { "a:F" } },
    };

    [Theory]
    [MemberData(nameof(OneTickCases))]
    public void Composites_stop_where_their_rule_says(string composite, string[] scripts, TaskStatus expected, string[] ticks)
    {
        // The last arm takes any other name as a Parallel, so a new composite in the cases needs
        // an arm of its own here.
        var (tree, journal) = Build(j => composite switch
        {
            "Sequence" => new Sequence(Children(j, scripts)),
            "Selector" => new Selector(Children(j, scripts)),
            _ => new Parallel(Children(j, scripts)),
        });
        Assert.Equal(expected, tree.Tick(0.1f));
        Assert.Equal(ticks, journal.Ticks());
    }

    [Fact]
    public void A_running_child_is_resumed_next_tick_without_running_its_earlier_siblings_again()
    {
        var (tree, journal) = Build(j => new Sequence(new Scripted(j, "a", "S"), new Scripted(j, "b", "RRS"), new Scripted(j, "c", "S")));

        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f));
        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f));
        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        // b starts once and ends once around its three answers, and a is not entered again while b
        // runs.
        Assert.Equal(new[] { "a+", "a:S", "a-", "b+", "b:R", "b:R", "b:S", "b-", "c+", "c:S", "c-" }, journal);

        // Finished: the next tick starts from the top.
        journal.Clear();
        tree.Tick(0.1f);
        // b answers R and not S, so its script is read from the front again in the new run.
        Assert.Equal(new[] { "a:S", "b:R" }, journal.Ticks());
    }

    [Fact]
    public void A_selector_resumes_its_running_child_too()
    {
        var (tree, journal) = Build(j => new Selector(new Scripted(j, "a", "F"), new Scripted(j, "b", "RS")));
        tree.Tick(0.1f);
        tree.Tick(0.1f);
        // a failed in the first tick and is not asked again in the second, where the Selector goes
        // straight to b.
        Assert.Equal(new[] { "a:F", "b:R", "b:S" }, journal.Ticks());
    }

    [Fact]
    public void Resetting_the_tree_ends_the_running_task_and_starts_again_from_the_top()
    {
        var (tree, journal) = Build(j => new Sequence(new Scripted(j, "a", "S"), new Scripted(j, "b", "R")));
        tree.Tick(0.1f);
        journal.Clear();

        tree.Reset();
        // Only b is ended, because a had already finished in the tick before.
        Assert.Equal(new[] { "b-" }, journal);
        tree.Tick(0.1f);
        // The leading "b-" is left over from the reset, as the journal was not cleared in between.
        Assert.Equal(new[] { "b-", "a+", "a:S", "a-", "b+", "b:R" }, journal);
    }

    [Fact]
    public void A_parallel_does_not_tick_finished_children_and_aborts_the_rest_when_one_fails()
    {
        var (tree, journal) = Build(j => new Parallel(new Scripted(j, "a", "RS"), new Scripted(j, "b", "RRS")));
        var answers = Enumerable.Range(0, 3).Select(_ => tree.Tick(0.1f)).ToArray();
        Assert.Equal(new[] { TaskStatus.Running, TaskStatus.Running, TaskStatus.Success }, answers);
        // a finishes in the second tick, so the third one ticks b alone.
        Assert.Equal(new[] { "a:R", "b:R", "a:S", "b:R", "b:S" }, journal.Ticks());

        var (failing, j2) = Build(j => new Parallel(new Scripted(j, "a", "RF"), new Scripted(j, "b", "R")));
        failing.Tick(0.1f);
        j2.Clear();
        Assert.Equal(TaskStatus.Failure, failing.Tick(0.1f));
        // b is ended without an answer in this tick: a's failure comes first and stops the
        // Parallel there.
        Assert.Equal(new[] { "a:F", "a-", "b-" }, j2);
    }

    /// <summary>
    /// UntilFailure turns a success into Running because it wants another run, and the failure it
    /// waits for into Success.
    /// </summary>
    public static TheoryData<string, string, TaskStatus> DecoratorCases => new()
    {
        { "Inverter", "S", TaskStatus.Failure },
        { "Inverter", "F", TaskStatus.Success },
        { "Inverter", "R", TaskStatus.Running },
        { "Succeeder", "F", TaskStatus.Success },
        { "Succeeder", "R", TaskStatus.Running },
        { "UntilFailure", "S", TaskStatus.Running },
        { "UntilFailure", "F", TaskStatus.Success },
    };

    [Theory]
    [MemberData(nameof(DecoratorCases))]
    public void Decorators_shape_their_childs_answer(string decorator, string script, TaskStatus expected)
    {
        var (tree, _) = Build(j =>
        {
            var child = new Scripted(j, "a", script);
            return decorator switch
            {
                "Inverter" => new Inverter(child),
                "Succeeder" => new Succeeder(child),
                _ => new UntilFailure(child),
            };
        });
        Assert.Equal(expected, tree.Tick(0.1f));
    }

    [Fact]
    public void A_repeater_runs_its_child_the_given_number_of_times_one_run_per_tick()
    {
        var (tree, journal) = Build(j => new Repeater(new Scripted(j, "a", "S"), count: 3));
        var answers = Enumerable.Range(0, 3).Select(_ => tree.Tick(0.1f)).ToArray();
        Assert.Equal(new[] { TaskStatus.Running, TaskStatus.Running, TaskStatus.Success }, answers);
        // Each run is a full start and end of the child, not one long run with three answers.
        Assert.Equal(new[] { "a+", "a:S", "a-", "a+", "a:S", "a-", "a+", "a:S", "a-" }, journal);
    }

    [Theory]
    [InlineData(false, TaskStatus.Running)]
    [InlineData(true, TaskStatus.Failure)]
    public void A_repeater_for_ever_carries_on_after_a_failure_unless_told_to_end(bool endOnFailure, TaskStatus expected)
    {
        // A count of 0 means no limit. With endOnFailure the repeater fails at once and the tree
        // restarts it on the next tick, so all five answers are Failure. Distinct folds five equal
        // answers into one.
        var (tree, _) = Build(j => new Repeater(new Scripted(j, "a", "F"), count: 0, endOnFailure: endOnFailure));
        var answers = Enumerable.Range(0, 5).Select(_ => tree.Tick(0.1f)).Distinct();
        Assert.Equal(new[] { expected }, answers);
    }

    [Fact]
    public void Wait_runs_for_its_seconds_of_tree_time()
    {
        // Steps of 0.25 add up to 1 exactly in floating point, so rounding cannot shift the last
        // tick.
        var tree = new BehaviourTree(new Wait(1f));
        // It starts at the first tick, so it finishes four ticks of 0.25 s later.
        var answers = Enumerable.Range(0, 5).Select(_ => tree.Tick(0.25f)).ToArray();
        Assert.Equal(new[] { TaskStatus.Running, TaskStatus.Running, TaskStatus.Running, TaskStatus.Running, TaskStatus.Success }, answers);
    }

    [Fact]
    public void Cooldown_fails_without_ticking_its_child_until_the_seconds_have_passed()
    {
        var (tree, journal) = Build(j => new Cooldown(new Scripted(j, "a", "S"), seconds: 1f));
        var answers = Enumerable.Range(0, 6).Select(_ => tree.Tick(0.25f)).ToArray();
        // The child runs at the first tick. The next three come 0.25, 0.5 and 0.75 s later and
        // fail, the fifth comes after 1 s and runs it again, and the sixth falls into the new
        // cooldown.
        Assert.Equal(new[] { TaskStatus.Success, TaskStatus.Failure, TaskStatus.Failure, TaskStatus.Failure, TaskStatus.Success, TaskStatus.Failure }, answers);
        Assert.Equal(2, journal.Ticks().Count);
    }

    [Fact]
    public void A_value_written_by_one_task_is_read_by_the_next_through_the_blackboard()
    {
        var blackboard = new Blackboard();
        // Both tasks ask for "Count" by name and get the same variable. The writer must come first
        // in the Sequence, or the reader would see the value from before.
        var write = new WriteNumber { Out = blackboard.Get<int>("Count"), Value = 5 };
        var read = new ReadNumber { In = blackboard.Get<int>("Count") };
        var tree = new BehaviourTree(new Sequence(write, read), blackboard);

        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        Assert.Equal(new[] { 5 }, read.Seen);
        Assert.Equal(5, tree.Blackboard.GetValue<int>("Count"));
    }

    [Fact]
    public void Unbound_shared_variables_are_filled_with_ones_of_their_own()
    {
        var write = new WriteNumber { Value = 5 };
        var read = new ReadNumber();
        var tree = new BehaviourTree(new Sequence(write, read));

        // The 5 goes into the writer's own variable, so the reader finds 0 in its own and answers
        // Failure. Neither variable shows up on the blackboard.
        Assert.Equal(TaskStatus.Failure, tree.Tick(0.1f));
        Assert.Equal(new[] { 0 }, read.Seen);
        Assert.False(read.In.IsShared);
        Assert.Empty(tree.Blackboard.Variables);
    }

    [Fact]
    public void A_name_keeps_one_value_type()
    {
        var blackboard = new Blackboard();
        blackboard.SetValue("Count", 3);
        // The first SetValue fixed the type as int. A clash then shows in three ways: Get throws,
        // GetOrCreate returns null and TryGet returns false.
        Assert.Throws<InvalidOperationException>(() => blackboard.Get<string>("Count"));
        Assert.Null(blackboard.GetOrCreate("Count", typeof(float)));
        Assert.False(blackboard.TryGet<string>("Count", out _));
    }

    [Fact]
    public void A_node_cannot_sit_in_two_places()
    {
        var shared = new Wait(1f);
        Assert.Throws<InvalidOperationException>(() => new BehaviourTree(new Sequence(shared, shared)));
    }

    [Fact]
    public void A_task_that_throws_is_logged_once_and_counts_as_failure()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("no agent");
        var journal = new List<string>();
        // The throwing task comes first, so the Selector reaches b only if the exception is turned
        // into a Failure.
        var tree = new BehaviourTree(new Selector(new Throwing { Name = "Walk" }, new Scripted(journal, "b", "S")), name: "Staff");

        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        // Two ticks throw twice but log once. The message gives the path of node types and the
        // task's own name.
        Assert.Equal(1, world.CountLogs("Behaviour tree 'Staff': Selector/Throwing 'Walk' failed: InvalidOperationException: no agent"));
        Assert.Equal(2, journal.Ticks().Count);
    }

    [Fact]
    public void A_tree_without_a_root_does_nothing()
    {
        var tree = BehaviourTree.Empty("none");
        Assert.Equal(TaskStatus.Failure, tree.Tick(0.1f));
        // Resetting a tree without a root has to pass without an exception.
        tree.Reset();
        Assert.True(tree.IsEmpty);
    }

    [Fact]
    public void A_tree_that_does_not_restart_stays_finished_until_reset()
    {
        var (tree, journal) = Build(j => new Scripted(j, "a", "S"));
        tree.RestartWhenComplete = false;
        tree.Tick(0.1f);
        tree.Tick(0.1f);
        // The second tick does not reach the child, so the journal still holds one answer. Only
        // the reset lets it run again.
        Assert.Single(journal.Ticks());
        tree.Reset();
        tree.Tick(0.1f);
        Assert.Equal(2, journal.Ticks().Count);
    }
}
