using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// A box standing on the floor that, while enabled and <see cref="Carve"/> is set, blocks its
/// footprint (grown by the agent radius) for the path planning of every agent but one on its own
/// object. Agents whose path runs through newly blocked cells re-plan. It re-carves when it moves
/// further than <see cref="MoveThreshold"/> or turns.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carve = true;
    private Vector3 _carvedPosition;
    private Quaternion _carvedRotation;
    private Vector3 _carvedScale;
    private int _carvedVersion = -1;

    // Room for a person-sized footprint from the start, so carving in play does not grow it.
    internal readonly List<int> CarvedCells = new(64);
    internal bool IsCarving;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>Size in the object's local space (only X and Z matter for the footprint).</summary>
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    /// <summary>Whether the footprint is cut out of the walkable grid. On by default: here an obstacle does nothing else.</summary>
    public bool Carve { get => _carve; set { if (_carve == value) return; _carve = value; Changed(); } }

    /// <summary>How far the object may move before its footprint is carved anew.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    internal bool Covers(int cell) => CarvedCells.BinarySearch(cell) >= 0;

    internal Footprint GetFootprint()
    {
        var t = Transform;
        var c = t.TransformPoint(_center);
        var s = Vector3.Abs(t.LossyScale);
        var right = t.Right;
        var u = new Vector2(right.X, right.Z);
        u = u.LengthSquared() > 1e-8f ? Vector2.Normalize(u) : Vector2.UnitX;
        return Footprint.Rect(new Vector2(c.X, c.Z), u, new Vector2(_size.X * s.X, _size.Z * s.Z) * 0.5f);
    }

    internal void NoteCarvedPose()
    {
        var t = Transform;
        _carvedPosition = t.Position;
        _carvedRotation = t.Rotation;
        _carvedScale = t.LossyScale;
        _carvedVersion = t.WorldVersion;
    }

    private void Changed()
    {
        if (IsActiveAndEnabled) Runtime.Current.Navigation.Recarve(this);
    }

    protected internal override void OnEnable() => Runtime.Current.Navigation.AddObstacle(this);
    protected internal override void OnDisable() => Runtime.Current.Navigation.RemoveObstacle(this);

    protected internal override void Update()
    {
        if (!IsCarving) return;
        var t = Transform;
        if (t.WorldVersion == _carvedVersion) return;
        if (Vector3.DistanceSquared(t.Position, _carvedPosition) > MoveThreshold * MoveThreshold
            || MathX.Angle(t.Rotation, _carvedRotation) > 1f || Vector3.DistanceSquared(t.LossyScale, _carvedScale) > 1e-6f)
            Runtime.Current.Navigation.Recarve(this);
    }
}
