/*
 * Checks the life of an element that owns a state model, a state machine and a set of models,
 * using Chef as the subject. Registered puts a chef in the active scene and registers it, after
 * which its containers, state model and machine are ready. The tests then mostly assign
 * StateModel.CurrentState and watch the effect reach the machine first and the listeners second.
 * The transition test goes the other way, from a condition polled by the machine back to the
 * model. Chef.Journal records the Begin and End calls of the states.
 */
using Brindle;
using Zephyrine.Engine;

namespace Zephyrine.Game.Tests.Elements;

public class GenericSceneElementTests
{
    private sealed class Stock : ElementModel
    {
        public int Resets;
        public override void Reset() => Resets++;
    }

    /// <summary>
    /// The default id appears in the expected error text of the duplicate state test. A second chef
    /// in one world needs another id, as "loud" has, because the registry refuses an id already
    /// taken.
    /// </summary>
    private static Chef Registered(string id = "chef")
    {
        var chef = Chef.Make(id);
        Scenes.ActiveScene.Add(chef.SceneObject);
        SceneElementManager.Instance.RegisterElement(chef);
        return chef;
    }

    [Fact]
    public void Init_builds_the_containers_and_the_state_model_before_the_subclass_runs()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Registered();

        Assert.True(chef.ContainersReadyAtOnInit);
        Assert.Same(chef.StateModel, chef.GetModel<ElementStateModel<Mood>>());
        Assert.True(chef.StateModel.IsInited);
        Assert.Equal(Mood.Calm, chef.StateModel.CurrentState);
        Assert.Null(chef.StateMachine!.CurrentState); // no state until the first change
        Assert.Empty(chef.Journal);
    }

    [Fact]
    public void A_new_state_switches_the_machine_before_listeners_hear_and_the_same_state_raises_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Registered();
        var heard = new List<string>();
        // The machine's state name is read inside the callback, so each recorded string shows what
        // the machine had reached when the listener was called.
        chef.StateModel.OnStateChange += (from, to) => heard.Add($"{from}>{to} machine={chef.StateMachine!.CurrentStateName}");

        chef.StateModel.CurrentState = Mood.Busy;
        chef.StateModel.CurrentState = Mood.Busy;
        chef.StateModel.CurrentState = Mood.Calm;

        Assert.Equal(new[] { "Calm>Busy machine=BusyState", "Busy>Calm machine=CalmState" }, heard);
        // No CalmState.End comes first, because the machine had no state while the model held its
        // initial Calm. The repeated Busy leaves no entry either.
        Assert.Equal(new[] { "BusyState.Begin", "BusyState.End", "CalmState.Begin" }, chef.Journal);
        Assert.Equal(Mood.Busy, chef.StateModel.PreviousState);
    }

    [Fact]
    public void A_value_without_a_state_is_logged_the_model_takes_it_and_the_machine_keeps_its_state()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Failed to change state to [Angry] because it's not added in StateMachine.");
        var chef = Registered();
        var heard = 0;
        chef.StateModel.OnStateChange += (_, _) => heard++;
        chef.StateModel.CurrentState = Mood.Busy;

        chef.StateModel.CurrentState = Mood.Angry;

        Assert.Equal(Mood.Angry, chef.StateModel.CurrentState);
        Assert.Equal("BusyState", chef.StateMachine!.CurrentStateName);
        // Calm to Busy and Busy to Angry are both raised, so a value the machine can't follow
        // still reaches the listeners.
        Assert.Equal(2, heard);
    }

    [Fact]
    public void State_changes_are_logged_only_when_asked_naming_a_missing_previous_state_None()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Registered();
        chef.StateModel.CurrentState = Mood.Busy;
        chef.StateModel.CurrentState = Mood.Calm;
        Assert.Equal(0, world.CountLogs("changes from"));

        var loud = Registered("loud");
        // The flag is set on this chef alone; the first one made the same two changes without a
        // log line.
        loud.PrintStateLog = true;
        loud.StateModel.CurrentState = Mood.Busy;
        loud.StateModel.CurrentState = Mood.Calm;
        // The name comes from the machine, which had no state yet, and not from the model, whose
        // previous value was Calm.
        Assert.Equal(1, world.CountLogs("[loud] changes from None to BusyState"));
        Assert.Equal(1, world.CountLogs("[loud] changes from BusyState to CalmState"));
    }

    [Fact]
    public void A_second_state_for_one_value_is_refused()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("[chef] already has a state for [Busy].");
        var chef = Registered();
        // Mood.Busy already belongs to BusyState, so the new state is dropped as a whole: neither
        // the value nor the AngryState class gets into the machine.
        chef.AddState(new AngryState(), Mood.Busy);

        chef.StateModel.CurrentState = Mood.Busy;
        Assert.Equal("BusyState", chef.StateMachine!.CurrentStateName);
        Assert.False(chef.StateMachine.HasState<AngryState>());
    }

    [Fact]
    public void The_machine_advances_with_the_frame_and_a_transition_moves_the_state_model_too()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Registered();
        bool orderUp = false;
        // The condition captures the local variable, so setting orderUp later in the test is
        // enough to let the transition fire.
        chef.AddStateTransition(Mood.Calm, Mood.Busy, () => orderUp);
        var heard = new List<(Mood, Mood)>();
        chef.StateModel.OnStateChange += (from, to) => heard.Add((from, to));
        // The detour through Busy is needed to get the machine into CalmState. The model starts at
        // Calm, so assigning Calm directly would be no change and the machine would stay without a
        // state.
        chef.StateModel.CurrentState = Mood.Busy;
        chef.StateModel.CurrentState = Mood.Calm;
        heard.Clear();

        world.Step(3, 0.1f);
        // Three frames of 0.1 s add up to 0.3 s in CalmState, compared to four decimals because of
        // float rounding.
        Assert.Equal(0.3f, chef.StateMachine!.GetState<CalmState>()!.Seconds, 4);

        orderUp = true;
        world.Step(1, 0.1f);
        Assert.Equal(Mood.Busy, chef.StateModel.CurrentState);
        // One entry only: the change that starts in the machine is passed to the model without
        // being raised a second time.
        Assert.Equal(new[] { (Mood.Calm, Mood.Busy) }, heard);
        Assert.Equal("BusyState", chef.StateMachine.CurrentStateName);
    }

    [Fact]
    public void Resetting_all_models_resets_each_model()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Registered();
        var stock = new Stock();
        chef.Models.Add(stock);

        chef.ResetAllModels();

        Assert.Equal(1, stock.Resets);
        Assert.Same(stock, chef.GetModel<Stock>());
        // A model can look up models of its element too, and the search includes the model itself.
        Assert.Same(stock, stock.GetModel<Stock>());
    }
}
