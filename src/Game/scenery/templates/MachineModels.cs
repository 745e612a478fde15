/*
 * Assembles the restaurant's machines from boxes, cylinders and spheres under a transform the
 * caller supplies. Build picks a method by template name; the two crates share one method, and the
 * salad bar, the burger station, the fryer and the fallback share FoodStation, differing by
 * colours and emblem. Models stand on y = 0 with their fronts toward +Z, and many carry a food
 * from ItemTemplates.AddLook as a sign. The returned heights are constants written by hand, not
 * measured, so they must be revised when a model's shape changes.
 */
using System.Numerics;
using Zephyrine.Engine;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The models of the nine machines, each shaped like what it makes; <see cref="StationTemplates"/>
/// puts one on every machine it builds. Each returns the model's height.
/// </summary>
internal static class MachineModels
{
    /// <summary>Builds the model a machine template names under <paramref name="m"/>; an unknown name gets a plain station.</summary>
    public static float Build(string template, Transform m)
    {
        // Names match exactly. The fallback passes an empty emblem, so an unknown machine has a
        // blank sign but still a normal height of 2.6.
        return template switch
        {
            "ColaMachine" => ColaMachine(m),
            "TomatoCrate" => Crate(m, Hex("C28A4E"), Hex("E8483C"), Hex("F27C6E")),
            "LettuceCrate" => Crate(m, Hex("D9A766"), Hex("6CC24A"), Hex("B5E57C")),
            "BunOven" => BunOven(m),
            "PattyGrill" => PattyGrill(m),
            "PotatoSacks" => PotatoSacks(m),
            "SaladBar" => FoodStation(m, Hex("F4F1E6"), Hex("6CC24A"), Hex("3FA66B"), "Salad", Hex("E8C99A")),
            "BurgerStation" => FoodStation(m, Hex("F29E38"), Hex("E8483C"), Hex("C0392B"), "Burger", StationTemplates.Steel),
            "Fryer" => Fryer(m),
            _ => FoodStation(m, Hex("B8C0C8"), Hex("9B51E0"), Hex("6F3FA0"), "", StationTemplates.Steel),
        };
    }

    /// <summary>
    /// Details sit about a centimetre proud of the faces they decorate: the body's front is at z =
    /// 0.42 and the dark panel reaches 0.44.
    /// </summary>
    private static float ColaMachine(Transform m)
    {
        var red = Hex("E8483C");
        Box(m, red, new Vector3(0, 0.72f, -0.08f), new Vector3(1.5f, 1.44f, 1.0f), shadow: true);
        Box(m, Hex("B8322A"), new Vector3(0, 1.6f, -0.08f), new Vector3(1.56f, 0.32f, 1.06f), shadow: true);
        Box(m, Hex("FBF7F0"), new Vector3(0, 1.6f, 0.455f), new Vector3(1.2f, 0.18f, 0.02f));
        Box(m, Hex("3A2420"), new Vector3(0, 1.12f, 0.43f), new Vector3(1.2f, 0.5f, 0.02f));
        Box(m, Hex("FBF7F0"), new Vector3(-0.755f, 0.8f, -0.08f), new Vector3(0.02f, 1.1f, 0.7f));
        Box(m, Hex("FBF7F0"), new Vector3(0.755f, 0.8f, -0.08f), new Vector3(0.02f, 1.1f, 0.7f));
        for (int i = 0; i < 3; i++)
        {
            // Three taps at x = -0.35, 0 and 0.35, with the middle one marked in yellow.
            float x = -0.35f + i * 0.35f;
            Cylinder(m, StationTemplates.Steel, new Vector3(x, 1.26f, 0.5f), 0.09f, 0.14f);
            Box(m, i == 1 ? Hex("F2C94C") : Hex("FBF7F0"), new Vector3(x, 1.42f, 0.45f), new Vector3(0.14f, 0.07f, 0.03f));
        }
        ItemTemplates.AddLook(m, "Cola", 2.4f, local: new Vector3(0, 1.76f, -0.1f));
        // The cup stands on the roof at 1.76, and its lid ends 0.2225 × 2.4 higher, at about 2.29.
        return 2.3f;
    }

