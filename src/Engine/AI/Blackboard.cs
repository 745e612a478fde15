namespace Zephyrine.Engine.AI;

/// <summary>
/// A named value that tasks of one tree share through its <see cref="Blackboard"/>. A task declares
/// a field of type <see cref="SharedVariable{T}"/>; binding it to a blackboard name makes every task
/// bound to that name read and write the same value. An unbound field holds a variable of its own.
/// </summary>
public abstract class SharedVariable
{
    protected SharedVariable(string name) => Name = name;

    /// <summary>The blackboard name; empty for a variable that belongs to one task only.</summary>
    public string Name { get; }

    public bool IsShared => Name.Length > 0;

    public abstract Type ValueType { get; }

    public abstract object? BoxedValue { get; set; }

    internal static SharedVariable Create(Type valueType, string name) =>
        (SharedVariable)Activator.CreateInstance(typeof(SharedVariable<>).MakeGenericType(valueType), name)!;

    public override string ToString() => $"{(IsShared ? Name : "(local)")} = {BoxedValue ?? "null"}";
}

public sealed class SharedVariable<T> : SharedVariable
{
    public SharedVariable() : base("") { }

    public SharedVariable(string name) : base(name ?? "") { }

    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? BoxedValue
    {
        get => Value;
        set => Value = (T)value!;
    }
}

/// <summary>The shared variables of one tree, by name. Each name has one value type.</summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);

    public IReadOnlyCollection<SharedVariable> Variables => _variables.Values;

    public bool Contains(string name) => _variables.ContainsKey(name);

    public SharedVariable? Find(string name) => _variables.GetValueOrDefault(name);

    /// <summary>The variable of this name, created with the default value when missing.</summary>
    /// <exception cref="InvalidOperationException">The name already holds a value of another type.</exception>
    public SharedVariable<T> Get<T>(string name)
    {
        var v = GetOrCreate(name, typeof(T)) ?? throw TypeMismatch(name, typeof(T));
        return (SharedVariable<T>)v;
    }

    public bool TryGet<T>(string name, out SharedVariable<T> variable)
    {
        if (_variables.TryGetValue(name, out var v) && v is SharedVariable<T> typed)
        {
            variable = typed;
            return true;
        }
        variable = null!;
        return false;
    }

    public T GetValue<T>(string name) => Get<T>(name).Value;

    public void SetValue<T>(string name, T value) => Get<T>(name).Value = value;

    /// <summary>The variable of this name and type, created when missing; null when the name holds another type.</summary>
    public SharedVariable? GetOrCreate(string name, Type valueType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_variables.TryGetValue(name, out var existing))
            return existing.ValueType == valueType ? existing : null;
        var created = SharedVariable.Create(valueType, name);
        _variables.Add(name, created);
        return created;
    }

    private InvalidOperationException TypeMismatch(string name, Type wanted) =>
        new($"Shared variable '{name}' holds {_variables[name].ValueType.Name}, not {wanted.Name}");
}
