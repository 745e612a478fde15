using System.Numerics;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>The collision bits a character controller reports after a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

public static class SceneObjectExtension
{
    /// <summary>Sets the layer of the object and every descendant, leaving alone objects on either excluded layer.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer, int excludedLayer1, int excludedLayer2)
    {
        if (obj.Layer != excludedLayer1 && obj.Layer != excludedLayer2) obj.Layer = layer;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetLayerRecursively(layer, excludedLayer1, excludedLayer2);
    }

    /// <summary>The slash-separated names from the root down to the object ("Root/Body/Head").</summary>
    public static string GetPath(this SceneObject obj)
    {
        var sb = new StringBuilder(obj.Name);
        for (var p = obj.Transform.Parent; p != null; p = p.Parent) sb.Insert(0, '/').Insert(0, p.SceneObject.Name);
        return sb.ToString();
    }

    /// <summary>Changes the active flag only for an existing object, and only when it differs.</summary>
    public static void SetActiveIfChanged(this SceneObject? obj, bool value)
    {
        if (!obj.IsAlive()) return;
        if (obj!.ActiveSelf != value) obj.SetActive(value);
    }

    /// <summary>Local position zero and local rotation identity; the scale stays.</summary>
    public static void ResetExceptScale(this SceneObject obj)
    {
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
    }

    public static void SetPositionX(this SceneObject obj, float x) { var p = obj.Transform.Position; obj.Transform.Position = p with { X = x }; }
    public static void SetPositionY(this SceneObject obj, float y) { var p = obj.Transform.Position; obj.Transform.Position = p with { Y = y }; }
    public static void SetPositionZ(this SceneObject obj, float z) { var p = obj.Transform.Position; obj.Transform.Position = p with { Z = z }; }
    public static void SetLocalPositionX(this SceneObject obj, float x) { var p = obj.Transform.LocalPosition; obj.Transform.LocalPosition = p with { X = x }; }
    public static void SetLocalPositionY(this SceneObject obj, float y) { var p = obj.Transform.LocalPosition; obj.Transform.LocalPosition = p with { Y = y }; }
    public static void SetLocalPositionZ(this SceneObject obj, float z) { var p = obj.Transform.LocalPosition; obj.Transform.LocalPosition = p with { Z = z }; }

    public static bool CollidedSides(this CollisionFlags flags) => (flags & CollisionFlags.Sides) != 0;
    public static bool CollidedAbove(this CollisionFlags flags) => (flags & CollisionFlags.Above) != 0;
    public static bool CollidedBelow(this CollisionFlags flags) => (flags & CollisionFlags.Below) != 0;

    /// <summary>Destroys the object: deferred to the end of the frame while a runtime runs, at once otherwise.</summary>
    public static void DestroyAuto(this SceneObject? obj)
    {
        if (Runtime.HasCurrent) SceneObject.Destroy(obj);
        else SceneObject.DestroyImmediate(obj);
    }

    /// <summary>The first direct child whose trimmed name equals <paramref name="name"/> (trimmed).</summary>
    public static SceneObject? FindChildTrimmed(this SceneObject obj, string name)
    {
        var wanted = name.Trim();
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name.Trim() == wanted) return children[i].SceneObject;
        return null;
    }

    /// <summary>
    /// Every descendant whose trimmed name equals (or, with <paramref name="contains"/>, contains) the
    /// text. At each level the direct children come before their own descendants.
    /// </summary>
    public static List<SceneObject> FindAllDescendants(this SceneObject obj, string name, bool contains = false)
    {
        var results = new List<SceneObject>();
        CollectDescendants(obj, name.Trim(), contains, results, firstOnly: false);
        return results;
    }

    /// <summary>The first descendant found as <see cref="FindAllDescendants"/> orders them, or null.</summary>
    public static SceneObject? FindFirstDescendant(this SceneObject obj, string name, bool contains = false)
    {
        var results = new List<SceneObject>(1);
        CollectDescendants(obj, name.Trim(), contains, results, firstOnly: true);
        return results.Count > 0 ? results[0] : null;
    }

    private static void CollectDescendants(SceneObject obj, string name, bool contains, List<SceneObject> results, bool firstOnly)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childName = children[i].SceneObject.Name.Trim();
            if (contains ? childName.Contains(name, StringComparison.Ordinal) : childName == name)
            {
                results.Add(children[i].SceneObject);
                if (firstOnly) return;
            }
        }
        for (int i = 0; i < children.Count; i++)
        {
            CollectDescendants(children[i].SceneObject, name, contains, results, firstOnly);
            if (firstOnly && results.Count > 0) return;
        }
    }

    /// <summary>Logs the tree as warnings: each object's name, then its children, then a "-----------" line.</summary>
    public static void LogTree(this SceneObject obj)
    {
        LDebug.LogWarning("SceneObject", obj.Name);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.LogTree();
        LDebug.LogWarning("SceneObject", "-----------");
    }

    /// <summary>The colour of the object's shape renderer, or null when it has none.</summary>
    public static Color? GetSharedColor(this SceneObject obj) => obj.GetComponent<ShapeRenderer>()?.Color;

    /// <summary>Sets the colour of the object's shape renderer, if it has one.</summary>
    public static void SetSharedColor(this SceneObject obj, Color color)
    {
        var renderer = obj.GetComponent<ShapeRenderer>();
        if (renderer != null) renderer.Color = color;
    }

    /// <summary>The colours of every shape renderer of the object and its descendants (inactive ones included).</summary>
    public static List<Color> GetSharedColors(this SceneObject obj)
    {
        var renderers = obj.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        var colors = new List<Color>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++) colors.Add(renderers[i].Color);
        return colors;
    }

    /// <summary>Sets the colour of every shape renderer of the object and its descendants.</summary>
    public static void SetSharedColors(this SceneObject obj, Color color)
    {
        var renderers = obj.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Color = color;
    }

    /// <summary>The component of that kind on the component's object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetOrAddComponent<T>();

    public static Component GetOrAddComponent(this SceneObject obj, Type type) => obj.GetComponent(type) ?? obj.AddComponent(type);
}
