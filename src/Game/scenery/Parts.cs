using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// Small builders the scenes and their templates are made of: empty nodes, coloured shapes,
/// colliders, world labels, the sun and the camera. Shapes are unit shapes scaled to their size in
/// metres, on their own child object.
/// </summary>
internal static class Parts
{
    /// <summary>The sky behind every scene (the camera's background).</summary>
    private static readonly Color Sky = Color.FromHex("8CC9E8");

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>An empty child at a local position, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Node(Transform parent, string name, Vector3 local, float yaw = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = local;
        if (yaw != 0f) obj.Transform.LocalRotation = MathX.FromEulerDegrees(new Vector3(0f, yaw, 0f));
        return obj;
    }

    /// <summary>A coloured shape under <paramref name="parent"/>; <paramref name="scale"/> is its size in metres (unit shapes).</summary>
    public static ShapeRenderer Shape(Transform parent, ShapeKind kind, Color color, Vector3 position, Vector3 scale,
        bool shadow = false, Vector3 euler = default, string? name = null, bool unlit = false)
    {
        var obj = new SceneObject(name ?? kind.ToString());
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        if (euler != default) obj.Transform.LocalRotation = MathX.FromEulerDegrees(euler);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<ShapeRenderer>();
        renderer.Shape = kind;
        renderer.Color = color;
        renderer.CastShadow = shadow;
        renderer.Unlit = unlit;
        return renderer;
    }

    public static ShapeRenderer Box(Transform parent, Color color, Vector3 position, Vector3 size, bool shadow = false, float yaw = 0f, string? name = null) =>
        Shape(parent, ShapeKind.Box, color, position, size, shadow, yaw == 0f ? default : new Vector3(0f, yaw, 0f), name);

    public static ShapeRenderer Cylinder(Transform parent, Color color, Vector3 position, float diameter, float height, bool shadow = false, string? name = null) =>
        Shape(parent, ShapeKind.Cylinder, color, position, new Vector3(diameter, height, diameter), shadow, default, name);

    public static ShapeRenderer Sphere(Transform parent, Color color, Vector3 position, Vector3 size, bool shadow = false, string? name = null) =>
        Shape(parent, ShapeKind.Sphere, color, position, size, shadow, default, name);

    /// <summary>A round ball <paramref name="diameter"/> metres across.</summary>
    public static ShapeRenderer Sphere(Transform parent, Color color, Vector3 position, float diameter, bool shadow = false) =>
        Shape(parent, ShapeKind.Sphere, color, position, new Vector3(diameter), shadow);

    /// <summary>A solid box the walkers and the navigation grid stop at (no trigger), on its own child.</summary>
    public static BoxCollider Solid(Transform parent, Vector3 center, Vector3 size)
    {
        var obj = Node(parent, "Body", Vector3.Zero);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>A round solid on its own child, standing on the floor.</summary>
    public static CapsuleCollider SolidRound(Transform parent, Vector3 center, float radius)
    {
        var obj = Node(parent, "Body", Vector3.Zero);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(center.X, 1f, center.Z);
        capsule.Radius = radius;
        capsule.Height = 2f;
        return capsule;
    }

    /// <summary>The station's trigger volume, on the station's own object (its tag tells carriers what it is).</summary>
    public static BoxCollider Trigger(SceneObject station, Vector3 center, Vector3 size)
    {
        var box = station.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>A world-space label: drawn over its object, projected to the screen.</summary>
    public static WorldLabel Label(Transform parent, string name, Vector3 local, string text, float size, Color color)
    {
        var obj = Node(parent, name, local);
        var label = obj.AddComponent<WorldLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>The scene's sun, turned by <paramref name="eulerDegrees"/>.</summary>
    public static SceneObject Sun(Vector3 eulerDegrees)
    {
        var obj = new SceneObject("Sun");
        obj.AddComponent<DirectionalLight>();
        obj.Transform.LocalEulerAngles = eulerDegrees;
        return obj;
    }

    /// <summary>The main camera at <paramref name="position"/>, looking at <paramref name="lookAt"/>, in front of the sky.</summary>
    public static SceneObject CameraAt(Vector3 position, Vector3 lookAt, float fov = 40f)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.BackgroundColor = Sky;
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        return obj;
    }
}
