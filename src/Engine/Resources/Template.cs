namespace Zephyrine.Engine;

/// <summary>A named recipe for an object tree: each <see cref="Build"/> makes a fresh, detached copy.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Build()
    {
        var obj = _build();
        if (obj.Scene != null) throw new InvalidOperationException($"template '{Name}' returned an object that is already in a scene");
        return obj;
    }

    public override string ToString() => Name;
}
