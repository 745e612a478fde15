namespace Brindle;

/// <summary>Plain data of an element, held in its models container.</summary>
public class ElementModel : IElementComponent
{
    protected IElementComponents? _components;

    public virtual bool IsInited { get; protected set; }

    /// <summary>Stores the container and marks the model initialised; calls no hook.</summary>
    public virtual void Init(SceneElement sceneElement, IElementComponents container)
    {
        _components = container;
        IsInited = true;
    }

    public virtual void Activate() { }

    public virtual void Deactivate() { }

    public virtual void Reset() { }

    /// <summary>Another model of the same container, of exactly this class.</summary>
    public T GetModel<T>() where T : class, IElementComponent =>
        (_components ?? throw new InvalidOperationException($"{GetType().Name} is not in a container")).Get<T>();
}

/// <summary>
/// The enumeration-valued state of an element. Assigning a new value records the previous one,
/// calls the owning element's hook (which switches its state machine), then raises
/// <see cref="OnStateChange"/> with (previous, new). Assigning the current value does nothing.
/// </summary>
public class ElementStateModel<TState> : ElementModel where TState : struct, Enum
{
    private Action<TState>? _onStateChangeInternal;
    private TState _currentState;

    /// <summary>(previous state, new state), raised after the owner's state machine has switched.</summary>
    public event Action<TState, TState> OnStateChange = static (_, _) => { };

    public TState PreviousState { get; private set; }

    public TState CurrentState
    {
        get => _currentState;
        set
        {
            if (EqualityComparer<TState>.Default.Equals(_currentState, value)) return;
            PreviousState = _currentState;
            _currentState = value;
            _onStateChangeInternal?.Invoke(value);
            OnStateChange(PreviousState, value);
        }
    }

    /// <summary>The owning element's hook, told of the new state before outside listeners.</summary>
    public void SetOnChangeStateInternal(Action<TState> onChange) => _onStateChangeInternal = onChange;
}
