/*
 * Builds scenery props from simple shapes, chosen by an exact, case-sensitive name. Has checks a
 * name against the list and Names joins that list into readable text, while Build picks its shapes
 * in a separate switch. A new prop therefore needs both a list entry and a case.
 */
using System.Numerics;
using Zephyrine.Engine;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>Decoration the layout can place by name: plants, a bench, a street lamp, bushes.</summary>
public static class PropTemplates
{
    /// <summary>
    /// A name listed here without a case in Build passes Has yet yields an object with no shapes.
    /// </summary>
    private static readonly string[] All = { "Plant", "Bench", "StreetLamp", "Bush", "Tree", "PineTree" };

    public static bool Has(string? name) => name != null && Array.IndexOf(All, name) >= 0;

    public static string Names => string.Join(", ", All);

    /// <summary>
    /// An unknown name does not throw: the switch falls through and a bare object with that name
    /// comes back, so call Has first when the name comes from layout data.
    /// </summary>
    public static SceneObject Build(string name)
    {
        var obj = new SceneObject(name);
        var t = obj.Transform;
        switch (name)
        {
            case "Plant":
                Cylinder(t, Hex("C8794B"), new Vector3(0, 0.25f, 0), 0.55f, 0.5f, shadow: true);
                Cylinder(t, Hex("8A5230"), new Vector3(0, 0.5f, 0), 0.6f, 0.06f);
                Sphere(t, Hex("4FB25F"), new Vector3(0, 0.85f, 0), 0.75f, shadow: true);
                Sphere(t, Hex("6CC24A"), new Vector3(0.15f, 1.1f, 0.1f), 0.5f);
                Sphere(t, Hex("3E9146"), new Vector3(-0.18f, 1.05f, -0.1f), 0.45f);
                // The solid radius of 0.3 matches the pot's 0.6 wide rim, so the wider leaves do
                // not block. The other props here add no solid body.
                SolidRound(t, Vector3.Zero, 0.3f);
                break;
            case "Bench":
                // The bench runs along Z with its backrest on the -X side, so a sitter faces +X.
                Box(t, Hex("A0622D"), new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.08f, 1.6f), shadow: true);
                Box(t, Hex("A0622D"), new Vector3(-0.22f, 0.72f, 0), new Vector3(0.06f, 0.4f, 1.6f));
                Box(t, Hex("3A3F4B"), new Vector3(0, 0.22f, -0.65f), new Vector3(0.45f, 0.44f, 0.08f));
                Box(t, Hex("3A3F4B"), new Vector3(0, 0.22f, 0.65f), new Vector3(0.45f, 0.44f, 0.08f));
                break;
            case "StreetLamp":
                Cylinder(t, Hex("3A3F4B"), new Vector3(0, 1.4f, 0), 0.12f, 2.8f, shadow: true);
                Cylinder(t, Hex("3A3F4B"), new Vector3(0, 0.05f, 0), 0.4f, 0.1f);
                // Unlit keeps the globe at its full colour whatever the scene lighting. Its
                // underside, 2.95 - 0.225 = 2.725, dips below the pole's top at 2.8, leaving no
                // gap.
                Sphere(t, Hex("FFE9A8"), new Vector3(0, 2.95f, 0), 0.45f).Unlit = true;
                break;
            case "Tree":
                Cylinder(t, Hex("8A5230"), new Vector3(0, 0.9f, 0), 0.32f, 1.8f, shadow: true);
                // The crown reaches down to 2.3 - 1.1 = 1.2, which hides the trunk's top at 1.8.
                Sphere(t, Hex("4FB25F"), new Vector3(0, 2.3f, 0), 2.2f, shadow: true);
                Sphere(t, Hex("6CC24A"), new Vector3(0.45f, 2.75f, -0.2f), 1.4f);
                Sphere(t, Hex("3E9146"), new Vector3(-0.5f, 2.5f, 0.3f), 1.3f);
                break;
            case "PineTree":
                Cylinder(t, Hex("7A4A2A"), new Vector3(0, 0.5f, 0), 0.28f, 1.0f, shadow: true);
                Shape(t, ShapeKind.Cone, Hex("3E9146"), new Vector3(0, 1.6f, 0), new Vector3(2.0f, 1.8f, 2.0f), shadow: true);
                Shape(t, ShapeKind.Cone, Hex("4FB25F"), new Vector3(0, 2.5f, 0), new Vector3(1.5f, 1.5f, 1.5f));
                Shape(t, ShapeKind.Cone, Hex("6CC24A"), new Vector3(0, 3.25f, 0), new Vector3(1.0f, 1.2f, 1.0f));
                break;
            case "Bush":
                Sphere(t, Hex("4FB25F"), new Vector3(0, 0.4f, 0), 0.9f, shadow: true);
                Sphere(t, Hex("6CC24A"), new Vector3(0.3f, 0.5f, 0.2f), 0.6f);
                Sphere(t, Hex("F28AB2"), new Vector3(-0.1f, 0.78f, 0.2f), 0.15f);
                Sphere(t, Hex("F2C94C"), new Vector3(0.25f, 0.75f, -0.15f), 0.13f);
                break;
        }
        return obj;
    }
}
