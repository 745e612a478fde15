using Zephyrine.Engine;

namespace Brindle;

/// <summary>
/// A view of an element that is a UI object: activating shows its object, deactivating hides it.
/// On initialisation it hands the element to every <see cref="ElementSubUI{TContext}"/> below it.
/// </summary>
public class ElementUI<TContext> : ElementBehavior<TContext> where TContext : SceneElement
{
    protected override void HandleSub()
    {
        foreach (var sub in SceneObject.GetComponentsInChildren<ElementSubUI<TContext>>(includeInactive: true))
            sub.Init(Context);
    }

    public override void Activate()
    {
        base.Activate();
        SceneObject.SetActive(true);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        SceneObject.SetActive(false);
    }
}

/// <summary>A part of an <see cref="ElementUI{TContext}"/> that is shown on demand and reports when it closes.</summary>
public class ElementSubUI<TContext> : Component where TContext : SceneElement
{
    protected TContext? _context;
    protected Action? _onClose;

    public TContext? Context => _context;

    public void Init(TContext context)
    {
        _context = context;
        Init();
    }

    /// <summary>The part's own set-up, once it has its element.</summary>
    public virtual void Init() { }

    public void Show(Action? onClose)
    {
        _onClose = onClose;
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the part, then calls the callback given to <see cref="Show"/> (kept for later closes).</summary>
    public void CloseUI()
    {
        SceneObject.SetActive(false);
        _onClose?.Invoke();
    }
}
