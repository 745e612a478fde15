using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Ui.Fitting;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The guide arrow's looks: two orange chevrons flat on the floor, a marker bouncing over the spot
/// (an upside-down cone over a ring) and the edge-of-screen pointer on a canvas of its own.
/// </summary>
public static class GuideTemplates
{
    private static readonly Color Orange = Hex("FF8A1F");
    private static readonly Color Light = Hex("FFD27A");

    /// <summary>The guide's objects under one root; add it to the scene.</summary>
    public static SceneObject Build(Scene scene)
    {
        var root = new SceneObject("Guide Arrow");
        var guide = root.AddComponent<GuideArrow>();
        root.AddComponent<RegisterLesson>();

        // Chevrons pointing along +Z, the nearer one paler.
        var chevron = Node(root.Transform, "Chevron", Vector3.Zero);
        Chevron(chevron.Transform, 0.35f, Orange);
        Chevron(chevron.Transform, -0.15f, Light);
        chevron.SetActive(false);
        guide._chevron = chevron.Transform;

        var marker = Node(root.Transform, "Marker", Vector3.Zero);
        Shape(marker.Transform, ShapeKind.Cone, Orange, Vector3.Zero, new Vector3(0.55f, 0.7f, 0.55f), euler: new Vector3(180f, 0f, 0f), unlit: true);
        Shape(marker.Transform, ShapeKind.Sphere, Light, new Vector3(0f, 0.42f, 0f), new Vector3(0.32f), unlit: true);
        // With colour-safe guidance the marker carries the silhouette of what waits under it.
        var badges = Node(marker.Transform, "Badge", new Vector3(0f, 0.78f, 0f)).Transform;
        guide._badges = new SceneObject?[GuideArrow.StepCount];
        guide._badges[(int)GuideStep.Pad] = KindBadges.Build(badges, KindBadge.Pad, 0.5f);
        guide._badges[(int)GuideStep.Fetch] = KindBadges.Build(badges, KindBadge.Machine, 0.5f);
        guide._badges[(int)GuideStep.Deliver] = KindBadges.Build(badges, KindBadge.Counter, 0.5f);
        guide._badges[(int)GuideStep.Plates] = KindBadges.Build(badges, KindBadge.Sink, 0.5f);
        guide._badges[(int)GuideStep.Register] = KindBadges.Build(badges, KindBadge.Staff, 0.5f);
        marker.SetActive(false);
        guide._marker = marker.Transform;

        var canvas = scene.Add(UIFactory.Canvas("Guide Pointer", sortingOrder: 6));
        var area = ScreenFit.Attach(canvas).Transform;
        var pointer = UIFactory.Image("Edge Pointer", area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f), Orange, PointerSprite());
        // Labels keep clear of the pointer, but it frames nothing: it follows its target round the edge.
        pointer.SceneObject.AddComponent<KeepLabelsClear>().Moves = true;
        pointer.SceneObject.SetActive(false);
        guide._edgePointer = pointer.RectTransform;
        return root;
    }

    /// <summary>A "^" of two bars meeting at the front, <paramref name="z"/> metres ahead of the node.</summary>
    private static void Chevron(Transform parent, float z, Color color)
    {
        Box(parent, color, new Vector3(-0.2f, 0f, z), new Vector3(0.16f, 0.03f, 0.62f), yaw: 45f).Unlit = true;
        Box(parent, color, new Vector3(0.2f, 0f, z), new Vector3(0.16f, 0.03f, 0.62f), yaw: -45f).Unlit = true;
    }

    /// <summary>A round badge with an arrow pointing up (the component turns it toward the spot).</summary>
    private static Sprite PointerSprite() => Sprites.Get("guide-pointer") ?? Register(new Sprite("guide-pointer")
        .Circle(Color.White.WithAlpha(0.25f), 0.5f, 0.5f, 0.48f)
        .Triangle(Color.White, new Vector2(0.5f, 0.92f), new Vector2(0.18f, 0.48f), new Vector2(0.82f, 0.48f))
        .Rect(Color.White, 0.38f, 0.12f, 0.62f, 0.5f));

    private static Sprite Register(Sprite sprite)
    {
        Sprites.Register(sprite);
        return sprite;
    }
}
