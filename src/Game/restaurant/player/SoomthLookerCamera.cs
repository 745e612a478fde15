using Zephyrine.Engine;

namespace Zephyrine.Game.Restaurant.Player;

/// <summary>Keeps its object turned the same way as the main camera, so a world-space label always faces the player.</summary>
public sealed class SoomthLookerCamera : Component
{
    private Transform? _transform;
    private Transform? _mainCameraTransform;

    protected override void Awake() => Cache();

    protected override void Update()
    {
        if (_mainCameraTransform == null || _mainCameraTransform.SceneObject.IsDestroyed) Cache();
        if (_transform == null || _mainCameraTransform == null) return;
        _transform.Rotation = _mainCameraTransform.Rotation;
    }

    private void Cache()
    {
        _transform = Transform;
        _mainCameraTransform = Camera.Main?.Transform;
    }
}
