using System.Reflection;
using Zephyrine.Engine;

namespace Brindle.Utils;

/// <summary>
/// A plain object made once, on first use, through its non-public parameterless constructor.
/// Creation takes a lock with a second check inside, so a first use from two threads builds one.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static readonly object _lock = new();
    private static T? _instance;

    public static bool HasInstance => _instance != null;

    public static T Instance
    {
        get
        {
            var existing = _instance;
            if (existing != null) return existing;
            lock (_lock)
            {
                if (_instance == null)
                {
                    var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
                    if (ctor == null || ctor.IsAssembly || typeof(T).GetConstructor(Type.EmptyTypes) != null)
                        throw new InvalidOperationException($"A private or protected constructor is missing for '{typeof(T).Name}'.");
                    Runtime.RegisterStaticReset(static () => _instance = null);
                    // Publish before the constructor body returns only through the field below, so a
                    // constructor that touches Instance again sees the object being built.
                    _instance = (T)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T));
                    try { ctor.Invoke(_instance, null); }
                    catch (TargetInvocationException e) when (e.InnerException != null)
                    {
                        _instance = null;
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                    }
                }
                return _instance!;
            }
        }
    }

    public void Dispose()
    {
        OnDispose();
        lock (_lock)
        {
            if (_instance == this) _instance = null;
        }
    }

    protected virtual void OnDispose() { }
}
