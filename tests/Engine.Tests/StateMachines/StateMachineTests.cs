/*
 * Checks the order in which a state machine calls its states, announces changes and applies its
 * transition rules. The states write each callback into a journal on their shared context, the
 * Walker, and the tests compare that journal with the expected sequence. The machine runs without
 * an engine world, so one is created just where a logged error is expected.
 */
using Zephyrine.Engine.StateMachines;

namespace Zephyrine.Engine.Tests.StateMachines;

public class StateMachineTests
{
    private sealed class Walker
    {
        public readonly List<string> Journal = new();
        public bool Tired;
        public bool Fallen;
    }

    private abstract class Noted : State<Walker>
    {
        public float Updated;
        /// <summary>
        /// GetType gives the concrete class, so one base method writes "Idle.Begin" for Idle and
        /// "Walk.Begin" for Walk.
        /// </summary>
        private void Note(string what) => Context.Journal.Add(GetType().Name + "." + what);
        protected internal override void OnInitialized() => Note("Init");
        protected internal override void Begin() => Note("Begin");
        protected internal override void Update(float deltaTime)
        {
            Updated += deltaTime;
            Note("Update");
        }
        protected internal override void End() => Note("End");
    }

    private sealed class Idle : Noted { }
    private sealed class Walk : Noted { }
    private sealed class Rest : Noted { }

    /// <summary>Moves on to Rest as soon as it begins.</summary>
    private sealed class Stumble : Noted
    {
        /// <summary>
        /// Changes state while the machine is still inside its own change to this one, which makes
        /// the calls nest.
        /// </summary>
        protected internal override void Begin()
        {
            base.Begin();
            Machine.ChangeState<Rest>();
        }
    }

    private static (StateMachine<Walker> Machine, Walker Walker) Build()
    {
        var walker = new Walker();
        var machine = new StateMachine<Walker>(walker);
        machine.AddState(new Idle());
        machine.AddState(new Walk());
        machine.AddState(new Rest());
        // AddState initialises each state, which notes an "Init" entry; clearing lets the tests
        // start from an empty journal.
        walker.Journal.Clear();
        return (machine, walker);
    }

    [Fact]
    public void A_change_ends_the_old_state_before_the_new_one_begins_and_then_announces_it()
    {
        var (machine, walker) = Build();
        var changes = new List<string>();
        machine.StateChanged += (from, to) =>
        {
            // Written to the same journal as the callbacks, so the place of the announcement among
            // End and Begin can be checked.
            walker.Journal.Add("changed");
            changes.Add($"{from?.ToString() ?? "None"}>{to}");
        };

        Assert.Null(machine.CurrentState);
        machine.ChangeState<Idle>();
        machine.ChangeState<Walk>();

        // The first change has no old state, so no End comes before "Idle.Begin" and the handler
        // receives null for it.
        Assert.Equal(new[] { "Idle.Begin", "changed", "Idle.End", "Walk.Begin", "changed" }, walker.Journal);
        Assert.Equal(new[] { "None>Idle", "Idle>Walk" }, changes);
        Assert.Equal("Walk", machine.CurrentStateName);
        Assert.Equal("Idle", machine.PreviousStateName);
    }

    [Fact]
    public void Changing_to_the_current_state_or_an_unknown_class_changes_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("has no state of class [Stumble]");
        var (machine, walker) = Build();
        machine.ChangeState<Idle>();
        walker.Journal.Clear();

        // Asking for the current state returns it without End, Begin or an announcement, whereas
        // an unknown class gives null and a logged error.
        Assert.IsType<Idle>(machine.ChangeState<Idle>());
        Assert.Null(machine.ChangeState<Stumble>());

        Assert.Empty(walker.Journal);
        Assert.IsType<Idle>(machine.CurrentState);
        Assert.Null(machine.PreviousState);
    }

    [Fact]
    public void A_second_state_of_one_class_is_refused()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("already has a state of class [Idle]");
        var (machine, _) = Build();
        var second = new Idle();
        Assert.False(machine.AddState(second));
        machine.ChangeState<Idle>();
        // The refused object does not replace the first one: changing to Idle still reaches the
        // state added in Build.
        Assert.NotSame(second, machine.CurrentState);
    }

    [Fact]
    public void Update_advances_only_the_current_state_and_time_in_state_restarts_on_change()
    {
        var (machine, walker) = Build();
        machine.Update(0.5f); // no state yet: nothing happens
        Assert.Empty(walker.Journal);

        machine.ChangeState<Walk>();
        machine.Update(0.25f);
        machine.Update(0.25f);
        // Two updates of 0.25 s. The 0.5 s passed before any state was current is not counted.
        Assert.Equal(0.5f, machine.ElapsedTimeInState, 5);
        Assert.Equal(0.5f, machine.GetState<Walk>()!.Updated, 5);
        Assert.Equal(0f, machine.GetState<Idle>()!.Updated);

        machine.ChangeState<Rest>();
        Assert.Equal(0f, machine.ElapsedTimeInState);
    }

    [Fact]
    public void Transitions_are_checked_at_each_update_and_the_state_they_reach_is_updated()
    {
        var (machine, walker) = Build();
        machine.AddTransition<Walk, Rest>(() => walker.Tired);
        // A null source makes the rule apply in whichever state is current.
        machine.AddTransition(null, typeof(Idle), () => walker.Fallen);
        machine.ChangeState<Walk>();
        walker.Journal.Clear();

        machine.Update(0.1f);
        Assert.Equal(new[] { "Walk.Update" }, walker.Journal);

        walker.Tired = true;
        walker.Journal.Clear();
        machine.Update(0.1f);
        // Rules are checked before the state is updated, so one call leaves Walk, enters Rest and
        // updates Rest. Walk gets no update in that call.
        Assert.Equal(new[] { "Walk.End", "Rest.Begin", "Rest.Update" }, walker.Journal);

        // The Walk→Rest rule no longer applies in Rest; the any-state rule does.
        walker.Fallen = true;
        machine.Update(0.1f);
        Assert.IsType<Idle>(machine.CurrentState);
        machine.Update(0.1f);
        Assert.IsType<Idle>(machine.CurrentState); // an any-state rule does not re-enter its own target
    }

    [Fact]
    public void A_state_that_moves_on_from_its_begin_leaves_the_machine_and_its_announcements_in_order()
    {
        var walker = new Walker();
        var machine = new StateMachine<Walker>(walker);
        machine.AddState(new Idle());
        machine.AddState(new Stumble());
        machine.AddState(new Rest());
        var changes = new List<string>();
        machine.StateChanged += (from, to) => changes.Add($"{from?.ToString() ?? "None"}>{to}");

        machine.ChangeState<Idle>();
        machine.ChangeState<Stumble>();

        Assert.IsType<Rest>(machine.CurrentState);
        Assert.IsType<Stumble>(machine.PreviousState);
        // The inner change to Rest completes and is announced as "Stumble>Rest" before the outer
        // change to Stumble returns. By then Stumble is no longer current, so "Idle>Stumble" is
        // not announced and listeners never hear of a state after it has been left.
        Assert.Equal(new[] { "None>Idle", "Stumble>Rest" }, changes);
    }
}
