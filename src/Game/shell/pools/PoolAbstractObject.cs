using Zephyrine.Engine;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Shell.Pools;

/// <summary>A component that pools itself: its pool id is the full name of its class.</summary>
public abstract class PoolAbstractObject : Component
{
    private readonly DelayGetComponent<Zephyrine.Engine.UI.RectTransform> _rectTransform = new();

    /// <summary>The object's own rect transform, looked up once.</summary>
    public Zephyrine.Engine.UI.RectTransform? RectTransform => _rectTransform.Get(SceneObject);

    public static string PoolId<T>() where T : PoolAbstractObject => typeof(T).FullName!;

    /// <summary>The T of an object taken from T's pool, or null when there is no such pool.</summary>
    public static T? Create<T>() where T : PoolAbstractObject =>
        PoolManager.Instance?.CreateObject(PoolId<T>())?.GetComponent<T>();

    /// <summary>As <see cref="Create{T}()"/>, freed again after <paramref name="duration"/> seconds.</summary>
    public static T? Create<T>(float duration) where T : PoolAbstractObject =>
        PoolManager.Instance?.CreateObject(PoolId<T>(), duration)?.GetComponent<T>();

    /// <summary>Gives the object back to T's pool; nothing while the pool manager is quitting or not registered.</summary>
    public void Free<T>() where T : PoolAbstractObject
    {
        if (PoolManager.IsQuiting || !PoolManager.IsInited) return;
        var manager = PoolManager.Instance;
        if (manager == null) return;
        var id = PoolId<T>();
        var root = manager.GetRootTransform(id);
        if (root != null) Transform.SetParent(root, false);
        manager.FreeObject(id, SceneObject);
    }
}
