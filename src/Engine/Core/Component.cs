using System.Collections;

namespace Zephyrine.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the notices you need; the frame loop calls
/// only the ones a type overrides. Order: Awake, OnEnable, Start (before the first update),
/// FixedUpdate / Update / LateUpdate / OnGUI each frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name => _sceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;

    internal bool Awoken;
    internal bool EnabledLive;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>When it was registered with the world, counted up: the order every call list walks in.</summary>
    internal int CallOrder;
    internal bool PendingDestroy;
    internal ComponentCallbacks Callbacks;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabling a component stops its updates; routines keep running, as they belong to the object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null) Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, and its object is live in an activated scene.</summary>
    public bool IsActiveAndEnabled => EnabledLive && !IsDestroyed;

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Which optional notices a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
    ApplicationNotices = 16,
    Triggers = 32,
    DrawingOnly = 64,
}