    /// <summary>
    /// Slats and corner posts are darker shades of the wood colour, so a new kind of crate needs
    /// only three colours.
    /// </summary>
    private static float Crate(Transform m, Color wood, Color produce, Color highlight)
    {
        Box(m, wood, new Vector3(0, 0.35f, -0.05f), new Vector3(1.5f, 0.7f, 1.1f), shadow: true);
        var slat = wood.Scaled(0.8f);
        // Slats are 0.03 larger than the crate in width and depth, so they stand out 0.015 on
        // every side.
        foreach (float y in new[] { 0.12f, 0.42f, 0.68f }) Box(m, slat, new Vector3(0, y, -0.05f), new Vector3(1.53f, 0.07f, 1.13f));
        foreach (var (x, z) in new[] { (-0.72f, -0.57f), (0.72f, -0.57f), (-0.72f, 0.47f), (0.72f, 0.47f) })
            Box(m, wood.Scaled(0.65f), new Vector3(x, 0.37f, z), new Vector3(0.09f, 0.74f, 0.09f));
        for (int i = 0; i < 8; i++)
        {
            // Integer division splits eight pieces into two rows of four. For i = 6 the column is
            // 2 and the row 1, giving x = 0.16 and z = 0.05; i = 0, 3 and 6 take the highlight
            // colour.
            float x = -0.48f + (i % 4) * 0.32f, z = -0.3f + (i / 4) * 0.35f;
            Sphere(m, i % 3 == 0 ? highlight : produce, new Vector3(x, 0.78f, z), 0.33f);
        }
        Sphere(m, produce, new Vector3(-0.15f, 0.98f, -0.12f), 0.33f);
        Sphere(m, highlight, new Vector3(0.18f, 0.97f, -0.1f), 0.31f);
        // The label's face ends at z = 0.52, just in front of the middle slat at 0.515; any
        // further back and the slat would cover it.
        Box(m, StationTemplates.Cream, new Vector3(0, 0.42f, 0.51f), new Vector3(0.5f, 0.2f, 0.02f));
        Sphere(m, produce, new Vector3(0, 0.42f, 0.525f), 0.12f);
        return 1.3f;
    }

    private static float BunOven(Transform m)
    {
        var brick = Hex("B55A3C");
        Box(m, brick, new Vector3(0, 0.37f, -0.05f), new Vector3(1.6f, 0.74f, 1.1f), shadow: true);
        foreach (float y in new[] { 0.18f, 0.37f, 0.56f }) Box(m, brick.Scaled(0.82f), new Vector3(0, y, -0.05f), new Vector3(1.62f, 0.025f, 1.12f));
        // The dome is a whole sphere with its lower part hidden in the brick base, which ends at
        // 0.74; only the part up to about 1.33 shows.
        Sphere(m, Hex("D9825F"), new Vector3(0, 0.8f, -0.1f), new Vector3(1.45f, 1.05f, 1.05f), shadow: true);
        Box(m, Hex("2B1A14"), new Vector3(0, 0.98f, 0.37f), new Vector3(0.62f, 0.36f, 0.12f));
        // Unlit, so the fire keeps its brightness whatever the scene's light. It sits just in
        // front of the dark mouth, which ends at z = 0.43.
        var glow = Box(m, Hex("F5A44A"), new Vector3(0, 0.92f, 0.435f), new Vector3(0.5f, 0.16f, 0.02f));
        glow.Unlit = true;
        Cylinder(m, Hex("8A4A32"), new Vector3(0.45f, 1.45f, -0.35f), 0.22f, 0.7f, shadow: true);
        Cylinder(m, Hex("5E3322"), new Vector3(0.45f, 1.82f, -0.35f), 0.28f, 0.06f);
        ItemTemplates.AddLook(m, "Bun", 1.6f, local: new Vector3(-0.3f, 1.3f, 0.0f));
        // Just above the chimney cap, which ends at 1.85 and is the highest part.
        return 1.9f;
    }

    private static float PattyGrill(Transform m)
    {
        Box(m, Hex("7D8590"), new Vector3(0, 0.45f, -0.05f), new Vector3(1.6f, 0.9f, 1.1f), shadow: true);
        Box(m, Hex("6A717B"), new Vector3(-0.4f, 0.42f, 0.505f), new Vector3(0.7f, 0.6f, 0.02f));
        Box(m, Hex("6A717B"), new Vector3(0.4f, 0.42f, 0.505f), new Vector3(0.7f, 0.6f, 0.02f));
        Box(m, Hex("2E2F33"), new Vector3(0, 0.925f, -0.05f), new Vector3(1.5f, 0.05f, 1.0f));
        for (int i = 0; i < 5; i++)
        {
            // The bars rise about a centimetre above the hot plate, whose top is at 0.95, the same
            // height at which the patties are placed.
            var bar = Box(m, Hex("F2703A"), new Vector3(0, 0.955f, -0.45f + i * 0.2f), new Vector3(1.4f, 0.012f, 0.04f));
            bar.Unlit = true;
        }
        ItemTemplates.AddLook(m, "Patty", 1.3f, local: new Vector3(-0.4f, 0.95f, -0.2f));
        ItemTemplates.AddLook(m, "Patty", 1.3f, local: new Vector3(0.35f, 0.95f, -0.05f));
        Box(m, Hex("9AA2AD"), new Vector3(0, 1.32f, -0.57f), new Vector3(1.6f, 0.8f, 0.1f), shadow: true);
        Box(m, Hex("9AA2AD"), new Vector3(0, 1.72f, -0.38f), new Vector3(1.6f, 0.1f, 0.46f));
        // Turned about X so the round faces of the knobs point to the front.
        for (int i = 0; i < 3; i++)
            Shape(m, ShapeKind.Cylinder, Hex("E8483C"), new Vector3(-0.4f + i * 0.4f, 0.78f, 0.52f), new Vector3(0.09f, 0.05f, 0.09f), euler: new Vector3(90, 0, 0));
        return 1.8f;
    }

