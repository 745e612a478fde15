using Zephyrine.Engine;

namespace Brindle;

/// <summary>A plain-object view or controller of an element of class <typeparamref name="TContext"/>.</summary>
public class ElementComponent<TContext> : IElementComponent where TContext : SceneElement
{
    protected TContext? _context;
    protected IElementComponents? _components;

    public virtual bool IsInited { get; protected set; }

    public bool IsActive { get; private set; }

    public TContext Context => _context ?? throw new InvalidOperationException($"{GetType().Name} is not initialised");

    /// <summary>Stores the container and the element (which must be a <typeparamref name="TContext"/>), runs <see cref="OnInit"/>.</summary>
    public virtual void Init(SceneElement context, IElementComponents container)
    {
        _components = container;
        _context = CastContext<TContext>(context, GetType());
        OnInit();
        IsInited = true;
    }

    public virtual void Activate()
    {
        if (IsActive) return;
        OnActivate();
        IsActive = true;
    }

    public virtual void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        OnDeactivate();
    }

    protected virtual void OnActivate() { }

    protected virtual void OnDeactivate() { }

    protected virtual void OnInit() { }

    public T Get<T>() where T : class, IElementComponent =>
        (_components ?? throw new InvalidOperationException($"{GetType().Name} is not in a container")).Get<T>();

    internal static T CastContext<T>(SceneElement context, Type component) where T : SceneElement =>
        context as T ?? throw new InvalidCastException(
            $"{component.Name} works for {typeof(T).Name}, not for {context?.GetType().Name ?? "null"}.");
}

/// <summary>
/// A view or controller that is a component of a scene object, for an element of class
/// <typeparamref name="TContext"/>. Activating enables it (its per-frame notices run), deactivating
/// disables it.
/// </summary>
public class ElementBehavior<TContext> : Component, IElementComponent where TContext : SceneElement
{
    protected TContext? _context;
    protected IElementComponents? _components;

    /// <summary>False from creation until <see cref="Init"/>; an element may initialise it before its object wakes, so waking leaves it alone.</summary>
    public virtual bool IsInited { get; protected set; }

    public TContext Context => _context ?? throw new InvalidOperationException($"{GetType().Name} is not initialised");

    public virtual void Init(SceneElement context, IElementComponents container)
    {
        _components = container;
        _context = ElementComponent<TContext>.CastContext<TContext>(context, GetType());
        OnInit();
        HandleSub();
        IsInited = true;
    }

    public virtual void Activate() => Enabled = true;

    public virtual void Deactivate() => Enabled = false;

    protected virtual void OnInit() { }

    protected virtual void HandleSub() { }

    public T Get<T>() where T : class, IElementComponent =>
        (_components ?? throw new InvalidOperationException($"{GetType().Name} is not in a container")).Get<T>();
}

/// <summary>A component of a scene object that serves elements of any class; <see cref="CastContext{T}"/> gives the typed element.</summary>
public class ElementSharedBehavior : Component, IElementComponent
{
    protected SceneElement? _context;
    protected IElementComponents? _components;

    public virtual bool IsInited { get; protected set; }

    public virtual void Init(SceneElement context, IElementComponents container)
    {
        _components = container;
        _context = context;
        OnInit();
        IsInited = true;
    }

    public virtual void Activate() => Enabled = true;

    public virtual void Deactivate() => Enabled = false;

    protected virtual void OnInit() { }

    /// <summary>The element as a <typeparamref name="T"/>; an element of another class is an error.</summary>
    public T CastContext<T>() where T : SceneElement =>
        ElementComponent<T>.CastContext<T>(_context ?? throw new InvalidOperationException($"{GetType().Name} is not initialised"), GetType());
}
