using System.Numerics;
using Zephyrine.Engine;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>The silhouettes that tell station kinds apart without their colours (colour-safe guidance).</summary>
public enum KindBadge
{
    /// <summary>A cube: a machine.</summary>
    Machine,
    /// <summary>A cone, point up: a counter.</summary>
    Counter,
    /// <summary>A flat disc on a leg: a table.</summary>
    Table,
    /// <summary>A ball: a sink.</summary>
    Sink,
    /// <summary>A capsule, like a person: staff and the register.</summary>
    Staff,
    /// <summary>A diamond: a pad to pay.</summary>
    Pad,
}

/// <summary>
/// Small dark shapes on a white disc, one silhouette per <see cref="KindBadge"/>: the same shape on a
/// station's pad and on the guide arrow's marker when it points there.
/// </summary>
public static class KindBadges
{
    public static readonly int Count = Enum.GetValues<KindBadge>().Length;

    private static readonly Color Ink = Hex("3B2A1F");
    private static readonly Color Back = Hex("FFF8EC");

    /// <summary>A badge about <paramref name="size"/> metres across standing on <paramref name="parent"/>'s origin, hidden.</summary>
    public static SceneObject Build(Transform parent, KindBadge kind, float size)
    {
        var badge = Node(parent, kind + " Badge", Vector3.Zero);
        var t = badge.Transform;
        Cylinder(t, Back, new Vector3(0f, 0.01f * size, 0f), size, 0.02f * size).Unlit = true;
        float s = size * 0.5f;
        switch (kind)
        {
            case KindBadge.Machine:
                Box(t, Ink, new Vector3(0f, s * 0.5f, 0f), new Vector3(s, s, s)).Unlit = true;
                break;
            case KindBadge.Counter:
                Shape(t, ShapeKind.Cone, Ink, new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 1.1f, s, s * 1.1f), unlit: true);
                break;
            case KindBadge.Table:
                Cylinder(t, Ink, new Vector3(0f, s * 0.35f, 0f), s * 0.2f, s * 0.7f).Unlit = true;
                Cylinder(t, Ink, new Vector3(0f, s * 0.75f, 0f), s * 1.3f, s * 0.12f).Unlit = true;
                break;
            case KindBadge.Sink:
                Sphere(t, Ink, new Vector3(0f, s * 0.5f, 0f), s).Unlit = true;
                break;
            case KindBadge.Staff:
                Shape(t, ShapeKind.Capsule, Ink, new Vector3(0f, s * 0.6f, 0f), new Vector3(s * 0.55f, s * 0.6f, s * 0.55f), unlit: true);
                break;
            default:
                Shape(t, ShapeKind.Box, Ink, new Vector3(0f, s * 0.6f, 0f), new Vector3(s * 0.7f, s * 0.7f, s * 0.2f), euler: new Vector3(0f, 0f, 45f), unlit: true);
                break;
        }
        badge.SetActive(false);
        return badge;
    }
}
