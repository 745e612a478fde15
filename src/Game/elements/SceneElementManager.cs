using System.Collections.Concurrent;
using System.Reflection;
using Brindle.Utils;
using Zephyrine.Engine;

namespace Brindle;

/// <summary>
/// The process-wide registry of scene elements: by exact class (in registration order) and by id.
/// It fills members of an element that ask for another element. It survives scene changes; only
/// <see cref="SceneElementConfig"/> and direct callers change its contents.
/// </summary>
public sealed class SceneElementManager : Singleton<SceneElementManager>
{
    private static readonly ConcurrentDictionary<Type, InjectionPoint[]> InjectionTables = new();

    private readonly Dictionary<Type, List<SceneElement>> _typeToElements;
    private readonly Dictionary<string, SceneElement> _idToElement;

    private SceneElementManager()
    {
        _typeToElements = new Dictionary<Type, List<SceneElement>>();
        _idToElement = new Dictionary<string, SceneElement>(StringComparer.Ordinal);
    }

    /// <summary>Does nothing: called at start-up so the registry exists before any scene loads.</summary>
    public void Init() { }

    public void RegisterElement(SceneElement element) => RegisterElement(element, null);

    /// <summary>Registers, injects and initialises an element; a duplicate id is logged and nothing more happens.</summary>
    public void RegisterElement(SceneElement element, object? data)
    {
        if (!TryAddElementToDictioinary(element)) return;
        InjectDependencies(element);
        element.Init(data);
    }

    /// <summary>Adds the element to both maps; false (logged) when its id is taken.</summary>
    public bool TryAddElementToDictioinary(SceneElement element)
    {
        var id = element.ID ?? "";
        if (_idToElement.ContainsKey(id))
        {
            Log.Error("An element with the same id [" + id + "] already exists.");
            return false;
        }
        var type = element.GetType();
        if (!_typeToElements.TryGetValue(type, out var list))
        {
            list = new List<SceneElement>();
            _typeToElements.Add(type, list);
        }
        list.Add(element);
        _idToElement.Add(id, element);
        return true;
    }

    /// <summary>Frees the element and removes it from both maps; an unknown id is logged and nothing changes.</summary>
    public void UnregisterElement(SceneElement element)
    {
        var id = element.ID ?? "";
        if (!_idToElement.ContainsKey(id))
        {
            Log.Error("Element manager doesn't contain an element with ID [" + id + "]");
            return;
        }
        element.Free();
        _idToElement.Remove(id);
        var type = element.GetType();
        if (_typeToElements.TryGetValue(type, out var list))
        {
            list.Remove(element);
            if (list.Count == 0) _typeToElements.Remove(type);
        }
    }

    /// <summary>Whether an element with this element's id is registered (the id alone decides).</summary>
    public bool ContainsElement(SceneElement element) => _idToElement.ContainsKey(element.ID ?? "");

    /// <summary>Fills every public field and property of the target marked <see cref="InjectElementAttribute"/>.</summary>
    public void InjectDependencies(SceneElement? targetElement)
    {
        if (targetElement == null) return;
        foreach (var point in InjectionTableOf(targetElement.GetType()))
        {
            var found = Resolve(point.MemberType, point.Name);
            if (found != null && !point.MemberType.IsInstanceOfType(found))
            {
                Log.Error($"Element [{found.ID}] of class {found.GetType().Name} can't fill {targetElement.GetType().Name}.{point.Member.Name} of class {point.MemberType.Name}.");
                found = null;
            }
            point.Set(targetElement, found);
        }
    }

    /// <summary>
    /// The element for a class: none when the class has no list; the only one whatever the id says;
    /// the one registered under a non-empty id (of any class, or null); else the first registered.
    /// </summary>
    public SceneElement? Resolve(Type type, string? id)
    {
        if (!_typeToElements.TryGetValue(type, out var list)) return null;
        if (list.Count == 1) return list[0];
        if (!string.IsNullOrEmpty(id)) return _idToElement.GetValueOrDefault(id);
        return list.Count > 0 ? list[0] : null;
    }

    public T? Resolve<T>() where T : SceneElement => Resolve(typeof(T), null) as T;

    /// <summary>Empties both maps without freeing anything.</summary>
    public void ClearElements()
    {
        _typeToElements.Clear();
        _idToElement.Clear();
    }

    private static InjectionPoint[] InjectionTableOf(Type type) => InjectionTables.GetOrAdd(type, static t =>
    {
        var points = new List<InjectionPoint>();
        foreach (var member in t.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            var mark = member.GetCustomAttribute<InjectElementAttribute>(inherit: true);
            if (mark == null) continue;
            switch (member)
            {
                case FieldInfo { IsInitOnly: false } f:
                    points.Add(new InjectionPoint(f, f.FieldType, mark.Name));
                    break;
                case PropertyInfo { CanWrite: true } p when p.SetMethod!.IsPublic:
                    points.Add(new InjectionPoint(p, p.PropertyType, mark.Name));
                    break;
                default:
                    Log.Error($"{t.Name}.{member.Name} is marked for injection but can't be written.");
                    break;
            }
        }
        return points.ToArray();
    });

    private sealed record InjectionPoint(MemberInfo Member, Type MemberType, string Name)
    {
        public void Set(object target, object? value)
        {
            if (Member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)Member).SetValue(target, value);
        }
    }
}