    private static float PotatoSacks(Transform m)
    {
        Box(m, Hex("B58A52"), new Vector3(0, 0.07f, -0.05f), new Vector3(1.6f, 0.14f, 1.15f), shadow: true);
        var burlap = Hex("C9A66B");
        // The third value scales a sack and the height of its neck, but not the neck's thickness.
        // At 0.9 the centre drops to 0.495 and the neck to 0.9, so the smaller front sack still
        // rests slightly sunk into the pallet.
        foreach (var (x, z, s) in new[] { (-0.42f, -0.22f, 1f), (0.42f, -0.22f, 1f), (0f, 0.12f, 0.9f) })
        {
            Sphere(m, burlap, new Vector3(x, 0.55f * s, z), new Vector3(0.64f, 0.9f, 0.58f) * s, shadow: true);
            Cylinder(m, Hex("8B6B42"), new Vector3(x, 1.0f * s, z), 0.2f, 0.1f);
            Sphere(m, burlap.Scaled(0.9f), new Vector3(x, 1.08f * s, z), new Vector3(0.22f, 0.14f, 0.22f));
        }
        ItemTemplates.AddLook(m, "Potato", 1.2f, local: new Vector3(-0.5f, 0.14f, 0.38f));
        ItemTemplates.AddLook(m, "Potato", 1.2f, local: new Vector3(0.55f, 0.14f, 0.3f));
        return 1.35f;
    }

    /// <summary>
    /// The counter's board ends at 1.45, and the sign behind it ends at 2.275, where the emblem
    /// stands. The Fryer places its own parts by these heights, so moving the board or the sign
    /// means adjusting it too.
    /// </summary>
    private static float FoodStation(Transform m, Color body, Color band, Color panel, string emblem, Color board)
    {
        Box(m, body, new Vector3(0, 0.7f, -0.05f), new Vector3(1.7f, 1.4f, 1.1f), shadow: true);
        Box(m, band, new Vector3(0, 1.18f, -0.05f), new Vector3(1.72f, 0.22f, 1.12f));
        Box(m, panel, new Vector3(0, 0.06f, -0.05f), new Vector3(1.72f, 0.12f, 1.12f));
        Box(m, board, new Vector3(0, 1.425f, -0.05f), new Vector3(1.6f, 0.05f, 0.95f));
        Box(m, panel, new Vector3(0, 1.85f, -0.56f), new Vector3(1.7f, 0.85f, 0.08f), shadow: true);
        Box(m, StationTemplates.Cream, new Vector3(0, 1.85f, -0.515f), new Vector3(1.3f, 0.55f, 0.02f));
        // Without this check an empty name would reach AddLook's default case and put a plain box
        // on the sign.
        if (emblem.Length > 0) ItemTemplates.AddLook(m, emblem, 2.6f, local: new Vector3(0, 2.28f, -0.56f));
        return 2.6f;
    }

    /// <summary>
    /// Adds two vats to the shared station. Their rims, oil and handles start from the board's top
    /// at 1.45 and end at 1.74, below the top of the sign, so the station's height is returned
    /// unchanged.
    /// </summary>
    private static float Fryer(Transform m)
    {
        float h = FoodStation(m, Hex("B8C0C8"), Hex("F2C94C"), Hex("8C939E"), "Fries", StationTemplates.Steel);
        foreach (float x in new[] { -0.42f, 0.42f })
        {
            Box(m, Hex("3A3A3A"), new Vector3(x, 1.455f, -0.38f), new Vector3(0.62f, 0.03f, 0.26f));
            var oil = Box(m, Hex("E8B33C"), new Vector3(x, 1.472f, -0.38f), new Vector3(0.56f, 0.01f, 0.22f));
            oil.Unlit = true;
            Box(m, Hex("2E2F33"), new Vector3(x, 1.6f, -0.46f), new Vector3(0.04f, 0.28f, 0.04f));
        }
        return h;
    }
}
