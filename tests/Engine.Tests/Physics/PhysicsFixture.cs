using System.Numerics;

namespace Zephyrine.Engine.Tests.PhysicsTests;

/// <summary>Builds the few kinds of objects the physics and navigation tests place in a scene.</summary>
public static class Build
{
    /// <summary>A solid box standing on the floor: <paramref name="center"/> is the middle of its footprint.</summary>
    public static BoxCollider Wall(string name, Vector3 center, Vector3 size, float yawDegrees = 0f, int layer = 0)
    {
        var obj = Scenes.ActiveScene.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0, yawDegrees, 0));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        return box;
    }

    /// <summary>A station's trigger volume with a journal of the notices its object gets.</summary>
    public static TriggerJournal Station(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var obj = Scenes.ActiveScene.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        box.IsTrigger = true;
        return obj.AddComponent<TriggerJournal>();
    }

    /// <summary>
    /// A walker: a body with an upright capsule of radius 0.3 and height 1.8 whose feet are at the
    /// object's position, and a journal of its trigger notices.
    /// </summary>
    public static Rigidbody Walker(string name, Vector3 feet, bool kinematic = false, int layer = 0, string tag = "Waiter")
    {
        var obj = Scenes.ActiveScene.Create(name);
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = feet;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        obj.AddComponent<TriggerJournal>();
        return body;
    }
}

/// <summary>Writes every trigger notice as "Enter other", "Stay other" or "Exit other".</summary>
public sealed class TriggerJournal : Component
{
    public readonly List<string> Entries = new();
    public Action<Collider>? OnStay;

    public int Count(string entry) => Entries.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add("Enter " + other.SceneObject.Name);

    protected internal override void OnTriggerStay(Collider other)
    {
        Entries.Add("Stay " + other.SceneObject.Name);
        OnStay?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Entries.Add("Exit " + other.SceneObject.Name);
}

/// <summary>Sets its body's velocity every physics step, as the player's character does from the stick.</summary>
public sealed class VelocityDriver : Component
{
    public Vector3 Velocity;
    public readonly List<Vector3> Positions = new();

    protected internal override void FixedUpdate()
    {
        Positions.Add(Transform.Position);
        var body = GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(Velocity.X, body.Velocity.Y, Velocity.Z);
    }
}
