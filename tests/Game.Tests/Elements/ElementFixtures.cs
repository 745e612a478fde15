/*
 * Provides elements that record their own life cycle for the tests. Station counts Init and Free
 * and writes them to a journal, Kitchen adds members marked for injection, and Chef runs a state
 * machine whose states write to the chef's own journal. The Make methods attach an element to a
 * new scene object and set its ID but do not call Init, so the caller decides when that happens.
 */
using Brindle;
using Zephyrine.Engine;
using Zephyrine.Engine.StateMachines;

namespace Zephyrine.Game.Tests.Elements;

/// <summary>An element that notes its Init and Free and what the registry had filled in by Init.</summary>
public class Station : SceneElement
{
    /// <summary>
    /// May be null, and then nothing is written. Giving several stations the same list shows the
    /// order of their calls, with entries such as "id.Init".
    /// </summary>
    public List<string>? Journal;
    public object? InitData;
    public int Inits;
    public int Frees;

    public override void Init(object? data)
    {
        Inits++;
        InitData = data;
        Journal?.Add(ID + ".Init");
    }

    public override void Free()
    {
        Frees++;
        Journal?.Add(ID + ".Free");
    }

    public static T Make<T>(string id, List<string>? journal = null) where T : Station, new()
    {
        var element = new SceneObject(id).AddComponent<T>();
        element.ID = id;
        element.Journal = journal;
        return element;
    }
}

public class Counter : Station { }

public sealed class SideCounter : Counter { }

public sealed class Kitchen : Station
{
    [InjectElement] public Counter? Counter;
    [InjectElement("back")] public Counter? Back { get; set; }
    /// <summary>
    /// Has the same type as the members above but no InjectElement attribute, so a test can tell
    /// marked members from unmarked ones.
    /// </summary>
    public Counter? NotMarked;
    public Counter? CounterSeenAtInit;

    public override void Init(object? data)
    {
        // Copied first thing in Init, so it shows whether Counter was already filled in at that
        // moment; a later injection would leave null here.
        CounterSeenAtInit = Counter;
        base.Init(data);
    }
}

public enum Mood { Calm, Busy, Angry }

public sealed class Chef : GenericSceneElement<Chef, Mood>
{
    public readonly List<string> Journal = new();
    public bool ContainersReadyAtOnInit;

    protected override void OnInit(object? data)
    {
        // Evaluated before any state is added, so it reflects what exists on entry to OnInit: the
        // state model present, the other two containers empty.
        ContainersReadyAtOnInit = Models.Contains<ElementStateModel<Mood>>() && Views.Count == 0 && Controllers.Count == 0;
        // Calm and Busy get a state here; Mood.Angry does not, so a test that wants AngryState has
        // to add it.
        AddState(new CalmState(), Mood.Calm);
        AddState(new BusyState(), Mood.Busy);
    }

    protected override void Update() => UpdateStateMachine();

    public static Chef Make(string id = "chef")
    {
        var chef = new SceneObject(id).AddComponent<Chef>();
        chef.ID = id;
        return chef;
    }
}

public abstract class ChefState : State<Chef>
{
    /// <summary>
    /// Adds up over the life of the state object and is not reset in Begin.
    /// </summary>
    public float Seconds;
    /// <summary>
    /// GetType gives the concrete class, so the journal reads "CalmState.Begin" and not
    /// "ChefState.Begin".
    /// </summary>
    protected override void Begin() => Context.Journal.Add(GetType().Name + ".Begin");
    protected override void Update(float deltaTime) => Seconds += deltaTime;
    protected override void End() => Context.Journal.Add(GetType().Name + ".End");
}

public sealed class CalmState : ChefState { }
public sealed class BusyState : ChefState { }
public sealed class AngryState : ChefState { }
