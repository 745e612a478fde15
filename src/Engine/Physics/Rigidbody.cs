using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// A walker's body. Each physics step a non-kinematic body moves by <see cref="Velocity"/> × the
/// step (gravity adds to the vertical part when <see cref="UseGravity"/>), slides along the solid
/// colliders of objects without a body, never passes through them, and stands on the floor: the
/// highest solid collider top under it within <see cref="PhysicsWorld.StepOffset"/> of its feet,
/// else the ground plane. Its shape is the first solid box, capsule or sphere collider on the
/// same object; a body with none moves as a point and is blocked by nothing.
/// A kinematic body moves only by <see cref="MovePosition"/> and is never pushed; it still makes
/// its colliders report triggers.
/// </summary>
public sealed class Rigidbody : Component
{
    internal bool HasPendingMove;
    internal Vector3 PendingMove;
    /// <summary>Tells bodies apart in the physics step's arrays (given when first registered; never 0).</summary>
    internal int Id;

    /// <summary>Metres per second. The physics step clears the part that runs into a wall.</summary>
    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by script (<see cref="MovePosition"/> or its transform); not blocked, no gravity.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>True when the last physics step left the body standing on a floor.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The normal (XZ, pointing away from the wall) of the last blocking contact, or zero when free.</summary>
    public Vector3 LastContactNormal { get; internal set; }

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// Moves the body to <paramref name="target"/> in the next physics step. A non-kinematic
    /// body is swept there and stops at walls; a kinematic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        PendingMove = target;
        HasPendingMove = true;
    }

    protected internal override void OnEnable() => Runtime.Current.Physics.Register(this);
    protected internal override void OnDisable()
    {
        HasPendingMove = false;
        Runtime.Current.Physics.Unregister(this);
    }
}
