using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Pools;

/// <summary>
/// One pool: every object it has made, in creation order. Idle objects wait inactive under the
/// pool's root; the pool makes a new object only when all of them are in use, and never shrinks.
/// </summary>
public sealed class ObjectRecycler
{
    private readonly List<RecyclableObject> _objectList = new();
    private readonly Template _objectToRecycle;
    private readonly SceneObject? _parentObject;
    private int _reserving; // the last objects made, still taken by a reserve in progress

    public Action<SceneObject>? OnInstantiate;

    public ObjectRecycler(Template template, int initialCapacity, SceneObject? root, Action<SceneObject>? onInstantiate = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        _objectToRecycle = template;
        _parentObject = root;
        OnInstantiate = onInstantiate;
        for (int i = 0; i < initialCapacity; i++) InstantiateNew();
    }

    /// <summary>The markers of every object made so far, in creation order.</summary>
    public IReadOnlyList<RecyclableObject> Objects => _objectList;

    public SceneObject? Root => _parentObject;

    /// <summary>The first available object, or a new one unless <paramref name="dontInstantiateNew"/>; it is returned in use (active).</summary>
    public SceneObject? GetNextFree(bool dontInstantiateNew = false)
    {
        RecyclableObject? found = null;
        for (int i = 0; i < _objectList.Count; i++)
        {
            var candidate = _objectList[i];
            if (candidate.IsAvailabe && !candidate.IsDestroyed && !candidate.SceneObject.IsDestroyed)
            {
                found = candidate;
                break;
            }
        }
        if (found == null)
        {
            if (dontInstantiateNew) return null;
            found = InstantiateNew();
        }
        found.IsAvailabe = false;
        return found.SceneObject;
    }

    /// <summary>
    /// Makes new objects until the pool holds <paramref name="count"/>, taken (active) until
    /// <see cref="EndReserve"/> frees them; returns how many it made. While they are all active
    /// at once, the engine's lists of live parts grow to hold them, so handing them out later
    /// grows nothing.
    /// </summary>
    public int BeginReserve(int count)
    {
        int made = 0;
        for (; _objectList.Count < count; made++) InstantiateNew(available: false);
        _reserving += made;
        return made;
    }

    /// <summary>Frees the objects made by <see cref="BeginReserve"/>: inactive and available again.</summary>
    public void EndReserve()
    {
        for (int i = _objectList.Count - _reserving; i < _objectList.Count; i++) _objectList[i].IsAvailabe = true;
        _reserving = 0;
    }

    /// <summary>Marks the object available (inactive); false, with an error, when it carries no marker.</summary>
    public bool FreeObject(SceneObject obj)
    {
        var marker = obj.GetComponent<RecyclableObject>();
        if (marker == null)
        {
            LDebug.LogError("ObjectRecycler", "Try to free [" + obj.Name + "] that is not recyclable.");
            return false;
        }
        marker.IsAvailabe = true;
        return true;
    }

    /// <summary>Takes every object back: under the root again, and available.</summary>
    public void FreeAllObjects()
    {
        for (int i = 0; i < _objectList.Count; i++)
        {
            var marker = _objectList[i];
            if (marker.IsDestroyed || marker.SceneObject.IsDestroyed)
            {
                LDebug.LogWarning("ObjectRecycler", "An object from recycler [" + (_parentObject?.Name ?? "") + "] is already destroyed.");
                continue;
            }
            var transform = marker.SceneObject.Transform;
            if (_parentObject != null && transform.Parent != _parentObject.Transform) transform.SetParent(_parentObject.Transform, false);
            marker.IsAvailabe = true;
        }
    }

    private RecyclableObject InstantiateNew(bool available = true)
    {
        var obj = _objectToRecycle.Build();
        var marker = obj.AddComponent<RecyclableObject>();
        if (_parentObject != null) obj.Transform.SetParent(_parentObject.Transform, false);
        else Scenes.ActiveScene.Add(obj);
        // Parts that start hidden (a customer's bubble, its eating bar) wake now, not on the frame they first show.
        obj.WakeInactiveParts();
        marker.IsAvailabe = available;
        _objectList.Add(marker);
        OnInstantiate?.Invoke(obj);
        return marker;
    }
}
