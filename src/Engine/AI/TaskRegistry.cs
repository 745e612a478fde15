using System.Numerics;

namespace Zephyrine.Engine.AI;

/// <summary>
/// Node types by the names tree data uses. Every registry knows the stock nodes (Sequence, Selector,
/// Parallel, Inverter, Repeater, UntilFailure, Succeeder, Cooldown, Wait, Idle, ReturnStatus, Log);
/// the game registers its own tasks, usually in <see cref="Default"/>. Also knows the type names tree
/// data may declare shared variables with.
/// </summary>
public sealed class TaskRegistry
{
    private readonly Dictionary<string, Func<Node>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _variableTypes = new(StringComparer.OrdinalIgnoreCase);

    public TaskRegistry()
    {
        Register<Sequence>();
        Register<Selector>();
        Register<Parallel>();
        Register<Inverter>();
        Register<Repeater>();
        Register<UntilFailure>();
        Register<Succeeder>();
        Register<Cooldown>();
        Register<Wait>();
        Register<Idle>();
        Register<ReturnStatus>();
        Register<LogMessage>("Log");

        RegisterVariableType<int>("int");
        RegisterVariableType<float>("float");
        RegisterVariableType<bool>("bool");
        RegisterVariableType<string>("string");
        RegisterVariableType<Vector3>("Vector3");
        RegisterVariableType<Transform>("Transform");
        RegisterVariableType<SceneObject>("SceneObject");
        RegisterVariableType<object>("object");
    }

    /// <summary>The registry trees use unless they are given another; registrations are code, so it lives for the process.</summary>
    public static TaskRegistry Default { get; } = new();

    public IEnumerable<string> Names => _factories.Keys;

    /// <summary>Registers a node class under <paramref name="name"/>, or under its class name; a name registered again is replaced.</summary>
    public TaskRegistry Register<T>(string? name = null) where T : Node, new() => Register(name ?? typeof(T).Name, static () => new T());

    public TaskRegistry Register(string name, Func<Node> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[name] = factory;
        return this;
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>A new node of the type registered under the name, or null when none is.</summary>
    public Node? Create(string name) => _factories.TryGetValue(name, out var f) ? f() : null;

    public TaskRegistry RegisterVariableType<T>(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _variableTypes[name] = typeof(T);
        return this;
    }

    public Type? VariableType(string name) => _variableTypes.GetValueOrDefault(name);
}
