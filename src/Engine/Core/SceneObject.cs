namespace Zephyrine.Engine;

/// <summary>
/// A node of a scene: a name, tag, layer, active flag, a transform and components.
/// A new object is detached: its components wake only once it is placed in a loaded scene
/// (<see cref="Scene.Add"/>, or parented under an object that is), so templates can be
/// assembled and configured before anything runs.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            _layer = value;
        }
    }

    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True while the object is in an activated scene and active: its components run.</summary>
    public bool IsLive => !IsDestroyed && Scene is { IsActivated: true } && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.Refresh(this);
    }

    /// <summary>
    /// Wakes (Awake) every component under this object that is not awake yet, those of inactive
    /// children too, without enabling any: a pooled object made up front then costs nothing when
    /// a part of it is first shown. Does nothing unless the object is in a scene of the runtime.
    /// </summary>
    public void WakeInactiveParts()
    {
        if (IsDestroyed || Scene == null || !Runtime.HasCurrent) return;
        WakeTree(this);
    }

    private static void WakeTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // By index: an Awake may add components (they are woken too).
        var components = obj._components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].Awoken && !components[i].IsDestroyed) Lifecycle.Wake(components[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].SceneObject);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component");
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Bind(this);
        _components.Add(component);
        if (IsLive) Lifecycle.Wake(component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.ActiveInHierarchy) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    internal void OnParentChanged(Transform? oldParent)
    {
        var newScene = Transform.Parent != null ? Transform.Parent.SceneObject.Scene : Scene;
        if (oldParent == null) Scene?.RemoveRootInternal(this);
        if (Transform.Parent == null) newScene?.AddRootInternal(this);
        SetSceneRecursive(newScene);
        Lifecycle.Refresh(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Destroys the object and its children at the end of the frame's update.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame's update.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys at once, calling the disable and destroy notices now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Builds a copy of a template and places it under <paramref name="parent"/> or in the active scene.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false)
    {
        var obj = template.Build();
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays);
        else Scenes.ActiveScene.Add(obj);
        return obj;
    }

    public override string ToString() => Name;
}

public static class SceneObjectAlive
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True for a component that exists and whose object has not been destroyed.</summary>
    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed;
}
