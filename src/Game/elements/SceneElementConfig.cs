using Zephyrine.Engine;

namespace Brindle;

/// <summary>
/// The list of a scene's elements. When its object is created it registers every element, then
/// injects every element (so each may refer to any other of the list, whatever the order), then
/// initialises every element; when its object is destroyed it unregisters them.
/// </summary>
public sealed class SceneElementConfig : Component
{
    /// <summary>Set in the scene data.</summary>
    internal List<SceneElement> _elements = new();

    public IReadOnlyList<SceneElement> Elements => _elements;

    protected override void Awake()
    {
        var manager = SceneElementManager.Instance;
        foreach (var element in _elements) manager.TryAddElementToDictioinary(element);
        foreach (var element in _elements) manager.InjectDependencies(element);
        foreach (var element in _elements) element.Init(null);
    }

    protected override void OnDestroy()
    {
        var manager = SceneElementManager.Instance;
        foreach (var element in _elements) manager.UnregisterElement(element);
    }
}
