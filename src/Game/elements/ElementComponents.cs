using Zephyrine.Engine;

namespace Brindle;

/// <summary>A model, view or controller of an element, held in one of its containers.</summary>
public interface IElementComponent
{
    bool IsInited { get; }
    void Init(SceneElement context, IElementComponents container);
    void Activate();
    void Deactivate();
}

/// <summary>A container of element components keyed by their exact class.</summary>
public interface IElementComponents
{
    void Add(IElementComponent? component);
    void Remove(IElementComponent? component);

    /// <summary>The component of exactly this class.</summary>
    /// <exception cref="KeyNotFoundException">No component of the class is held.</exception>
    T Get<T>() where T : class, IElementComponent;
}

/// <summary>
/// One of an element's three containers (models, views, controllers). Holds at most one component
/// of each exact class; adding another of a class initialises it and then replaces the old one.
/// </summary>
public sealed class ElementComponents<TContext> : IElementComponents where TContext : SceneElement
{
    private readonly TContext _context;
    private readonly Dictionary<Type, IElementComponent> _components = new();

    public ElementComponents(TContext context) => _context = context ?? throw new ArgumentNullException(nameof(context));

    public TContext Context => _context;

    public IEnumerable<IElementComponent> Components => _components.Values;

    public int Count => _components.Count;

    public void Add(IElementComponent? component)
    {
        if (component == null)
        {
            Log.Error("Tried to add a null view for Element type [" + _context.GetType().Name + "].");
            return;
        }
        component.Init(_context, this);
        _components[component.GetType()] = component;
    }

    public void Remove(IElementComponent? component)
    {
        if (component == null)
        {
            Log.Error("Tried to remove a null component.");
            return;
        }
        _components.Remove(component.GetType());
    }

    public T Get<T>() where T : class, IElementComponent
    {
        if (_components.TryGetValue(typeof(T), out var found)) return (T)found;
        throw new KeyNotFoundException($"Element [{_context.ID}] of class {_context.GetType().Name} holds no component of class {typeof(T).Name}.");
    }

    public bool Contains<T>() where T : class, IElementComponent => _components.ContainsKey(typeof(T));
}
