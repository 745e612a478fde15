using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Pools;

/// <summary>Marks a pooled object; an available object is inactive, one in use is active.</summary>
public sealed class RecyclableObject : Component
{
    private bool _isAvailable;

    public bool IsAvailabe
    {
        get => _isAvailable;
        set
        {
            _isAvailable = value;
            SceneObject.SetActive(!value);
        }
    }
}
