using Zephyrine.Engine;

namespace Brindle;

/// <summary>
/// A scene object made addressable: registered in <see cref="SceneElementManager"/> under its
/// <see cref="ID"/> and its exact class, with members marked <see cref="InjectElementAttribute"/>
/// filled from the registry before <see cref="Init"/>.
/// </summary>
public abstract class SceneElement : Component
{
    /// <summary>The registry key, set per object in the scene data; unique among registered elements.</summary>
    public string ID = "";

    /// <summary>Called once the element is registered and injected; <paramref name="data"/> is often null.</summary>
    public abstract void Init(object? data);

    /// <summary>Called when the element leaves the registry.</summary>
    public virtual void Free() { }

    /// <summary>A hook for elements that wait on others; the framework never calls it.</summary>
    public virtual void OnDependencyReady() { }
}

/// <summary>
/// Marks a public field or property of an element class to be filled with a registered element of
/// the member's declared class; <see cref="Name"/> picks one by id where several exist.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class InjectElementAttribute : Attribute
{
    public InjectElementAttribute() { }

    public InjectElementAttribute(string name) => Name = name;

    public string Name { get; set; } = "";
}

/// <summary>A marker scene data may place on objects; it has no data and no behaviour.</summary>
public sealed class MonitorSceneElement : Component
{
}
