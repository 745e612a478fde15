using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.StateMachines;

namespace Brindle;

/// <summary>
/// An element with three component containers (models, views, controllers), an enumeration-valued
/// state model and a state machine that follows it: assigning <c>StateModel.CurrentState</c>
/// switches the machine to the state recorded for the value. Subclasses add their states with
/// <see cref="AddState"/> and call <see cref="UpdateStateMachine"/> from their per-frame work.
/// </summary>
public abstract class GenericSceneElement<TElement, TState> : SceneElement
    where TElement : GenericSceneElement<TElement, TState>
    where TState : struct, Enum
{
    /// <summary>Log every state change.</summary>
    public bool PrintStateLog;

    protected ElementComponents<TElement>? _models;
    protected ElementComponents<TElement>? _views;
    protected ElementComponents<TElement>? _controllers;
    protected ElementStateModel<TState>? _stateModel;
    protected StateMachine<TElement>? _stateMachine;
    protected Dictionary<TState, State<TElement>>? _enumToStates;
    private Dictionary<State<TElement>, TState>? _stateToEnum;

    public ElementStateModel<TState> StateModel => _stateModel ?? throw NotInitialised();
    public ElementComponents<TElement> Models => _models ?? throw NotInitialised();
    public ElementComponents<TElement> Views => _views ?? throw NotInitialised();
    public ElementComponents<TElement> Controllers => _controllers ?? throw NotInitialised();

    /// <summary>The state machine, or null before <see cref="Init"/>.</summary>
    public StateMachine<TElement>? StateMachine => _stateMachine;

    public override void Init(object? data)
    {
        var self = (TElement)this;
        _stateModel = CreateStateModel();
        _stateModel.SetOnChangeStateInternal(OnChangeStateInternal);
        _enumToStates = new Dictionary<TState, State<TElement>>();
        _stateToEnum = new Dictionary<State<TElement>, TState>();
        _stateMachine = new StateMachine<TElement>(self);
        _stateMachine.StateChanged += OnMachineChanged;
        _models = new ElementComponents<TElement>(self);
        _views = new ElementComponents<TElement>(self);
        _controllers = new ElementComponents<TElement>(self);
        _models.Add(_stateModel);
        OnInit(data);
    }

    protected virtual ElementStateModel<TState> CreateStateModel() => new();

    protected abstract void OnInit(object? data);

    public T GetModel<T>() where T : class, IElementComponent => Models.Get<T>();
    public T GetView<T>() where T : class, IElementComponent => Views.Get<T>();
    public T GetController<T>() where T : class, IElementComponent => Controllers.Get<T>();

    public void ResetAllModels()
    {
        if (_models == null) return;
        foreach (var component in _models.Components)
            if (component is ElementModel model) model.Reset();
    }

    /// <summary>Advances the state machine by this frame's seconds, once it exists.</summary>
    public void UpdateStateMachine() => _stateMachine?.Update(Time.DeltaTime);

    /// <summary>Adds a state to the machine and records it for <paramref name="relatedEnum"/>; a second state for one value is refused (logged).</summary>
    public void AddState(State<TElement> state, TState relatedEnum)
    {
        if (_stateMachine == null || _enumToStates == null || _stateToEnum == null) throw NotInitialised();
        if (_enumToStates.ContainsKey(relatedEnum))
        {
            Log.Error($"[{ID}] already has a state for [{relatedEnum}].");
            return;
        }
        if (!_stateMachine.AddState(state)) return;
        _enumToStates.Add(relatedEnum, state);
        _stateToEnum.Add(state, relatedEnum);
    }

    /// <summary>
    /// While in the state of <paramref name="from"/>, a state-machine update at which the condition
    /// holds moves the element to <paramref name="to"/>; the state model follows, so its listeners hear
    /// of the change as of any other.
    /// </summary>
    public void AddStateTransition(TState from, TState to, Func<bool> condition)
    {
        if (_stateMachine == null || _enumToStates == null) throw NotInitialised();
        if (!_enumToStates.TryGetValue(from, out var fromState) || !_enumToStates.TryGetValue(to, out var toState))
        {
            Log.Error($"[{ID}] can't add a transition from [{from}] to [{to}]: add both states first.");
            return;
        }
        _stateMachine.AddTransition(fromState.GetType(), toState.GetType(), condition);
    }

    /// <summary>Called by the state model with its new value: switches the machine to the state recorded for it.</summary>
    protected virtual void OnChangeStateInternal(TState newEnumState)
    {
        if (_stateMachine == null || _enumToStates == null) return;
        if (!_enumToStates.TryGetValue(newEnumState, out var state))
        {
            Log.Error("Failed to change state to [" + newEnumState + "] because it's not added in StateMachine.");
            return;
        }
        _stateMachine.ChangeState(state.GetType());
        if (PrintStateLog)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] changes from {1} to {2}", ID, _stateMachine.PreviousStateName ?? "None", _stateMachine.CurrentStateName));
    }

    // A transition switches the machine first; the model then takes the matching value, and its
    // hook finds the machine already in that state.
    private void OnMachineChanged(State<TElement>? previous, State<TElement> current)
    {
        if (_stateModel != null && _stateToEnum != null && _stateToEnum.TryGetValue(current, out var value))
            _stateModel.CurrentState = value;
    }

    private InvalidOperationException NotInitialised() => new($"Element [{ID}] of class {GetType().Name} is not initialised");
}
