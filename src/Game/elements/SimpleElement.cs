using Zephyrine.Engine;

namespace Vexa.SElement;

/// <summary>A component that belongs to a <see cref="SimpleElement"/>.</summary>
public interface ISimpleComponent
{
    bool IsInited { get; }
    void Init(SimpleElement context);
}

/// <summary>
/// A light element: the components of its object tree that serve it, one per exact class, found and
/// initialised by <see cref="InitSimpleElement{TElement}"/>.
/// </summary>
public class SimpleElement : Component
{
    protected Dictionary<Type, ISimpleComponent> _typeToElement = new();

    /// <summary>
    /// Initialises every <see cref="SimpleElementComponent{TElement}"/> on this object and below,
    /// inactive ones included, and stores each under its class. A second component of a class is
    /// logged and left out.
    /// </summary>
    public void InitSimpleElement<TElement>() where TElement : SimpleElement
    {
        _typeToElement = new Dictionary<Type, ISimpleComponent>();
        foreach (var component in SceneObject.GetComponentsInChildren<SimpleElementComponent<TElement>>(includeInactive: true))
        {
            component.Init(this);
            if (!_typeToElement.TryAdd(component.GetType(), component))
                Log.Error($"Simple element '{Name}' has two components of class {component.GetType().Name}; the second on '{component.Name}' is left out.");
        }
    }

    /// <summary>The component of exactly this class.</summary>
    /// <exception cref="KeyNotFoundException">None was found by <see cref="InitSimpleElement{TElement}"/>.</exception>
    public T GetBehaviour<T>() where T : class, ISimpleComponent
    {
        if (_typeToElement.TryGetValue(typeof(T), out var found)) return (T)found;
        throw new KeyNotFoundException($"Simple element '{Name}' has no component of class {typeof(T).Name}.");
    }
}

/// <summary>A component serving a <see cref="SimpleElement"/> of class <typeparamref name="TElement"/>.</summary>
public class SimpleElementComponent<TElement> : Component, ISimpleComponent where TElement : SimpleElement
{
    public TElement? Context { get; private set; }

    public bool IsInited { get; private set; }

    public void Init(SimpleElement context)
    {
        Context = context as TElement ?? throw new InvalidCastException(
            $"{GetType().Name} serves {typeof(TElement).Name}, not {context.GetType().Name}.");
        IsInited = true;
        OnInit();
    }

    /// <summary>The component's own set-up, once it has its element.</summary>
    protected virtual void OnInit() { }
}
