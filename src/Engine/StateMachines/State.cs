namespace Zephyrine.Engine.StateMachines;

/// <summary>
/// One state of a <see cref="StateMachine{TContext}"/>. A machine holds at most one state of each
/// class and switches by class. Override the notices you need: <see cref="OnInitialized"/> once when
/// added, <see cref="Begin"/> on entry, <see cref="Update"/> each time the machine advances while this
/// state is current, <see cref="End"/> on exit.
/// </summary>
public abstract class State<TContext> where TContext : class
{
    private StateMachine<TContext>? _machine;

    /// <summary>The machine this state was added to.</summary>
    public StateMachine<TContext> Machine => _machine ?? throw new InvalidOperationException($"{GetType().Name} is not added to a state machine");

    /// <summary>The object the machine works for.</summary>
    public TContext Context => Machine.Context;

    internal void Attach(StateMachine<TContext> machine) => _machine = machine;

    protected internal virtual void OnInitialized() { }
    protected internal virtual void Begin() { }
    protected internal virtual void Update(float deltaTime) { }
    protected internal virtual void End() { }

    /// <summary>The state as text, as logs show it: its class name.</summary>
    public override string ToString() => GetType().Name;
}
