namespace Zephyrine.Engine.StateMachines;

/// <summary>
/// A small state machine working for a context object. States are added as objects and switched to
/// by their class; <see cref="Update"/> advances the current state by elapsed seconds, after checking
/// the transitions that leave it. There is no current state until the first successful change.
/// </summary>
public sealed class StateMachine<TContext> where TContext : class
{
    private readonly Dictionary<Type, State<TContext>> _states = new();
    private readonly List<Transition> _transitions = new();

    public StateMachine(TContext context) => Context = context ?? throw new ArgumentNullException(nameof(context));

    public TContext Context { get; }
    public State<TContext>? CurrentState { get; private set; }
    public State<TContext>? PreviousState { get; private set; }

    /// <summary>Seconds the machine has advanced since the current state began.</summary>
    public float ElapsedTimeInState { get; private set; }

    /// <summary>The current state as text, or null when there is none.</summary>
    public string? CurrentStateName => CurrentState?.ToString();

    /// <summary>The state left by the last change as text, or null when there is none.</summary>
    public string? PreviousStateName => PreviousState?.ToString();

    /// <summary>Raised after a change, once the new state has begun: (previous or null, current).</summary>
    public event Action<State<TContext>?, State<TContext>>? StateChanged;

    public IReadOnlyCollection<State<TContext>> States => _states.Values;

    /// <summary>Adds a state; a second state of the same class is refused (logged) and false is returned.</summary>
    public bool AddState(State<TContext> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var type = state.GetType();
        if (_states.ContainsKey(type))
        {
            Log.Error($"State machine of {Context.GetType().Name} already has a state of class [{type.Name}].");
            return false;
        }
        state.Attach(this);
        _states.Add(type, state);
        state.OnInitialized();
        return true;
    }

    public bool HasState<TState>() where TState : State<TContext> => _states.ContainsKey(typeof(TState));

    public TState? GetState<TState>() where TState : State<TContext> =>
        _states.TryGetValue(typeof(TState), out var s) ? (TState)s : null;

    public TState? ChangeState<TState>() where TState : State<TContext> => (TState?)ChangeState(typeof(TState));

    /// <summary>
    /// Switches to the added state of exactly this class: the current state ends, the new one begins,
    /// then <see cref="StateChanged"/> is raised; the state switched to is returned. Switching to the
    /// current state changes nothing. A class that was never added is logged and the machine keeps its
    /// state; null is returned.
    /// </summary>
    public State<TContext>? ChangeState(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        if (!_states.TryGetValue(stateType, out var next))
        {
            Log.Error($"State machine of {Context.GetType().Name} has no state of class [{stateType.Name}].");
            return null;
        }
        var previous = CurrentState;
        if (previous == next) return next;
        previous?.End();
        PreviousState = previous;
        CurrentState = next;
        ElapsedTimeInState = 0;
        next.Begin();
        // A state that switched again from inside Begin has already announced the later change.
        if (CurrentState == next) StateChanged?.Invoke(previous, next);
        return next;
    }

    /// <summary>
    /// When the machine is in <typeparamref name="TFrom"/> and the condition holds at an update,
    /// it switches to <typeparamref name="TTo"/> before the update runs. Transitions are checked in the
    /// order they were added; the first that holds wins.
    /// </summary>
    public void AddTransition<TFrom, TTo>(Func<bool> condition)
        where TFrom : State<TContext> where TTo : State<TContext> =>
        AddTransition(typeof(TFrom), typeof(TTo), condition);

    /// <summary>A transition from any state other than <paramref name="to"/> (<paramref name="from"/> null), or from one class.</summary>
    public void AddTransition(Type? from, Type to, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(condition);
        _transitions.Add(new Transition(from, to, condition));
    }

    /// <summary>Advances the current state by <paramref name="deltaTime"/> seconds; does nothing without one.</summary>
    public void Update(float deltaTime)
    {
        if (CurrentState == null) return;
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            var currentType = CurrentState.GetType();
            if (t.To == currentType || (t.From != null && t.From != currentType)) continue;
            if (!t.Condition()) continue;
            ChangeState(t.To);
            break;
        }
        ElapsedTimeInState += deltaTime;
        CurrentState.Update(deltaTime);
    }

    private readonly record struct Transition(Type? From, Type To, Func<bool> Condition);
}
