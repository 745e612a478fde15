using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// Base of the shapes physics knows. A trigger collider reports enter / stay / exit to the
/// components of its object; a solid one blocks walkers. A collider takes part while it is
/// enabled on a live object; disabling, deactivating or destroying it while it overlaps
/// something reports the exit at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    static Collider() => Runtime.RegisterPermanentStaticReset(static () => _nextId = 0);

    public bool IsTrigger;

    private WorldShape _shape;
    private int _shapeWorldVersion = -1;
    private int _shapeVersion;
    private int _shapeBuiltFrom = -1;

    /// <summary>Stable order of colliders (first registration), used to order trigger notices.</summary>
    internal int Id;
    internal bool Registered;
    internal bool InSweepList;
    internal Rigidbody? Body;
    /// <summary>The transform version <see cref="Body"/> was looked up at.</summary>
    internal int BodyFoundAt = -1;

    /// <summary>The enabled body this collider moves with: one on its object or on an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Body : FindBody();

    /// <summary>World-space bounding box of the shape.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return (s.Min, s.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ref readonly var s = ref Shape;
        switch (s.Type)
        {
            case ShapeType.Box: return s.ClosestPointOnBox(point);
            case ShapeType.Sphere:
                {
                    var d = point - s.Center;
                    float len = d.Length();
                    return len <= s.Radius ? point : s.Center + d / len * s.Radius;
                }
            default:
                {
                    float y = Math.Clamp(point.Y, s.Center.Y - s.HalfSegment, s.Center.Y + s.HalfSegment);
                    var axis = new Vector3(s.Center.X, y, s.Center.Z);
                    var d = point - axis;
                    float len = d.Length();
                    return len <= s.Radius ? point : axis + d / len * s.Radius;
                }
        }
    }

    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = Transform;
            if (t.WorldVersion != _shapeWorldVersion || _shapeVersion != _shapeBuiltFrom)
            {
                _shape = BuildShape();
                _shapeWorldVersion = t.WorldVersion;
                _shapeBuiltFrom = _shapeVersion;
            }
            return ref _shape;
        }
    }

    /// <summary>Called by the shape settings of derived colliders so the world shape is rebuilt.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    internal abstract WorldShape BuildShape();

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    internal static int NextId() => Interlocked.Increment(ref _nextId);

    protected internal override void OnEnable() => Runtime.Current.Physics.Register(this);
    protected internal override void OnDisable() => Runtime.Current.Physics.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Size in the object's local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, _size * scale * 0.5f);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
    }
}

/// <summary>
/// A capsule standing upright along world Y: <see cref="Height"/> includes both caps.
/// The radius scales with the larger of the X and Z scales, the height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        return WorldShape.Capsule(t.TransformPoint(_center), _radius * MaxAbs(s.X, s.Z), _height * MathF.Abs(s.Y));
    }
}
