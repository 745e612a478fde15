namespace Zephyrine.Game.Shell.Core;

/// <summary>A long-lived app service, registered once in the <see cref="SystemGroup"/>.</summary>
public abstract class TuskSystem
{
    public abstract void Init();
    public abstract void Destroy();
}

/// <summary>The registry of app services, keyed by the type named at registration.</summary>
public sealed class SystemGroup
{
    private readonly Dictionary<Type, TuskSystem> _typeToSystem = new();

    public void RegisterSystem<T>(T system) where T : TuskSystem
    {
        if (_typeToSystem.ContainsKey(typeof(T)))
        {
            LDebug.LogError("SystemGroup", "System already registered: " + typeof(T).FullName);
            return;
        }
        _typeToSystem[typeof(T)] = system;
        system.Init();
    }

    public void UnregisterSystem<T>() where T : TuskSystem
    {
        if (!_typeToSystem.TryGetValue(typeof(T), out var system)) return;
        system.Destroy();
        _typeToSystem.Remove(typeof(T));
    }

    /// <summary>The service registered for T; an unregistered type is a caller error, reported as such.</summary>
    public T GetSystem<T>() where T : TuskSystem
    {
        if (_typeToSystem.TryGetValue(typeof(T), out var system)) return (T)system;
        throw new KeyNotFoundException("System not registered: " + typeof(T).FullName);
    }

    public bool TryGetSystem<T>(out T? system) where T : TuskSystem
    {
        system = _typeToSystem.TryGetValue(typeof(T), out var s) ? (T)s : null;
        return system != null;
    }

    public bool IsRegistered<T>() where T : TuskSystem => _typeToSystem.ContainsKey(typeof(T));
}
