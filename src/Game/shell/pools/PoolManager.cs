using System.Collections;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Pools;

/// <summary>
/// The named pools of the scene. Scene code fills <see cref="PoolInfos"/> before the manager goes
/// live; the pools are built when it registers. Objects are handed out and taken back by pool id.
/// </summary>
public sealed class PoolManager : ComponentSingleton<PoolManager>
{
    private readonly List<ObjectPoolInfo> _poolInfos = new();
    private readonly Dictionary<string, ObjectRecycler> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _idToParentTransform = new(StringComparer.Ordinal);

    /// <summary>The configured pools; add to it before the manager's object is placed in a scene.</summary>
    public List<ObjectPoolInfo> PoolInfos => _poolInfos;

    protected override void HandleAwake() => BuildPools();

    protected override void OnDisable() => StopAllRoutines();

    public bool HasPool(string id) => _pools.ContainsKey(id);

    public ObjectRecycler? GetPool(string id) => _pools.GetValueOrDefault(id);

    /// <summary>The next free object of the pool, active; null for an unknown id.</summary>
    public SceneObject? CreateObject(string id) =>
        _pools.TryGetValue(id, out var pool) ? pool.GetNextFree(false) : null;

    /// <summary>As <see cref="CreateObject(string)"/>, and the object is freed again after <paramref name="duration"/> seconds.</summary>
    public SceneObject? CreateObject(string id, float duration)
    {
        var obj = CreateObject(id);
        if (obj != null) StartRoutine(FreeLater(id, obj, duration));
        return obj;
    }

    /// <summary>
    /// Grows each of the pools <paramref name="ids"/> to <paramref name="count"/> objects now, so
    /// none has to be made mid-game; returns how many were made (unknown ids are skipped). The new
    /// objects are all active together for a moment, so whatever the engine keeps per live object
    /// has room for all of them, and then wait inactive like any free object.
    /// </summary>
    public int Reserve(IReadOnlyList<string> ids, int count)
    {
        int made = 0;
        for (int i = 0; i < ids.Count; i++)
            if (_pools.TryGetValue(ids[i], out var pool)) made += pool.BeginReserve(count);
        for (int i = 0; i < ids.Count; i++)
            if (_pools.TryGetValue(ids[i], out var pool)) pool.EndReserve();
        return made;
    }

    /// <summary>Makes the object available and puts it under the pool's root. An unknown id does nothing.</summary>
    public void FreeObject(string id, SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (!_pools.TryGetValue(id, out var pool)) return;
        if (!pool.FreeObject(obj)) return;
        obj.Transform.SetParent(_idToParentTransform[id], false);
    }

    public void FreeAllOfID(string id)
    {
        if (_pools.TryGetValue(id, out var pool)) pool.FreeAllObjects();
    }

    public void FreeAll()
    {
        foreach (var pool in _pools.Values) pool.FreeAllObjects();
    }

    public Transform? GetRootTransform(string id) => _idToParentTransform.GetValueOrDefault(id);

    private IEnumerator FreeLater(string id, SceneObject obj, float duration)
    {
        yield return new WaitForSeconds(duration);
        FreeObject(id, obj);
    }

    private void BuildPools()
    {
        for (int i = 0; i < _poolInfos.Count; i++)
        {
            var info = _poolInfos[i];
            if (info.Template == null)
            {
                LDebug.LogWarning("PoolManager", "Pool [" + info.ID + "] has no template and is skipped.");
                continue;
            }
            if (_pools.ContainsKey(info.ID))
            {
                LDebug.LogError("PoolManager", "Pool [" + info.ID + "] is configured twice; the second entry is skipped.");
                continue;
            }
            var root = new SceneObject(info.ID);
            root.Transform.SetParent(Transform, false);
            _idToParentTransform.Add(info.ID, root.Transform);
            _pools.Add(info.ID, new ObjectRecycler(info.Template, info.InitialCapacity, root));
        }
    }
}
