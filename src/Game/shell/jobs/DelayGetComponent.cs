using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Jobs;

/// <summary>A component lookup done on first use and cached afterwards.</summary>
public sealed class DelayGetComponent<T> where T : class
{
    private T? _instance;

    public T? Get(Component target) => Get(target.SceneObject);

    /// <summary>The cached component, looked up on <paramref name="target"/> when none is cached (or it was destroyed).</summary>
    public T? Get(SceneObject target)
    {
        if (_instance != null && !(_instance is Component { IsDestroyed: true })) return _instance;
        _instance = target.GetComponent<T>();
        if (_instance == null)
            LDebug.LogError("DelayGetComponent", target.Name + " not get component " + typeof(T).FullName);
        return _instance;
    }
}
