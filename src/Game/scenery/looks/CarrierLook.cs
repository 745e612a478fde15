using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// The look of a carrier (the player's character or staff): it turns to where it walks, swings its
/// legs, holds its arms out under the stack it carries, cheers in its victory state, and shows
/// "MAX" while it holds all it may.
/// </summary>
[DrawingOnly]
public sealed class CarrierLook : Component
{
    private static readonly int RunHash = Animator.StringToHash("Run");
    private static readonly int VictoryHash = Animator.StringToHash("Victory");

    internal Waiter? _waiter;
    internal PersonPose? _pose;
    internal Transform? _facing;
    internal Animator? _animator;
    internal SceneObject? _maxLabel;

    private Vector3 _last;

    protected override void OnEnable() => _last = Transform.Position;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var position = Transform.Position;
        float dx = position.X - _last.X, dz = position.Z - _last.Z;
        float travelled = MathF.Sqrt(dx * dx + dz * dz);
        _last = position;
        bool moving = travelled / dt > 0.4f;
        if (moving && _facing != null)
        {
            var target = MathX.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
            _facing.Rotation = Quaternion.Slerp(_facing.Rotation, target, MathF.Min(1f, dt * 14f));
        }
        var waiter = _waiter;
        if (_pose != null)
        {
            _pose.Walking = moving || (_animator != null && _animator.IsInState(RunHash));
            _pose.Travelled = travelled;
            _pose.Carrying = waiter != null && (waiter.IsHoldSomething || waiter.PlateNumber > 0);
            _pose.Cheering = _animator != null && _animator.IsInState(VictoryHash);
        }
        if (_maxLabel != null && waiter != null)
        {
            int max = GameManager.Current?.MaxWaiterHoldNumber ?? 0;
            RestaurantLooks.SetActive(_maxLabel, max > 0 && waiter.HoldFoodNumber >= max);
        }
    }
}
