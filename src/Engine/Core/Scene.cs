namespace Zephyrine.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True once the scene is activated: its objects' components run.</summary>
    public bool IsActivated { get; internal set; }

    /// <summary>True from activation until the scene is unloaded.</summary>
    public bool IsLoaded => IsActivated;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Places a detached object (and its children) in this scene as a root.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed");
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        if (obj.Scene == this) return obj;
        obj.Scene?.RemoveRootInternal(obj);
        AddRootInternal(obj);
        obj.SetSceneRecursive(this);
        Lifecycle.Refresh(obj);
        return obj;
    }

    /// <summary>Creates an empty object at the root of this scene.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    internal void AddRootInternal(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRootInternal(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => Name;
}
