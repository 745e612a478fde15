using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>What a ray met first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Queries and settings of the running physics world (<see cref="Runtime.Current"/>).</summary>
public static class Physics
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld World => Runtime.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true) =>
        World.Raycast(ray, maxDistance, layerMask, out hit, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        World.Raycast(ray, maxDistance, layerMask, out hit, hitTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true) =>
        World.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.Layers.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.Layers.GetIgnoreLayerCollision(a, b);
}
